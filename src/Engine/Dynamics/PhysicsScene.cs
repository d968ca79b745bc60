using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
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
    /// <summary>Rises when a body comes into the world or leaves it: the wheels look for theirs again.</summary>
    private int _bodiesVersion;
    /// <summary>Set when a collider joins, leaves or changes body: <see cref="_listening"/> is gathered again.</summary>
    private bool _listenersStale = true;
    private int _listenersVersion;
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
        // The solver's own order for contacts is not kept from one run to the next, and the last
        // bits of every contact's answer depend on it: the repeatable order lets the same throw
        // land the same way every time, which the bot and the tests rely on.
        _jworld.SolveMode = SolveMode.Deterministic;
        _jworld.BroadPhaseFilter = new LayerFilter(this);
        _jworld.DynamicTree.Filter = TreeFilter;
        _collidesVersion = Settings.CollidesVersion;
        _jworld.PreSubStep += OnPreSubStep;
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
    }

    /// <summary>The physics of <paramref name="world"/>, created on first use.</summary>
    public static PhysicsScene For(Scene.World world) => world.GetOrAddSystem(static w => new PhysicsScene(w));

    public PhysicsSettings Settings { get; }

    /// <summary>The Jitter2 world underneath (for the joints, benchmarks and debugging; game code uses the components).</summary>
    public JWorld JitterWorld => _jworld;

    /// <summary>Trigger colliders in the world (for diagnostics and benchmarks).</summary>
    internal int TriggerCount => _triggers.Count;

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

        RejudgePairs();
        // Moved transforms first: a joint built in this step takes its bodies where they now stand.
        SyncIn(dt);
        PrepareJoints();
        for (int i = 0; i < _wheels.Count; i++)
            _wheels[i].FindBody(_bodiesVersion);
        if (_wheels.Count > 0)
            GatherWheelGround();
        for (int i = 0; i < _wheels.Count; i++)
            _wheels[i].BeforeStep(this, dt);
        bool listening = CollectCollisionListeners();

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

    /// <summary>
    /// The solid colliders that a behaviour listens to for collisions, into <see cref="_listening"/>;
    /// false when there are none. The list stays until a component comes or goes in the world or a
    /// collider changes body (what a collider listens to follows the behaviour types on its objects).
    /// </summary>
    private bool CollectCollisionListeners()
    {
        if (!_listenersStale && _listenersVersion == _world.ComponentsVersion)
            return _listening.Count > 0;
        _listenersStale = false;
        _listenersVersion = _world.ComponentsVersion;
        _listening.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb._listened = false;
            var colliders = rb._colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                if (!colliders[c].IsTrigger && (colliders[c].Listeners() & PhysicsCallbacks.Collision) != 0)
                {
                    _listening.Add(colliders[c]);
                    rb._listened = true;
                }
            }
        }
        for (int i = 0; i < _statics.Count; i++)
        {
            if (!_statics[i].IsTrigger && (_statics[i].Listeners() & PhysicsCallbacks.Collision) != 0)
                _listening.Add(_statics[i]);
        }
        return _listening.Count > 0;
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
            _listenersStale = true;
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
            // Where the step starts from, for the collision and trigger passes after it (nothing
            // from here to the step moves a body: joints are built and wheels push through forces).
            rb._previousPosition = jb.Position.ToN();
            rb._previousOrientation = jb.Orientation.ToN();
            rb._previousVelocity = jb.Velocity.ToN();
            rb._wheelCount = 0;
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
            c._lookFromTrigger = true;
            _quietVersion++;
            // Jitter2 refreshes only awake proxies in its tree: a moved static body's shapes are put right here.
            for (int s = 0; s < c._shapes.Count; s++)
                _jworld.DynamicTree.Update(c._shapes[s]);
        }
    }

    /// <summary>
    /// Bodies the physics moved write their poses back to their transforms, parents first. A nested
    /// transform takes its world pose as given and works out its local values when first read (see
    /// <see cref="Transform.SetWorldPoseLater"/>); a body left where it is this step whose pose still
    /// waits is settled before anything above it moves.
    /// </summary>
    private void SyncOut()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb._body!;
            bool kinematicMove = rb.IsKinematic && (rb._moveTarget != null || rb._rotateTarget != null);
            rb._writeBack = !((rb.IsKinematic && !kinematicMove) || !jb.IsActive);
            if (!rb._writeBack && rb._transform.PosePending)
                rb._transform.SettlePose();
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb._writeBack)
                continue;
            var jb = rb._body!;
            var rot = jb.Orientation.ToN();
            if (rb.IsKinematic)
            {
                rot = rb._rotateTarget ?? rot;
                var pos = rb._moveTarget ?? (jb.Position.ToN() - Vector3.Transform(rb.CenterOfMass, rot));
                rb._moveTarget = null;
                rb._rotateTarget = null;
                // The step carried the body to its target already, up to rounding: it is put exactly
                // there without Jitter2's teleport, which would drop its contacts (and their warm start)
                // and refit its shapes in the tree every step; the tree follows it in the next step.
                ref var data = ref jb.Data;
                data.Velocity = JVector.Zero;
                data.AngularVelocity = JVector.Zero;
                data.Position = (pos + Vector3.Transform(rb.CenterOfMass, rot)).ToJ();
                data.Orientation = rot.ToJ();
                rb._transform.SetWorldPoseLater(pos, rot);
            }
            else
            {
                rb._transform.SetWorldPoseLater(jb.Position.ToN() - Vector3.Transform(rb.CenterOfMassRaw, rot), rot);
            }
            rb._version = rb._transform.Version;
        }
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
