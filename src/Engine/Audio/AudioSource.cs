using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Audio;

/// <summary>
/// Plays a clip through <see cref="AudioOutput.Backend"/>: one main voice (a looping engine sound,
/// the music) with live volume and pitch, and one-shot effects mixed over each other. Playback runs
/// in real time, not game time. A disabled or destroyed source falls silent.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField]
    private float _volume = 1f;

    [SerializeField]
    private float _pitch = 1f;

    public AudioClip? Clip;

    public bool Loop;

    public bool Mute;

    public bool PlayOnAwake;

    private int _voice = -1;
    private float _position;
    private float _sentVolume = -1f;
    private float _sentPitch = -1f;
    private readonly List<(int Voice, float Remaining)> _oneShots = new();

    /// <summary>0–1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>Playback speed and pitch factor; 1 plays the clip as recorded. Clamped to 0.01–10.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 10f) : _pitch;
    }

    /// <summary>The main voice or a one-shot is playing.</summary>
    public bool IsPlaying => _voice >= 0 || _oneShots.Count > 0;

    /// <summary>Seconds into the clip of the main voice (at the clip's own rate).</summary>
    public float PlaybackTime => _position;

    private float EffectiveVolume => Mute ? 0f : _volume * AudioOutput.Volume;

    protected internal override void Awake()
    {
        Volume = _volume;
        Pitch = _pitch;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null)
            Play();
    }

    protected internal override void OnDisable() => StopAll();

    protected internal override void OnDestroy() => StopAll();

    /// <summary>Starts the clip from its beginning on the main voice (stopping what it played).</summary>
    public void Play()
    {
        StopMain();
        if (Clip == null || Clip.FrameCount == 0)
            return;
        var backend = AudioOutput.Backend;
        _position = 0f;
        _sentVolume = EffectiveVolume;
        _sentPitch = _pitch;
        _voice = backend?.Play(Clip, _sentVolume, _sentPitch, Loop) ?? int.MaxValue;
    }

    /// <summary>Stops the main voice; one-shots play to their end.</summary>
    public void Stop() => StopMain();

    /// <summary>Plays a clip once over whatever this source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || clip.FrameCount == 0 || !IsActiveAndEnabled)
            return;
        float volume = Math.Clamp(EffectiveVolume * (float.IsFinite(volumeScale) ? volumeScale : 1f), 0f, 1f);
        int voice = AudioOutput.Backend?.Play(clip, volume, _pitch, false) ?? int.MaxValue;
        _oneShots.Add((voice, clip.Length / _pitch));
    }

    protected internal override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        var backend = AudioOutput.Backend;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var (voice, remaining) = _oneShots[i];
            remaining -= dt;
            if (remaining <= 0f)
                _oneShots.RemoveAt(i);
            else
                _oneShots[i] = (voice, remaining);
        }
        if (_voice < 0 || Clip == null)
            return;
        _position += dt * _pitch;
        if (_position >= Clip.Length)
        {
            if (!Loop)
            {
                StopMain();
                return;
            }
            _position %= Clip.Length;
        }
        float volume = EffectiveVolume;
        if (volume != _sentVolume || _pitch != _sentPitch)
        {
            _sentVolume = volume;
            _sentPitch = _pitch;
            backend?.SetVoice(_voice, volume, _pitch);
        }
    }

    private void StopMain()
    {
        if (_voice < 0)
            return;
        AudioOutput.Backend?.Stop(_voice);
        _voice = -1;
        _position = 0f;
    }

    private void StopAll()
    {
        StopMain();
        foreach (var (voice, _) in _oneShots)
            AudioOutput.Backend?.Stop(voice);
        _oneShots.Clear();
    }
}
