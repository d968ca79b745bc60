using Lobcar.Engine.Diagnostics;

namespace Lobcar.Engine.Audio;

/// <summary>
/// Where audio sources play: the backend the host sets at start-up (none plays silently) and the
/// master volume of the game.
/// </summary>
public static class AudioOutput
{
    private static float _volume = 1f;

    static AudioOutput() => EngineStatics.Register(Reset);

    public static IAudioBackend? Backend { get; set; }

    /// <summary>Multiplies every voice, 0–1 (the settings' sound switch sets it to 0 or 1).</summary>
    public static float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    internal static void Reset()
    {
        Backend = null;
        _volume = 1f;
    }
}
