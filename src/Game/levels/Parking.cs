using System.Collections;
using System.Numerics;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Assets;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Engine.Timing;
using Lobcar.Game.Booster;
using Lobcar.Game.Car;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Game.Scoring;
using Lobcar.Game.UI;

namespace Lobcar.Game.Levels;

/// <summary>
/// The parking spot, the target of every throw. The car's entry into its trigger completes the
/// level — plain, perfect (upright) or on fire — when the throw made the level's minimum flips, and
/// fails it otherwise. A thrown car that comes to rest anywhere else (or barely moves for
/// <see cref="REST_SECONDS"/>) has missed the parking, and that fails the level too, so every throw
/// ends. One per level.
/// </summary>
/// <remarks>
/// The painted spot of <c>Prefabs/Level/Parking</c> covers exactly the trigger's footprint
/// (<see cref="TriggerSize"/> x by z): a car touching the paint parks, a car beside it does not.
/// </remarks>
public sealed class Parking : Singleton<Parking>
{
    /// <summary>Size of the parking's trigger volume (local x, y, z), whatever the level gave it.</summary>
    public static readonly Vector3 TriggerSize = new(3f, 3f, 20f);

    public const string FIRE_EFFECT = "Effects/Fire";
    public const string PERFECT_EFFECT = "Effects/PerfectParking";
    public const float FIRE_EFFECT_LIFETIME = 3f;
    public const float PERFECT_EFFECT_LIFETIME = 4f;

    /// <summary>Seconds a thrown car may stay nearly still outside the parking before the throw has missed.</summary>
    public const float REST_SECONDS = 2.5f;

    /// <summary>Below this speed (units/s) and <see cref="REST_SPIN"/> the car counts as nearly still.</summary>
    public const float REST_SPEED = 0.6f;

    /// <summary>Below this turn rate (rad/s) and <see cref="REST_SPEED"/> the car counts as nearly still.</summary>
    public const float REST_SPIN = 0.6f;

    private float _stillSeconds;
    private Vector3 _landingPoint;

    [SerializeField] private ParticleSystem? _completedEffect;
    [SerializeField] private SceneObject? _flashEffect;

    public enum ParkingType
    {
        Normal = 0,
        Perfect = 1,
        OnFire = 2,
    }

    /// <summary>The type of the last completion; Normal until the level is completed.</summary>
    public ParkingType LastParkingType { get; private set; } = ParkingType.Normal;

    /// <summary>True once the completion sequence has run to the point where the next window opens.</summary>
    public bool CelebrationDone { get; private set; }

    protected override void Awake()
    {
        var trigger = GetComponent<BoxCollider>();
        if (trigger == null)
        {
            trigger = SceneObject.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
        }
        trigger.Size = TriggerSize;
        _flashEffect?.SetActive(false);
    }

    /// <summary>Seconds the thrown car has been nearly still so far (0 while it moves, before the throw and after its end).</summary>
    public float StillSeconds => _stillSeconds;

    // The watch for a car that stopped short of the parking, or past it, or beside it.
    protected override void FixedUpdate()
    {
        var car = CarController.Instance;
        if (car?.MyRigidbody is not { } body || car.MyStatus != CarController.Status.Thrown)
        {
            _stillSeconds = 0f;
            return;
        }
        bool still = body.Velocity.LengthSquared() < REST_SPEED * REST_SPEED
            && body.AngularVelocity.LengthSquared() < REST_SPIN * REST_SPIN;
        _stillSeconds = still ? _stillSeconds + Time.FixedDeltaTime : 0f;
        if (_stillSeconds >= REST_SECONDS)
            Miss(car);
    }

    private static void Miss(CarController car)
    {
        car.MyStatus = CarController.Status.Destroyed;
        Engine.Platform.Services.Haptics.Pulse(Engine.Platform.HapticPulse.Failure);
        ThrowEnd.Report(ThrowOutcome.Fail(ThrowFailCause.Missed, StatisticsCounting.Instance?.flips ?? 0));
        FailWindow.SendFailEvent();
        Interface.Instance?.Windows.Fail?.Show(FailWindow.FailType.Missed);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Car")
            return;
        var car = CarController.CurrentOwnerOf(other);
        if (car == null || car.MyStatus == CarController.Status.OnParking)
            return;
        Complete();
    }

    /// <summary>Ends the throw at the parking: a completion when the flip goal is met, a Goals failure otherwise.</summary>
    public void Complete()
    {
        var car = CarController.Instance;
        if (car == null || car.MyStatus == CarController.Status.Destroyed)
            return;
        var statistics = StatisticsCounting.Instance;
        int flips = statistics?.flips ?? 0;
        // The missions count every throw that reaches the parking, also one that then misses its flip goal.
        Progression.MissionsList.Instance?.ScheduleCheck();

        if (flips < RequiredFlips())
        {
            car.MyStatus = CarController.Status.Destroyed;
            ThrowEnd.Report(ThrowOutcome.Fail(ThrowFailCause.Goals, flips));
            FailWindow.SendFailEvent();
            Interface.Instance?.Windows.Fail?.Show(FailWindow.FailType.Goals);
            return;
        }

        LastParkingType = ParkingType.Normal;
        // The celebration bursts where the car came down, not over the middle of the spot.
        var landing = new Vector3(car.Transform.Position.X, Transform.Position.Y, car.Transform.Position.Z);
        _landingPoint = landing;
        MoveToLanding(_completedEffect?.Transform, landing);
        MoveToLanding(_flashEffect?.Transform, landing);
        if (car.isFire)
        {
            LastParkingType = ParkingType.OnFire;
            SpawnEffect(FIRE_EFFECT, FIRE_EFFECT_LIFETIME);
            OnFire.Instance?.Show();
        }
        if (statistics?.finishOnBottom == true)
        {
            LastParkingType = ParkingType.Perfect;
            SpawnEffect(PERFECT_EFFECT, PERFECT_EFFECT_LIFETIME);
            OnPerfect.Instance?.Show();
        }
        car.MyStatus = CarController.Status.OnParking;
        BoosterController.Instance?.ClearBoosters();
        ThrowEnd.Report(ThrowOutcome.Win(LastParkingType, flips));
        StartCoroutine(Celebrate());
    }

    /// <summary>Whole flips the current level asks for: Bronze in the first pass through the zones, Silver afterwards.</summary>
    public static int RequiredFlips()
    {
        var map = MapController.Instance;
        var goals = map?.CurrentLocation?.Goals;
        if (goals == null)
            return 0;
        return map!.FirstGameCycle ? goals.Bronze : goals.Silver;
    }

    // Keeps an effect's height above the spot and moves it over the landing point.
    private static void MoveToLanding(Transform? effect, Vector3 landing)
    {
        if (effect == null)
            return;
        var p = effect.Position;
        effect.Position = new Vector3(landing.X, p.Y, landing.Z);
    }

    private void SpawnEffect(string path, float lifetime)
    {
        var template = Resources.Load<ObjectTemplate>(path);
        if (template == null)
            return;
        var effect = World.Instantiate(template, Transform);
        effect.Transform.Position = _landingPoint;
        Destroy(effect, lifetime);
    }

    /// <summary>The window after the celebration: the rating window when a rating is asked for now, else the level-completed window.</summary>
    private static void ShowCompletedWindow()
    {
        // A scene without an interface (a test yard) ends the throw at the parking.
        var ui = Interface.Instance;
        if (ui == null)
            return;
        if (ui.Windows.Completed is not { } window)
        {
            Log.Error("Parking: the interface has no level-completed window; the level stays on screen.");
            return;
        }
        // A rating asked for now shows the level-completed window once it closes, either way.
        if (ui.Windows.RateUs is { } rating && RateUsWindow.IsOffered(Storage.Saves.InfinityLocationId))
            rating.Show(window.Show);
        else
            window.Show();
    }

    private IEnumerator Celebrate()
    {
        Engine.Platform.Services.Haptics.Pulse(Engine.Platform.HapticPulse.Success);
        _completedEffect?.Play();
        _flashEffect?.SetActive(true);
        Sounds.Instance?.PlaySound(Sounds.SoundType.Cracker, 0.1f);
        CompletedWindow.SendWinEvent();
        yield return new WaitForSeconds(0.2f);
        Sounds.Instance?.PlaySound(Sounds.SoundType.Win, 0.3f);
        yield return new WaitForSeconds(0.8f);
        CelebrationDone = true;
        // Only a car still parked has completed the level (nothing that comes after the parking undoes it).
        if (CarController.Instance is { MyStatus: CarController.Status.OnParking })
            ShowCompletedWindow();
    }
}
