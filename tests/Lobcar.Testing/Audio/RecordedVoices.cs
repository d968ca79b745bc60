using Lobcar.Engine.Audio;

namespace Lobcar.Testing.Audio;

/// <summary>Questions tests ask of what the headless host played, by clip name ("Sounds/Hit1", or "Sounds/Hit" for every hit).</summary>
public static class RecordedVoices
{
    /// <summary>Every voice started so far whose clip's name begins with <paramref name="clipName"/>, in order.</summary>
    public static List<RecordingAudioBackend.Voice> Of(this RecordingAudioBackend audio, string clipName) =>
        audio.Played.Where(v => v.Clip.Name.StartsWith(clipName, StringComparison.Ordinal)).ToList();

    /// <summary>The latest voice of that clip, or null when none was played.</summary>
    public static RecordingAudioBackend.Voice? LastOf(this RecordingAudioBackend audio, string clipName) =>
        audio.Played.LastOrDefault(v => v.Clip.Name.StartsWith(clipName, StringComparison.Ordinal));
}
