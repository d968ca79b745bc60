using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;
using JWorld = Jitter2.World;

namespace Lobcar.Engine.Dynamics;

/// <summary>
/// The physics of one world: a Jitter2 world stepped single-threaded at the fixed tick, with the
/// bookkeeping that maps scene objects onto it (bodies, compounds, static geometry, triggers,
/// layers, joints, wheels) and delivers contact callbacks.
/// </summary>
public sealed partial class PhysicsScene : IWorldSystem
{
    private readonly Scene.World _world;
    private readonly JWorld _jworld;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Joint> _joints = new();
    private readonly List<WheelCollider> _wheels = new();
    private readonly List<Rigidbody> _pending = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly Dictionary<(ulong, ulong), int> _ignoredPairs = new();
    private readonly List<(RigidBodyShape Shape, Vector3 Offset, Quaternion Rotation)> _shapeScratch = new();
    private readonly List<RigidBodyShape> _addScratch = new();
    private bool _orderDirty;
    private float _substepDt = 0.01f;
    private float _stepDt = 0.02f;
    private bool _disposed;

    public PhysicsScene(Scene.World world, PhysicsSettings? settings = null)
    {
        _world = world;
        Settings = settings ?? Physics.Settings;
        _jworld = new JWorld
        {
            Gravity = Settings.Gravity.ToJ(),
            AllowDeactivation = Settings.AllowSleep,
        };
        _jworld.SolverIterations = (Settings.SolverIterations, Settings.RelaxIterations);
        _jworld.BroadPhaseFilter = new LayerFilter(this);
        _jworld.PreSubStep += OnPreSubStep;
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
    }

    /// <summary>The physics of <paramref name="world"/>, created on first use.</summary>
    public static PhysicsScene For(Scene.World world) => world.GetOrAddSystem(static w => new PhysicsScene(w));

    public PhysicsSettings Settings { get; }

    /// <summary>The Jitter2 world underneath (for the joints, benchmarks and debugging; game code uses the components).</summary>
    public JWorld JitterWorld => _jworld;

    /// <summary>Gravity, units/s².</summary>
    public Vector3 Gravity
    {
        get => _jworld.Gravity.ToN();
        set
        {
            if (JitterMath.IsFinite(value))
                _jworld.Gravity = value.ToJ();
        }
    }

    /// <summary>Length of the last solver substep, seconds.</summary>
    public float SubstepDt => _substepDt;

    /// <summary>Number of fixed steps run so far.</summary>
    public int StepCount { get; private set; }

    // ---- the fixed step ----

    public void FixedStep(float dt)
    {
        if (_disposed || dt <= 0f)
            return;
        _stepDt = dt;
        int substeps = Math.Max(1, (int)MathF.Ceiling(dt / Settings.MaxSubstep - 1e-4f));
        _jworld.SubstepCount = substeps;
        _substepDt = dt / substeps;

        PrepareJoints();
        SyncIn(dt);
        for (int i = 0; i < _bodies.Count; i++)
            _bodies[i]._wheelCount = 0;
        for (int i = 0; i < _wheels.Count; i++)
            _wheels[i].FindBody();
        for (int i = 0; i < _wheels.Count; i++)
            _wheels[i].BeforeStep(this, dt);
        bool listening = AnyCollisionListener();
        if (listening || _triggers.Count > 0)
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                var jb = rb._body!;
                rb._previousPosition = jb.Position.ToN();
                rb._previousOrientation = jb.Orientation.ToN();
                rb._previousVelocity = jb.Velocity.ToN();
            }
        }

        _jworld.Step(dt, false);
        StepCount++;

        for (int i = 0; i < _pending.Count; i++)
        {
            var rb = _pending[i];
            rb._pendingForce = Vector3.Zero;
            rb._pendingTorque = Vector3.Zero;
            rb._hasPending = false;
        }
        _pending.Clear();

        SyncOut();
        for (int i = 0; i < _wheels.Count; i++)
            _wheels[i].AfterStep(dt);
        CheckJoints();
        if (listening || _collisionPairs.Count > 0)
            FindCollisions();
        FindTriggers();
        Deliver();
    }

    private void OnPreSubStep(TimeStep step)
    {
        float sdt = step.SubstepDt;
        for (int i = 0; i < _pending.Count; i++)
        {
            var rb = _pending[i];
            var jb = rb._body;
            if (jb == null || rb.IsKinematic)
                continue;
            if (rb._pendingForce != Vector3.Zero)
                jb.ApplyImpulse((rb._pendingForce * sdt).ToJ());
            if (rb._pendingTorque != Vector3.Zero)
                jb.AngularVelocity += rb.InverseInertiaWorld(rb._pendingTorque * sdt).ToJ();
        }
    }

    internal void AddPending(Rigidbody rb) => _pending.Add(rb);

    private bool AnyCollisionListener()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var colliders = _bodies[i]._colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                if ((colliders[c].Listeners() & PhysicsCallbacks.Collision) != 0)
                    return true;
            }
        }
        for (int i = 0; i < _statics.Count; i++)
        {
            if ((_statics[i].Listeners() & PhysicsCallbacks.Collision) != 0)
                return true;
        }
        return false;
    }

    /// <summary>Moved transforms reach the bodies: teleports, kinematic targets, moved static geometry.</summary>
    private void SyncIn(float dt)
    {
        if (_orderDirty)
        {
            var sorted = _bodies.OrderBy(b => b._depth).ToList();
            _bodies.Clear();
            _bodies.AddRange(sorted);
            _orderDirty = false;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb._shapesDirty)
                rb.EnsureShapes();
            var jb = rb._body!;
            var t = rb._transform;
            if (t.Version != rb._version)
            {
                var rot = t.Rotation;
                jb.Position = (t.Position + Vector3.Transform(rb.CenterOfMassRaw, rot)).ToJ();
                jb.Orientation = rot.ToJ();
                rb._version = t.Version;
                jb.SetActivationState(true);
            }
            if (rb._fresh)
            {
                // Jitter2 turns gravity into a velocity change at the end of each step, for the next
                // one: a body's first step would fall without it.
                rb._fresh = false;
                if (!rb.IsKinematic && rb.UseGravity && jb.IsActive)
                {
                    var g = Gravity * _substepDt;
                    var frozen = rb.Constraints;
                    if ((frozen & RigidbodyConstraints.FreezePositionX) != 0) g.X = 0f;
                    if ((frozen & RigidbodyConstraints.FreezePositionY) != 0) g.Y = 0f;
                    if ((frozen & RigidbodyConstraints.FreezePositionZ) != 0) g.Z = 0f;
                    jb.Data.DeltaVelocity = g.ToJ();
                }
            }
            if (rb.IsKinematic && (rb._moveTarget != null || rb._rotateTarget != null || jb.Velocity != JVector.Zero || jb.AngularVelocity != JVector.Zero))
            {
                var lin = Vector3.Zero;
                var ang = Vector3.Zero;
                if (rb._moveTarget is { } target)
                {
                    var rot = rb._rotateTarget ?? t.Rotation;
                    var targetCom = target + Vector3.Transform(rb.CenterOfMass, rot);
                    lin = (targetCom - jb.Position.ToN()) / dt;
                }
                if (rb._rotateTarget is { } targetRot)
                {
                    var delta = targetRot * Quaternion.Inverse(jb.Orientation.ToN());
                    if (delta.W < 0f)
                        delta = -delta;
                    float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                    var axis = new Vector3(delta.X, delta.Y, delta.Z);
                    if (axis.LengthSquared() > 1e-12f)
                        ang = Vector3.Normalize(axis) * (angle / dt);
                }
                jb.Velocity = lin.ToJ();
                jb.AngularVelocity = ang.ToJ();
                if (lin != Vector3.Zero || ang != Vector3.Zero)
                    jb.SetActivationState(true);
            }
        }
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var t = c._transform;
            if (t.Version == c._staticVersion || c._staticBody == null)
                continue;
            c._staticBody.Position = t.Position.ToJ();
            c._staticBody.Orientation = t.Rotation.ToJ();
            c._staticVersion = t.Version;
        }
    }

    /// <summary>Bodies the physics moved write their poses back to their transforms, parents first.</summary>
    private void SyncOut()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb._body!;
            bool kinematicMove = rb.IsKinematic && (rb._moveTarget != null || rb._rotateTarget != null);
            if ((rb.IsKinematic && !kinematicMove) || !jb.IsActive)
                continue;
            var rot = jb.Orientation.ToN();
            if (kinematicMove)
            {
                rot = rb._rotateTarget ?? rot;
                var pos = rb._moveTarget ?? (jb.Position.ToN() - Vector3.Transform(rb.CenterOfMass, rot));
                rb._moveTarget = null;
                rb._rotateTarget = null;
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                jb.Position = (pos + Vector3.Transform(rb.CenterOfMass, rot)).ToJ();
                jb.Orientation = rot.ToJ();
                rb.Transform.SetPositionAndRotation(pos, rot);
            }
            else
            {
                rb._transform.SetPositionAndRotation(jb.Position.ToN() - Vector3.Transform(rb.CenterOfMassRaw, rot), rot);
            }
            rb._version = rb._transform.Version;
        }
    }

    // ---- bodies ----

    internal void AddBody(Rigidbody rb)
    {
        if (rb._body != null)
            return;
        var jb = _jworld.CreateRigidBody();
        jb.Tag = rb;
        rb._body = jb;
        rb._depth = rb.Transform.Depth;
        rb.ConfigureBody();
        rb._fresh = true;
        _bodies.Add(rb);
        _orderDirty = true;
        // Colliders below that have no nearer body move over to this one (from static geometry or
        // from a body above, as when a broken-off wheel gets a body of its own).
        List<Rigidbody>? losers = null;
        foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>())
        {
            if (!c._registered || c._attached == rb || FindOwner(c) != rb)
                continue;
            DetachShapes(c);
            if (c._attached is { } previous)
            {
                previous._colliders.Remove(c);
                (losers ??= new List<Rigidbody>()).Add(previous);
            }
            c._attached = rb;
            rb._colliders.Add(c);
        }
        RebuildBody(rb);
        if (losers != null)
        {
            foreach (var previous in losers.Distinct())
            {
                if (previous._body != null)
                    RebuildBody(previous);
            }
        }
        for (int i = 0; i < _joints.Count; i++)
            _joints[i].MarkForRebuild();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var jb = rb._body;
        if (jb == null)
            return;
        var colliders = rb._colliders.ToArray();
        foreach (var c in colliders)
            DetachShapes(c);
        rb._colliders.Clear();
        for (int i = 0; i < _joints.Count; i++)
            _joints[i].OnBodyRemoved(rb);
        _jworld.Remove(jb);
        rb._body = null;
        _bodies.Remove(rb);
        _pending.Remove(rb);
        rb._hasPending = false;
        foreach (var c in colliders)
        {
            if (c._registered)
                Attach(c);
        }
    }

    internal void OnBodyParentChanged(Rigidbody rb)
    {
        rb._depth = rb.Transform.Depth;
        _orderDirty = true;
    }

    /// <summary>The nearest enabled rigid body on the collider's object or above it.</summary>
    private static Rigidbody? FindOwner(Collider c) => FindOwner(c.Transform);

    /// <summary>The nearest enabled rigid body on this object or above it.</summary>
    internal static Rigidbody? FindOwner(Transform from)
    {
        for (var t = from; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && rb._body != null && !rb.IsDestroyed)
                    return rb;
            }
        }
        return null;
    }

    /// <summary>Puts every shape of the body back from its colliders: compound, centre of mass, inertia.</summary>
    internal void RebuildBody(Rigidbody rb)
    {
        var jb = rb._body!;
        foreach (var s in jb.Shapes)
            _byShape.Remove(s.ShapeId);
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);

        var bodyPos = rb.Transform.Position;
        var bodyRot = rb.Transform.Rotation;
        var invRot = Quaternion.Inverse(bodyRot);
        var placed = new List<(Collider C, RigidBodyShape S, Vector3 P, Quaternion R)>();
        Vector3 weighted = Vector3.Zero;
        float volume = 0f;
        foreach (var c in rb._colliders)
        {
            c._shapes.Clear();
            _shapeScratch.Clear();
            c.CreateShapes(c.Transform.LossyScale, _shapeScratch);
            var relRot = Quaternion.Normalize(invRot * c.Transform.Rotation);
            var relPos = Vector3.Transform(c.Transform.Position - bodyPos, invRot);
            foreach (var (shape, offset, rotation) in _shapeScratch)
            {
                var p = relPos + Vector3.Transform(offset, relRot);
                var r = Quaternion.Normalize(relRot * rotation);
                placed.Add((c, shape, p, r));
                if (c.IsTrigger)
                    continue;
                shape.CalculateMassInertia(out _, out var com, out float m);
                weighted += (p + Vector3.Transform(com.ToN(), r)) * m;
                volume += m;
            }
        }
        rb.SetComputedCenter(volume > 0f ? weighted / volume : Vector3.Zero);
        var center = rb.CenterOfMassRaw;

        _addScratch.Clear();
        JSymmetricMatrix inertia = default;
        float solidVolume = 0f;
        Collider? first = null;
        foreach (var (c, shape, p, r) in placed)
        {
            var cs = Place(c, shape, p - center, r);
            c._shapes.Add(cs);
            _addScratch.Add(cs);
            _byShape[cs.ShapeId] = c;
            if (c.IsTrigger)
                continue;
            first ??= c;
            cs.CalculateMassInertia(out var shapeInertia, out _, out float m);
            inertia += shapeInertia;
            solidVolume += m;
        }
        if (_addScratch.Count > 0)
            jb.AddShapes(_addScratch, MassInertiaUpdateMode.Preserve);

        var fallback = JSymmetricMatrix.Identity * (0.1f * rb.Mass);
        try
        {
            jb.SetMassInertia(solidVolume > 0f ? inertia * (rb.Mass / solidVolume) : fallback, rb.Mass);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // A flat or degenerate shape has no usable inertia: give the body a plain one.
            Log.Warning($"Rigid body '{rb.SceneObject.Path}' has colliders without usable inertia ({e.Message}); it turns like a small ball.");
            jb.SetMassInertia(fallback, rb.Mass);
        }
        if (first != null)
        {
            jb.Friction = first.Friction;
            jb.Restitution = first.Bounciness;
        }
        rb._sweepExtent = SmallestHalfExtent(jb);

        jb.Position = (bodyPos + Vector3.Transform(center, bodyRot)).ToJ();
        jb.Orientation = bodyRot.ToJ();
        rb._version = rb.Transform.Version;
        rb._shapesDirty = false;
        jb.SetActivationState(true);
    }

    private float SmallestHalfExtent(RigidBody jb)
    {
        float smallest = float.PositiveInfinity;
        foreach (var s in jb.Shapes)
        {
            if (Lookup(s) is { IsTrigger: true })
                continue;
            var box = s.WorldBoundingBox;
            var size = (box.Max - box.Min).ToN();
            smallest = MathF.Min(smallest, 0.5f * MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
        }
        return float.IsFinite(smallest) ? smallest : 0f;
    }

    // ---- colliders ----

    internal void AddCollider(Collider c)
    {
        if (c._registered)
            return;
        c._registered = true;
        if (c.IsTrigger)
            _triggers.Add(c);
        Attach(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c._registered)
            return;
        DetachShapes(c);
        if (c._attached != null)
        {
            var rb = c._attached;
            rb._colliders.Remove(c);
            c._attached = null;
            if (rb._body != null)
                RebuildBody(rb);
        }
        c._registered = false;
        _triggers.Remove(c);
        DropPairs(c);
    }

    internal void ReattachCollider(Collider c)
    {
        if (!c._registered)
            return;
        var before = c._attached;
        DetachShapes(c);
        if (before != null)
        {
            before._colliders.Remove(c);
            c._attached = null;
        }
        _triggers.Remove(c);
        if (c.IsTrigger)
            _triggers.Add(c);
        Attach(c);
        if (before != null && before != c._attached && before._body != null)
            RebuildBody(before);
    }

    private void Attach(Collider c)
    {
        var owner = FindOwner(c);
        if (owner != null && c.StaticOnly)
        {
            Log.Error($"Mesh collider on '{c.SceneObject.Path}' is made of triangles and cannot move with the rigid body on '{owner.SceneObject.Path}'; make it convex. It stays where it is as static geometry.");
            owner = null;
        }
        if (owner != null)
        {
            c._attached = owner;
            owner._colliders.Add(c);
            RebuildBody(owner);
            return;
        }
        var jb = _jworld.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        jb.Tag = c;
        var t = c.Transform;
        jb.Position = t.Position.ToJ();
        jb.Orientation = t.Rotation.ToJ();
        jb.Friction = c.Friction;
        jb.Restitution = c.Bounciness;
        _shapeScratch.Clear();
        c.CreateShapes(t.LossyScale, _shapeScratch);
        _addScratch.Clear();
        foreach (var (shape, offset, rotation) in _shapeScratch)
        {
            var s = Place(c, shape, offset, rotation);
            c._shapes.Add(s);
            _addScratch.Add(s);
        }
        if (_addScratch.Count > 0)
            jb.AddShapes(_addScratch, MassInertiaUpdateMode.Preserve);
        foreach (var s in _addScratch)
            _byShape[s.ShapeId] = c;
        c._staticBody = jb;
        c._staticVersion = t.Version;
        _statics.Add(c);
    }

    /// <summary>
    /// A shape at its place in the body's frame. A shape already in place is used as it is
    /// (Jitter2 builds full contact manifolds only for its own shape types); others are wrapped.
    /// </summary>
    private static RigidBodyShape Place(Collider c, RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool inPlace = offset.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-6f;
        if (inPlace || shape is TriangleShape)
            return shape;
        return new ColliderShape(c, shape, offset.ToJ(), rotation.ToJMatrix());
    }

    /// <summary>Takes the collider's shapes out of the world (its body is rebuilt by the caller).</summary>
    private void DetachShapes(Collider c)
    {
        foreach (var s in c._shapes)
            _byShape.Remove(s.ShapeId);
        if (c._staticBody != null)
        {
            _jworld.Remove(c._staticBody);
            c._staticBody = null;
            _statics.Remove(c);
        }
        c._shapes.Clear();
    }

    internal Collider? Lookup(RigidBodyShape s)
    {
        if (s is ColliderShape cs)
            return cs.Collider;
        // Most bodies hold one collider: their tag names it without a table look-up.
        switch (s.RigidBody?.Tag)
        {
            case Collider c:
                return c;
            case Rigidbody { _colliders.Count: 1 } rb:
                return rb._colliders[0];
        }
        return _byShape.GetValueOrDefault(s.ShapeId);
    }

    // ---- joints and wheels ----

    internal void AddJoint(Joint j)
    {
        if (!_joints.Contains(j))
            _joints.Add(j);
    }

    internal void RemoveJoint(Joint j)
    {
        _joints.Remove(j);
        j.RemoveConstraints(this);
    }

    internal void AddWheel(WheelCollider w)
    {
        if (!_wheels.Contains(w))
            _wheels.Add(w);
    }

    internal void RemoveWheel(WheelCollider w) => _wheels.Remove(w);

    internal void IgnoreCollisions(RigidBody a, RigidBody b, bool ignore)
    {
        var key = BodyPair(a, b);
        if (ignore)
        {
            _ignoredPairs[key] = _ignoredPairs.GetValueOrDefault(key) + 1;
            return;
        }
        if (_ignoredPairs.TryGetValue(key, out int n))
        {
            if (n <= 1)
                _ignoredPairs.Remove(key);
            else
                _ignoredPairs[key] = n - 1;
        }
    }

    internal bool IsIgnored(RigidBody a, RigidBody b) => _ignoredPairs.Count > 0 && _ignoredPairs.ContainsKey(BodyPair(a, b));

    private static (ulong, ulong) BodyPair(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private void PrepareJoints()
    {
        for (int i = 0; i < _joints.Count; i++)
            _joints[i].EnsureBuilt(this);
    }

    private void CheckJoints()
    {
        for (int i = _joints.Count - 1; i >= 0; i--)
        {
            if (i < _joints.Count)
                _joints[i].AfterStep(this, _substepDt);
        }
    }

    internal void EnsureBodiesBuilt()
    {
        for (int i = 0; i < _bodies.Count; i++)
            _bodies[i].EnsureShapes();
    }

    public void Shutdown()
    {
        if (_disposed)
            return;
        _disposed = true;
        _jworld.PreSubStep -= OnPreSubStep;
        _jworld.Dispose();
    }
}
