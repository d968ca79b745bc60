using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Dynamics;

/// <summary>
/// A simulated body. Its colliders are those on its object and on child objects that have no
/// nearer rigid body. A dynamic body moves its transform after every physics step; moving the
/// transform of a kinematic (or any) body teleports it before the next step.
/// </summary>
public sealed partial class Rigidbody : Behaviour
{
    [SerializeField] private float _mass = 1f;
    [SerializeField] private float _drag;
    [SerializeField] private float _angularDrag = 0.05f;
    [SerializeField] private bool _useGravity = true;
    [SerializeField] private bool _isKinematic;
    [SerializeField] private RigidbodyConstraints _constraints;
    [SerializeField] private bool _continuousCollision;

    internal RigidBody? _body;
    internal PhysicsScene? _scene;
    internal readonly List<Collider> _colliders = new();
    /// <summary>The shapes of the solid colliders in <see cref="_colliders"/>, in their order, and the collider of each (put back with the body's shapes).</summary>
    internal readonly List<RigidBodyShape> _solidShapes = new();
    internal readonly List<Collider> _solidColliders = new();
    /// <summary>The layers of <see cref="_solidColliders"/>, as bits.</summary>
    internal int _solidLayers;
    /// <summary>
    /// Round a listened body: a box the tree found no other body in that its colliders may begin to
    /// touch, the static shapes it found there, the layers they meet then, and the quiet version it
    /// holds for (see <c>PhysicsScene.GatherAround</c>); the steps until the next try for one while
    /// something lies near.
    /// </summary>
    internal JBoundingBox _quietBox;
    internal List<Jitter2.Collision.IDynamicTreeProxy>? _quietStatics;
    internal int _quietLayers;
    internal int _quietVersion = -1;
    internal int _quietRetry;
    /// <summary>The static shapes round this body's wheels, kept between steps (see <c>PhysicsScene.GatherWheelGround</c>); null until it has wheels.</summary>
    internal PhysicsScene.KnownGround? _knownGround;
    internal int _wheelCount;
    internal Transform _transform = null!;
    internal bool _fresh;
    internal bool _shapesDirty;
    internal int _version = -1;
    internal int _depth;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;
    internal Vector3 _pendingForce;
    internal Vector3 _pendingTorque;
    internal bool _hasPending;
    internal Vector3 _previousPosition;
    internal Quaternion _previousOrientation = Quaternion.Identity;
    internal Vector3 _previousVelocity;
    internal Vector3? _moveTarget;
    internal Quaternion? _rotateTarget;
    internal float _sweepExtent;
    /// <summary>Some trigger's bounds meet this body's shapes or its path in this step (the trigger passes test only such bodies).</summary>
    internal bool _nearTrigger;
    /// <summary>A collider of this body is listened to for collisions in the current step.</summary>
    internal bool _listened;
    /// <summary>Whether the step just run moved the body, so its pose is written back to its transform.</summary>
    internal bool _writeBack;

    /// <summary>Mass in kilograms (the colliders give only the shape of the inertia and the centre of mass).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Error($"Mass of '{SceneObject.Path}' must be positive and finite, got {value}; it stays {_mass}.");
                return;
            }
            _mass = value;
            MarkShapesDirty();
        }
    }

    /// <summary>Linear velocity, world units/s.</summary>
    public Vector3 Velocity
    {
        get => _body != null ? _body.Velocity.ToN() : Vector3.Zero;
        set
        {
            if (_body == null || !JitterMath.IsFinite(value) || _isKinematic)
                return;
            _body.Velocity = value.ToJ();
            _body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity, world space, radians/s.</summary>
    public Vector3 AngularVelocity
    {
        get => _body != null ? _body.AngularVelocity.ToN() : Vector3.Zero;
        set
        {
            if (_body == null || !JitterMath.IsFinite(value) || _isKinematic)
                return;
            _body.AngularVelocity = value.ToJ();
            _body.SetActivationState(true);
        }
    }

    /// <summary>Velocity of the body at a world point (linear plus the turn about the centre of mass), units/s.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (_body == null)
            return Vector3.Zero;
        return _body.Velocity.ToN() + Vector3.Cross(_body.AngularVelocity.ToN(), worldPoint - _body.Position.ToN());
    }

    /// <summary>Linear damping per second: 0 none; velocity shrinks by about this fraction each second.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            ApplyDamping();
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            ApplyDamping();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (_body != null)
                _body.AffectedByGravity = value;
            _fresh |= value;
        }
    }

    /// <summary>A kinematic body is moved by its transform (or <see cref="MovePosition"/>) and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            if (_body == null)
                return;
            _body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            _fresh = !value;
            if (value)
            {
                _body.Velocity = JVector.Zero;
                _body.AngularVelocity = JVector.Zero;
            }
            _body.SetActivationState(true);
        }
    }

    /// <summary>World axes frozen for movement and rotation.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            ApplyConstraints();
        }
    }

    /// <summary>Continuous collision detection, for fast bodies (the car) that must not pass through thin walls.</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            if (_body != null)
                _body.EnableCcd = value;
        }
    }

    /// <summary>
    /// Centre of mass relative to the object, in its rotated (unscaled) frame, units: computed from
    /// the solid colliders, weighted by volume, unless set.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            EnsureShapes();
            return _centerOfMass;
        }
        set
        {
            if (!JitterMath.IsFinite(value))
                return;
            _centerOfMassSet = true;
            _centerOfMass = value;
            MarkShapesDirty();
        }
    }

    /// <summary>Centre of mass, world units.</summary>
    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    internal Vector3 CenterOfMassRaw => _centerOfMass;

    /// <summary>Back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        MarkShapesDirty();
    }

    /// <summary>Position of the body's object as the physics has it, world units.</summary>
    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    /// <summary>True while the body is asleep (at rest and not simulated until touched).</summary>
    public bool IsSleeping => _body != null && !_body.IsActive;

    public void WakeUp() => _body?.SetActivationState(true);

    public void Sleep() => _body?.SetActivationState(false);

    /// <summary>The colliders that make up this body.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void MarkShapesDirty()
    {
        _shapesDirty = true;
    }

    internal void EnsureShapes()
    {
        if (_shapesDirty && _scene != null && _body != null)
            _scene.RebuildBody(this);
    }

    internal void SetComputedCenter(Vector3 computed)
    {
        if (!_centerOfMassSet)
            _centerOfMass = computed;
    }

    internal void ApplyDamping()
    {
        if (_body == null)
            return;
        // Per-step loss for the game's tick, so drag reads as "fraction per second".
        float dt = Time.FixedDeltaTime;
        float lin = Math.Clamp(1f - MathF.Exp(-_drag * dt), 0f, 1f);
        float ang = Math.Clamp(1f - MathF.Exp(-_angularDrag * dt), 0f, 1f);
        _body.Damping = (lin, ang);
    }

    internal void ApplyConstraints()
    {
        if (_body == null)
            return;
        var axes = MotionAxes.All;
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        _body.AllowedMotion = axes;
    }

    internal void ConfigureBody()
    {
        var b = _body!;
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = _useGravity;
        b.EnableCcd = _continuousCollision;
        ApplyDamping();
        ApplyConstraints();
    }

    internal override void EngineEnable()
    {
        _transform = Transform;
        _scene = PhysicsScene.For(World);
        _scene.AddBody(this);
    }

    internal override void EngineDisable() => _scene?.RemoveBody(this);

    internal override void EngineParentChanged() => _scene?.OnBodyParentChanged(this);
}
