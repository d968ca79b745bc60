namespace Lobcar.Engine.Audio;

/// <summary>
/// A backend with no speakers that remembers what was played: the headless host's audio, and what
/// tests look at. A voice counts as playing until it is stopped or its clip has run out in the
/// frames <see cref="Advance"/> was told about.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public sealed class Voice
    {
        public required int Id { get; init; }

        public required AudioClip Clip { get; init; }

        public required bool Loop { get; init; }

        public float Volume { get; internal set; }

        public float Pitch { get; internal set; }

        /// <summary>Seconds played at the clip's own rate.</summary>
        public float Position { get; internal set; }

        public bool Stopped { get; internal set; }

        public bool IsPlaying => !Stopped && (Loop || Position < Clip.Length);
    }

    private int _next;

    /// <summary>Every voice ever started, in order.</summary>
    public List<Voice> Played { get; } = new();

    public bool Paused { get; private set; }

    public IEnumerable<Voice> Playing => Played.Where(v => v.IsPlaying);

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var v = new Voice { Id = _next++, Clip = clip, Loop = loop, Volume = volume, Pitch = pitch };
        Played.Add(v);
        return v.Id;
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        var v = Find(voice);
        if (v == null || !v.IsPlaying)
            return;
        v.Volume = volume;
        v.Pitch = pitch;
    }

    public void Stop(int voice)
    {
        var v = Find(voice);
        if (v != null)
            v.Stopped = true;
    }

    public void SetPaused(bool paused) => Paused = paused;

    public void Update()
    {
    }

    /// <summary>Lets real seconds of playback pass for every playing voice.</summary>
    public void Advance(float seconds)
    {
        if (Paused)
            return;
        foreach (var v in Played)
        {
            if (v.IsPlaying)
                v.Position += seconds * v.Pitch;
        }
    }

    private Voice? Find(int id) => id >= 0 && id < Played.Count ? Played[id] : null;
}
