/*
 * Drives iterator bodies step by step on the world's clocks. Start runs a body at once up to its
 * first wait; Advance turns what the body yields into a wait kind stored on the routine, and
 * ResumeFrame or ResumeAfterFixedStep calls Advance again when that wait is over. Nested iterators
 * sit on the routine's stack, and only the top one is stepped. Finished or stopped routines are
 * flagged and stay listed until the end of ResumeFrame, so bodies can start and stop routines
 * during either loop.
 */
using System.Collections;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Timing;

/// <summary>
/// Runs the routines of a world. Frame waits resume in the routine phase (after the frame tick);
/// physics-step waits resume right after each physics step.
/// </summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();
    private bool _hasDone;

    internal RoutineRunner(World world)
    {
        _world = world;
    }

    /// <summary>Routines currently running.</summary>
    public int Count => _routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner}' is inactive or destroyed.");
            // Returned already done, so a routine that yields it goes on without waiting.
            routine.IsDone = true;
            return routine;
        }
        routine._stack.Add(body);
        // Listed before the first step, so a StopAll called from the body finds this routine too.
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>
    /// Only flags the routine and empties its stack. The list entry stays until Compact, because a
    /// resume loop may be walking the list by index.
    /// </summary>
    internal void Stop(Routine routine)
    {
        if (routine.IsDone)
            return;
        routine.IsDone = true;
        routine._stack.Clear();
        _hasDone = true;
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner == owner)
                Stop(_routines[i]);
        }
    }

    internal void StopAllOn(SceneObject obj)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner.SceneObject == obj)
                Stop(_routines[i]);
        }
    }

    /// <summary>Resumes routines waiting for the physics step that just ran.</summary>
    internal void ResumeAfterFixedStep()
    {
        // Routines started during the loop lie past this count. They have already run to their
        // first wait and must not be resumed for a step that came before them.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r._wait == Routine.WaitKind.FixedStep)
                Advance(r);
        }
    }

    /// <summary>Resumes routines whose frame wait is over.</summary>
    internal void ResumeFrame()
    {
        var time = _world.Time;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            // A wait set in this frame cannot end here in the same frame: a routine that yields
            // null in frame 7 is skipped in 7 and resumes in 8. Without this test, one started
            // earlier in the frame would run on at once.
            if (r.IsDone || r._frame >= time.FrameCount)
                continue;
            // List order matters for awaited routines: one that finishes earlier in this pass
            // releases its waiter in the same pass, one further down the list only on the next
            // frame.
            bool ready = r._wait switch
            {
                Routine.WaitKind.NextFrame => true,
                Routine.WaitKind.ScaledTime => time.Time >= r._until,
                Routine.WaitKind.RealTime => time.RealTimeSinceStartup >= r._until,
                Routine.WaitKind.Until => Check(r, true),
                Routine.WaitKind.While => Check(r, false),
                Routine.WaitKind.Routine => r._awaited!.IsDone,
                _ => false,
            };
            if (ready)
                Advance(r);
        }
        Compact();
    }

    /// <summary>
    /// A condition that throws stops its routine; left waiting, it would be evaluated again each
    /// frame.
    /// </summary>
    private bool Check(Routine r, bool expected)
    {
        try
        {
            return r._condition!() == expected;
        }
        catch (Exception e)
        {
            Log.Error($"Routine condition of '{r.Owner}' failed: {e}");
            Stop(r);
            return false;
        }
    }

    private void Advance(Routine r)
    {
        var time = _world.Time;
        while (!r.IsDone)
        {
            var top = r._stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine of '{r.Owner}' failed: {e}");
                Stop(r);
                return;
            }
            // Must come before the stack is touched again: Stop has emptied it, so RemoveAt would
            // get index -1 and throw.
            if (r.IsDone)
                return; // stopped from inside its own body
            if (!moved)
            {
                r._stack.RemoveAt(r._stack.Count - 1);
                if (r._stack.Count == 0)
                {
                    r.IsDone = true;
                    _hasDone = true;
                    return;
                }
                continue; // the outer routine goes on at once
            }
            r._frame = time.FrameCount;
            switch (top.Current)
            {
                case null:
                    r._wait = Routine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    r._wait = Routine.WaitKind.ScaledTime;
                    // At time 2.0 a wait of 0.5 ends on the first frame whose time is 2.5 or more.
                    r._until = time.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r._wait = Routine.WaitKind.RealTime;
                    r._until = time.RealTimeSinceStartup + w.Seconds;
                    return;
                case WaitForFixedUpdate:
                    r._wait = Routine.WaitKind.FixedStep;
                    return;
                case WaitUntil w:
                    r._wait = Routine.WaitKind.Until;
                    r._condition = w.Condition;
                    return;
                case WaitWhile w:
                    r._wait = Routine.WaitKind.While;
                    r._condition = w.Condition;
                    return;
                case Routine other:
                    // Waiting on a finished routine costs no frame; the loop steps the body again
                    // at once.
                    if (other.IsDone)
                        continue;
                    r._wait = Routine.WaitKind.Routine;
                    r._awaited = other;
                    return;
                case IEnumerator nested:
                    // The next turn of the loop steps the nested iterator, so it starts within
                    // this same call.
                    r._stack.Add(nested);
                    continue;
                default:
                    // Anything else waits one frame, as a plain yield does.
                    r._wait = Routine.WaitKind.NextFrame;
                    return;
            }
        }
    }

    private void Compact()
    {
        if (!_hasDone)
            return;
        _routines.RemoveAll(static r => r.IsDone);
        _hasDone = false;
    }
}
