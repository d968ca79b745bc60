using Lobcar.Engine.Maths;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Scene;
using Lobcar.Game.Presentation;

namespace Lobcar.Game.Car;

/// <summary>
/// A visible wheel: every frame it takes the world pose of the wheel collider it belongs to. The
/// first wheel of a body also sets the engine sound's pitch from how fast it turns.
/// </summary>
public sealed class Wheel : Behaviour
{
    /// <summary>Seconds a wheel that broke off stays in the scene.</summary>
    public const float BROKEN_LIFETIME = 7f;

    /// <summary>Wheel speed (rpm, negative is forwards) at which the engine reaches its top pitch.</summary>
    public const float ENGINE_FULL_RPM = -600f;

    /// <summary>Seconds the engine's pitch takes to catch up with the wheel.</summary>
    public const float ENGINE_PITCH_SMOOTH_TIME = 0.1f;

    /// <summary>The physical wheel this visible wheel follows.</summary>
    [SerializeField] private WheelCollider? _targetWheel;

    /// <summary>Rear wheels lay tyre tracks.</summary>
    [SerializeField] private bool _rearWheel;

    /// <summary>This wheel sets the engine sound's pitch: the first child of its parent.</summary>
    public bool UseForEngine;

    private float _velocity;

    public WheelCollider? TargetWheel => _targetWheel;

    public bool RearWheel => _rearWheel;

    /// <summary>The wheel collider exists and touches the ground.</summary>
    public bool Grounded => Alive(_targetWheel) && _targetWheel!.IsGrounded;

    protected override void Start()
    {
        UseForEngine = Transform.SiblingIndex == 0;
        Follow();
    }

    protected override void Update() => Follow();

    protected override void FixedUpdate()
    {
        if (!Alive(_targetWheel) || !UseForEngine)
            return;
        var sounds = Sounds.Instance;
        var engine = sounds?.CarSource;
        if (!Alive(engine))
            return;
        float target = EnginePitch(_targetWheel!.Rpm, sounds!.MaxEnginePitch);
        engine!.Pitch = MathUtil.SmoothDamp(engine.Pitch, target, ref _velocity, ENGINE_PITCH_SMOOTH_TIME, Time.DeltaTime);
    }

    /// <summary>
    /// The pitch the engine heads for: the low pitch while the wheel stands, rising with the forward
    /// speed to <paramref name="maxPitch"/> at <see cref="ENGINE_FULL_RPM"/> and beyond.
    /// </summary>
    public static float EnginePitch(float rpm, float maxPitch)
    {
        float t = Math.Clamp(rpm / ENGINE_FULL_RPM, 0f, 1f);
        return Sounds.ENGINE_AIR_PITCH + (maxPitch - Sounds.ENGINE_AIR_PITCH) * t;
    }

    /// <summary>The wheel breaks off the car: it tumbles away on its own as debris, gone after 7 s.</summary>
    public void Break()
    {
        if (!Alive(_targetWheel))
            return;
        var car = GetComponentInParent<CarController>();
        car?.FreeParts.Add(SceneObject);
        float radius = _targetWheel!.Radius;
        var carBody = _targetWheel.AttachedRigidbody;
        World.Destroy(_targetWheel);
        _targetWheel = null;
        Transform.SetParent(null, keepWorldPose: true);
        var body = SceneObject.AddComponent<Rigidbody>();
        body.Mass = 20f;
        var collider = SceneObject.AddComponent<SphereCollider>();
        collider.Radius = radius / MathF.Max(1e-3f, Transform.LossyScale.Y);
        if (carBody != null)
        {
            body.Velocity = carBody.GetPointVelocity(Transform.Position);
            body.AngularVelocity = carBody.AngularVelocity;
        }
        World.Destroy(SceneObject, BROKEN_LIFETIME);
    }

    private void Follow()
    {
        if (!Alive(_targetWheel))
            return;
        _targetWheel!.GetWorldPose(out var position, out var rotation);
        Transform.SetPositionAndRotation(position, rotation);
    }
}
