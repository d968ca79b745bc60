using System.Numerics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Dynamics;

/// <summary>
/// A ray-cast wheel on the nearest rigid body above it. Each physics step a ray from the wheel's
/// suspension point (its object's position plus <see cref="Center"/>) goes down the object's −y
/// axis for suspension travel plus radius; on ground, a spring and damper push the body up and
/// the tyre grips along the wheel's forward (+z) and sideways (+x) axes, limited by friction times
/// the suspension force. Motor torque spins the wheel (positive drives towards +z), brake torque
/// holds it.
/// </summary>
public sealed class WheelCollider : Behaviour
{
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _suspensionDistance = 0.3f;
    [SerializeField] private float _spring = 35000f;
    [SerializeField] private float _damper = 4500f;
    [SerializeField] private float _forwardFriction = 1f;
    [SerializeField] private float _sidewaysFriction = 1f;
    [SerializeField] private float _mass = 20f;
    [SerializeField] private float _maxAngularVelocity = 400f;
    [SerializeField] private Vector3 _center;

    private PhysicsScene? _scene;
    private Rigidbody? _body;
    private int _bodiesVersion = -1;
    private float _compression;
    private float _lastCompression;
    private bool _wasGrounded;
    private float _angularVelocity;
    private float _angle;
    private WheelHit _hit;

    /// <summary>Tyre radius, units.</summary>
    public float Radius { get => _radius; set => _radius = MathF.Max(0.01f, value); }

    /// <summary>Longest suspension travel, units.</summary>
    public float SuspensionDistance { get => _suspensionDistance; set => _suspensionDistance = MathF.Max(0f, value); }

    /// <summary>Suspension spring, newtons per unit of compression.</summary>
    public float Spring { get => _spring; set => _spring = MathF.Max(0f, value); }

    /// <summary>Suspension damper, newtons per unit/s of compression speed.</summary>
    public float Damper { get => _damper; set => _damper = MathF.Max(0f, value); }

    /// <summary>Grip along the rolling direction, as a fraction of the suspension force.</summary>
    public float ForwardFriction { get => _forwardFriction; set => _forwardFriction = MathF.Max(0f, value); }

    /// <summary>Grip across the wheel, as a fraction of the suspension force.</summary>
    public float SidewaysFriction { get => _sidewaysFriction; set => _sidewaysFriction = MathF.Max(0f, value); }

    /// <summary>Wheel mass, kilograms (its spin inertia is that of a disc).</summary>
    public float Mass { get => _mass; set => _mass = MathF.Max(0.01f, value); }

    /// <summary>Spin inertia of the wheel (that of a disc), kg·m².</summary>
    public float SpinInertia => 0.5f * _mass * _radius * _radius;

    /// <summary>Suspension point in the object's local space.</summary>
    public Vector3 Center { get => _center; set => _center = value; }

    /// <summary>Drive torque on the axle, newton-metres; positive turns the wheel to roll towards its +z.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque, newton-metres (never negative).</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steering angle about the wheel's up axis, degrees.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Spin, revolutions per minute; negative when rolling towards −z.</summary>
    public float Rpm => _angularVelocity * 60f / (2f * MathF.PI);

    /// <summary>Whether the wheel touched ground in the last physics step.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The rigid body the wheel drives, or null.</summary>
    public Rigidbody? AttachedRigidbody => _body;

    /// <summary>The ground contact of the last physics step; false in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return IsGrounded;
    }

    /// <summary>World position and rotation of the tyre (suspension, steering and spin), for the visible wheel.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        position = t.TransformPoint(_center) - up * (_suspensionDistance - _compression);
        rotation = Quaternion.CreateFromAxisAngle(up, SteerAngle * (MathF.PI / 180f)) * t.Rotation *
                   Quaternion.CreateFromAxisAngle(Vector3.UnitX, _angle);
    }

    internal override void EngineEnable()
    {
        _scene = PhysicsScene.For(World);
        _scene.AddWheel(this);
    }

    internal override void EngineDisable()
    {
        _scene?.RemoveWheel(this);
        IsGrounded = false;
        _body = null;
        _bodiesVersion = -1;
    }

    /// <summary>
    /// The body this wheel drives, looked for again only when bodies come or go in the world, this
    /// wheel's object or one above it gets another parent, or the body found is destroyed.
    /// </summary>
    internal void FindBody(int bodiesVersion)
    {
        if (_bodiesVersion != bodiesVersion || _body is not { _body: not null, IsDestroyed: false })
        {
            _body = PhysicsScene.FindOwner(Transform);
            _bodiesVersion = bodiesVersion;
        }
        if (_body != null)
            _body._wheelCount++;
    }

    internal override void EngineParentChanged() => _bodiesVersion = -1;

    internal void BeforeStep(PhysicsScene scene, float dt)
    {
        var rb = _body;
        float inertia = SpinInertia;
        float brake = MathF.Max(0f, BrakeTorque);
        _angularVelocity += MotorTorque * dt / inertia;
        bool held = ApplyBrake(brake * dt / inertia);

        if (rb == null || !Ray(out var origin, out var down, out float length))
        {
            Airborne();
            return;
        }
        var t = Transform;
        var up = t.Up;
        int mask = scene.Settings.CollisionMask(SceneObject.Layer);
        if (!scene.CastWheelRay(this, rb, origin, down, length, mask, out var ground))
        {
            Airborne();
            return;
        }

        _compression = Math.Clamp(length - ground.Distance, 0f, _suspensionDistance);
        float compressionSpeed = _wasGrounded ? (_compression - _lastCompression) / dt : 0f;
        _lastCompression = _compression;
        _wasGrounded = true;
        var n = ground.Normal.LengthSquared() > 0f ? ground.Normal : up;
        float load = MathF.Max(0f, _spring * _compression + _damper * compressionSpeed) * MathF.Max(0f, Vector3.Dot(n, up));

        var steer = Quaternion.CreateFromAxisAngle(up, SteerAngle * (MathF.PI / 180f));
        var forward = Vector3.Transform(t.Forward, steer);
        forward -= n * Vector3.Dot(forward, n);
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.Normalize(Vector3.Cross(t.Right, n));
        var side = Vector3.Cross(n, forward);

        var point = ground.Point;
        var groundBody = ground.Rigidbody;
        var velocity = rb.GetPointVelocity(point) - (groundBody?.GetPointVelocity(point) ?? Vector3.Zero);
        float along = Vector3.Dot(velocity, forward);
        float across = Vector3.Dot(velocity, side);
        // What gravity adds down a slope during this step: a tyre that holds must hold against that too.
        var fall = rb.UseGravity ? scene.Gravity * dt : Vector3.Zero;
        // Each wheel moves its share of the body; sideways, the push below the centre of mass also
        // rolls the body, and the bare mass share would overshoot and rock the car every step.
        float share = rb.Mass / Math.Max(1, rb._wheelCount);
        float sideShare = Share(rb, point, side);

        float gripLimit = _forwardFriction * load * dt;
        float push;
        if (held && brake > 0f)
        {
            push = Math.Clamp(-(along + Vector3.Dot(fall, forward)) * share, -gripLimit, gripLimit);
        }
        else
        {
            float slip = _angularVelocity * _radius - along;
            push = Math.Clamp(slip / (_radius * _radius / inertia + 1f / share), -gripLimit, gripLimit);
            _angularVelocity -= push * _radius / inertia;
        }
        float sideLimit = _sidewaysFriction * load * dt;
        float sidePush = Math.Clamp(-(across + Vector3.Dot(fall, side)) * sideShare, -sideLimit, sideLimit);

        var force = n * load + forward * (push / dt) + side * (sidePush / dt);
        rb.AddForceAtPosition(force, point);
        if (groundBody != null && !groundBody.IsKinematic)
            groundBody.AddForceAtPosition(-force, point);

        IsGrounded = true;
        _hit = new WheelHit(point, n, ground.Collider, load, forward, side, _angularVelocity * _radius - along, across);
    }

    /// <summary>The suspension ray of this step: from the suspension point down the wheel's −y for travel plus radius; false when the wheel casts none.</summary>
    internal bool Ray(out Vector3 origin, out Vector3 direction, out float length)
    {
        var rb = _body;
        if (rb == null || rb.IsKinematic || !float.IsFinite(_radius))
        {
            origin = direction = default;
            length = 0f;
            return false;
        }
        var t = Transform;
        origin = t.TransformPoint(_center);
        direction = -t.Up;
        length = _suspensionDistance + _radius;
        return true;
    }

    internal void AfterStep(float dt)
    {
        _angularVelocity = Math.Clamp(_angularVelocity, -_maxAngularVelocity, _maxAngularVelocity);
        _angle = (_angle + _angularVelocity * dt) % (2f * MathF.PI);
    }

    /// <summary>
    /// This wheel's share of the body's mass as felt by a push along <paramref name="direction"/> at
    /// <paramref name="point"/>: the push also turns the body, so the point gives way more than the
    /// mass alone says. Every wheel pushes in the same step, so each takes its part of that.
    /// </summary>
    private static float Share(Rigidbody rb, Vector3 point, Vector3 direction)
    {
        int wheels = Math.Max(1, rb._wheelCount);
        if (rb._body == null)
            return rb.Mass / wheels;
        var turn = Vector3.Cross(point - rb._body.Position.ToN(), direction);
        float give = 1f / rb.Mass + Vector3.Dot(turn, rb.InverseInertiaWorld(turn));
        return 1f / (give * wheels);
    }

    /// <summary>Slows the spin by the brake's share of this step; true when the brake holds the wheel still.</summary>
    private bool ApplyBrake(float spinLoss)
    {
        if (spinLoss <= 0f)
            return false;
        if (MathF.Abs(_angularVelocity) <= spinLoss)
        {
            _angularVelocity = 0f;
            return true;
        }
        _angularVelocity -= MathF.Sign(_angularVelocity) * spinLoss;
        return false;
    }

    private void Airborne()
    {
        IsGrounded = false;
        _wasGrounded = false;
        _compression = 0f;
        _lastCompression = 0f;
        _hit = default;
    }
}
