using System.Numerics;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Game.Car;
using Lobcar.Game.Presentation;
using Lobcar.Game.Scoring;

namespace Lobcar.Game.Levels;

/// <summary>
/// A pad that relaunches the car: when the car enters its trigger it is thrown again, through the
/// same launcher as the aim, along a ballistic arc to the trampoline's target point. After a bounce
/// the pad rests for <see cref="REARM_DELAY"/> seconds. The throw statistics recognise it as a
/// trampoline for the roof, nose and tail bounces (a level without one casts no rays for them), and
/// the key placement may hang a key above it.
/// </summary>
public sealed class Trampoline : Behaviour, ITrampoline
{
    /// <summary>Seconds after a bounce before the pad bounces again.</summary>
    public const float REARM_DELAY = 0.3f;

    /// <summary>Where the bounce sends the car.</summary>
    [SerializeField] private Transform? _targetPoint;

    /// <summary>Launch elevation of the bounce, degrees.</summary>
    [SerializeField] private float _throwAngle = 45f;

    [SerializeField] private ParticleSystem? _effect;

    private Transform? _throwHandle;
    private bool _canJump;
    private bool _isCar;

    /// <summary>Bounces this pad gave (a relaunch each).</summary>
    public int Bounces { get; private set; }

    /// <summary>Where the bounce sends the car, world; the pad itself when no target is set.</summary>
    public Vector3 TargetPosition => _targetPoint?.Position ?? Transform.Position;

    public float ThrowAngle => _throwAngle;

    protected override void Start()
    {
        _canJump = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Car" || !_canJump)
            return;
        var car = CarController.CurrentOwnerOf(other);
        if (car == null || car.MyStatus == CarController.Status.Destroyed)
            return;
        ThrowCar();
        _isCar = true;
    }

    /// <summary>Relaunches the car towards the target point and rests the pad for a moment.</summary>
    public void ThrowCar()
    {
        _canJump = false;
        Sounds.Instance?.PlaySound(Sounds.SoundType.Trampoline, 1f);
        _throwHandle = CustomPhysics.Instance?.ThrowHandle(TargetPosition, _throwAngle);
        Services.Haptics.Pulse(HapticPulse.Light);
        _effect?.Play();
        Bounces++;
        if (StatisticsCounting.Instance is { } statistics)
            statistics.bounces++;
        Invoke(SetCanJump, REARM_DELAY);
    }

    public void SetCanJump() => _canJump = true;

    protected override void FixedUpdate()
    {
        if (_isCar && _throwHandle != null && SceneObject.Alive(_throwHandle.SceneObject))
            CustomPhysics.Instance?.FollowHandle(TargetPosition);
    }
}
