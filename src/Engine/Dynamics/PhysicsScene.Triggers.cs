using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lobcar.Engine.Dynamics;

/// <summary>Triggers: what each trigger overlaps after a step, and fast bodies swept against the triggers they passed.</summary>
public sealed partial class PhysicsScene
{
    /// <summary>Trigger colliders against everything they overlap now, or that a fast body swept through this step.</summary>
    private void FindTriggers()
    {
        _stamp++;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            for (int s = 0; s < t._shapes.Count; s++)
            {
                var ts = t._shapes[s];
                var tb = ts.RigidBody;
                if (tb == null)
                    continue;
                _query.Clear();
                _jworld.DynamicTree.Query(_query, ts.WorldBoundingBox);
                for (int q = 0; q < _query.Count; q++)
                {
                    if (_query[q] is not RigidBodyShape os || os == ts || os.RigidBody == null)
                        continue;
                    var oc = Lookup(os);
                    if (!CanTouch(t, oc))
                        continue;
                    if (_triggerPairs.TryGetValue(PairKey(t, oc!), out var st) && st.Stamp == _stamp)
                        continue;
                    var ob = os.RigidBody;
                    if (NarrowPhase.Overlap(ts, os, tb.Orientation, ob.Orientation, tb.Position, ob.Position))
                        TouchTrigger(t, oc!);
                }
            }
        }
        if (_triggers.Count > 0)
            SweepFastBodies();
        EndPairs(_triggerPairs, EventKind.TriggerExit);
    }

    private bool CanTouch(Collider trigger, Collider? other)
    {
        if (other == null || other == trigger || other.IsTrigger || !other._registered)
            return false;
        if (trigger._attached == null && other._attached == null)
            return false; // static against static never meet
        if (trigger._attached != null && trigger._attached == other._attached)
            return false;
        return Settings.Collides(trigger._layer, other._layer);
    }

    /// <summary>A body that moved more than half its size in one step is swept against the triggers it passed.</summary>
    private void SweepFastBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb._body!;
            var move = jb.Position.ToN() - rb._previousPosition;
            if (move.LengthSquared() <= rb._sweepExtent * rb._sweepExtent)
                continue;
            var jmove = move.ToJ();
            var prevPos = rb._previousPosition.ToJ();
            var prevOri = rb._previousOrientation.ToJ();
            for (int c = 0; c < rb._colliders.Count; c++)
            {
                var col = rb._colliders[c];
                if (col.IsTrigger)
                    continue;
                for (int s = 0; s < col._shapes.Count; s++)
                {
                    var shape = col._shapes[s];
                    var now = shape.WorldBoundingBox;
                    var before = new JBoundingBox(now.Min - jmove, now.Max - jmove);
                    var swept = JBoundingBox.CreateMerged(now, before);
                    _query.Clear();
                    _jworld.DynamicTree.Query(_query, swept);
                    for (int q = 0; q < _query.Count; q++)
                    {
                        if (_query[q] is not RigidBodyShape ts || ts.RigidBody == null)
                            continue;
                        var t = Lookup(ts);
                        if (t == null || !t.IsTrigger || !t._registered || !CanTouch(t, col))
                            continue;
                        if (_triggerPairs.TryGetValue(PairKey(t, col), out var st) && st.Stamp == _stamp)
                            continue;
                        var tb = ts.RigidBody;
                        var zero = JVector.Zero;
                        bool hit = NarrowPhase.Sweep(ts, shape, tb.Orientation, prevOri, tb.Position, prevPos,
                            zero, jmove, out _, out _, out _, out float lambda);
                        if (hit && lambda <= 1f)
                            TouchTrigger(t, col);
                    }
                }
            }
        }
    }

    private void TouchTrigger(Collider trigger, Collider other)
    {
        long key = PairKey(trigger, other);
        _triggerPairs.TryGetValue(key, out var state);
        var kind = Touch(_triggerPairs, key, state, trigger, other, EventKind.TriggerEnter);
        if (Heard(kind, trigger, other))
            _events.Add(new PendingEvent { Kind = kind, A = trigger, B = other });
    }
}
