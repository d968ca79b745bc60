/*
 * Keeps delayed and repeating actions in one list and, on each Run, calls those whose due time the
 * world's scaled clock has reached. Cancelling only flags an entry; Run skips flagged entries and
 * removes them after its loop. An action may therefore add or cancel calls while Run walks the
 * list, without shifting its indices.
 */
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Timing;

/// <summary>
/// Delayed calls on scaled game time. A call belongs to a behaviour and is dropped when that
/// behaviour's object is deactivated or destroyed.
/// </summary>
public sealed class InvokeScheduler
{
    private readonly World _world;
    private readonly List<Entry> _entries = new();
    private bool _hasCancelled;

    internal InvokeScheduler(World world)
    {
        _world = world;
    }

    public int Count => _entries.Count;

    private sealed class Entry
    {
        public required Behaviour Owner;
        public required Action Action;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    internal void Add(Behaviour owner, Action action, float delay, float repeat)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!float.IsFinite(delay))
            throw new ArgumentOutOfRangeException(nameof(delay), $"Delay must be finite, got {delay}.");
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
            return;
        // A negative delay counts as zero. At time 1, delay 0.5 and repeat 0.2 make the call due
        // at 1.5, then 1.7; a repeat of zero or less means a single call.
        _entries.Add(new Entry { Owner = owner, Action = action, Due = _world.Time.Time + MathF.Max(0f, delay), Repeat = repeat });
    }

    internal void Cancel(Behaviour owner, Action? action)
    {
        foreach (var e in _entries)
        {
            // A null action matches every call of the owner. Delegates compare by target and
            // method, so a newly made delegate for the same method matches too.
            if (e.Owner == owner && (action == null || e.Action.Equals(action)))
            {
                e.Cancelled = true;
                _hasCancelled = true;
            }
        }
    }

    internal void CancelAllOn(SceneObject obj)
    {
        foreach (var e in _entries)
        {
            if (e.Owner.SceneObject == obj)
            {
                e.Cancelled = true;
                _hasCancelled = true;
            }
        }
    }

    internal bool IsInvoking(Behaviour owner, Action? action)
    {
        foreach (var e in _entries)
        {
            if (!e.Cancelled && e.Owner == owner && (action == null || e.Action.Equals(action)))
                return true;
        }
        return false;
    }

    internal void Run()
    {
        double now = _world.Time.Time;
        // Calls added by an action land past this count and wait for the next Run, so one that
        // re-adds itself with no delay cannot loop here.
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || now < e.Due)
                continue;
            // Rescheduled before the call, so the action can cancel its own repeat and an
            // exception does not end it. A late entry catches up by one call per Run.
            if (e.Repeat > 0f)
                e.Due += e.Repeat;
            else
            {
                e.Cancelled = true;
                _hasCancelled = true;
            }
            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                Log.Error($"Delayed call of '{e.Owner}' failed: {ex}");
            }
        }
        if (_hasCancelled)
        {
            _entries.RemoveAll(static e => e.Cancelled);
            _hasCancelled = false;
        }
    }
}
