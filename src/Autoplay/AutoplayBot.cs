using System.Numerics;
using Lobcar.Engine.Input;
using Lobcar.Game.View;

namespace Lobcar.Autoplay;

/// <summary>
/// Plays levels as a player would: it sees the game only through an <see cref="IGameView"/> and acts
/// only with one scripted finger. It is the world's input source: each frame, before the world runs,
/// it looks at the level on screen (the aim range, the car, the parking, the flip goal) and decides
/// what its finger does — press, drag until the aim point sits on the parking, release, then hold to
/// spin until the goal's flips are counted and let go when the car is upright. After a win it waits
/// for the level-completed window and taps the control that leads on (the free multiplied reward at
/// a zone's first location, else next) at its place on the screen; the game pays and moves the saved
/// progress on. Then it reports the level. A failed level is played again by tapping the fail
/// window's retry control, a throw that never ends by tapping the restart control. The story screen
/// of a first start is closed by a tap on its control too.
/// </summary>
public sealed partial class AutoplayBot : IInputSource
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

    /// <summary>Game seconds without a playable level on screen before the bot gives up.</summary>
    public const float NO_LEVEL_SECONDS = 5f;

    /// <summary>Largest drag of one frame, pixels.</summary>
    public const float MAX_DRAG_STEP = 12f;

    /// <summary>How close (units) the aim point must come to its target before the release.</summary>
    public const float AIM_TOLERANCE = 0.02f;

    private readonly IGameView _view;
    private readonly int _levels;
    private readonly Action<LevelReport> _report;
    private readonly BotStyle _style;
    private readonly IAdvertisementScreen? _advertisements;

    private readonly ScriptedFinger _finger = new();

    private float _phaseStart;

    /// <param name="view">What the bot sees of the game.</param>
    /// <param name="levels">Levels to play; the bot is finished after reporting that many.</param>
    /// <param name="report">Receives each level's report as soon as it is known.</param>
    /// <param name="style">How to throw; by default like a careful player.</param>
    /// <param name="advertisements">Where the host shows an advertisement's close control; without it the bot cannot close one.</param>
    public AutoplayBot(IGameView view, int levels, Action<LevelReport> report, BotStyle? style = null, IAdvertisementScreen? advertisements = null)
    {
        _view = view;
        _levels = levels;
        _report = report;
        _style = style ?? BotStyle.Careful;
        _advertisements = advertisements;
    }

    public BotPhase Phase { get; private set; } = BotPhase.WaitingForLevel;

    public List<LevelReport> Reports { get; } = new();

    public bool Finished => Phase == BotPhase.Finished;

    /// <summary>Missions the bot has claimed (only with <see cref="BotStyle.TakeRewards"/>).</summary>
    public int MissionsClaimed { get; private set; }

    /// <summary>Chests the bot has opened (only with <see cref="BotStyle.TakeRewards"/>).</summary>
    public int ChestsOpened { get; private set; }

    /// <summary>Raised once when the bot has played all its levels (or found nothing to play).</summary>
    public event Action? Done;

    /// <summary>Where the bot presses: low on the screen, left of centre, clear of the interface.</summary>
    public Vector2 PressPoint => new(_view.ScreenSize.X * 0.2f, _view.ScreenSize.Y * 0.12f);

    public void Poll(RawInput input)
    {
        Think();
        _finger.Poll(input);
    }

    private float Now => _view.Time;

    /// <summary>One frame's decision: the phase the bot is in says what it looks at and what its finger does.</summary>
    private void Think()
    {
        // An advertisement covers the game (and stops its time) until the bot closes it.
        if (WatchAdvertisement() || CloseConnectionError())
            return;
        // The story screen of a first start covers the level until it is closed.
        if (Phase is BotPhase.WaitingForLevel or BotPhase.Settling && _view.StoryShown)
        {
            StartTap(static view => view.StoryCloseControl, "the story screen's close control", expectReload: false);
            return;
        }
        // A day's reward due at the start opens the calendar over the level; it goes only once the reward is taken.
        if (Phase is BotPhase.WaitingForLevel or BotPhase.Settling && _view.DailyRewardShown)
        {
            StartTap(static view => view.DailyRewardControl, "the daily reward's claim control", expectReload: false);
            return;
        }
        if (Phase is BotPhase.WaitingForLevel or BotPhase.Settling && _view.ChestsShown)
        {
            CloseChests();
            return;
        }
        if (Phase is BotPhase.WaitingForLevel or BotPhase.Settling && MissionsOnScreen)
        {
            CloseMissions();
            return;
        }
        if (Phase == BotPhase.Settling && GoShopping())
            return;
        switch (Phase)
        {
            case BotPhase.WaitingForLevel:
                WaitForLevel();
                break;
            case BotPhase.Settling:
                Settle();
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

    private void Report(LevelReport report)
    {
        _pending = null;
        if (_style.UseShop)
            report = report with { Selection = _view.Selection };
        if (_style.TakeRewards)
            report = report with { MissionsClaimed = MissionsClaimed, ChestsOpened = ChestsOpened };
        Reports.Add(report);
        _report(report);
        if (Reports.Count >= _levels)
            Stop();
    }

    private void Stop()
    {
        _finger.Release();
        Phase = BotPhase.Finished;
        Done?.Invoke();
    }

    private void Enter(BotPhase phase)
    {
        Phase = phase;
        _phaseStart = Now;
    }
}
