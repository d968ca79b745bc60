using System.Globalization;
using System.Numerics;
using Lobcar.Engine.Animation;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Timing;
using Lobcar.Engine.Tweens;
using Lobcar.Engine.UI;
using Lobcar.Game.Advertising;
using Lobcar.Game.Analytics;
using Lobcar.Game.Booster;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Game.Scoring;
using Lobcar.Game.Levels;

namespace Lobcar.Game.UI;

/// <summary>
/// The window after a successful parking: it shows the level's coins as the level flow priced them
/// (the formula raised by the reached medals, doubled after a booster, plus a bonus for a perfect or
/// on-fire parking), replays the medals and the booster's badge, crowns a gold-level throw with an
/// excellence title and then offers the way on — at a zone's first location a free multiplied
/// reward, elsewhere the multiplied reward for a rewarded advertisement beside the next control. Its
/// end (<see cref="Hide"/>) asks the level flow to pay, move the saved progress on and reload.
/// </summary>
public sealed partial class CompletedWindow : Window
{
    /// <summary>The multiplied reward the double-reward controls show is this many times the reward.</summary>
    public const int LEVEL_REWARD_MULT = Storage.Formulas.LEVEL_REWARD_MULT;

    /// <summary>Seconds the dimmed background takes to fade in.</summary>
    public const float BACKGROUND_FADE = 0.3f;

    /// <summary>Seconds between two replayed medals.</summary>
    public const float MEDAL_DELAY = 0.5f;

    [SerializeField] private Label? _title;
    [SerializeField] private SceneObject? _normalPanel;
    [SerializeField] private Label? _rewardLabel;
    [SerializeField] private CanvasGroup? _nextButton;
    [SerializeField] private Label? _doubleNormalRewardTitle;
    [SerializeField] private Label? _doubleFirstRewardTitle;
    [SerializeField] private SceneObject? _parkingPanel;
    [SerializeField] private Label? _parkingTitle;
    [SerializeField] private Label? _parkingReward;
    [SerializeField] private CanvasGroup? _doubleRewardButton;
    [SerializeField] private CanvasGroup? _doubleRewardFirstButton;
    [SerializeField] private Color[] _doubleRewardColors = [];
    [SerializeField] private Label? _doubleRewardMultipleLabel;
    [SerializeField] private int[] _doubleRewardMultiple = [1, LEVEL_REWARD_MULT, LEVEL_REWARD_MULT];
    [SerializeField] private SceneObject? _normalDoubleReward;
    [SerializeField] private SceneObject? _firstDoubleReward;
    [SerializeField] private Color _backColor = new(0f, 0f, 0f, 0.6f);
    [SerializeField] private ExcellentPreset[] _excellentMessages = [];
    [SerializeField] private Animator[] _excellentEffect = [];
    [SerializeField] private Label? _excellentTitle;

    private Image? _background;
    private FlipsHolder[]? _flipHolders;
    private BoosterMult? _boosterMult;
    private int _doubleRewardMultipleRandom = 1;
    private bool _controlsShown;
    private Routine? _reveal;
    private Action? _goOn;

    /// <summary>The coins the level flow pays (or paid) for the last completed level; kept after the window closes.</summary>
    public int LastReward => LevelFlow.Instance?.LastReward ?? 0;

    /// <summary>True once the reveal has scaled in the control that leads on.</summary>
    public bool ControlsShown => _controlsShown;

    /// <summary>The free double-reward control of a zone's first location.</summary>
    public CanvasGroup? FirstDoubleRewardButton => _doubleRewardFirstButton;

    /// <summary>The multiplied reward for a rewarded advertisement, away from a zone's first location.</summary>
    public CanvasGroup? DoubleRewardButton => _doubleRewardButton;

    /// <summary>The badge of the booster that doubled the reward.</summary>
    public BoosterMult? BoosterBadge => _boosterMult ??= GetComponentInChildren<BoosterMult>(true);

    /// <summary>The plain next control.</summary>
    public CanvasGroup? NextButton => _nextButton;

    /// <summary>The medal widgets the window replays, in order.</summary>
    public IReadOnlyList<FlipsHolder> FlipHolders => _flipHolders ??= GetComponentsInChildren<FlipsHolder>(true);

    /// <summary>The excellence title; its parent shows only after a gold-level throw.</summary>
    public Label? ExcellentTitle => _excellentTitle;

    public Label? RewardLabel => _rewardLabel;

    public SceneObject? ParkingPanel => _parkingPanel;

    private static bool isFirstLevel => Storage.Saves.LocationId == 0;

    private static bool isBonusLevel => Storage.Saves.LocationId >= LevelProgress.BONUS_LOCATION;

    protected override void Start() => SetUp();

    private void SetUp()
    {
        _background ??= GetComponent<Image>();
        _flipHolders ??= GetComponentsInChildren<FlipsHolder>(true);
        _boosterMult ??= GetComponentInChildren<BoosterMult>(true);
    }

    /// <summary>The win reports of the level on screen (before the saved progress moves on).</summary>
    public static void SendWinEvent()
    {
        int level = Storage.Saves.InfinityLocationId;
        GA_Analytics.LevelCompleted(level);
        AM_Analytics.Instance?.SendLevelFinish(level);
        GA_Analytics.LevelCompletedProgression(Storage.Saves.ZoneId, Storage.Saves.LocationId);
        FB_Analytics.LevelAchieved(level + 1);
    }

    /// <summary>Opens the window for the level just completed: asks the level flow for its reward and starts the reveal.</summary>
    public override void Show()
    {
        SetUp();
        if (_title != null)
        {
            Localization.ChangeFont(_title);
            _title.Text = Localization.GetTranslate(isBonusLevel ? "zone_completed" : "level_completed");
        }

        _normalDoubleReward?.SetActive(!isFirstLevel);
        _firstDoubleReward?.SetActive(isFirstLevel);

        _controlsShown = false;
        _nextButton?.SceneObject.SetActive(false);
        HideControl(_doubleRewardButton);
        HideControl(_doubleRewardFirstButton);

        foreach (var medal in FlipHolders)
            medal.Redraw();
        _excellentTitle?.Transform.Parent?.SceneObject.SetActive(false);
        _normalPanel?.SetActive(true);
        ResetSkinPage();

        var reward = LevelFlow.Instance?.Win(LevelFlow.BoosterDoubles) ?? default;
        _boosterMult?.Hide();
        _doubleRewardMultipleRandom = isBonusLevel ? 2 : 1;
        if (_doubleRewardMultipleLabel != null)
            _doubleRewardMultipleLabel.Text = string.Format(CultureInfo.InvariantCulture, "X{0}", Multiplier);
        if (_doubleRewardButton?.GetComponent<Image>() is { } doubleImage && _doubleRewardMultipleRandom < _doubleRewardColors.Length)
            doubleImage.Color = _doubleRewardColors[_doubleRewardMultipleRandom];

        var windows = Interface.Instance?.Windows;
        windows?.Tutorial?.Hide();
        windows?.Game?.Hide();
        SetShown(true);

        ShowParkingBonus(reward);

        if (_reveal != null)
            StopCoroutine(_reveal);
        _reveal = null;
        if (_background != null)
        {
            World.Tweens.Kill(_background);
            _background.Color = _backColor.WithAlpha(0f);
            _background.TweenColor(_backColor, BACKGROUND_FADE).OnComplete(StartReveal);
        }
        else
        {
            StartReveal();
        }

        if (_rewardLabel != null)
            _rewardLabel.Text = "+" + xShrink.Shrink(reward.Total);
        string offered = xShrink.Shrink(Storage.Formulas.OfferedReward(reward.Total));
        if (_doubleNormalRewardTitle != null)
            _doubleNormalRewardTitle.Text = offered;
        if (_doubleFirstRewardTitle != null)
            _doubleFirstRewardTitle.Text = offered;
    }

    /// <summary>
    /// Takes the multiplied reward: free at a zone's first location, elsewhere for a rewarded
    /// advertisement watched to its end (closed early, nothing changes and the window stays).
    /// </summary>
    public void DoubleReward()
    {
        if (!IsShown)
            return;
        if (isFirstLevel)
        {
            TakeMultipliedReward();
            return;
        }
        Sounds.Instance?.PlaySound(Sounds.SoundType.Click, 1f);
        AdManager.Instance?.ShowRewardedVideo(AdManager.LEVEL_REWARD_X2_PLACE, () =>
        {
            if (Alive(this) && IsShown)
                TakeMultipliedReward();
        });
    }

    /// <summary>Ends the window through the page advertisement between levels (never shown: it goes on at once).</summary>
    public void PageAd()
    {
        if (AdManager.Instance is { } ads)
            ads.ShowInterstitial(Hide);
        else
            Hide();
    }

    private void TakeMultipliedReward()
    {
        LevelFlow.Instance?.MultiplyReward(Multiplier);
        ShowSkinProgress();
    }

    /// <summary>
    /// The end of the window, also reached from the fail window's skip while the window is closed:
    /// the level flow pays what is unpaid, moves the saved progress on, saves and reloads. A second
    /// call on the reloaded level pays and advances nothing. Asked during a frame (the tap on the
    /// window's control), it happens at that frame's end: the frame shows the window as it was and
    /// the next one the new level with the menu, and the level's swap and its first drawing fall in
    /// two frames rather than one.
    /// </summary>
    public override void Hide() => World.AtFrameEnd(_goOn ??= GoOn);

    private void GoOn()
    {
        _controlsShown = false;
        if (_reveal != null)
            StopCoroutine(_reveal);
        _reveal = null;
        if (LevelFlow.Instance is { } flow)
            flow.Advance();
        else
            Log.Error("Completed window: no level flow; the level stays on screen.");
        Close();
        // Three keys open the chests, except after a zone's bonus level (the next level starts a zone).
        if (Storage.Saves.Keys >= KeyPlacement.MAX_KEYS && Storage.Saves.LocationId != 0)
            Interface.Instance?.Windows.Chests?.Show();
    }

    /// <summary>Takes the window off the screen without going on: the level flow closes it when it reloads.</summary>
    public void Close()
    {
        _controlsShown = false;
        if (_skinProgress != null)
            World.Tweens.Kill(_skinProgress);
        SetShown(false);
    }

    private int Multiplier =>
        _doubleRewardMultipleRandom < _doubleRewardMultiple.Length ? _doubleRewardMultiple[_doubleRewardMultipleRandom] : LEVEL_REWARD_MULT;

    private void ShowParkingBonus(LevelReward reward)
    {
        if (reward.Parking == Parking.ParkingType.Normal)
        {
            _parkingPanel?.SetActive(false);
            return;
        }
        if (_parkingTitle != null)
        {
            Localization.ChangeFont(_parkingTitle);
            _parkingTitle.Text = "<color=\"yellow\">"
                + Localization.GetTranslate(reward.Parking == Parking.ParkingType.OnFire ? "parking_onfire" : "perfect")
                + "</color><br>" + Localization.GetTranslate("parking");
        }
        if (_parkingReward != null)
            _parkingReward.Text = xShrink.Shrink(reward.ParkingBonus);
        _parkingPanel?.SetActive(true);
    }

    private static void HideControl(CanvasGroup? control)
    {
        if (control == null)
            return;
        control.World.Tweens.Kill(control.Transform);
        control.Transform.LocalScale = Vector3.Zero;
        if (control.GetComponent<Animator>() is { } animator)
            animator.Enabled = false;
    }
}
