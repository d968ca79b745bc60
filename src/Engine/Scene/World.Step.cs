using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Timing;

namespace Lobcar.Engine.Scene;

/// <summary>The frame: <see cref="Step"/> and the calls into behaviours it makes.</summary>
public sealed partial class World
{
    private readonly List<Action> _atFrameEnd = new();
    private bool _inFrame;

    /// <summary>
    /// Runs <paramref name="action"/> at the end of the frame now running: once the frame is drawn
    /// and the systems have seen it, before its end-of-frame destroys (calls it makes meanwhile run
    /// in the same pass). Outside a frame it runs at once. For a change of the whole screen, such as
    /// the next level replacing this one: the frame drawn shows the screen as it was, the next frame
    /// the change whole, and the change's own work does not share its frame with that drawing.
    /// </summary>
    public void AtFrameEnd(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (_inFrame)
            _atFrameEnd.Add(action);
        else
            action();
    }

    /// <summary>Runs one frame after <paramref name="realDeltaSeconds"/> of real time (clamped to 0.1 s).</summary>
    public void Step(float realDeltaSeconds)
    {
        if (_disposed)
            throw new ObjectDisposedException(nameof(World));
        if (!float.IsFinite(realDeltaSeconds) || realDeltaSeconds < 0f)
            realDeltaSeconds = 0f;
        Current = this;
        _inFrame = true;
        float clamped = MathF.Min(realDeltaSeconds, GameTime.MAX_FRAME_DELTA);
        Time.RealTimeSinceStartup += realDeltaSeconds;
        Time.UnscaledDeltaTime = clamped;
        Time.FrameDeltaTime = clamped * Time.TimeScale;
        Time.Time += Time.FrameDeltaTime;
        Time.FrameCount++;

        Input.BeginFrame(InputSource);
        MainThread.Run();
        RunPendingStarts();

        if (Time.FrameDeltaTime > 0f)
        {
            _accumulator += Time.FrameDeltaTime;
            float step = Time.FixedDeltaTime;
            // A small tolerance keeps 50 steps in one second of 1/60 s frames despite rounding.
            while (_accumulator >= step - 1e-5f)
            {
                _accumulator -= step;
                FixedTick(step);
            }
            if (_accumulator < 0f)
                _accumulator = 0f;
        }

        RunPendingStarts();
        for (int i = 0, n = _updates.Count; i < n; i++)
        {
            var b = _updates[i];
            if (b != null && b._started && b._isEnabledActive)
                Call(b, static x => x.Update(), "Update");
        }
        _updates.Compact();

        Routines.ResumeFrame();
        Invokes.Run();
        Tweens.Update();

        for (int i = 0, n = _lateUpdates.Count; i < n; i++)
        {
            var b = _lateUpdates[i];
            if (b != null && b._started && b._isEnabledActive)
                Call(b, static x => x.LateUpdate(), "LateUpdate");
        }
        _lateUpdates.Compact();

        Renderer?.Render(this);
        for (int i = 0; i < _systems.Count; i++)
            _systems[i].AfterRender();

        RunFrameEnd();
        _inFrame = false;
        ProcessDestroys();
    }

    private void RunFrameEnd()
    {
        for (int i = 0; i < _atFrameEnd.Count; i++)
        {
            try
            {
                _atFrameEnd[i]();
            }
            catch (Exception e)
            {
                Log.Error($"A call at the end of the frame failed: {e}");
            }
        }
        _atFrameEnd.Clear();
    }

    private void FixedTick(float step)
    {
        Time.InFixedStep = true;
        Time.FixedTime += step;
        for (int i = 0, n = _fixedUpdates.Count; i < n; i++)
        {
            var b = _fixedUpdates[i];
            if (b != null && b._started && b._isEnabledActive)
                Call(b, static x => x.FixedUpdate(), "FixedUpdate");
        }
        _fixedUpdates.Compact();
        for (int i = 0; i < _systems.Count; i++)
            _systems[i].FixedStep(step);
        Routines.ResumeAfterFixedStep();
        Time.InFixedStep = false;
        RunPendingStarts();
    }

    private void RunPendingStarts()
    {
        if (_pendingStarts.Count == 0)
            return;
        // Starts may create objects with starts of their own: they run in the same pass.
        for (int i = 0; i < _pendingStarts.Count; i++)
        {
            var b = _pendingStarts[i];
            if (b.IsDestroyed || b._started)
                continue;
            if (!b._isEnabledActive)
            {
                b._startQueued = false; // queued again when enabled
                continue;
            }
            b._started = true;
            Call(b, static x => x.Start(), "Start");
        }
        _pendingStarts.Clear();
    }

    internal static void Call(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Failed(b, what, e);
        }
    }

    /// <summary>A call with an argument: a static lambda that takes it captures nothing, so the call allocates nothing.</summary>
    internal static void Call<TArg>(Behaviour b, Action<Behaviour, TArg> call, TArg arg, string what)
    {
        try
        {
            call(b, arg);
        }
        catch (Exception e)
        {
            Failed(b, what, e);
        }
    }

    private static void Failed(Behaviour b, string what, Exception e) =>
        Log.Error($"{what} of '{b.SceneObject.Path}' ({b.GetType().Name}) failed: {e}");
}
