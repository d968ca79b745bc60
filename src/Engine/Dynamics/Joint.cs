using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;
using JWorld = Jitter2.World;

namespace Lobcar.Engine.Dynamics;

/// <summary>
/// A joint between the rigid body on this object and a connected body (or the world, when none).
/// The anchor point is held together; the angular constraints depend on the kind of joint. A joint
/// whose force exceeds its break force is removed from the physics, reports <see cref="Broken"/>
/// and destroys itself at the end of the frame.
/// </summary>
public abstract class Joint : Behaviour
{
    [SerializeField] private Rigidbody? _connectedBody;
    [SerializeField] private Vector3 _anchor;
    [SerializeField] private Vector3 _axis = Vector3.UnitX;
    [SerializeField] private float _breakForce = float.PositiveInfinity;
    [SerializeField] private float _breakTorque = float.PositiveInfinity;
    [SerializeField] private bool _enableCollision;

    private readonly List<Constraint> _constraints = new();
    private BallSocket? _socket;
    private RigidBody? _ignoredA;
    private RigidBody? _ignoredB;
    private PhysicsScene? _scene;
    private bool _built;
    private bool _needsRebuild = true;
    /// <summary>The substep of the last physics step the constraints took part in; the forces are read from their impulses when asked.</summary>
    private float _readSubstep;

    /// <summary>The body at the other end, or null for a fixed point in the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            MarkForRebuild();
        }
    }

    /// <summary>Anchor point in this object's local space, local units.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            MarkForRebuild();
        }
    }

    /// <summary>Main axis in this object's local space (the twist axis).</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            MarkForRebuild();
        }
    }

    /// <summary>Force, newtons, above which the joint breaks; infinity never breaks.</summary>
    public float BreakForce
    {
        get => _breakForce;
        set => _breakForce = float.IsNaN(value) ? float.PositiveInfinity : value;
    }

    /// <summary>Torque, newton-metres, above which the joint breaks; infinity never breaks.</summary>
    public float BreakTorque
    {
        get => _breakTorque;
        set => _breakTorque = float.IsNaN(value) ? float.PositiveInfinity : value;
    }

    /// <summary>Whether the two joined bodies still collide with each other (off by default).</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            MarkForRebuild();
        }
    }

    /// <summary>
    /// Force the joint applied to this object's body in the last physics step (solver impulse over
    /// the substep), world space, newtons: the opposite of the socket's impulse, which acts on the
    /// connected side.
    /// </summary>
    public Vector3 CurrentForce =>
        _socket is { IsValid: true } socket && _readSubstep > 0f ? -socket.Impulse.ToN() / _readSubstep : Vector3.Zero;

    /// <summary>Torque the angular constraints exerted in the last physics step, newton-metres (magnitude).</summary>
    public float CurrentTorque
    {
        get
        {
            if (_socket is not { IsValid: true } || _readSubstep <= 0f)
                return 0f;
            float angular = 0f;
            for (int i = 1; i < _constraints.Count; i++)
                angular += AngularImpulse(_constraints[i]);
            return angular / _readSubstep;
        }
    }

    /// <summary>True once the joint broke; it no longer holds anything.</summary>
    public bool IsBroken { get; private set; }

    /// <summary>Raised once when the joint breaks, with the force (or torque) that broke it.</summary>
    public event Action<Joint, float>? Broken;

    /// <summary>The Jitter2 constraints that make up this joint, in the order created.</summary>
    internal IReadOnlyList<Constraint> JitterConstraints => _constraints;

    /// <summary>Adds the angular constraints of this kind of joint (the anchor is held by a ball socket already).</summary>
    private protected abstract void CreateAngular(JWorld world, RigidBody a, RigidBody b, JVector axis, JVector secondary, List<Constraint> into);

    /// <summary>Second axis in local space, perpendicular to <see cref="Axis"/>, for joints that have one.</summary>
    private protected virtual Vector3 LocalSecondaryAxis => Vector3.UnitY;

    internal void MarkForRebuild() => _needsRebuild = true;

    internal override void EngineEnable()
    {
        _scene = PhysicsScene.For(World);
        _scene.AddJoint(this);
        _needsRebuild = true;
    }

    internal override void EngineDisable() => _scene?.RemoveJoint(this);

    internal void OnBodyRemoved(Rigidbody rb)
    {
        if (rb == _connectedBody || rb.SceneObject == SceneObject)
            _needsRebuild = true;
    }

    internal void EnsureBuilt(PhysicsScene scene)
    {
        if (IsBroken)
            return;
        // Jitter2 takes a body's constraints out with the body, all together: the socket tells.
        if (_built && !_needsRebuild && _socket is { IsValid: true })
            return;
        RemoveConstraints(scene);
        var own = GetComponent<Rigidbody>();
        if (own?._body == null)
            return; // waits for its body
        RigidBody other;
        if (_connectedBody != null)
        {
            if (_connectedBody.IsDestroyed || _connectedBody._body == null)
                return;
            other = _connectedBody._body;
            _connectedBody.EnsureShapes();
        }
        else
        {
            other = scene.JitterWorld.NullBody;
        }
        own.EnsureShapes();
        var a = own._body;
        if (a == other)
        {
            Log.Error($"Joint on '{SceneObject.Path}' connects its body to itself; it holds nothing.");
            _needsRebuild = false;
            return;
        }
        var world = scene.JitterWorld;
        var anchor = Transform.TransformPoint(_anchor).ToJ();
        var axisLocal = _axis.LengthSquared() > 1e-12f ? Vector3.Normalize(_axis) : Vector3.UnitX;
        var secondaryLocal = LocalSecondaryAxis;
        secondaryLocal -= axisLocal * Vector3.Dot(axisLocal, secondaryLocal);
        if (secondaryLocal.LengthSquared() < 1e-8f)
            secondaryLocal = MathF.Abs(axisLocal.Y) < 0.9f ? Vector3.Cross(axisLocal, Vector3.UnitY) : Vector3.Cross(axisLocal, Vector3.UnitX);
        var axis = Transform.TransformDirection(axisLocal).ToJ();
        var secondary = Transform.TransformDirection(Vector3.Normalize(secondaryLocal)).ToJ();

        _socket = world.CreateConstraint<BallSocket>(a, other);
        _socket.Initialize(anchor);
        _constraints.Add(_socket);
        CreateAngular(world, a, other, axis, secondary, _constraints);
        if (!_enableCollision && other != world.NullBody)
        {
            scene.IgnoreCollisions(a, other, true);
            _ignoredA = a;
            _ignoredB = other;
        }
        _built = true;
        _needsRebuild = false;
    }

    internal void RemoveConstraints(PhysicsScene scene)
    {
        foreach (var c in _constraints)
        {
            if (c.IsValid)
                scene.JitterWorld.Remove(c);
        }
        _constraints.Clear();
        _socket = null;
        if (_ignoredA != null && _ignoredB != null)
            scene.IgnoreCollisions(_ignoredA, _ignoredB, false);
        _ignoredA = _ignoredB = null;
        _built = false;
        _readSubstep = 0f;
    }

    internal void AfterStep(PhysicsScene scene, float substepDt)
    {
        if (!_built || _socket == null || !_socket.IsValid || substepDt <= 0f)
            return;
        _readSubstep = substepDt;
        // A joint that never breaks (a ragdoll's) has nothing to check.
        if (float.IsPositiveInfinity(_breakForce) && float.IsPositiveInfinity(_breakTorque))
            return;
        float force = CurrentForce.Length();
        if (force > _breakForce)
            Break(scene, force);
        else if (!float.IsPositiveInfinity(_breakTorque) && CurrentTorque is var torque && torque > _breakTorque)
            Break(scene, torque);
    }

    private static float AngularImpulse(Constraint c) => c switch
    {
        FixedAngle f => f.Impulse.Length(),
        HingeAngle h => h.Impulse.Length(),
        TwistAngle t => MathF.Abs(t.Impulse),
        ConeLimit k => MathF.Abs(k.Impulse),
        _ => 0f,
    };

    private void Break(PhysicsScene scene, float by)
    {
        RemoveConstraints(scene);
        IsBroken = true;
        Log.Debug($"Joint on '{SceneObject.Path}' broke at {by:0.#}.");
        try
        {
            Broken?.Invoke(this, by);
        }
        catch (Exception e)
        {
            Log.Error($"A handler of the broken joint on '{SceneObject.Path}' failed: {e}");
        }
        World.Destroy(this);
    }
}
