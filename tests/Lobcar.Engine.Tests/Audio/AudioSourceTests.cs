/*
 * Checks AudioSource against a RecordingAudioBackend, which shows the voices started and still
 * playing, with their volume and pitch. xUnit makes a new instance for each test, so each gets its
 * own host and backend, but AudioOutput is static and the constructor has to point it at the new
 * backend before a source plays. Time passes in two places, the host's frames and the backend's
 * voices, and RunSeconds moves both together.
 */
using Lobcar.Engine.Audio;
using Lobcar.Testing;

namespace Lobcar.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingAudioBackend _backend = new();

    public AudioSourceTests()
    {
        AudioOutput.Backend = _backend;
    }

    public void Dispose() => _host.Dispose();

    private AudioSource MakeSource(AudioClip? clip = null, bool loop = false)
    {
        var source = _host.World.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip ?? AudioClipTests.Tone(0.5f);
        source.Loop = loop;
        return source;
    }

    /// <summary>
    /// Sixty frames to the second, so 0.6 s is 36 frames. The backend advances after each frame by
    /// the same step; without that its voices would not move on.
    /// </summary>
    private void RunSeconds(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++)
        {
            _host.RunFrames(1);
            _backend.Advance(HeadlessHost.FRAME);
        }
    }

    [Fact]
    public void Play_EndsWithTheClip_ButALoopKeepsPlaying()
    {
        var once = MakeSource();
        var loop = MakeSource(loop: true);
        once.Play();
        loop.Play();
        Assert.True(once.IsPlaying);
        RunSeconds(0.6f);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        // After 0.6 s of a 0.5 s clip, a time that did not wrap would be past the end.
        Assert.True(loop.PlaybackTime < 0.5f, "the loop wraps round");
        Assert.Single(_backend.Playing);

        loop.Stop();
        Assert.False(loop.IsPlaying);
        Assert.Empty(_backend.Playing);
    }

    [Fact]
    public void OneShots_MixOverEachOtherAndOverTheMainVoice_AtTheSourceVolumeTimesTheirScale()
    {
        var source = MakeSource(loop: true);
        source.Volume = 0.5f;
        source.Play();
        source.PlayOneShot(AudioClipTests.Tone(0.2f), 0.5f);
        source.PlayOneShot(AudioClipTests.Tone(0.2f));
        // In order of starting: the main voice at 0.5, the scaled one-shot at 0.5 * 0.5, and the
        // other at 0.5 * 1.
        Assert.Equal(new[] { 0.5f, 0.25f, 0.5f }, _backend.Playing.Select(v => v.Volume));

        source.Stop();
        Assert.True(source.IsPlaying, "the one-shots play on");
        RunSeconds(0.3f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void VolumePitchMuteAndMasterVolume_ReachThePlayingVoice()
    {
        var source = MakeSource(loop: true);
        source.Play();
        var voice = _backend.Played[0];

        source.Pitch = 1.5f;
        source.Volume = 0.8f;
        AudioOutput.Volume = 0.5f;
        _host.RunFrames(1);
        // Source volume times master volume: 0.8 * 0.5.
        Assert.Equal(0.4f, voice.Volume, 4);
        Assert.Equal(1.5f, voice.Pitch, 4);

        source.Mute = true;
        _host.RunFrames(1);
        Assert.Equal(0f, voice.Volume);

        // NaN leaves the volume at its last value, and a negative pitch is raised to 0.01. Mute is
        // still on here, yet Volume reads 0.8, since muting silences the voice and not the
        // setting.
        source.Volume = float.NaN;
        source.Pitch = -3f;
        Assert.Equal(0.8f, source.Volume);
        Assert.Equal(0.01f, source.Pitch);
    }

    [Fact]
    public void VolumeTween_FadesTheEngineSound()
    {
        var source = MakeSource(loop: true);
        source.Play();
        source.TweenVolume(0f, 0.5f);
        RunSeconds(0.25f);
        // Wide bounds, because halfway through the fade the exact value depends on the easing.
        Assert.InRange(_backend.Played[0].Volume, 0.05f, 0.95f);
        RunSeconds(0.3f);
        Assert.Equal(0f, _backend.Played[0].Volume);
    }

    [Fact]
    public void DisablingOrDestroyingTheSource_SilencesEveryVoice()
    {
        var a = MakeSource(loop: true);
        var b = MakeSource(loop: true);
        a.Play();
        // One second long and looping voices beside it, so none could have ended by itself in the
        // single frame that follows.
        a.PlayOneShot(AudioClipTests.Tone(1f));
        b.Play();
        a.Enabled = false;
        _host.World.Destroy(b.SceneObject);
        _host.RunFrames(1);
        Assert.Empty(_backend.Playing);
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void WithoutABackend_SourcesStillKeepTime()
    {
        // Undoes what the constructor set. The source must then time its 0.5 s clip from the
        // host's frames alone.
        AudioOutput.Backend = null;
        var source = MakeSource();
        source.Play();
        Assert.True(source.IsPlaying);
        _host.RunSeconds(0.6f);
        Assert.False(source.IsPlaying);
    }
}
