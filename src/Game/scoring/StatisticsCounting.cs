using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Scene;
using Lobcar.Game.Booster;
using Lobcar.Game.Car;
using Lobcar.Game.Core;
using Lobcar.Game.UI;

namespace Lobcar.Game.Scoring;

/// <summary>
/// What happens during one throw, counted on the car: half and whole flips, flips in one press,
/// trampoline bounces with the roof, nose or tail, relaunches, the landing pose, rings, coins, keys, and whether the
/// car lies on its roof. A fresh one comes with every level's car; nothing here is saved.
/// </summary>
public sealed class StatisticsCounting : Behaviour, IRegisteredComponent
{
    /// <summary>Seconds after a counted bounce before the next can count.</summary>
    public const float JUMP_REARM_DELAY = 1.5f;

    /// <summary>Layers the roof ray may hit.</summary>
    [SerializeField] private int _hitLayers = Physics.DEFAULT_RAYCAST_LAYERS;

    private float _flips;
    private float _comboFlips;
    private float _lastFlip;
    private bool _facingUp = true;
    private bool _checkedJumpOnTopLogic;
    private CarController? _car;
    private int _startHumansLength = -1;

    [SuppressMessage("Naming", "IDE1006", Justification = "The throw's counters keep the names the rings, coins and windows know them by.")]
    public int topJumpCount;

    /// <summary>Bounces seen by the ray out of the car's back.</summary>
    [SuppressMessage("Naming", "IDE1006", Justification = "The throw's counters keep the names the rings, coins and windows know them by.")]
    public int frontJumpCount;

    /// <summary>Bounces seen by the ray out of the car's front.</summary>
    [SuppressMessage("Naming", "IDE1006", Justification = "The throw's counters keep the names the rings, coins and windows know them by.")]
    public int rearJumpCount;

    /// <summary>The car has been upside down on the parking (never cleared).</summary>
    [SuppressMessage("Naming", "IDE1006", Justification = "The throw's counters keep the names the rings, coins and windows know them by.")]
    public bool finishOnTop;

    /// <summary>The car is upright in this frame.</summary>
    [SuppressMessage("Naming", "IDE1006", Justification = "The throw's counters keep the names the rings, coins and windows know them by.")]
    public bool finishOnBottom;

    /// <summary>Rings passed; written by the rings.</summary>
    [SuppressMessage("Naming", "IDE1006", Justification = "The throw's counters keep the names the rings, coins and windows know them by.")]
    public int circleCount;

    /// <summary>Coins taken by the car; written by the coins.</summary>
    [SuppressMessage("Naming", "IDE1006", Justification = "The throw's counters keep the names the rings, coins and windows know them by.")]
    public int coins;

    /// <summary>Coins taken by a passenger; written by the coins.</summary>
    [SuppressMessage("Naming", "IDE1006", Justification = "The throw's counters keep the names the rings, coins and windows know them by.")]
    public int coinByHuman;

    /// <summary>Trampoline relaunches of this throw; written by the trampolines.</summary>
    [SuppressMessage("Naming", "IDE1006", Justification = "The throw's counters keep the names the rings, coins and windows know them by.")]
    public int bounces;

    /// <summary>Keys taken in this throw; written by the keys.</summary>
    [SuppressMessage("Naming", "IDE1006", Justification = "The throw's counters keep the names the rings, coins and windows know them by.")]
    public int keys;

    /// <summary>The statistics of the running world's car (the most recently created one).</summary>
    public static StatisticsCounting? Instance => World.Current?.Registry.Find<StatisticsCounting>();

    /// <summary>Whole flips of this throw.</summary>
    [SuppressMessage("Naming", "IDE1006", Justification = "The throw's counters keep the names the rings, coins and windows know them by.")]
    public int flips => (int)MathF.Floor(_flips);

    /// <summary>Whole-flip boundaries crossed during the current press.</summary>
    public int ComboFlips => (int)MathF.Floor(_comboFlips);

    /// <summary>
    /// Passengers still in the car. A passenger is in the car's list exactly while it sits below the
    /// car, so the list is counted rather than the car's hierarchy searched every frame.
    /// </summary>
    [SuppressMessage("Naming", "IDE1006", Justification = "The missions read the passenger counts by these names.")]
    public int humans => _car?.MyHumans.Count ?? 0;

    /// <summary>Passengers lost in this throw: those seen in the car at first, less those still in it.</summary>
    [SuppressMessage("Naming", "IDE1006", Justification = "The missions read the passenger counts by these names.")]
    public int humansDrop => _startHumansLength < 0 ? 0 : _startHumansLength - humans;

    /// <summary>Half flips so far (a multiple of 0.5).</summary>
    public float HalfFlips => _flips;

    /// <summary>The flip counters as they stand, to be put back: the frame benchmark replays one stretch of a flight.</summary>
    internal (float Flips, float Combo, float Last, bool FacingUp) FlipCounters
    {
        get => (_flips, _comboFlips, _lastFlip, _facingUp);
        set => (_flips, _comboFlips, _lastFlip, _facingUp) = value;
    }

    /// <summary>The throw has ended, parked or failed: from then on no flip counts.</summary>
    public bool ThrowOver => _car != null && _car.MyStatus is CarController.Status.OnParking or CarController.Status.Destroyed;

    protected override void Awake()
    {
        _car = GetComponent<CarController>();
    }

    protected override void Update()
    {
        float d = Vector3.Dot(Vector3.UnitY, Transform.Up);
        // Once the throw has ended — parked or failed — a car tumbling on is no longer flipping.
        if (!ThrowOver)
            CountFlips(d);
        // The first count above zero is the crew the throw started with.
        if (_startHumansLength <= 0)
            _startHumansLength = humans;
        // Only a trampoline makes a bounce count: on a level without one the rays would find nothing.
        if (!_checkedJumpOnTopLogic && World.Registry.Find<ITrampoline>() != null)
            CountJumps();
        UpdateFinishPose(d);
        // A lifted finger ends the combo: it starts again from the half turn the car is in.
        if (World.Input.TouchCount == 0)
        {
            if (_comboFlips >= FlipsCongratsHolder.FLIPS_FOR_FLAME)
                BoosterController.Instance?.DeactivateRushBooster();
            _comboFlips = _flips == MathF.Floor(_flips) ? 0f : 0.5f;
        }
    }

    /// <summary>
    /// Whether the car has just come to lie on its roof: a ray out of the roof, as long as the
    /// body's fall detector, meets the ground (or, when given, the body that was struck).
    /// </summary>
    public bool LastFellOnBack(bool trampoline, Rigidbody? collision)
    {
        if (_car != null && _car.MyStatus == CarController.Status.OnParking)
            return false;
        var p = Transform.Position;
        var u = Transform.Up;
        float length = (_car?.MyBody?.FallDetectorLength ?? 0f) - 2f;
        if (length <= 0f)
            return false;
        if (!Physics.Raycast(p + 2f * u, u, out var hit, length, _hitLayers))
            return false;
        if (hit.Collider.SceneObject.GetComponent<IObstacleBox>() != null)
            return false;
        return collision == null || hit.Rigidbody == collision;
    }

    private void CountFlips(float d)
    {
        if (_facingUp && d < 0f)
        {
            _facingUp = false;
            _flips += 0.5f;
            _comboFlips += 0.5f;
        }
        else if (!_facingUp && d > 0f)
        {
            _facingUp = true;
            _flips += 0.5f;
            _comboFlips += 0.5f;
        }
        if (MathF.Floor(_flips) > MathF.Floor(_lastFlip))
        {
            Services.Haptics.Pulse(HapticPulse.Light);
            Interface.Instance?.Windows.Tutorial?.Hide();
            Storage.Actions.Raise(Storage.Actions.OnCarFlip);
            _lastFlip = _flips;
        }
    }

    private void CountJumps()
    {
        var p = Transform.Position;
        var u = Transform.Up;
        // Nose and tail are those of the car model: the car object itself is turned a quarter turn.
        var f = (_car?.MyBody?.Transform ?? Transform).Forward;
        if (CountJump(p + 3f * u, u, 5f, ref topJumpCount, "TOP JUMP"))
            return;
        if (CountJump(p - 5f * f + u, -f, 6f, ref frontJumpCount, "FRONT JUMP"))
            return;
        CountJump(p + 5f * f + u, f, 6f, ref rearJumpCount, "BACK JUMP");
    }

    private bool CountJump(Vector3 origin, Vector3 direction, float length, ref int counter, string line)
    {
        if (!Physics.Raycast(origin, direction, out var hit, length))
            return false;
        if (hit.Collider.SceneObject.GetComponent<ITrampoline>() == null)
            return false;
        counter++;
        _checkedJumpOnTopLogic = true;
        CancelInvoke(RearmJumps);
        Invoke(RearmJumps, JUMP_REARM_DELAY);
        Log.Info(line);
        return true;
    }

    private void RearmJumps() => _checkedJumpOnTopLogic = false;

    private void UpdateFinishPose(float d)
    {
        finishOnBottom = false;
        if (_car != null && _car.MyStatus == CarController.Status.OnParking && d < 0f)
            finishOnTop = true;
        if (d > 0.9f && d < 1f)
            finishOnBottom = true;
    }
}
