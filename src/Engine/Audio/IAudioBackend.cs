namespace Lobcar.Engine.Audio;

/// <summary>
/// Plays clips on the speakers (the desktop's mixer) or nowhere (headless: a recorder). Voices are
/// numbered by the backend; a number that is no longer playing is ignored by every call.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice: volume 0–1 (already including the master volume), pitch as a speed factor.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Changes a playing voice's volume and pitch.</summary>
    void SetVoice(int voice, float volume, float pitch);

    void Stop(int voice);

    /// <summary>Pauses or resumes every voice (the application was paused or resumed).</summary>
    void SetPaused(bool paused);

    /// <summary>Once per frame, after the world's frame: lets streams and finished voices be looked after.</summary>
    void Update();
}
