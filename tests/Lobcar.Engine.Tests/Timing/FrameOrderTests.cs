/*
 * Checks the order and number of callbacks in a frame by stepping a headless world with chosen
 * frame lengths. A Probe behaviour writes each callback to its Log, and the tests compare that log
 * with an expected sequence or count its entries. xUnit builds a new class instance per test case,
 * so each case has its own host, which Dispose releases.
 */
using System.Collections;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Timing;
using Lobcar.Engine.Tweens;
using Lobcar.Testing;

namespace Lobcar.Engine.Tests.Timing;

public sealed class FrameOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Probe : Behaviour
    {
        public readonly List<string> Log = new();

        protected internal override void FixedUpdate() => Log.Add("fixed");
        protected internal override void Update() => Log.Add("update");
        protected internal override void LateUpdate() => Log.Add("late");
    }

    [Fact]
    public void OneFrame_RunsFixedThenUpdateThenRoutinesThenInvokesThenTweensThenLate()
    {
        var p = _host.World.CreateObject("P").AddComponent<Probe>();
        _host.World.Step(0.001f); // start it
        // Drops what the starting frame logged, so the expected array covers the second step
        // alone.
        p.Log.Clear();
        IEnumerator Routine()
        {
            while (true)
            {
                yield return null;
                p.Log.Add("routine");
            }
        }
        // The body runs to its first yield here and logs nothing; "routine" appears only once the
        // next frame resumes it.
        p.StartCoroutine(Routine());
        p.Invoke(() => p.Log.Add("invoke"), 0f);
        _host.World.Tweens.Delay(p, 0f).OnComplete(() => p.Log.Add("tween"));
        _host.World.Step(0.02f);
        Assert.Equal(new[] { "fixed", "update", "routine", "invoke", "tween", "late" }, p.Log);
    }

    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 30f, 30, 50)]
    [InlineData(0.5f, 2, 10)] // each frame clamped to 0.1 s
    public void FixedSteps_FollowScaledTime(float frame, int frames, int expectedSteps)
    {
        var p = _host.World.CreateObject("P").AddComponent<Probe>();
        _host.RunFrames(frames, frame);
        // One second gives 50 steps at either frame rate, so a fixed step is 0.02 s; two clamped
        // frames make 0.2 s, hence 10.
        Assert.Equal(expectedSteps, p.Log.Count(x => x == "fixed"));
    }

    [Fact]
    public void TimeScaleZero_RunsNoFixedSteps_ButFramesGoOn()
    {
        var p = _host.World.CreateObject("P").AddComponent<Probe>();
        _host.World.Time.TimeScale = 0f;
        _host.RunFrames(30);
        Assert.DoesNotContain("fixed", p.Log);
        Assert.Equal(30, p.Log.Count(x => x == "update"));
    }
}
