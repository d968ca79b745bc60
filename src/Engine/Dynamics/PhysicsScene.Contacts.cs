using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Lobcar.Engine.Dynamics;

public sealed partial class PhysicsScene
{
    // The order counts: each stay follows its enter, and the listener flags follow the kinds.
    private enum EventKind
    {
        CollisionEnter,
        CollisionStay,
        CollisionExit,
        TriggerEnter,
        TriggerStay,
        TriggerExit,
    }

    private struct PendingEvent
    {
        public EventKind Kind;
        public Collider A;
        public Collider B;
        public ContactPoint[]? Contacts;
        public Vector3 VelocityA;
        public Vector3 VelocityB;
        /// <summary>Only B hears it (A left the world).</summary>
        public bool OnlyB;
    }

    internal sealed class PairState
    {
        public Collider A = null!;
        public Collider B = null!;
        public int Stamp;
        /// <summary>Held by a table of pairs (false once it is back among the free ones).</summary>
        public bool InUse;
    }

    private readonly Dictionary<long, PairState> _collisionPairs = new();
    private readonly Dictionary<long, PairState> _triggerPairs = new();
    private readonly Stack<PairState> _freePairs = new();
    private readonly List<long> _stale = new();
    private readonly List<PairState> _resting = new();
    private readonly List<PendingEvent> _events = new();
    private readonly List<IDynamicTreeProxy> _query = new();
    private readonly List<Collider> _listening = new();
    private readonly List<IDynamicTreeProxy> _around = new();
    private const uint TOUCHED_MASK = ContactData.MaskContactAll | (ContactData.MaskContactAll << 4);
    private int _stamp;
    private bool _delivering;

    private static long PairKey(Collider a, Collider b) =>
        a._id < b._id ? ((long)a._id << 32) | (uint)b._id : ((long)b._id << 32) | (uint)a._id;

    private static bool Listens(Collider c, PhysicsCallbacks kind) => (c.Listeners() & kind) != 0;

    /// <summary>The callback an event calls (the flags follow the order of the event kinds).</summary>
    private static PhysicsCallbacks Callback(EventKind kind) => (PhysicsCallbacks)(1 << (int)kind);

    /// <summary>Whether a behaviour on either side overrides the callback of this event; an event nobody hears is not built.</summary>
    private static bool Heard(EventKind kind, Collider a, Collider b) =>
        Listens(a, Callback(kind)) || Listens(b, Callback(kind));

    private PairState NewPair(Collider a, Collider b)
    {
        var p = _freePairs.Count > 0 ? _freePairs.Pop() : new PairState();
        p.A = a;
        p.B = b;
        p.Stamp = _stamp;
        p.InUse = true;
        return p;
    }

    /// <summary>
    /// Marks a pair as touching in this pass: <paramref name="enter"/> when it is new (it joins
    /// <paramref name="pairs"/>), the stay that follows that enter when it was <paramref name="known"/>.
    /// </summary>
    private EventKind Touch(Dictionary<long, PairState> pairs, long key, PairState? known, Collider a, Collider b, EventKind enter)
    {
        if (known != null)
        {
            known.Stamp = _stamp;
            return enter + 1;
        }
        pairs.Add(key, NewPair(a, b));
        return enter;
    }

    private void AddCollisionEvent(EventKind kind, Collider a, Collider b, ContactPoint[] contacts) =>
        _events.Add(new PendingEvent
        {
            Kind = kind,
            A = a,
            B = b,
            Contacts = contacts,
            VelocityA = VelocityBefore(a),
            VelocityB = VelocityBefore(b),
        });

    /// <summary>Touching shape pairs from Jitter2's arbiters become collision enter/stay/exit events.</summary>
    private void FindCollisions()
    {
        _stamp++;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var jb = _bodies[i]._body!;
            if (jb.Contacts.Count == 0)
                continue;
            foreach (var arbiter in jb.Contacts)
            {
                // Each arbiter once: from its first body when that is one of ours, else from the second.
                if (arbiter.Body1 != jb && arbiter.Body1.Tag is Rigidbody)
                    continue;
                // A pair nobody listens to is not tracked (two ragdoll bones, a crate on the ground).
                if (!MayListen(arbiter.Body1) && !MayListen(arbiter.Body2))
                    continue;
                ref var data = ref arbiter.Handle.Data;
                // Valid now, or used by the solver during this step (a bounce can part them again before it ends).
                if ((data.UsageMask & TOUCHED_MASK) == 0)
                    continue;
                var ca = ColliderOf(arbiter.Body1, data.Key.Key1);
                var cb = ColliderOf(arbiter.Body2, data.Key.Key2);
                if (ca == null || cb == null || ca == cb)
                    continue;
                if (!Listens(ca, PhysicsCallbacks.Collision) && !Listens(cb, PhysicsCallbacks.Collision))
                    continue;
                long key = PairKey(ca, cb);
                _collisionPairs.TryGetValue(key, out var state);
                if (state != null && state.Stamp == _stamp)
                    continue; // another shape of the same two colliders
                var kind = Touch(_collisionPairs, key, state, ca, cb, EventKind.CollisionEnter);
                if (Heard(kind, ca, cb))
                    AddCollisionEvent(kind, ca, cb, ReadContacts(arbiter, ref data));
            }
        }
        // A new pair needs one side awake and one listened to: each listened collider looks around
        // itself, one on an awake body for anything, one at rest (static geometry, a body asleep)
        // for the awake bodies only. Pairs of two silent colliders are never looked at.
        for (int i = 0; i < _listening.Count;)
        {
            var c = _listening[i];
            var rb = c._attached;
            if (rb?._body is not { IsActive: true })
            {
                if (c._registered && AwakeNear(c))
                    FindNewOverlaps(c, othersAwake: true, around: null);
                i++;
                continue;
            }
            // The listened colliders of one body sit next to each other in the list: the tree is
            // asked once around all of them, and each shape takes what meets its own bounds.
            int end = i + 1;
            while (end < _listening.Count && _listening[end]._attached == rb)
                end++;
            GatherAround(i, end);
            for (int k = i; k < end; k++)
            {
                if (_listening[k]._registered)
                    FindNewOverlaps(_listening[k], othersAwake: false, around: _around);
            }
            i = end;
        }
        EndPairs(_collisionPairs, EventKind.CollisionExit);
    }

    /// <summary>Keeps, of what the tree finds around a shape at rest, the shapes of awake bodies other than its own, into <see cref="_query"/>.</summary>
    private readonly struct AwakeSink(List<IDynamicTreeProxy> into, RigidBody own) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy proxy)
        {
            if (proxy is RigidBodyShape { RigidBody: { IsActive: true } body } && body != own)
                into.Add(proxy);
        }
    }

    /// <summary>
    /// Jitter2 finds contacts at the start of a step, from the poses the previous step left. The
    /// shapes of listened collider <paramref name="a"/> that overlap another collider at the end of
    /// this step report their enter now, in the step they met, rather than one step later; with
    /// <paramref name="othersAwake"/> (a is at rest) only colliders on awake bodies are looked at.
    /// The candidates are the tree's around each shape, or those of <paramref name="around"/> whose
    /// bounds meet the shape's (the same, in the same order).
    /// </summary>
    private void FindNewOverlaps(Collider a, bool othersAwake, List<IDynamicTreeProxy>? around)
    {
        if (a.IsTrigger)
            return;
        for (int s = 0; s < a._shapes.Count; s++)
        {
            var sa = a._shapes[s];
            var ba = sa.RigidBody;
            if (ba == null)
                continue;
            _query.Clear();
            if (around == null)
            {
                // A collider at rest meets only awake bodies (othersAwake is always so here).
                var sink = new AwakeSink(_query, ba);
                _jworld.DynamicTree.Query(ref sink, sa.WorldBoundingBox);
            }
            else
            {
                var bounds = sa.WorldBoundingBox;
                for (int q = 0; q < around.Count; q++)
                {
                    if (!JBoundingBox.Disjoint(around[q].WorldBoundingBox, bounds))
                        _query.Add(around[q]);
                }
            }
            for (int q = 0; q < _query.Count; q++)
            {
                if (_query[q] is not RigidBodyShape sb || sb.RigidBody == null || sb.RigidBody == ba)
                    continue;
                var bb = sb.RigidBody;
                if ((ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) || (othersAwake && !bb.IsActive))
                    continue;
                var b = Lookup(sb);
                if (b == null || b == a || b.IsTrigger || !Settings.Collides(a._layer, b._layer) || IsIgnored(ba, bb))
                    continue;
                long key = PairKey(a, b);
                if (_collisionPairs.TryGetValue(key, out var known) && known.Stamp == _stamp)
                    continue;
                // Two boxes clearly apart along a face of either (the car over the flat ground it is
                // about to land on) need no narrow phase to tell.
                if (BoxesApart(sa, sb))
                    continue;
                if (!NarrowPhase.MprEpa(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position,
                        out var pa, out var pb, out var normal, out float depth, 0.01f))
                    continue;
                var kind = Touch(_collisionPairs, key, known, a, b, EventKind.CollisionEnter);
                if (!Heard(kind, a, b))
                    continue;
                var point = ((pa + pb) * 0.5f).ToN();
                AddCollisionEvent(kind, a, b, new[] { new ContactPoint(point, -normal.ToN(), 0f) });
            }
        }
    }

    /// <summary>Whether a collider of this Jitter2 body is listened to for collisions: one of a body of ours, or the static collider it is.</summary>
    private static bool MayListen(RigidBody body) => body.Tag switch
    {
        Rigidbody rb => rb._listened,
        Collider c => Listens(c, PhysicsCallbacks.Collision),
        _ => false,
    };

    private Collider? ColliderOf(RigidBody body, ulong shapeId)
    {
        // A contact is always between shapes the bodies hold: a static collider's body and a body
        // of one collider name theirs without a table look-up.
        switch (body.Tag)
        {
            case Collider single:
                return single;
            case Rigidbody { _colliders.Count: 1 } rb when rb._body == body:
                return rb._colliders[0];
        }
        if (_byShape.TryGetValue(shapeId, out var c))
            return c;
        return body.Tag as Collider;
    }

    private static Vector3 VelocityBefore(Collider c) => c._attached?._previousVelocity ?? Vector3.Zero;

    private static ContactPoint[] ReadContacts(Arbiter arbiter, ref ContactData data)
    {
        uint usage = data.UsageMask;
        int mask = (int)((usage | (usage >> 4)) & ContactData.MaskContactAll);
        int count = System.Numerics.BitOperations.PopCount((uint)mask);
        var points = new ContactPoint[Math.Max(count, 1)];
        var p1 = arbiter.Body1.Position;
        int n = 0;
        if ((mask & ContactData.MaskContact0) != 0) points[n++] = Point(p1, ref data.Contact0);
        if ((mask & ContactData.MaskContact1) != 0) points[n++] = Point(p1, ref data.Contact1);
        if ((mask & ContactData.MaskContact2) != 0) points[n++] = Point(p1, ref data.Contact2);
        if ((mask & ContactData.MaskContact3) != 0) points[n++] = Point(p1, ref data.Contact3);
        if (n == 0)
            points[0] = new ContactPoint(p1.ToN(), Vector3.UnitY, 0f);
        return points;
    }

    private static ContactPoint Point(JVector body1Position, ref ContactData.Contact c) =>
        new((body1Position + c.RelativePosition1).ToN(), c.Normal.ToN(), c.Impulse);

    private void EndPairs(Dictionary<long, PairState> pairs, EventKind exit)
    {
        _stale.Clear();
        foreach (var (key, state) in pairs)
        {
            if (state.Stamp != _stamp)
                _stale.Add(key);
        }
        foreach (var key in _stale)
        {
            var state = pairs[key];
            pairs.Remove(key);
            _events.Add(new PendingEvent
            {
                Kind = exit,
                A = state.A,
                B = state.B,
                Contacts = exit == EventKind.CollisionExit ? Array.Empty<ContactPoint>() : null,
                VelocityA = VelocityBefore(state.A),
                VelocityB = VelocityBefore(state.B),
            });
            state.InUse = false;
            _freePairs.Push(state);
        }
    }

    /// <summary>A collider left the world: the other side of each of its pairs hears the exit.</summary>
    private void DropPairs(Collider c)
    {
        Drop(_collisionPairs, EventKind.CollisionExit);
        Drop(_triggerPairs, EventKind.TriggerExit);

        void Drop(Dictionary<long, PairState> pairs, EventKind exit)
        {
            _stale.Clear();
            foreach (var (key, state) in pairs)
            {
                if (state.A == c || state.B == c)
                    _stale.Add(key);
            }
            foreach (var key in _stale)
            {
                var state = pairs[key];
                pairs.Remove(key);
                var other = state.A == c ? state.B : state.A;
                _events.Add(new PendingEvent
                {
                    Kind = exit,
                    A = c,
                    B = other,
                    Contacts = exit == EventKind.CollisionExit ? Array.Empty<ContactPoint>() : null,
                    OnlyB = true,
                });
                state.InUse = false;
                _freePairs.Push(state);
            }
        }
    }
}
