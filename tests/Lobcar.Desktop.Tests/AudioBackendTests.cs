/*
 * Drives the raylib audio backend through one-shot, looped, adjusted, paused and stopped sounds
 * from the game's content. It has to pass with or without an audio device: without one the same
 * calls must still go through, and the log must mention it a single time.
 */
using Lobcar.Desktop.Audio;
using Lobcar.Engine.Audio;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Assets;

namespace Lobcar.Desktop.Tests;

public sealed class AudioBackendTests : IDisposable
{
    public AudioBackendTests() => EngineStatics.ResetAll();

    public void Dispose() => EngineStatics.ResetAll();

    [Fact]
    public void ContentSounds_PlayAsEffectsAndLoops_OrTheGameRunsSilentAndSaysSoOnce()
    {
        var lines = new List<string>();
        Log.AddSink((_, m) => lines.Add(m));
        var flip = Resources.Load<AudioClip>("Sounds/Flip")!;
        var engine = Resources.Load<AudioClip>("Sounds/EngineLoop")!;

        using (var audio = new RaylibAudioBackend())
        {
            int a = audio.Play(flip, 1f, 1f, false);
            int b = audio.Play(flip, 0.5f, 1.2f, false);
            int loop = audio.Play(engine, 0.7f, 1f, true);
            // Two plays of the same clip must still get voices of their own.
            Assert.Equal(3, new[] { a, b, loop }.Distinct().Count());
            audio.SetVoice(loop, 0.3f, 1.5f);
            audio.SetPaused(true);
            audio.SetPaused(false);
            audio.Update();
            audio.Stop(loop);
            audio.Stop(loop); // a voice that stopped is ignored
            if (!audio.IsReady)
                Assert.Single(lines, l => l.Contains("runs silent"));
        }
        using (var again = new RaylibAudioBackend())
        {
            // The list still holds what the first backend logged, so a second message from this
            // one would make two and fail.
            if (!again.IsReady)
                Assert.Single(lines, l => l.Contains("runs silent"));
        }
    }
}
