/*
 * Checks the life of a tween from creation to completion, kill, restart or the loss of its target.
 * The tests start tweens through extension calls on a transform, advance a headless host, and then
 * read the transform, the handle's IsActive and the runner's Count. Count shows whether the runner
 * still holds a tween, so it reveals leftovers and double entries that the transform's value alone
 * would hide.
 */
using System.Numerics;
using Lobcar.Engine.Tweens;
using Lobcar.Testing;

namespace Lobcar.Engine.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Tween_WaitsForItsDelay_EasesOutQuadByDefault_AndCompletesOnce()
    {
        var t = _host.World.CreateObject("T").Transform;
        int steps = 0, completions = 0;
        var tween = t.TweenPosition(new Vector3(10, 0, 0), 1f).SetDelay(0.5f)
            .OnUpdate(() => steps++).OnComplete(() => completions++);
        Assert.Equal(Ease.OutQuad, tween.Ease);

        _host.RunSeconds(0.5f);
        Assert.True(t.Position.X < 0.2f, $"moved during its delay: {t.Position.X}");
        _host.RunSeconds(0.5f);
        Assert.InRange(t.Position.X, 7.0f, 8.0f); // ease-out quad at t≈0.5 is 0.75
        // Only about half a second of movement is left, so the rest of this run would expose a
        // second completion or a drift past the target.
        _host.RunSeconds(1f);
        Assert.Equal(10f, t.Position.X, 4);
        Assert.Equal(1, completions);
        Assert.True(steps > 20);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Tween_DiesWithItsTarget_WithoutCompleting()
    {
        var o = _host.World.CreateObject("T");
        bool completed = false;
        o.Transform.TweenScale(5f, 1f).OnComplete(() => completed = true);
        _host.RunSeconds(0.2f);
        _host.World.Destroy(o);
        // Runs well past the 1 s duration, so a tween that outlived its target would have
        // completed or logged an error by now.
        _host.RunSeconds(2f);
        Assert.False(completed);
        Assert.Equal(0, _host.World.Tweens.Count);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Tween_RejectsNaNTargets_AndKillCanComplete()
    {
        var t = _host.World.CreateObject("T").Transform;
        var bad = t.TweenPosition(new Vector3(float.NaN, 0, 0), 1f);
        // A rejected target still yields a usable handle, inactive from the start, together with
        // one logged error.
        Assert.False(bad.IsActive);
        Assert.Single(_host.Errors);

        bool completed = false;
        t.TweenPosition(new Vector3(3, 0, 0), 1f).OnComplete(() => completed = true);
        _host.RunFrames(1);
        // Kill returns how many tweens it ended. The rejected one is not among them, so the count
        // is 1, and completing moves the position straight to its end value of 3.
        Assert.Equal(1, _host.World.Tweens.Kill(t, complete: true));
        Assert.True(completed);
        Assert.Equal(3f, t.Position.X, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillWithComplete_LetsTheCompletionStartTheNextTween(bool started)
    {
        // A pop chained to a fade: killing the fade with completion runs its callback, which tweens again.
        var t = _host.World.CreateObject("T").Transform;
        Tween? next = null;
        t.TweenPosition(new Vector3(3, 0, 0), 1f).OnComplete(() => next = t.TweenScale(2f, 0.5f));
        if (started)
            _host.RunFrames(1);

        // The completion starts a new tween on the same target while Kill is still at work. The
        // result stays 1 and the new tween stays alive, so Kill must act only on tweens that
        // existed when it was called.
        Assert.Equal(1, _host.World.Tweens.Kill(t, complete: true));

        Assert.NotNull(next);
        Assert.True(next.IsActive, "the tween started by the completion runs on");
        _host.RunSeconds(0.6f);
        Assert.Equal(2f, t.LocalScale.X, 4);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void UnscaledTween_RunsWhileTimeIsFrozen()
    {
        var t = _host.World.CreateObject("T").Transform;
        _host.World.Time.TimeScale = 0f;
        t.TweenLocalPosition(new Vector3(0, 1, 0), 0.5f).SetUnscaled();
        // Left on scaled time as the control: with TimeScale 0 it stays active at its starting
        // scale while the unscaled tween finishes.
        var frozen = t.TweenScale(2f, 0.5f);
        _host.RunSeconds(0.6f);
        Assert.Equal(1f, t.LocalPosition.Y, 4);
        Assert.True(frozen.IsActive);
        Assert.Equal(1f, t.LocalScale.X, 4);
    }

    [Theory]
    [InlineData(0.2f)] // still running: it starts over, and runs once, not twice
    [InlineData(2f)] // finished and dropped by the runner: it comes back
    public void Restart_PlaysTheSameTweenAgainFromTheValueItFindsThen(float before)
    {
        var t = _host.World.CreateObject("T").Transform;
        int completions = 0;
        var tween = t.TweenPosition(new Vector3(10, 0, 0), 1f).OnComplete(() => completions++);
        _host.RunSeconds(before);
        // 0 in the 0.2 s case and 1 in the 2 s case; the restarted run must add exactly one to
        // either.
        int completedBefore = completions;
        // Moves the target away from where the first run left it, to prove that the start value is
        // read again on restart. Half way through, the position is −10 + 20 × 0.75 = 5.
        t.Position = new Vector3(-10, 0, 0);
        _host.World.Tweens.Restart(tween);
        Assert.True(tween.IsActive);
        // A running tween must not be entered a second time, and a finished one must be entered
        // again; both cases end at 1.
        Assert.Equal(1, _host.World.Tweens.Count);

        _host.RunSeconds(0.5f);
        Assert.InRange(t.Position.X, 4.0f, 6.0f); // from −10 to 10, eased three quarters of the way
        _host.RunSeconds(0.6f);
        Assert.Equal(10f, t.Position.X, 4);
        Assert.Equal(completedBefore + 1, completions);
        Assert.Equal(0, _host.World.Tweens.Count);
    }

    [Fact]
    public void Restart_LeavesATweenDeadWhenItsTargetIsGoneOrItWasRejected()
    {
        var o = _host.World.CreateObject("T");
        var tween = o.Transform.TweenScale(2f, 1f);
        var bad = o.Transform.TweenScale(float.NaN, 1f);
        _host.World.Tweens.Restart(bad);
        Assert.False(bad.IsActive);
        _host.World.Destroy(o);
        // Lets the runner notice the destroyed target and drop its tween before the restart is
        // tried.
        _host.RunFrames(2);
        _host.World.Tweens.Restart(tween);
        Assert.False(tween.IsActive);
        Assert.Equal(0, _host.World.Tweens.Count);
    }
}
