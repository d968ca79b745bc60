using System.Globalization;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;
using Lobcar.Game.Advertising;
using Lobcar.Game.Analytics;
using Lobcar.Game.Booster;
using Lobcar.Game.Car;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Game.Levels;

namespace Lobcar.Game.UI;

/// <summary>
/// The window of a failed level: a dimmed screen with the reason — off the track, upside down, at
/// rest outside the parking, or too few flips for the level's minimum goal — the control to play
/// the level again and, while a rewarded advertisement is ready, the control to skip the level for one.
/// </summary>
public sealed class FailWindow : Window
{
    /// <summary>The minimum-goal line (and its English text when the word table lacks it): {0} the medal, {1} its flips.</summary>
    public const string FAIL_CAUSE_GOAL = "Minimum goal is<br>{0} ({1} flips)";

    /// <summary>The English minimum-goal line for a goal of one flip.</summary>
    public const string FAIL_CAUSE_GOAL_ONE = "Minimum goal is<br>{0} ({1} flip)";

    public const string GOAL_KEY = "min_goal";
    public const string FALL_KEY = "fail_fall_floor";
    public const string ROOF_KEY = "fall_fail_roof";
    public const string MISSED_KEY = "fail_missed";
    public const float FADE_SECONDS = 0.3f;

    public enum FailType
    {
        Fall = 0,
        Goals = 1,
        FellOnBack = 2,
        Missed = 3,
    }

    [SerializeField] private Color _backColor = new(0f, 0f, 0f, 0.6f);
    [SerializeField] private SceneObject? _fallPanel;
    [SerializeField] private SceneObject? _skipButton;
    [SerializeField] private SceneObject? _normalButtons;
    [SerializeField] private SceneObject? _bonusButtons;
    [SerializeField] private SceneObject? _goalsPanel;
    [SerializeField] private Label? _fallTitle;
    [SerializeField] private Label? _goalTitle;
    private Image? _background;
    private FailType _cause;

    /// <summary>The fail zone's cause as the window names it.</summary>
    public static FailType From(ThrowFailCause cause) => (FailType)(int)cause;

    private Image? Background => _background ??= GetComponent<Image>();

    /// <summary>The skip control, on screen exactly while a rewarded advertisement is ready.</summary>
    public SceneObject? SkipButton => _skipButton;

    protected override void Awake()
    {
        AdManager.OnRewardReadyStatus += ChangeStatus;
        ChangeStatus(AdManager.IsRewardReady);
    }

    protected override void OnDestroy() => AdManager.OnRewardReadyStatus -= ChangeStatus;

    /// <summary>The readiness of rewarded advertisements changed: the skip control follows it.</summary>
    public void ChangeStatus(bool ready) => _skipButton?.SetActive(ready);

    /// <summary>
    /// The level-fail reports of the level on screen: the progression service's design and progression
    /// events, the social event and the metrics event with the car's progress towards the parking.
    /// </summary>
    public static void SendFailEvent()
    {
        int level = Storage.Saves.InfinityLocationId;
        GA_Analytics.LevelFail(level);
        GA_Analytics.LevelFailProgression(Storage.Saves.ZoneId, Storage.Saves.LocationId);
        FB_Analytics.LevelFail(level);
        AM_Analytics.Instance?.SendLevelFail(level, CarController.Instance?.ProgressToFinish ?? 0f);
    }

    /// <summary>Opens the window again for the cause it last showed.</summary>
    public override void Show() => Show(_cause);

    /// <summary>Opens the window for a level that failed for <paramref name="cause"/>.</summary>
    public void Show(FailType cause)
    {
        _cause = cause;
        _normalButtons?.SetActive(true);
        _bonusButtons?.SetActive(_normalButtons == null || !_normalButtons.ActiveSelf);
        bool fall = cause != FailType.Goals;
        _fallPanel?.SetActive(fall);
        _goalsPanel?.SetActive(!fall);
        if (_fallTitle != null)
        {
            Localization.ChangeFont(_fallTitle);
            _fallTitle.Text = Localization.GetTranslate(cause switch
            {
                FailType.FellOnBack => ROOF_KEY,
                FailType.Missed => MISSED_KEY,
                _ => FALL_KEY,
            });
        }
        if (!fall && _goalTitle != null)
        {
            Localization.ChangeFont(_goalTitle);
            _goalTitle.Text = GoalText();
        }
        BoosterController.Instance?.ClearBoosters();
        // The window is made when it first opens: readiness may have changed while it did not listen.
        ChangeStatus(AdManager.IsRewardReady);
        Sounds.Instance?.PlaySound(Sounds.SoundType.Fail, 1f);
        var windows = Interface.Instance?.Windows;
        windows?.Tutorial?.Hide();
        windows?.Game?.Hide();
        SetShown(true);
        if (Background is { } background)
        {
            background.Color = _backColor with { A = 0f };
            background.TweenColor(_backColor, FADE_SECONDS);
        }
    }

    /// <summary>The minimum-goal line: Bronze and its flips in the first pass through the zones, Silver after it.</summary>
    public static string GoalText()
    {
        bool firstCycle = MapController.Instance?.FirstGameCycle ?? true;
        string medalKey = firstCycle ? "bronze" : "silver";
        int flips = Parking.RequiredFlips();
        string english = flips == 1 ? FAIL_CAUSE_GOAL_ONE : FAIL_CAUSE_GOAL;
        string format = Localization.HasTranslation(GOAL_KEY) ? Localization.GetPlural(GOAL_KEY, flips) : english;
        string medal = Localization.HasTranslation(medalKey) ? Localization.GetTranslate(medalKey) : firstCycle ? "Bronze" : "Silver";
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, medal, flips);
        }
        catch (FormatException)
        {
            return string.Format(CultureInfo.InvariantCulture, english, medal, flips);
        }
    }

    /// <summary>
    /// The retry control: the same level again, from the menu. The window stays on screen until the
    /// level flow reloads the level at the frame's end, and closes with it.
    /// </summary>
    public void Retry()
    {
        AdManager.Instance?.ShowInterstitial(null);
        if (LevelFlow.Instance is { } flow)
            flow.Retry();
        else
            SetShown(false);
    }

    /// <summary>Closes at once: the level it spoke of is gone.</summary>
    public void Close() => SetShown(false);

    /// <summary>
    /// The skip control: for a rewarded advertisement watched to its end, the level counts as done —
    /// the window closes and the game goes on to the next level, paying nothing for this one.
    /// </summary>
    public void Skip()
    {
        if (!IsShown || AdManager.Instance is not { } ads)
            return;
        ads.ShowRewardedVideo(AdManager.SKIP_LEVEL_PLACE, () =>
        {
            if (Alive(this) && IsShown)
                LevelFlow.Instance?.Skip();
        });
    }

    /// <summary>Fades the dimmed screen out, then closes.</summary>
    public override void Hide()
    {
        if (Background is { } background)
            background.TweenColor(_backColor with { A = 0f }, FADE_SECONDS).OnComplete(() => SetShown(false));
        else
            SetShown(false);
    }
}
