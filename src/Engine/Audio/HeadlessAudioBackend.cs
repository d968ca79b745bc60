namespace Lobcar.Engine.Audio;

/// <summary>
/// The headless run's audio: no speakers, and only the voices still playing are kept. A one-shot is
/// forgotten once its clip has run out in the frames <see cref="Advance"/> was told about, so a run
/// of thousands of levels walks the few sounds of its last moments, not every sound it ever played.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    private struct Voice
    {
        public int Id;
        public float Length;
        public bool Loop;
        public float Pitch;
        /// <summary>Seconds played at the clip's own rate.</summary>
        public float Position;
    }

    private readonly List<Voice> _playing = new();
    private int _next;

    /// <summary>Voices playing now.</summary>
    public int PlayingCount => _playing.Count;

    public bool Paused { get; private set; }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = _next++;
        _playing.Add(new Voice { Id = id, Length = clip.Length, Loop = loop, Pitch = pitch });
        return id;
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        int i = IndexOf(voice);
        if (i < 0)
            return;
        var v = _playing[i];
        v.Pitch = pitch;
        _playing[i] = v;
    }

    public void Stop(int voice)
    {
        int i = IndexOf(voice);
        if (i >= 0)
            _playing.RemoveAt(i);
    }

    public void SetPaused(bool paused) => Paused = paused;

    public void Update()
    {
    }

    /// <summary>Lets real seconds of playback pass for every playing voice; the finished ones are forgotten.</summary>
    public void Advance(float seconds)
    {
        if (Paused)
            return;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var v = _playing[i];
            v.Position += seconds * v.Pitch;
            if (!v.Loop && v.Position >= v.Length)
                _playing.RemoveAt(i);
            else
                _playing[i] = v;
        }
    }

    private int IndexOf(int voice)
    {
        for (int i = 0; i < _playing.Count; i++)
        {
            if (_playing[i].Id == voice)
                return i;
        }
        return -1;
    }
}
