/*
 * Gives a caller a reading of the game and the screen points of the controls that can be pressed
 * right now. The world passed in supplies only the clock and the screen size; the rest comes from
 * the game's shared instances, the saves and the window registry. A control getter checks that its
 * window is up and in the right state, finds the button, and lets Centre turn it into a screen
 * point, with null meaning there is nothing to press. Reading is not free of side effects: some
 * getters refill cached lookups, Level advances an id, and LastThrowEnd may record an outcome.
 */
using System.Numerics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;
using Lobcar.Game.Advertising;
using Lobcar.Game.Booster;
using Lobcar.Game.Car;
using Lobcar.Game.Core;
using Lobcar.Game.Levels;
using Lobcar.Game.Progression;
using Lobcar.Game.Scoring;
using Lobcar.Game.Shop;
using Lobcar.Game.UI;

namespace Lobcar.Game.View;

/// <summary>
/// The game's one <see cref="IGameView"/>: reads the level, aim, car, statistics, saved coins and
/// windows of a world as they are at the moment of asking. It listens for the ends of throws to know
/// when each one was seen; <see cref="Dispose"/> stops that.
/// </summary>
public sealed class GameView : IGameView, IDisposable
{
    private readonly World _world;
    /// <summary>
    /// The level object last returned by Level and the id given to it. The id moves only when Level
    /// is read, so two level changes between reads count as one.
    /// </summary>
    private SceneObject? _seenLevel;
    private int _levelId;
    /// <summary>
    /// The outcome that _end was built from. The two are written together in OnThrowEnd, and
    /// LastThrowEnd compares this one by reference to tell whether _end is current.
    /// </summary>
    private ThrowOutcome? _outcome;
    private ViewedThrowEnd _end;
    /// <summary>
    /// From here on, each window field is the key for the button rects found in it. A lookup is
    /// repeated only when the registry holds a different window, and a lookup that found nothing is
    /// kept as null in the same way.
    /// </summary>
    private StoryWindow? _story;
    private RateUsWindow? _rating;
    private ConnectionErrorWindow? _connectionError;
    private RectTransform? _connectionErrorClose;
    private RectTransform? _ratingClose;
    private RectTransform? _storyClose;
    private FailWindow? _fail;
    private RectTransform? _retry;
    private DailyMissionsWindow? _missions;
    private RectTransform? _missionsClose;
    private RectTransform? _missionsDecline;
    private RectTransform? _missionsCollect;
    private ChestsWindow? _chests;
    private RectTransform? _chestsClose;

    /// <summary>
    /// The event is static, so it keeps a reference to this view until Dispose removes the handler.
    /// </summary>
    public GameView(World world)
    {
        _world = world;
        ThrowEnd.Reported += OnThrowEnd;
    }

    public float Time => _world.Time.Time;

    public float FrameSeconds => _world.Time.FrameDeltaTime;

    public float PhysicsStepSeconds => _world.Time.FixedDeltaTime;

    public Vector2 ScreenSize => new(_world.Screen.Width, _world.Screen.Height);

    /// <summary>
    /// Null until the map's level, the aim, the car and the parking all exist, so a caller gets a
    /// whole level or none.
    /// </summary>
    public ViewedLevel? Level
    {
        get
        {
            var level = MapController.Instance?.CurrentLevel;
            var aim = CarAim.Instance;
            var parking = Parking.Instance;
            if (level == null || aim == null || CarController.Instance == null || parking == null)
                return null;
            // A different level object gets a new id, starting at 1. A caller can thus tell a
            // replaced level from the same one even when the saved level numbers are equal.
            if (level != _seenLevel)
            {
                _seenLevel = level;
                _levelId++;
            }
            // The saved overall index counts from 0, so index 0 is reported as level 1. Without a
            // throw hint, the parking's Z stands in for the hint's. The throw range is drawn in by
            // the offset at both ends: points at 2 and 10 with an offset of 1 give 3 to 9.
            return new ViewedLevel(
                _levelId,
                Storage.Saves.InfinityLocationId + 1,
                Storage.Saves.ZoneId,
                Storage.Saves.LocationId,
                Parking.RequiredFlips(),
                parking.Transform.Position.Z,
                ThrowHint.Instance is { } hint ? hint.Transform.Position.Z : parking.Transform.Position.Z,
                aim.MinThrowPoint.Z + aim.NormalZoneOffset,
                aim.MaxThrowPoint.Z - aim.NormalZoneOffset,
                aim.UnitsPerPixel);
        }
    }

    public ViewedAim? Aim => CarAim.Instance is { } aim ? new ViewedAim(aim.CurrentThrowPoint.Z, aim.Thrown) : null;

    /// <summary>
    /// A car without a rigidbody reports zero spin instead of making the whole reading null.
    /// </summary>
    public ViewedCar? Car => CarController.Instance is { } car
        ? new ViewedCar(car.MyStatus == CarController.Status.Thrown, car.Transform.Up, car.MyRigidbody?.AngularVelocity ?? Vector3.Zero)
        : null;

    public int Flips => StatisticsCounting.Instance?.flips ?? 0;

    /// <summary>
    /// Coins picked up and coins from humans are reported as one sum: 12 and 3 give 15.
    /// </summary>
    public ViewedThrowCounts ThrowCounts => StatisticsCounting.Instance is { } s
        ? new ViewedThrowCounts(s.coins + s.coinByHuman, s.circleCount, s.keys, s.bounces)
        : default;

    public int Passengers => StatisticsCounting.Instance?.humans ?? 0;

    public int PassengersLost => StatisticsCounting.Instance?.humansDrop ?? 0;

    /// <summary>
    /// Normally returns what OnThrowEnd stored when the event came. Null follows ThrowEnd.Last, so
    /// a stored end is not returned once the last outcome is cleared.
    /// </summary>
    public ViewedThrowEnd? LastThrowEnd
    {
        get
        {
            var last = ThrowEnd.Last;
            if (last == null)
                return null;
            // An end reported before this view listened is seen now.
            if (!ReferenceEquals(last, _outcome))
                OnThrowEnd(last);
            return _end;
        }
    }

    public int Coins => Storage.Saves.Money;

    public bool StoryShown => Interface.Instance?.Windows.Story is { IsShown: true };

    /// <summary>
    /// Takes the first button found in the story window, whatever its name, so adding another
    /// button ahead of it would change the control reported here.
    /// </summary>
    public Vector2? StoryCloseControl
    {
        get
        {
            if (Interface.Instance?.Windows.Story is not { IsShown: true } story)
                return null;
            if (story != _story)
            {
                _story = story;
                _storyClose = story.SceneObject.GetComponentInChildren<Button>()?.GetComponent<RectTransform>();
            }
            return Centre(_storyClose);
        }
    }

    /// <summary>
    /// Found by the object name "Later"; renaming that button in the scene makes this null.
    /// </summary>
    public Vector2? RatingCloseControl
    {
        get
        {
            if (Interface.Instance?.Windows.RateUs is not { IsShown: true } rating)
                return null;
            if (rating != _rating)
            {
                _rating = rating;
                _ratingClose = rating.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.Name == "Later")?.GetComponent<RectTransform>();
            }
            return Centre(_ratingClose);
        }
    }

    public bool FailShown => Interface.Instance?.Windows.Fail is { IsShown: true };

    public Vector2? RetryControl
    {
        get
        {
            if (Interface.Instance?.Windows.Fail is not { IsShown: true } fail)
                return null;
            if (fail != _fail)
            {
                _fail = fail;
                _retry = fail.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.Name == "Retry")?.GetComponent<RectTransform>();
            }
            return Centre(_retry);
        }
    }

    public bool CompletedShown => Interface.Instance?.Windows.Completed is { IsShown: true };

    /// <summary>
    /// The controls of the completed window go through Revealed, which holds them back until the
    /// window has finished bringing them in.
    /// </summary>
    public Vector2? NextControl => Revealed(Interface.Instance?.Windows.Completed?.NextButton);

    public Vector2? MultipliedRewardControl => Revealed(Interface.Instance?.Windows.Completed?.FirstDoubleRewardButton);

    /// <summary>
    /// The offered button counts only while the menu is up, even if the boosters still hold one.
    /// </summary>
    public Vector2? BoosterOfferControl =>
        Interface.Instance?.Windows.Menu is { IsShown: true } && Boosters.Instance?.ShownButton is { } button
            ? Centre(RectTransform.Of(button))
            : null;

    /// <summary>
    /// The None booster reads as null, as does a missing controller; otherwise this is the enum
    /// member's name.
    /// </summary>
    public string? Booster => BoosterController.Instance is { CurrentBooster: not BoosterType.None } booster ? booster.CurrentBooster.ToString() : null;

    public Vector2? ConnectionErrorCloseControl
    {
        get
        {
            if (Interface.Instance?.Windows.ConnectionError is not { IsShown: true } window)
                return null;
            if (window != _connectionError)
            {
                _connectionError = window;
                _connectionErrorClose = window.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault()?.GetComponent<RectTransform>();
            }
            return Centre(_connectionErrorClose);
        }
    }

    public bool AdvertisementShown => AdManager.Instance is { IsShowing: true };

    /// <summary>
    /// A skip control that is visible but not interactable, or that has no Button component, gives
    /// null.
    /// </summary>
    public Vector2? SkipControl =>
        Interface.Instance?.Windows.Fail is { IsShown: true, SkipButton: { ActiveInHierarchy: true } skip }
        && (skip.GetComponent<Button>()?.IsInteractable() ?? false)
            ? Centre(RectTransform.Of(skip))
            : null;

    // Only while it can be tapped: without a video ready it stays on the window, greyed out.
    public Vector2? AdvertisedRewardControl =>
        Interface.Instance?.Windows.Completed?.DoubleRewardButton is { } control && control.GetComponent<Button>() is { } button && button.IsInteractable()
            ? Revealed(control)
            : null;

    public Vector2? SkinPageControl =>
        Interface.Instance?.Windows.Completed is { SkinPageShown: true } window && window.SkinPageOnward is { ActiveInHierarchy: true } onward
            ? Centre(RectTransform.Of(onward))
            : null;

    public bool SkinPageFollows => Interface.Instance?.Windows.Completed is { SkinPageFollows: true };

    public Vector2? ShopControl =>
        Interface.Instance?.Windows.Menu is { IsShown: true } menu
        && menu.SceneObject.GetComponentInChildren<SkinsButton>() is { } button && button.SceneObject.ActiveInHierarchy
            ? Centre(RectTransform.Of(button.SceneObject))
            : null;

    public bool ShopShown => ShopWindow.Current is { IsShown: true };

    /// <summary>
    /// Returns -1 both when the shop is closed and when it has no tabs. AffordableItemControl
    /// relies on this, as -1 falls through to its empty list.
    /// </summary>
    public int ShopPage => ShopShown ? ShopWindow.Current!.GetComponentInChildren<ShopTabs>()?.CurrentIndex ?? -1 : -1;

    /// <summary>
    /// The page number is used as an index into the toggles in the order the search returns them,
    /// so that order must match ShopPage. With four toggles, 0 to 3 are valid and 4 or -1 gives
    /// null.
    /// </summary>
    public Vector2? ShopPageControl(int page)
    {
        if (!ShopShown)
            return null;
        var toggles = ShopWindow.Current!.GetComponentsInChildren<Toggle>();
        return page >= 0 && page < toggles.Length ? Centre(RectTransform.Of(toggles[page].SceneObject)) : null;
    }

    public Vector2? AffordableItemControl
    {
        get
        {
            // An open popup rules the items out; ShopConfirmControl covers that state instead.
            if (ShopWindow.Current is not { IsShown: true, PopupShown: false } shop)
                return null;
            // The case numbers must follow the order of the shop's tabs. A missing tab or an
            // unknown page yields an empty list, and so null below.
            IReadOnlyList<ShopItem> items = ShopPage switch
            {
                0 => shop.ColorsTab?.Items ?? [],
                1 => shop.CarsTab?.Items ?? [],
                2 => shop.DriversTab?.Items ?? [],
                3 => shop.TrailsTab?.Items ?? [],
                _ => [],
            };
            ShopItem? cheapest = null;
            foreach (var item in items)
            {
                // The strict comparison keeps the earlier of two equally cheap items. With 500
                // coins and costs of 600, 300 and 300, the first is too dear, the second is taken
                // and the third does not replace it.
                if (item.ForSale && !item.ForVideo && item.Cost <= Storage.Saves.Money && item.SceneObject.ActiveInHierarchy
                    && (cheapest == null || item.Cost < cheapest.Cost))
                    cheapest = item;
            }
            return cheapest == null ? null : Centre(RectTransform.Of(cheapest.SceneObject));
        }
    }

    public Vector2? ShopConfirmControl => ShopButton("Yes", popup: true);

    public Vector2? ShopCloseControl => ShopButton("Close", popup: false);

    /// <summary>
    /// The invariant culture keeps the text the same on every machine, so that selections can be
    /// compared as strings.
    /// </summary>
    public string Selection => string.Format(System.Globalization.CultureInfo.InvariantCulture, "color {0}, car {1}, driver {2}, trail {3}",
        Storage.Saves.SelectedColor, Storage.Saves.SelectedCar, Storage.Saves.SelectedDriver, Storage.Saves.SelectedTrail);

    /// <summary>
    /// The popup state must match exactly: "Yes" is found only with the popup open and "Close" only
    /// with it shut. The search runs on each call, with no cached rect.
    /// </summary>
    private static Vector2? ShopButton(string name, bool popup)
    {
        if (ShopWindow.Current is not { IsShown: true } shop || shop.PopupShown != popup)
            return null;
        var button = shop.GetComponentsInChildren<Button>().FirstOrDefault(b => b.Name == name);
        return button == null ? null : Centre(RectTransform.Of(button.SceneObject));
    }

    public Vector2? RestartControl =>
        Interface.Instance?.RestartButton is { Visible: true } restart && restart.SceneObject.ActiveInHierarchy
            ? Centre(RectTransform.Of(restart.SceneObject))
            : null;

    public bool MissionsShown => Interface.Instance?.Windows.DailyMissions is { IsShown: true };

    /// <summary>
    /// The pattern calls MissionsWindow before _missionsClose is read, and that call fills the
    /// field. Reading the field first could return the rect of an earlier window. The same order
    /// matters in the claim and bonus controls below.
    /// </summary>
    public Vector2? MissionsCloseControl =>
        MissionsWindow() is { TripleOffered: false, RewardOffered: false, RevealingReward: false } ? Centre(_missionsClose) : null;

    public Vector2? MissionGetControl
    {
        get
        {
            if (MissionsWindow() is not { TripleOffered: false, RewardOffered: false, RevealingReward: false } window)
                return null;
            var rows = window.Items;
            // The first row with an active button wins. Rows are searched on each read because
            // their buttons come and go while the window stays the same.
            for (int i = 0; i < rows.Count; i++)
            {
                if (rows[i].GetButton is { ActiveInHierarchy: true } get)
                    return Centre(RectTransform.Of(get));
            }
            return null;
        }
    }

    public Vector2? MissionSingleClaimControl => MissionsWindow() is { TripleOffered: true } ? Centre(_missionsDecline) : null;

    public Vector2? MissionBonusControl => MissionsWindow() is { RewardOffered: true } ? Centre(_missionsCollect) : null;

    public bool DailyRewardShown => Interface.Instance?.Windows.DailyReward is { IsShown: true };

    public Vector2? DailyRewardControl
    {
        get
        {
            if (Interface.Instance?.Windows.DailyReward is not { IsShown: true } window)
                return null;
            // One panel of controls is up: the plain claim of a day's coins or cosmetic, or the close control.
            foreach (var button in window.SceneObject.GetComponentsInChildren<Button>())
            {
                if (button.Name is "Claim" or "Close")
                    return Centre(button.GetComponent<RectTransform>());
            }
            return null;
        }
    }

    public bool ChestsShown => Interface.Instance?.Windows.Chests is { IsShown: true };

    public Vector2? ChestsCloseControl
    {
        get
        {
            if (Interface.Instance?.Windows.Chests is not { IsShown: true, Ready: true } window)
                return null;
            if (window != _chests)
            {
                _chests = window;
                _chestsClose = Named(window, "Exit");
            }
            return Centre(_chestsClose);
        }
    }

    public Vector2? ClosedChestControl
    {
        get
        {
            // Opening a chest needs a key, so with no keys left this is null even if closed chests
            // remain.
            if (Interface.Instance?.Windows.Chests is not { IsShown: true, Ready: true } window || Storage.Saves.Keys <= 0)
                return null;
            var chests = window.Chests;
            for (int i = 0; i < chests.Count; i++)
            {
                if (!chests[i].Opened)
                    return Centre(RectTransform.Of(chests[i].SceneObject));
            }
            return null;
        }
    }

    /// <summary>
    /// Afterwards LastThrowEnd still picks up a new outcome, but dates it at the moment of asking.
    /// </summary>
    public void Dispose() => ThrowEnd.Reported -= OnThrowEnd;

    /// <summary>
    /// Runs from the event, or from LastThrowEnd for an outcome not yet recorded. The time and
    /// passenger counts are read here, not taken from the outcome, so they belong to the moment of
    /// this call. A win carries the parking result and no cause; a loss carries the cause, if there
    /// is one, and no parking result.
    /// </summary>
    private void OnThrowEnd(ThrowOutcome outcome)
    {
        _outcome = outcome;
        _end = new ViewedThrowEnd(
            outcome.Won,
            outcome.Won ? outcome.Parking.ToString() : null,
            outcome.Won ? null : outcome.Cause?.ToString(),
            outcome.Flips,
            Time,
            Passengers,
            PassengersLost);
    }

    /// <summary>A control of the level-completed window, once the window is open and has scaled the control in.</summary>
    private static Vector2? Revealed(CanvasGroup? control)
    {
        var window = Interface.Instance?.Windows.Completed;
        if (window is not { IsShown: true, ControlsShown: true } || control is not { SceneObject.ActiveInHierarchy: true })
            return null;
        return Centre(RectTransform.Of(control.SceneObject));
    }

    // The missions window while it is shown, its fixed controls looked up once.
    private DailyMissionsWindow? MissionsWindow()
    {
        if (Interface.Instance?.Windows.DailyMissions is not { IsShown: true } window)
            return null;
        // The three rects are refreshed together, so they belong to the same window.
        if (window != _missions)
        {
            _missions = window;
            _missionsClose = Named(window, "Close");
            _missionsDecline = Named(window, "Decline");
            _missionsCollect = Named(window, "Collect");
        }
        return window;
    }

    /// <summary>
    /// Inactive buttons are included because the result is cached: a button hidden at the first
    /// lookup would otherwise stay null after it appears. Callers therefore check the window's
    /// state before using the rect.
    /// </summary>
    private static RectTransform? Named(Behaviour window, string name) =>
        window.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault(b => b.Name == name)?.GetComponent<RectTransform>();

    /// <summary>
    /// Takes the middle of the rect in its own space and converts it on each call, so a cached
    /// control that has moved still gives its current point. Null passes through, which lets
    /// callers hand over a failed lookup directly.
    /// </summary>
    private static Vector2? Centre(RectTransform? rect) => rect == null ? null : rect.LocalToScreen(rect.Rect.Center);
}
