using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lobcar.Engine.Dynamics;

/// <summary>Triggers: what each trigger overlaps after a step, and fast bodies swept against the triggers they passed.</summary>
public sealed partial class PhysicsScene
{
    /// <summary>Above this many trigger shapes the trigger passes ask the tree instead of testing each one's bounds.</summary>
    private const int MAX_TRIGGERS_TESTED_IN_TURN = 128;

    private readonly List<RigidBodyShape> _triggerShapes = new();
    /// <summary>Rises when a trigger comes, goes or is put back (see <see cref="ListTriggers"/>).</summary>
    private int _triggersVersion;
    private int _triggerListVersion = -1;
    private int _triggerListQuietVersion = -1;
    private bool _anyStaticTrigger;
    private bool _anyMovingTrigger;
    /// <summary>The bounds of <see cref="_triggerShapes"/> in this step, side by side, with each one's box and collider.</summary>
    private JBoundingBox[] _triggerBounds = Array.Empty<JBoundingBox>();
    private TriggerBox[] _triggerBoxes = Array.Empty<TriggerBox>();
    private Collider[] _triggerOwners = Array.Empty<Collider>();
    /// <summary>Indices into <see cref="_triggerShapes"/> of those near what is awake or swept in this step, the first <see cref="_nearCount"/>.</summary>
    private int[] _nearTriggers = Array.Empty<int>();
    private int _nearCount;

    /// <summary>
    /// Trigger colliders against everything they overlap now, or that a fast body swept through this
    /// step. Triggers on bodies look for what they overlap; static triggers (most of a level's: its
    /// parking spots and fail zones) are found from the few bodies awake, and a body resting in one
    /// stays there, since neither of them moved. A static trigger that is new or was moved looks for
    /// itself once.
    /// </summary>
    private void FindTriggers()
    {
        _stamp++;
        // Static triggers stay where they are: their shapes and bounds are listed again only when
        // a trigger comes, goes or changes, or static geometry moves (a moved or new one also looks
        // for itself then), and every step while some trigger rides on a body.
        if (_anyMovingTrigger || _triggerListVersion != _triggersVersion || _triggerListQuietVersion != _quietVersion)
            ListTriggers();
        bool anyStatic = _anyStaticTrigger;
        // The awake and swept shapes of a body are tested one by one only when some trigger lies near
        // it at all: a crew in the air, away from the level's rings and parking spots, costs one pass.
        bool near = _triggers.Count > 0 && FindTriggersNearAwake();
        if (anyStatic)
        {
            for (int i = 0; near && i < _bodies.Count; i++)
            {
                if (_bodies[i]._nearTrigger && _bodies[i]._body!.IsActive)
                    LookForStaticTriggers(_bodies[i]);
            }
            KeepRestingPairs();
        }
        if (near)
            SweepFastBodies();

        EndPairs(_triggerPairs, EventKind.TriggerExit);
    }

    /// <summary>Every trigger's shapes and their bounds now, in the triggers' order; the moving ones, and static ones new or moved, look for what they overlap.</summary>
    private void ListTriggers()
    {
        _triggerListVersion = _triggersVersion;
        _triggerListQuietVersion = _quietVersion;
        _anyStaticTrigger = _anyMovingTrigger = false;
        _triggerShapes.Clear();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            bool moving = t._attached != null;
            _anyStaticTrigger |= !moving;
            _anyMovingTrigger |= moving;
            if (t._registered)
            {
                for (int s = 0; s < t._shapes.Count; s++)
                {
                    if (t._shapes[s].RigidBody == null)
                        continue;
                    if (_triggerBounds.Length == _triggerShapes.Count)
                        Array.Resize(ref _triggerBounds, Math.Max(16, 2 * _triggerBounds.Length));
                    int n = _triggerShapes.Count;
                    if (_triggerBoxes.Length < _triggerBounds.Length)
                    {
                        Array.Resize(ref _triggerBoxes, _triggerBounds.Length);
                        Array.Resize(ref _triggerOwners, _triggerBounds.Length);
                    }
                    _triggerBounds[n] = t._shapes[s].WorldBoundingBox;
                    _triggerBoxes[n] = BoxOf(t._shapes[s]);
                    _triggerOwners[n] = t;
                    _triggerShapes.Add(t._shapes[s]);
                }
            }
            if (!moving && !t._lookFromTrigger)
                continue;
            t._lookFromTrigger = false;
            LookFromTrigger(t);
        }
    }

    /// <summary>What one trigger's shapes overlap.</summary>
    private void LookFromTrigger(Collider t)
    {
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

    /// <summary>The static triggers an awake body's solid shapes overlap.</summary>
    private void LookForStaticTriggers(Rigidbody rb)
    {
        var jb = rb._body!;
        for (int s = 0; s < rb._solidShapes.Count; s++)
        {
            var col = rb._solidColliders[s];
            if (!col._registered)
                continue;
            var shape = rb._solidShapes[s];
            var bounds = shape.WorldBoundingBox;
            bool inTurn = _triggerShapes.Count <= MAX_TRIGGERS_TESTED_IN_TURN;
            var candidates = inTurn ? _query : TriggersNear(bounds);
            int count = inTurn ? _nearCount : candidates.Count;
            for (int q = 0; q < count; q++)
            {
                // In turn: the near triggers as listed, each with its collider and box known.
                int listed = inTurn ? _nearTriggers[q] : -1;
                if (inTurn && !Overlaps(_triggerBounds[listed], bounds))
                    continue;
                var ts = inTurn ? _triggerShapes[listed] : candidates[q] as RigidBodyShape;
                if (ts?.RigidBody == null)
                    continue;
                var t = inTurn ? _triggerOwners[listed] : Lookup(ts);
                if (t == null || !t.IsTrigger || t._attached != null || !CanTouch(t, col))
                    continue;
                long key = PairKey(t, col);
                // The pair this shape's collider was last in, most often this one, without the table.
                var st = col._lastTriggerPair;
                if (st == null || !st.InUse || st.A != t || st.B != col)
                    _triggerPairs.TryGetValue(key, out st);
                if (st != null && st.Stamp == _stamp)
                    continue;
                var tb = ts.RigidBody;
                // A body deep in a fail zone is known to be in it from the bounds alone.
                if ((inTurn ? Inside(_triggerBoxes[listed], bounds) : Inside(BoxOf(ts), bounds)) ||
                    NarrowPhase.Overlap(ts, shape, tb.Orientation, jb.Orientation, tb.Position, jb.Position))
                    TouchTrigger(t, col, key, st);
            }
        }
    }

    /// <summary>
    /// Which bodies are near a trigger in this step (<see cref="Rigidbody._nearTrigger"/>): the box
    /// round a body's solid shapes, awake, and round its path, when it moved more than half its size
    /// (what the passes below test), meets some trigger shape's bounds. Those triggers go into
    /// <see cref="_nearTriggers"/>. The triggers near the box round all of them are found first, so
    /// each body is tested against those few only. False when no body is near any. With very many
    /// triggers (the tree is asked then) every body awake or swept is near.
    /// </summary>
    private bool FindTriggersNearAwake()
    {
        _nearCount = 0;
        FindReach();
        if (!_anyReach)
            return false;
        if (_triggerShapes.Count > MAX_TRIGGERS_TESTED_IN_TURN)
        {
            for (int i = 0; i < _bodies.Count; i++)
                _bodies[i]._nearTrigger = _hasReach[i];
            return true;
        }
        var all = _reachAll;
        if (_nearTriggers.Length < _triggerShapes.Count)
            Array.Resize(ref _nearTriggers, Math.Max(16, _triggerBounds.Length));
        for (int t = 0; t < _triggerShapes.Count; t++)
        {
            if (Overlaps(_triggerBounds[t], all))
                _nearTriggers[_nearCount++] = t;
        }
        bool anyNear = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb._nearTrigger = false;
            if (!_hasReach[i])
                continue;
            bool near = false;
            for (int n = 0; n < _nearCount && !near; n++)
                near = Overlaps(_triggerBounds[_nearTriggers[n]], _bodyReach[i]);
            rb._nearTrigger = near;
            anyNear |= near;
        }
        return anyNear;
    }

    /// <summary>A static trigger's pair with a body asleep (or kinematic at rest) holds: neither moved.</summary>
    private void KeepRestingPairs()
    {
        _resting.Clear();
        foreach (var (_, state) in _triggerPairs)
        {
            if (state.Stamp != _stamp && state.A._attached == null && state.B._attached is { } rb && !rb._body!.IsActive)
                _resting.Add(state);
        }
        for (int i = 0; i < _resting.Count; i++)
            TouchTrigger(_resting[i].A, _resting[i].B);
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
            if (!rb._nearTrigger || move.LengthSquared() <= rb._sweepExtent * rb._sweepExtent)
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
                    var candidates = TriggersNear(swept);
                    for (int q = 0; q < candidates.Count; q++)
                    {
                        if (candidates[q] is not RigidBodyShape ts || ts.RigidBody == null)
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

    /// <summary>
    /// The trigger shapes whose bounds meet <paramref name="box"/>, of those near anything awake. A
    /// level has a few dozen triggers at most, and testing their bounds one by one is far cheaper than
    /// asking the tree, which holds every shape of the level; with very many the tree is asked after all.
    /// </summary>
    private List<IDynamicTreeProxy> TriggersNear(in JBoundingBox box)
    {
        _query.Clear();
        if (_triggerShapes.Count > MAX_TRIGGERS_TESTED_IN_TURN)
        {
            _jworld.DynamicTree.Query(_query, box);
            return _query;
        }
        for (int n = 0; n < _nearCount; n++)
        {
            int i = _nearTriggers[n];
            if (Overlaps(_triggerBounds[i], box))
                _query.Add(_triggerShapes[i]);
        }
        return _query;
    }

    /// <summary>A trigger shape that is a box, in the world: its centre, axes (the rotation's columns) and size; not IsBox for other shapes.</summary>
    private readonly record struct TriggerBox(bool IsBox, JVector Center, JMatrix Rotation, JVector Size);

    private static TriggerBox BoxOf(RigidBodyShape trigger)
    {
        var body = trigger.RigidBody!;
        var orientation = JMatrix.CreateFromQuaternion(body.Orientation);
        return trigger switch
        {
            BoxShape box => new TriggerBox(true, body.Position, orientation, box.Size),
            TransformedShape { OriginalShape: BoxShape box } placed => new TriggerBox(true,
                body.Position + JVector.Transform(placed.Translation, orientation), JMatrix.Multiply(orientation, placed.Transformation), box.Size),
            _ => default,
        };
    }

    /// <summary>
    /// Whether <paramref name="bounds"/> lie wholly inside trigger box <paramref name="box"/> (the
    /// fail zones are boxes): whatever the bounds hold then overlaps it, and the narrow phase is not
    /// needed. False when the trigger is not a box or the bounds reach outside.
    /// </summary>
    private static bool Inside(in TriggerBox box, in JBoundingBox bounds)
    {
        if (!box.IsBox)
            return false;
        var offset = (bounds.Min + bounds.Max) * 0.5f - box.Center;
        var extent = (bounds.Max - bounds.Min) * 0.5f;
        var rotation = box.Rotation;
        // Along each of the box's axes (the rotation's columns), the bounds' reach from its centre.
        return Within(new JVector(rotation.M11, rotation.M21, rotation.M31), box.Size.X, offset, extent)
            && Within(new JVector(rotation.M12, rotation.M22, rotation.M32), box.Size.Y, offset, extent)
            && Within(new JVector(rotation.M13, rotation.M23, rotation.M33), box.Size.Z, offset, extent);

        static bool Within(JVector axis, float length, in JVector offset, in JVector extent) =>
            MathF.Abs(JVector.Dot(axis, offset)) + MathF.Abs(axis.X) * extent.X + MathF.Abs(axis.Y) * extent.Y + MathF.Abs(axis.Z) * extent.Z
            <= 0.5f * length;
    }

    private static bool Overlaps(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X &&
        a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private void TouchTrigger(Collider trigger, Collider other)
    {
        long key = PairKey(trigger, other);
        _triggerPairs.TryGetValue(key, out var state);
        TouchTrigger(trigger, other, key, state);
    }

    /// <summary>The pair of <paramref name="key"/> touches in this pass; <paramref name="state"/> is what the pairs hold for it (null when new).</summary>
    private void TouchTrigger(Collider trigger, Collider other, long key, PairState? state)
    {
        var kind = Touch(_triggerPairs, key, state, trigger, other, EventKind.TriggerEnter);
        // A trigger pair holds the trigger as A; no collision pair holds a trigger.
        other._lastTriggerPair = state ?? _triggerPairs[key];
        if (Heard(kind, trigger, other))
            _events.Add(new PendingEvent { Kind = kind, A = trigger, B = other });
    }
}
