using System.Numerics;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Input;
using Lobcar.Engine.Scene;
using Lobcar.Game.Car;
using Lobcar.Game.Core;
using Lobcar.Engine.UI;
using Lobcar.Game.Scoring;
using Lobcar.Game.UI;
using Lobcar.Game.Levels;

namespace Lobcar.Autoplay;

/// <summary>
/// Plays levels as a player would, through touches only. It is the world's input source: each frame,
/// before the world runs, it looks at the level on screen (the aim range, the car, the parking, the
/// flip goal) and decides what its one finger does — press, drag until the aim point sits on the
/// parking, release, then hold to spin until the goal's flips are counted and let go when the car is
/// upright. After a win it waits for the level-completed window and presses the control that leads on
/// (the free multiplied reward at a zone's first location, else next) at its place on the screen; the
/// window pays and moves the saved progress on. Then it reports the level. A failed level is played
/// again by tapping the fail window's retry control where it sits on the screen. The story screen of
/// a first start is closed by a tap on its control too.
/// </summary>
public sealed class AutoplayBot : IInputSource
{
    /// <summary>Game seconds to wait after a level appears before pressing (the aim arms itself 0.5 s after the level starts).</summary>
    public const float SETTLE_SECONDS = 1.0f;

    /// <summary>Game seconds to keep watching after the throw ended: a car that parked can still fall into a fail zone.</summary>
    public const float AFTER_END_SECONDS = 1.5f;

    /// <summary>Game seconds after the launch without an end before the throw is given up as stuck.</summary>
    public const float STUCK_SECONDS = 15f;

    /// <summary>Game seconds to wait for the level-completed window and its controls after a win.</summary>
    public const float WINDOW_SECONDS = 10f;

    /// <summary>Game seconds the bot looks at the window's controls before pressing one, as a player reads the reward.</summary>
    public const float READ_SECONDS = 0.5f;

    /// <summary>Game seconds a tapped control has to bring the next level before the bot gives up.</summary>
    public const float TAP_TIMEOUT_SECONDS = 2f;

    /// <summary>Largest drag of one frame, pixels.</summary>
    public const float MAX_DRAG_STEP = 12f;

    /// <summary>How close (units) the aim point must come to its target before the release.</summary>
    public const float AIM_TOLERANCE = 0.02f;

    private readonly World _world;
    private readonly int _levels;
    private readonly Action<LevelReport> _report;
    private readonly BotStyle _style;

    private readonly ScriptedFinger _finger = new();

    private SceneObject? _level;
    private float _phaseStart;
    private float _levelStart;
    private float _targetZ;
    private int _aimFrames;
    private int _goal;
    private double _endTime;
    private LevelReport? _pending;
    private bool _clicked;
    private float _controlsSeen = -1f;
    private RectTransform? _tapTarget;
    private bool _tapDone;
    private bool _awaitNewLevel;

    /// <param name="world">The world whose input this bot is.</param>
    /// <param name="levels">Levels to play; the bot is finished after reporting that many.</param>
    /// <param name="report">Receives each level's report as soon as it is known.</param>
    /// <param name="style">How to throw; by default like a careful player.</param>
    public AutoplayBot(World world, int levels, Action<LevelReport> report, BotStyle? style = null)
    {
        _world = world;
        _levels = levels;
        _report = report;
        _style = style ?? BotStyle.Careful;
        ThrowEnd.Reported += OnThrowReported;
    }

    public BotPhase Phase { get; private set; } = BotPhase.WaitingForLevel;

    public List<LevelReport> Reports { get; } = new();

    public bool Finished => Phase == BotPhase.Finished;

    /// <summary>Raised once when the bot has played all its levels (or found nothing to play).</summary>
    public event Action? Done;

    /// <summary>Where the bot presses: low on the screen, left of centre, clear of the interface.</summary>
    public Vector2 PressPoint => new(_world.Screen.Width * 0.2f, _world.Screen.Height * 0.12f);

    public void Poll(RawInput input)
    {
        Think();
        _finger.Poll(input);
    }

    private float Now => _world.Time.Time;

    private void Think()
    {
        // The story screen of a first start covers the level until it is closed.
        if (Phase is BotPhase.WaitingForLevel or BotPhase.Settling && Interface.Instance?.Windows.Story is { Opened: true } story)
        {
            StartTap(story.SceneObject.GetComponentInChildren<Button>()?.GetComponent<RectTransform>(), "the story screen's close control", expectReload: false);
            return;
        }
        switch (Phase)
        {
            case BotPhase.WaitingForLevel:
                WaitForLevel();
                break;
            case BotPhase.Settling:
                if (Now - _phaseStart >= SETTLE_SECONDS)
                    StartAiming();
                break;
            case BotPhase.Aiming:
                Aim();
                break;
            case BotPhase.Releasing:
                CheckLaunch();
                break;
            case BotPhase.WaitingForFlight:
                WaitForFlight();
                break;
            case BotPhase.Spinning:
                Spin();
                break;
            case BotPhase.Landing:
                Land();
                break;
            case BotPhase.Celebrating:
                PressThroughWindow();
                break;
            case BotPhase.Tapping:
                Tap();
                break;
        }
    }

    private void WaitForLevel()
    {
        var map = MapController.Instance;
        var level = map?.CurrentLevel;
        if (_awaitNewLevel && level != null && level == _level)
        {
            if (Now - _phaseStart > TAP_TIMEOUT_SECONDS)
            {
                Log.Error("Autoplay: the level was not reloaded after its control was tapped.");
                Stop();
            }
            return;
        }
        if (level == null || CarAim.Instance == null || CarController.Instance == null || Parking.Instance == null)
        {
            if (Now - _phaseStart > 5f)
            {
                Log.Error("Autoplay: no playable level is on screen (a map controller with a level holding a car, its aim and a parking).");
                Stop();
            }
            return;
        }
        _awaitNewLevel = false;
        _level = level;
        _levelStart = Now;
        _endTime = -1;
        Enter(BotPhase.Settling);
    }

    private void StartAiming()
    {
        var aim = CarAim.Instance!;
        float parkingZ = _style.AimZ ?? Parking.Instance!.Transform.Position.Z;
        // The throw lands where the aim point is: put it on the middle of the parking, inside the accepted range.
        float low = aim.MinThrowPoint.Z + aim.NormalZoneOffset, high = aim.MaxThrowPoint.Z - aim.NormalZoneOffset;
        _targetZ = high >= low ? Math.Clamp(parkingZ, low, high) : parkingZ;
        if (MathF.Abs(_targetZ - parkingZ) > 0.01f)
            Log.Warning($"Autoplay: z {parkingZ:0.##} lies outside the level's aim range; aiming at z {_targetZ:0.##}.");
        _goal = _style.Flips ?? Parking.RequiredFlips();
        _aimFrames = 0;
        _finger.Press(PressPoint);
        Enter(BotPhase.Aiming);
    }

    private void Aim()
    {
        var aim = CarAim.Instance;
        if (aim == null)
        {
            Restart();
            return;
        }
        float remaining = _targetZ - aim.CurrentThrowPoint.Z;
        if (MathF.Abs(remaining) <= AIM_TOLERANCE && _aimFrames > 0)
        {
            _finger.Release();
            Enter(BotPhase.Releasing);
            return;
        }
        // The coming frame is as long as the last one: exact headless, a close guess in a window (corrected next frame).
        float dt = _world.Time.FrameDeltaTime > 0f ? _world.Time.FrameDeltaTime : 1f / 60f;
        float pixels = Math.Clamp(AimDrag.PixelsFor(remaining, dt), -MAX_DRAG_STEP, MAX_DRAG_STEP);
        // Half up, half right: both move the aim point along the track.
        _finger.MoveBy(new Vector2(pixels * 0.5f, pixels * 0.5f));
        _aimFrames++;
        if (_aimFrames > 600)
        {
            Log.Warning("Autoplay: the aim point does not follow the drag; pressing again.");
            _finger.Release();
            Enter(BotPhase.Settling);
        }
    }

    private void CheckLaunch()
    {
        var aim = CarAim.Instance;
        if (aim != null && aim.Thrown)
        {
            Enter(BotPhase.WaitingForFlight);
            return;
        }
        if (Now - _phaseStart > 0.5f)
        {
            Log.Warning("Autoplay: the release did not throw; aiming again.");
            Enter(BotPhase.Settling);
            _phaseStart -= SETTLE_SECONDS;
        }
    }

    private void WaitForFlight()
    {
        var car = CarController.Instance;
        if (ThrowEnd.Last != null || car == null)
        {
            Enter(BotPhase.Landing);
            return;
        }
        if (_goal <= 0 && !_style.HoldUntilLanding)
        {
            Enter(BotPhase.Landing);
            return;
        }
        // The spin answers only once the car is in flight, 0.2 s after the launch.
        if (car.MyStatus == CarController.Status.Throwed)
        {
            _finger.Press(PressPoint);
            Enter(BotPhase.Spinning);
        }
    }

    private void Spin()
    {
        var car = CarController.Instance;
        if (car == null || ThrowEnd.Last != null || car.MyStatus != CarController.Status.Throwed)
        {
            _finger.Release();
            Enter(BotPhase.Landing);
            return;
        }
        int flips = StatisticsCounting.Instance?.flips ?? 0;
        if (!_style.HoldUntilLanding && flips >= _goal && AboutUpright(car))
        {
            _finger.Release();
            Enter(BotPhase.Landing);
        }
    }

    /// <summary>
    /// True when the car will be nearest upright (or the style's tilt from it) by the time the release takes effect: the finger's
    /// lift stops the spin in the coming frame, after its physics steps (none or one of 0.02 s).
    /// </summary>
    private bool AboutUpright(CarController car)
    {
        var up = car.Transform.Up;
        float angle = MathF.Atan2(up.Z, up.Y) - _style.ReleaseTilt * MathF.PI / 180f;
        float omega = car.MyRigidbody?.AngularVelocity.X ?? 0f;
        float step = _world.Time.FixedDeltaTime;
        float ahead = WrapAngle(angle + omega * step * 0.5f);
        return MathF.Abs(ahead) <= MathF.Max(MathF.Abs(omega) * step * 0.5f, 0.03f);
    }

    private static float WrapAngle(float a)
    {
        while (a > MathF.PI)
            a -= 2f * MathF.PI;
        while (a < -MathF.PI)
            a += 2f * MathF.PI;
        return a;
    }

    private void Land()
    {
        if (ThrowEnd.Last == null)
        {
            if (Now - _phaseStart > STUCK_SECONDS)
                Finish(null, "Stuck");
            return;
        }
        if (Now - _endTime >= AFTER_END_SECONDS)
            Finish(ThrowEnd.Last, null);
    }

    private void OnThrowReported(ThrowOutcome outcome) => _endTime = Now;

    private void Finish(ThrowOutcome? outcome, string? stuckCause)
    {
        bool won = outcome?.Won == true;
        double end = _endTime >= 0 ? _endTime : Now;
        var report = new LevelReport(
            Storage.Saves.InfinityLocataionId + 1,
            Storage.Saves.ZoneId,
            Storage.Saves.LocataionId,
            won,
            won ? null : outcome?.Cause?.ToString() ?? stuckCause,
            outcome?.Flips ?? StatisticsCounting.Instance?.flips ?? 0,
            won ? outcome!.Parking : null,
            end - _levelStart,
            0,
            Storage.Saves.Money);
        if (won && !(_style.KeepLastLevel && Reports.Count + 1 >= _levels))
        {
            // The level-completed window pays and moves on; the report waits for it.
            _pending = report;
            _clicked = false;
            Enter(BotPhase.Celebrating);
            return;
        }
        Report(report);
        if (Finished)
            return;
        if (won)
            return;
        if (Interface.Instance?.Windows.Fail is { Shown: true } fail)
        {
            StartTap(RetryControl(fail), "the fail window's retry control", expectReload: true);
            return;
        }
        Log.Warning("Autoplay: the level failed without its fail window; reloading it.");
        MapController.Instance?.LoadLocation();
        Enter(BotPhase.WaitingForLevel);
    }

    /// <summary>Waits for the level-completed window, presses its way on, and reports the level once the next one is on screen.</summary>
    private void PressThroughWindow()
    {
        var window = CompletedWindowOf();
        var pending = _pending!;
        var map = MapController.Instance;
        if (_clicked && map?.CurrentLevel != null && map.CurrentLevel != _level)
        {
            Report(pending with { Reward = window?.LastReward ?? 0, Money = Storage.Saves.Money });
            if (!Finished)
                Enter(BotPhase.WaitingForLevel);
            return;
        }
        if (Now - _phaseStart > WINDOW_SECONDS)
        {
            Log.Error(window == null
                ? "Autoplay: the won level opened no level-completed window."
                : "Autoplay: the level-completed window offered no control to go on.");
            Report(pending with { Won = false, Cause = "NoCompletedWindow", Parking = null, Money = Storage.Saves.Money });
            if (Finished)
                return;
            map?.LoadLocation();
            Enter(BotPhase.WaitingForLevel);
            return;
        }
        if (_clicked || window == null || !window.IsOpen || !window.ControlsShown)
        {
            _controlsSeen = -1f;
            return;
        }
        if (_controlsSeen < 0f)
            _controlsSeen = Now;
        if (Now - _controlsSeen < READ_SECONDS)
            return;
        var control = WayOn(window);
        if (control == null)
            return;
        _finger.TapAt(ScreenCentre(control));
        _clicked = true;
    }

    /// <summary>The control the bot presses on the completed window: the free multiplied reward when it is offered, else next.</summary>
    private static CanvasGroup? WayOn(CompletedWindow window)
    {
        if (window.FirstDoubleRewardButton is { SceneObject.ActiveInHierarchy: true } first)
            return first;
        if (window.NextButton is { SceneObject.ActiveInHierarchy: true } next)
            return next;
        return null;
    }

    private static CompletedWindow? CompletedWindowOf() => Interface.Instance?.Windows.Completed;

    /// <summary>The fail window's retry button (the control named "Retry").</summary>
    private static RectTransform? RetryControl(FailWindow fail) =>
        fail.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.Name == "Retry")?.GetComponent<RectTransform>();

    /// <summary>Taps the middle of <paramref name="control"/> on the screen; with <paramref name="expectReload"/> the bot then waits for a new level.</summary>
    private void StartTap(RectTransform? control, string what, bool expectReload)
    {
        if (control == null)
        {
            Log.Error($"Autoplay: {what} is not on screen.");
            Stop();
            return;
        }
        _tapTarget = control;
        _tapDone = false;
        _awaitNewLevel = expectReload;
        Enter(BotPhase.Tapping);
    }

    private void Tap()
    {
        if (_tapDone)
        {
            Enter(BotPhase.WaitingForLevel);
            return;
        }
        if (!_finger.IsHeld)
        {
            _finger.Press(_tapTarget!.LocalToScreen(_tapTarget.Rect.Center));
            return;
        }
        _finger.Release();
        _tapDone = true;
    }

    /// <summary>The centre of an interface object's rectangle in screen pixels.</summary>
    public static Vector2 ScreenCentre(Component control)
    {
        var rect = RectTransform.Of(control.SceneObject);
        return rect.LocalToScreen(rect.Rect.Center);
    }

    private void Report(LevelReport report)
    {
        _pending = null;
        Reports.Add(report);
        _report(report);
        if (Reports.Count >= _levels)
            Stop();
    }

    private void Stop()
    {
        _finger.Release();
        Phase = BotPhase.Finished;
        ThrowEnd.Reported -= OnThrowReported;
        Done?.Invoke();
    }

    private void Restart()
    {
        _finger.Release();
        Enter(BotPhase.WaitingForLevel);
    }

    private void Enter(BotPhase phase)
    {
        Phase = phase;
        _phaseStart = Now;
    }
}
