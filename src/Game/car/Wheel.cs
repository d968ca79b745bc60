using System.Numerics;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Maths;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;

namespace Lobcar.Game.Car;

/// <summary>
/// A visible wheel: every frame it takes the world pose of the wheel collider it belongs to. Once
/// the car is thrown it drives the car on by itself; before that, and once the throw is over, it
/// holds it braked. The first wheel of a body sets the engine sound's pitch; the rear wheels lay
/// the selected tyre track while they roll on the ground.
/// </summary>
public sealed class Wheel : Behaviour
{
    /// <summary>Seconds a wheel that broke off stays in the scene.</summary>
    public const float BROKEN_LIFETIME = 7f;

    /// <summary>Wheel speed (rpm, negative is forwards) at which the engine reaches its top pitch, and above which the motor is cut.</summary>
    public const float ENGINE_FULL_RPM = -600f;

    /// <summary>Seconds the engine's pitch takes to catch up with the wheel.</summary>
    public const float ENGINE_PITCH_SMOOTH_TIME = 0.1f;

    /// <summary>Motor torque of a thrown car's wheels (newton-metres; negative drives forwards).</summary>
    public const float MOTOR_TORQUE = -20000f;

    /// <summary>Brake torque that holds the car before the throw and after it (newton-metres).</summary>
    public const float BRAKE_TORQUE = 99999f;

    /// <summary>How far (units) the wheel must roll between two physics ticks to lay a track mark.</summary>
    public const float TRACK_STEP = 0.35f;

    /// <summary>Mass (kg) of a wheel that broke off.</summary>
    private const float BROKEN_MASS = 20f;

    /// <summary>Sides of the cylinder that a broken-off wheel collides as.</summary>
    private const int BROKEN_SIDES = 12;

    /// <summary>The physical wheel this visible wheel follows.</summary>
    [SerializeField] private WheelCollider? _targetWheel;

    /// <summary>Rear wheels lay tyre tracks.</summary>
    [SerializeField] private bool _rearWheel;

    /// <summary>Width of the tyre (units), for the shape of the wheel once it breaks off.</summary>
    [SerializeField] private float _width = 0.45f;

    /// <summary>This wheel sets the engine sound's pitch: the first child of its parent.</summary>
    public bool UseForEngine;

    private float _velocity;
    private TireTrackCore? _tireTrackCore;
    private Vector3 _lastPosition;
    private CarController? _car;

    public WheelCollider? TargetWheel => _targetWheel;

    public bool RearWheel => _rearWheel;

    /// <summary>This wheel's track emitter (rear wheels only), under the level.</summary>
    public TireTrackCore? TireTrack => _tireTrackCore;

    /// <summary>The wheel collider exists and touches the ground.</summary>
    public bool Grounded => Alive(_targetWheel) && _targetWheel!.IsGrounded;

    protected override void Start()
    {
        _car = GetComponentInParent<CarController>();
        Storage.Actions.OnTrailChanged += TrailChangeHandler;
        UseForEngine = Transform.SiblingIndex == 0;
        if (Alive(_targetWheel))
            _lastPosition = _targetWheel!.Transform.Position;
        if (_rearWheel)
            CreateTrack();
        Follow();
    }

    protected override void OnDestroy()
    {
        Storage.Actions.OnTrailChanged -= TrailChangeHandler;
        DestroyTrack();
    }

    /// <summary>The trail selection changed: the rear wheels lay the new one from now on.</summary>
    public void TrailChangeHandler()
    {
        DestroyTrack();
        if (_rearWheel)
            CreateTrack();
    }

    private void CreateTrack()
    {
        // The marks are only seen: in a world nobody watches the wheels lay none.
        var template = _car?.SelectedTrail;
        if (template == null || !World.Watched)
            return;
        // The marks stay where they were laid: they belong to the level, not to the moving car.
        var level = _car!.Transform.Parent;
        _tireTrackCore = World.Instantiate(template, level).GetComponent<TireTrackCore>();
    }

    private void DestroyTrack()
    {
        if (Alive(_tireTrackCore))
            World.Destroy(_tireTrackCore!.SceneObject);
        _tireTrackCore = null;
    }

    protected override void Update() => Follow();

    protected override void FixedUpdate()
    {
        if (!Alive(_targetWheel))
            return;
        var wheel = _targetWheel!;
        if (_car != null && _car.MyStatus == CarController.Status.Thrown)
        {
            wheel.MotorTorque = MotorTorque(wheel);
            wheel.BrakeTorque = 0f;
        }
        else
        {
            wheel.MotorTorque = 0f;
            wheel.BrakeTorque = BRAKE_TORQUE;
        }
        if (UseForEngine)
            SetEnginePitch(wheel.Rpm);
        var position = wheel.Transform.Position;
        if (_rearWheel && Alive(_tireTrackCore) && Vector3.DistanceSquared(position, _lastPosition) > TRACK_STEP * TRACK_STEP
            && wheel.GetGroundHit(out var hit))
            _tireTrackCore!.AddTire(hit);
        _lastPosition = position;
    }

    /// <summary>
    /// The drive of a thrown car's wheel: <see cref="MOTOR_TORQUE"/> while the wheel turns slower than
    /// 600 rpm forwards, none once it is faster. The cut is looked at once a physics tick, and a whole
    /// tick of that torque spins a wheel off the ground from standing to some 1300 rpm, so the motor
    /// gives no more than brings a free wheel to the cut in this tick: a wheel spun up in the air comes
    /// down turning at 600 rpm, not at twice that, and the landed car does not rear up on the surplus.
    /// </summary>
    private float MotorTorque(WheelCollider wheel)
    {
        if (wheel.Rpm < ENGINE_FULL_RPM)
            return 0f;
        const float RPM_TO_RADIANS = 2f * MathF.PI / 60f;
        float toCut = (ENGINE_FULL_RPM - wheel.Rpm) * RPM_TO_RADIANS * wheel.SpinInertia / Time.DeltaTime;
        return MathF.Max(MOTOR_TORQUE, toCut);
    }

    private void SetEnginePitch(float rpm)
    {
        var sounds = Sounds.Instance;
        var engine = sounds?.CarSource;
        if (!Alive(engine))
            return;
        float target = EnginePitch(rpm, sounds!.MaxEnginePitch);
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

    /// <summary>The wheel breaks off the car: it tumbles away on its own as a wheel-shaped piece of debris, gone after 7 s.</summary>
    public void Break()
    {
        if (!Alive(_targetWheel))
            return;
        _car ??= GetComponentInParent<CarController>();
        _car?.FreeParts.Add(SceneObject);
        float radius = _targetWheel!.Radius;
        var carBody = _targetWheel.AttachedRigidbody;
        World.Destroy(_targetWheel);
        _targetWheel = null;
        Transform.SetParent(null, keepWorldPose: true);
        var body = SceneObject.AddComponent<Rigidbody>();
        body.Mass = BROKEN_MASS;
        var scale = Transform.LossyScale;
        var collider = SceneObject.AddComponent<MeshCollider>();
        collider.Convex = true;
        collider.SetMesh(Cylinder(radius / MathF.Max(1e-3f, scale.Y), _width / MathF.Max(1e-3f, scale.X)), Array.Empty<int>());
        if (carBody != null)
        {
            body.Velocity = carBody.GetPointVelocity(Transform.Position);
            body.AngularVelocity = carBody.AngularVelocity;
        }
        World.Destroy(SceneObject, BROKEN_LIFETIME);
    }

    /// <summary>The corners of a wheel: two rings about the axle (local x).</summary>
    internal static Vector3[] Cylinder(float radius, float width)
    {
        var points = new Vector3[BROKEN_SIDES * 2];
        for (int i = 0; i < BROKEN_SIDES; i++)
        {
            float a = 2f * MathF.PI * i / BROKEN_SIDES;
            float y = MathF.Cos(a) * radius;
            float z = MathF.Sin(a) * radius;
            points[2 * i] = new Vector3(-width / 2f, y, z);
            points[2 * i + 1] = new Vector3(width / 2f, y, z);
        }
        return points;
    }

    private void Follow()
    {
        if (!Alive(_targetWheel))
            return;
        _targetWheel!.GetWorldPose(out var position, out var rotation);
        Transform.SetPositionAndRotation(position, rotation);
    }
}
