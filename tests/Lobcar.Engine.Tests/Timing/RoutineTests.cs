/*
 * Checks when coroutines and delayed calls run, and what ends them. Each test spawns a Host
 * behaviour in a headless world, starts iterator bodies or invokes on it, then advances frames and
 * reads the locals those bodies changed. Since StartCoroutine runs a body to its first yield
 * before it returns, counts and logs already hold that first part when the first frame begins.
 */
using System.Collections;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Timing;
using Lobcar.Testing;

namespace Lobcar.Engine.Tests.Timing;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Empty on purpose: routines and delayed calls only need a behaviour to own them.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    private Host Spawn() => _host.World.CreateObject("R").AddComponent<Host>();

    [Fact]
    public void ScaledWait_AtHalfTimeScale_ResumesAfterTwiceTheRealTime()
    {
        var h = Spawn();
        _host.World.Time.TimeScale = 0.5f;
        double? resumedAt = null;
        IEnumerator Body()
        {
            yield return new WaitForSeconds(0.5f);
            resumedAt = _host.World.Time.RealTimeSinceStartup;
        }
        h.StartCoroutine(Body());
        _host.RunUntil(() => resumedAt != null, 3f);
        // At half speed 0.5 s of game time takes 1.0 s of real time. The upper bound adds one and
        // a half frames of 1/60 s, because a waiting routine resumes only when a frame runs.
        Assert.InRange(resumedAt!.Value, 1.0 - 1e-6, 1.0 + 1.5 / 60);
    }

    [Fact]
    public void RealtimeWait_IgnoresTimeScaleZero()
    {
        var h = Spawn();
        _host.World.Time.TimeScale = 0f;
        bool done = false;
        IEnumerator Body()
        {
            yield return new WaitForSecondsRealtime(0.25f);
            done = true;
        }
        h.StartCoroutine(Body());
        _host.RunSeconds(0.3f);
        Assert.True(done);
        // Game time has not moved at all, so only the real clock can have ended the wait.
        Assert.Equal(0f, _host.World.Time.Time);
    }

    [Fact]
    public void Routine_RunsToFirstYieldAtOnce_ThenOncePerFrame_AndNestedRoutinesRunInline()
    {
        var h = Spawn();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            log.Add("start");
            yield return Inner();
            log.Add("after inner");
            // The log holds 4 entries when the body gets here, so the condition is false; the 100
            // entries added later bring it to 104 and let the routine finish.
            yield return new WaitUntil(() => log.Count > 100);
        }
        var r = h.StartCoroutine(Outer());
        // No frame has run yet: the one StartCoroutine call ran Outer and went straight on into
        // Inner.
        Assert.Equal(new[] { "start", "inner" }, log);
        _host.RunFrames(1);
        // The end of Inner continues Outer within the same frame; returning from a nested routine
        // costs no extra frame.
        Assert.Equal(new[] { "start", "inner", "inner done", "after inner" }, log);
        Assert.False(r.IsDone);
        log.AddRange(Enumerable.Repeat("x", 100));
        _host.RunFrames(1);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void WaitForFixedUpdate_ResumesInsideTheFixedStep()
    {
        var h = Spawn();
        var inFixed = new List<bool>();
        IEnumerator Body()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return WaitForFixedUpdate.Instance;
                // Read at the moment of resumption, so a wait served by the ordinary per-frame
                // update would record false.
                inFixed.Add(_host.World.Time.InFixedStep);
            }
        }
        h.StartCoroutine(Body());
        _host.RunFrames(1, 0.06f); // three fixed steps in one frame
        Assert.Equal(new[] { true, true, true }, inFixed);
    }

    [Fact]
    public void DeactivatedObject_RoutineAndDelayedCallNeverRun()
    {
        var h = Spawn();
        bool routineRan = false, invokeRan = false;
        IEnumerator Body()
        {
            yield return new WaitForSeconds(0.1f);
            routineRan = true;
        }
        var r = h.StartCoroutine(Body());
        h.Invoke(() => invokeRan = true, 0.1f);
        // Deactivating the object ends both for good. Each half second that follows is well past
        // the 0.1 s delay, so neither the inactive time nor the reactivation may bring them back.
        h.SceneObject.SetActive(false);
        _host.RunSeconds(0.5f);
        h.SceneObject.SetActive(true);
        _host.RunSeconds(0.5f);
        Assert.False(routineRan);
        Assert.False(invokeRan);
        // A routine stopped this way counts as done although its body never reached the end.
        Assert.True(r.IsDone);
        Assert.False(h.IsInvoking());
    }

    [Fact]
    public void DisabledBehaviour_KeepsItsRoutines()
    {
        var h = Spawn();
        bool ran = false;
        IEnumerator Body()
        {
            yield return null;
            ran = true;
        }
        h.StartCoroutine(Body());
        // Only the behaviour is switched off while its object stays active, which is why the
        // routine survives, unlike after SetActive(false).
        h.Enabled = false;
        _host.RunFrames(2);
        Assert.True(ran);
    }

    [Fact]
    public void Invoke_CallsOnceAfterDelay_RepeatingCallsUntilCancelled()
    {
        var h = Spawn();
        int once = 0, repeated = 0;
        void Once() => once++;
        void Tick() => repeated++;
        h.Invoke(Once, 0.2f);
        h.InvokeRepeating(Tick, 0.1f, 0.1f);
        Assert.True(h.IsInvoking(Once));
        _host.RunSeconds(0.15f);
        Assert.Equal(0, once);
        _host.RunSeconds(0.1f);
        Assert.Equal(1, once);
        Assert.False(h.IsInvoking(Once));
        _host.RunSeconds(0.3f);
        h.CancelInvoke(Tick);
        int at = repeated;
        _host.RunSeconds(0.5f);
        // After 0.55 s, calls due at 0.1, 0.2, 0.3, 0.4 and 0.5 make five; the range leaves one
        // either way for frame rounding.
        Assert.InRange(at, 4, 6);
        Assert.Equal(at, repeated);
    }

    [Fact]
    public void RoutineException_IsLoggedAndStopsOnlyThatRoutine()
    {
        var h = Spawn();
        int good = 0;
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("bad routine");
        }
        IEnumerator Good()
        {
            while (true)
            {
                good++;
                yield return null;
            }
        }
        h.StartCoroutine(Bad());
        h.StartCoroutine(Good());
        _host.RunFrames(3);
        // One pass inside StartCoroutine plus one per frame makes 4, so the exception in Bad cost
        // Good no frame.
        Assert.Equal(4, good);
        Assert.Contains(_host.Errors, e => e.Contains("bad routine"));
    }
}
