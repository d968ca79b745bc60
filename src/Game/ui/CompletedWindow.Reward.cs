using System.Collections;
using System.Globalization;
using System.Numerics;
using Lobcar.Engine.Animation;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Timing;
using Lobcar.Engine.Tweens;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Game.Scoring;
using Lobcar.Game.Levels;

namespace Lobcar.Game.UI;

/// <summary>
/// The window after a successful parking: it computes the level's coins (the formula raised by the
/// reached medals, plus a bonus for a perfect or on-fire parking), replays the medals, crowns a
/// gold-level throw with an excellence title and then offers the way on — at a zone's first location
/// a free multiplied reward, elsewhere the next control. Closing it pays the coins, moves the saved
/// progress to the next location and reloads.
/// </summary>
public partial class CompletedWindow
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
    [SerializeField] private Animator[] _excelentEffect = [];
    [SerializeField] private Label? _excelentTitle;

    private Image? _background;
    private FlipsHolder[]? _flipHolders;
    private int _lastReward;
    private int _doubleRewardMultipleRandom = 1;
    private bool _open;
    private bool _controlsShown;
    private Routine? _reveal;

    /// <summary>The coins the window pays (or paid) for the last completed level; kept after it closes.</summary>
    public int LastReward => _lastReward;

    /// <summary>True from <see cref="Show"/> until <see cref="Hide"/> has paid.</summary>
    public bool IsOpen => _open;

    /// <summary>True once the reveal has scaled in the control that leads on.</summary>
    public bool ControlsShown => _controlsShown;

    /// <summary>The free double-reward control of a zone's first location.</summary>
    public CanvasGroup? FirstDoubleRewardButton => _doubleRewardFirstButton;

    /// <summary>The plain next control.</summary>
    public CanvasGroup? NextButton => _nextButton;

    /// <summary>The medal widgets the window replays, in order.</summary>
    public IReadOnlyList<FlipsHolder> FlipHolders => _flipHolders ??= GetComponentsInChildren<FlipsHolder>(true);

    /// <summary>The excellence title; its parent shows only after a gold-level throw.</summary>
    public Label? ExcellentTitle => _excelentTitle;

    public Label? RewardLabel => _rewardLabel;

    public SceneObject? ParkingPanel => _parkingPanel;

    private static bool isFirstLevel => Storage.Saves.LocataionId == 0;

    private static bool isBonusLevel => Storage.Saves.LocataionId >= LevelProgress.BONUS_LOCATION;

    protected override void Start() => SetUp();

    private void SetUp()
    {
        _background ??= GetComponent<Image>();
        _flipHolders ??= GetComponentsInChildren<FlipsHolder>(true);
    }

    /// <summary>Opens the window for the level just completed: computes the reward and starts the reveal.</summary>
    public void Show()
    {
        SetUp();
        if (_title != null)
        {
            Localization.ChangeFont(_title);
            _title.Text = Localization.GetTranslate(isBonusLevel ? "zone_completed" : "level_completed");
        }

        // Without rewarded videos the paid multiplied reward is not offered: away from a zone's first
        // location the player goes on with the next control.
        _normalDoubleReward?.SetActive(false);
        _firstDoubleReward?.SetActive(isFirstLevel);

        _controlsShown = false;
        _nextButton?.SceneObject.SetActive(false);
        HideControl(_doubleRewardButton);
        HideControl(_doubleRewardFirstButton);

        foreach (var medal in FlipHolders)
            medal.Redraw();
        _excelentTitle?.Transform.Parent?.SceneObject.SetActive(false);
        _normalPanel?.SetActive(true);

        _lastReward = Storage.Formulas.LevelReward(Storage.Saves.ZoneId, Storage.Saves.LocataionId, FlipHolders);
        _doubleRewardMultipleRandom = isBonusLevel ? 2 : 1;
        if (_doubleRewardMultipleLabel != null)
            _doubleRewardMultipleLabel.Text = string.Format(CultureInfo.InvariantCulture, "X{0}", Multiplier);
        if (_doubleRewardButton?.GetComponent<Image>() is { } doubleImage && _doubleRewardMultipleRandom < _doubleRewardColors.Length)
            doubleImage.Color = _doubleRewardColors[_doubleRewardMultipleRandom];
        // No booster can be taken yet, so the reward is never doubled for one.

        var windows = Interface.Instance?.Windows;
        windows?.Tutorial?.Hide();
        windows?.Game?.Hide();
        SceneObject.SetActive(true);
        _open = true;

        var parking = Parking.Instance?.LastParkingType ?? Parking.ParkingType.Normal;
        if (parking != Parking.ParkingType.Normal)
        {
            int bonus = Storage.Formulas.ParkingBonus(_lastReward);
            if (_parkingTitle != null)
            {
                Localization.ChangeFont(_parkingTitle);
                _parkingTitle.Text = "<color=\"yellow\">"
                    + Localization.GetTranslate(parking == Parking.ParkingType.OnFire ? "parking_onfire" : "perfect")
                    + "</color><br>" + Localization.GetTranslate("parking");
            }
            if (_parkingReward != null)
                _parkingReward.Text = xShrink.Shrink(bonus);
            _parkingPanel?.SetActive(true);
            _lastReward = AddClamped(_lastReward, bonus);
        }
        else
        {
            _parkingPanel?.SetActive(false);
        }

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
            _rewardLabel.Text = "+" + xShrink.Shrink(_lastReward);
        string offered = xShrink.Shrink(Storage.Formulas.OfferedReward(_lastReward));
        if (_doubleNormalRewardTitle != null)
            _doubleNormalRewardTitle.Text = offered;
        if (_doubleFirstRewardTitle != null)
            _doubleFirstRewardTitle.Text = offered;
    }

    /// <summary>
    /// Takes the multiplied reward. At a zone's first location it is free; elsewhere it would take a
    /// rewarded video, which the game does not show, so nothing happens there.
    /// </summary>
    public void DoubleReward()
    {
        if (!_open || !isFirstLevel)
            return;
        _lastReward = MultiplyClamped(_lastReward, Multiplier);
        // There is no zone reward to show progress towards, so the level ends at once.
        Hide();
    }

    /// <summary>
    /// Pays the reward, moves the saved progress to the next location (after the bonus location, the
    /// next zone), saves both and reloads. Runs once per showing: a second call before the window opens again pays
    /// and advances nothing.
    /// </summary>
    public void Hide()
    {
        if (!_open)
        {
            Log.Info("Completed window: the reward of this level was already paid.");
            return;
        }
        _open = false;
        _controlsShown = false;
        if (_reveal != null)
            StopCoroutine(_reveal);
        _reveal = null;

        Economy.AddMoney(_lastReward);
        var map = MapController.Instance;
        if (map != null)
            map.AdvanceProgress();
        else
            Log.Error("Completed window: no map controller; the progress stays on this level.");
        // The won level is kept at once, not only when the player leaves the game.
        Storage.Saves.Save();
        Restart();
    }

    private int Multiplier =>
        _doubleRewardMultipleRandom < _doubleRewardMultiple.Length ? _doubleRewardMultiple[_doubleRewardMultipleRandom] : LEVEL_REWARD_MULT;

    private void StartReveal()
    {
        if (_open && SceneObject.ActiveInHierarchy)
            _reveal = StartCoroutine(Reveal());
    }

    private IEnumerator Reveal()
    {
        foreach (var medal in FlipHolders)
        {
            if (!medal.Reached)
                continue;
            medal.ShowCheckEffect();
            yield return new WaitForSeconds(MEDAL_DELAY);
        }

        int flips = StatisticsCounting.Instance?.flips ?? 0;
        var goals = MapController.Instance?.CurrentLocation?.Goals;
        if (goals != null && flips >= goals.Gold)
        {
            foreach (var effect in _excelentEffect)
            {
                if (effect == null)
                    continue;
                effect.SceneObject.SetActive(true);
                effect.Play("Burst");
            }
            Sounds.Instance?.PlaySound(Sounds.SoundType.Cracker, 0.1f);
            ShowExcellentTitle(goals.Gold, flips);
            for (int i = 0; i < 3; i++)
            {
                Services.Haptics.Pulse(HapticPulse.Light);
                yield return new WaitForSeconds(0.1f);
            }
        }

        // At a zone's first location the free multiplied reward is the way on; elsewhere the next control.
        var control = isFirstLevel ? _doubleRewardFirstButton : _nextButton;
        if (control != null)
        {
            control.SceneObject.SetActive(true);
            control.Transform.LocalScale = Vector3.Zero;
            var animator = control.GetComponent<Animator>();
            control.Transform.TweenScale(1.1f, 0.2f).OnComplete(() =>
                control.Transform.TweenScale(1f, 0.05f).OnComplete(() =>
                {
                    if (animator != null)
                        animator.Enabled = true;
                    _controlsShown = _open;
                }));
        }
        _reveal = null;
    }

    /// <summary>Puts up the excellence row for a throw of <paramref name="flips"/> on a level with that gold goal; hidden when no row applies.</summary>
    private void ShowExcellentTitle(int goldFlips, int flips)
    {
        if (_excelentTitle == null)
            return;
        int index = ExcellentPreset.Find(_excellentMessages, goldFlips, flips);
        if (index < 0)
            return;
        var row = _excellentMessages[index];
        _excelentTitle.Transform.Parent?.SceneObject.SetActive(true);
        _excelentTitle.FontSize = row.Size;
        // A long phrase shrinks to fit the title's width instead of running off the screen.
        if (_excelentTitle.AutoSize)
            _excelentTitle.FontSizeMax = row.Size;
        _excelentTitle.SetGradient(row.Colors.Top, row.Colors.Bottom);
        Localization.ChangeFont(_excelentTitle);
        _excelentTitle.Text = string.Format(CultureInfo.InvariantCulture, "{0}<br>{1} {2}!",
            Localization.GetTranslate(row.Message), flips, Localization.GetTranslate("flips"));
        _excelentTitle.GetLayout();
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

    private static int AddClamped(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    private static int MultiplyClamped(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);
}
