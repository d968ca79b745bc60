using Lobcar.Engine.Audio;

namespace Lobcar.Engine.Tests.Audio;

public sealed class HeadlessAudioBackendTests
{
    /// <summary>A clip of one second at 100 samples a second.</summary>
    private static readonly AudioClip _second = new("Second", new short[100], 100, 1);

    [Fact]
    public void FinishedOneShots_AreForgotten_LoopsAndPausedVoicesStay_AndStoppedOnesGo()
    {
        var audio = new HeadlessAudioBackend();
        audio.Play(_second, 1f, 1f, loop: false);
        int fast = audio.Play(_second, 1f, 1f, loop: false);
        audio.SetVoice(fast, 1f, 2f); // twice the speed: done in half a second
        audio.Play(_second, 1f, 1f, loop: true);
        int stopped = audio.Play(_second, 1f, 1f, loop: true);
        audio.Stop(stopped);
        Assert.Equal(3, audio.PlayingCount);

        audio.Advance(0.6f);
        Assert.Equal(2, audio.PlayingCount);

        audio.SetPaused(true);
        audio.Advance(5f);
        Assert.Equal(2, audio.PlayingCount);

        audio.SetPaused(false);
        audio.Advance(0.5f);
        Assert.Equal(1, audio.PlayingCount); // only the loop plays on

        audio.SetVoice(stopped, 1f, 1f); // a forgotten voice is ignored
        audio.Stop(fast);
        Assert.Equal(1, audio.PlayingCount);
    }
}
