using System.Collections;
using System.Numerics;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Maths;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Assets;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Engine.Timing;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Game.Scoring;
using Lobcar.Game.Shop;
using Lobcar.Game.UI;
using Lobcar.Game.Levels;

namespace Lobcar.Game.Car;

/// <summary>
/// The thrown car of one level. It builds its body and paint from the shop's current choices, keeps
/// its status from the launch pad to the end of the throw, spins end over end while the finger is
/// held in flight, counts the spin's full turns, sets the wheels on fire after three turns in one
/// press, and fails the throw when it crashes onto its roof or back.
/// </summary>
/// <remarks>
/// The object carrying it is turned a quarter turn about the vertical (its forward along world +x)
/// so that the spin about world x makes its Euler z angle rise through 0–360°: the turn counter
/// reads that angle. The body is created under <see cref="_bodyMount"/>, turned back to face the track.
/// </remarks>
public sealed partial class CarController : Singleton<CarController>
{
    public enum Status
    {
        /// <summary>On the launch pad, and the first 0.2 s after the launch.</summary>
        Preparing = 0,

        /// <summary>In flight or rolling after the launch: the player can spin the car.</summary>
        Thrown = 1,

        /// <summary>The level was completed in the parking spot.</summary>
        OnParking = 2,

        /// <summary>The throw has failed; no finish accepts the car any more.</summary>
        Destroyed = 3,
    }

    /// <summary>Seconds from the launch to <see cref="Status.Thrown"/>.</summary>
    public const float THROWN_DELAY = 0.2f;

    /// <summary>From this level on (by levels completed) a crash on the roof or back fails the throw.</summary>
    public const int FELL_ON_BACK_FIRST_LEVEL = 10;


    /// <summary>The paint shared by every car body; its colour is the selected paint.</summary>
    [SerializeField] private Material? _skinMaterial;

    /// <summary>
    /// The body of a car with no shop around it (a test yard, a level tool). In the game the body and
    /// the paint are the shop's current choices.
    /// </summary>
    [SerializeField] private ObjectTemplate? _defaultBody;

    /// <summary>Where the body is created: a child turned back to face along the track.</summary>
    [SerializeField] private Transform? _bodyMount;

    /// <summary>Parts that broke off during this level; destroyed with the car.</summary>
    public List<SceneObject> FreeParts = new();

    public Rigidbody? MyRigidbody;

    public CarBody? MyBody;

    public Status MyStatus;

    /// <summary>The wheels of the current body.</summary>
    public Wheel[] Wheels = Array.Empty<Wheel>();

    private ObjectTemplate? _sparksPrefab;
    private float _startDistanceToFinish;
    private Vector3? _finishPoint;

    /// <summary>
    /// Distance to the finish as a share of the distance at the start: 1 at the start, 0 at the
    /// finish; 1 while no finish is known.
    /// </summary>
    public float ProgressToFinish
    {
        get
        {
            if (_finishPoint is not { } finish || _startDistanceToFinish <= 0f)
                return 1f;
            return Vector3.Distance(Transform.Position, finish) / _startDistanceToFinish;
        }
    }

    /// <summary>Sets the finish the progress is measured against, from where the car stands now.</summary>
    public void SetFinish(Vector3 finishPoint)
    {
        _finishPoint = finishPoint;
        _startDistanceToFinish = Vector3.Distance(Transform.Position, finishPoint);
    }

    protected override void Awake()
    {
        MyStatus = Status.Preparing;
        MyRigidbody = GetComponent<Rigidbody>();
        if (MyRigidbody == null)
            Log.Error($"The car '{SceneObject.Path}' has no rigid body.");
        _sparksPrefab = Resources.Load<ObjectTemplate>("Effects/Sparks");
        var placeholder = GetComponentInChildren<CarBody>(includeInactive: true);
        if (placeholder != null)
            World.DestroyImmediate(placeholder.SceneObject);
        UpdateBody();
        Storage.Actions.OnSkinChanged += UpdateSkin;
        Storage.Actions.OnCarChanged += UpdateBody;
        Storage.Actions.OnDriverChanged += UpdateDrivers;
        StartCoroutine(ComboEffectRoutine());
        CarAim.Instance?.HideLine();
    }

    protected override void Start()
    {
        _started = true;
        FreeParts = new List<SceneObject>();
        UpdateDrivers();
        UpdateSkin();
        CameraController.Instance?.ForceMoveToCar();
        if (Parking.Instance is { } parking)
            SetFinish(parking.Transform.Position);
    }

    // The parts that broke off and the passengers thrown out are no longer under the car: they go with it, that is with its level.
    protected override void OnDestroy()
    {
        Storage.Actions.OnSkinChanged -= UpdateSkin;
        Storage.Actions.OnCarChanged -= UpdateBody;
        RemoveFreeParts();
        RemovePassengers();
        Storage.Actions.OnDriverChanged -= UpdateDrivers;
    }

    /// <summary>Starts the flight: the car becomes <see cref="Status.Thrown"/> 0.2 s later, whatever happens meanwhile.</summary>
    public void Throw()
    {
        Sounds.Instance?.PlaySound(Sounds.SoundType.Jump, 1f);
        ActivateHumans();
        Invoke(SetThrownStatus, THROWN_DELAY);
    }

    public void SetThrownStatus() => MyStatus = Status.Thrown;

    /// <summary>Destroys every part that broke off (at the end of the frame); the car does it when it is destroyed.</summary>
    public void RemoveFreeParts()
    {
        foreach (var part in FreeParts)
        {
            if (SceneObject.Alive(part))
                World.Destroy(part);
        }
        FreeParts.Clear();
    }

    /// <summary>Sparks at a world point, gone after a second; none in a world nobody watches.</summary>
    public void ShowSparks(Vector3 point)
    {
        if (_sparksPrefab == null || !World.Watched)
            return;
        var sparks = World.Instantiate(_sparksPrefab, point, Quaternion.Identity);
        World.Destroy(sparks, 1f);
    }

    /// <summary>Rebuilds the body from the selected car; also the listener of the car selection.</summary>
    public void UpdateBody()
    {
        if (MyBody != null && !MyBody.IsDestroyed)
            World.DestroyImmediate(MyBody.SceneObject);
        MyBody = null;
        Wheels = Array.Empty<Wheel>();
        var template = ShopWindow.Current?.CarsTab?.CurrentSkin ?? _defaultBody;
        if (template == null)
        {
            Log.Error($"The car '{SceneObject.Path}' has no body: the shop lists no cars and the car template names no default body.");
            return;
        }
        var body = World.Instantiate(template, _bodyMount ?? Transform);
        MyBody = body.GetComponent<CarBody>();
        if (MyBody == null)
            Log.Error($"The car body '{template.Path}' has no {nameof(CarBody)} on its root.");
        Sounds.Instance?.SetCarSound(MyBody?.EngineSound);
        // A new body has new seats: its crew is seated anew. The first crew is seated when the car starts.
        if (_started)
            UpdateDrivers();
        UpdateSkin();
        Wheels = body.GetComponentsInChildren<Wheel>(includeInactive: true);
    }

    /// <summary>Paints the car in the selected colour and recomputes its centre of mass; also the listener of the colour selection.</summary>
    public void UpdateSkin()
    {
        if (_skinMaterial != null && ShopWindow.Current?.ColorsTab is { Count: > 0 } colours)
            _skinMaterial.Color = colours.CurrentSkin;
        MyRigidbody?.ResetCenterOfMass();
    }

    protected override void Update()
    {
        if (MyRigidbody == null)
            return;
        if (MyStatus != Status.Thrown)
        {
            var av = MyRigidbody.AngularVelocity;
            if (av.Y != 0f)
                MyRigidbody.AngularVelocity = av with { Y = 0f };
            return;
        }
        var input = World.Input;
        if (input.PointerDown)
        {
            _seeMaxFlipPoint = false;
            _lastFlipRotation = Transform.EulerAngles.Z;
        }
        if (input.PointerHeld)
            Rotate();
        else if (_inRotation)
            StopRotation();
    }

    protected override void FixedUpdate()
    {
        if (_inRotation && MyStatus == Status.Thrown)
            CheckFlip();
    }

    protected override void LateUpdate()
    {
        if (MyBody == null || !MyBody.ExperimentalRotationFix || MyRigidbody == null)
            return;
        var q = Transform.Rotation;
        var pinned = new Quaternion(0f, q.Y, q.Z, 0f);
        if (pinned.LengthSquared() > 1e-12f)
            Transform.Rotation = Quaternion.Normalize(pinned);
        if (!World.Input.PointerHeld)
        {
            var av = MyRigidbody.AngularVelocity;
            float velocity = 0f;
            float dt = Time.DeltaTime;
            av.X = MathUtil.SmoothDamp(av.X, 0f, ref velocity, dt * 3f, dt);
            MyRigidbody.AngularVelocity = av;
        }
    }

    /// <summary>
    /// The current car when <paramref name="other"/> is one of its bodies, null otherwise: a car left
    /// over from a level being replaced sets off nothing.
    /// </summary>
    public static CarController? CurrentOwnerOf(Collider other)
    {
        var car = Instance;
        return car != null && other.GetComponentInParent<CarController>() == car ? car : null;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.Collider.SceneObject.CompareTag("City"))
            return;
        if (MyRigidbody != null)
            HumansFeelHit(MyRigidbody.Velocity.Length());
        if (GameRandom.Shared.NextDouble() < 0.5)
        {
            if (collision.ContactCount > 0)
                ShowSparks(collision.GetContact(0).Point);
            Sounds.Instance?.PlaySound(Sounds.SoundType.Hit, 0.2f);
        }
        var body = collision.Rigidbody;
        if (body == null || body.IsKinematic)
            CheckFellOnBack(body);
    }

    /// <summary>
    /// Fails the throw when the car has just come to lie on its roof or back: only with the roof
    /// rule on, from level <see cref="FELL_ON_BACK_FIRST_LEVEL"/> on, while the throw is still open.
    /// </summary>
    public bool CheckFellOnBack(Rigidbody? collisionBody)
    {
        if (!Storage.Saves.WithFellOnRoofLogic)
            return false;
        var statistics = GetComponent<StatisticsCounting>() ?? StatisticsCounting.Instance;
        if (statistics == null || !statistics.LastFellOnBack(false, collisionBody))
            return false;
        if (MyStatus is Status.OnParking or Status.Destroyed)
            return false;
        if (Storage.Saves.InfinityLocationId < FELL_ON_BACK_FIRST_LEVEL)
            return false;
        MyStatus = Status.Destroyed;
        Services.Haptics.Pulse(HapticPulse.Failure);
        StartCoroutine(FellOnBackRoutine());
        return true;
    }

    private IEnumerator FellOnBackRoutine()
    {
        var explosion = Resources.Load<ObjectTemplate>("Effects/Explosion");
        if (explosion != null)
            World.Destroy(World.Instantiate(explosion, Transform.Position, Quaternion.Identity), 2f);
        Sounds.Instance?.PlaySound(Sounds.SoundType.Blow, 0.5f);
        yield return new WaitForSeconds(0.1f);
        DisconnectAllParts();
        FailWindow.SendFailEvent();
        yield return new WaitForSeconds(0.2f);
        DisconnectAllHumans();
        yield return new WaitForSeconds(1f);
        ThrowEnd.Report(ThrowOutcome.Fail(ThrowFailCause.FellOnBack, StatisticsCounting.Instance?.flips ?? 0));
        Interface.Instance?.Windows.Fail?.Show(FailWindow.FailType.FellOnBack);
    }


}
