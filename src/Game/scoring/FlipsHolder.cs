using System.Globalization;
using Lobcar.Engine.Animation;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Game.Levels;

namespace Lobcar.Game.Scoring;

/// <summary>
/// One flip goal of the level on screen: a medal with its goal ("x3") and a tick that comes on once
/// the throw has made that many whole flips. In play it follows the throw flip by flip; the
/// level-completed window redraws its own and plays their ticks itself.
/// </summary>
public sealed class FlipsHolder : Behaviour, IFlipGoal
{
    /// <summary>Translation key of the word a label format may contain.</summary>
    public const string FLIPS_KEY = "flips";

    /// <summary>Animator state played when the tick comes on.</summary>
    public const string ON_STATE = "On";

    public const float CHECK_SOUND_VOLUME = 0.35f;

    public enum RedrawType
    {
        /// <summary>Redraws on every new level and on every flip (and on a change of language).</summary>
        Automatic = 0,

        /// <summary>Redrawn only by its owner.</summary>
        Manual = 1,

        /// <summary>Redraws whenever it is shown.</summary>
        OnEnable = 2,
    }

    public enum AnimateType
    {
        /// <summary>Plays its tick effect when a redraw finds the goal newly reached.</summary>
        Automatic = 0,

        /// <summary>Its owner plays the effect.</summary>
        Manual = 1,
    }

    [SerializeField] private MedalType _myType = MedalType.Bronze;
    [SerializeField] private RedrawType _redrawType = RedrawType.Automatic;
    [SerializeField] private AnimateType _checkAnimType = AnimateType.Automatic;

    /// <summary>Text of the goal label: {0} is the goal's flips; the word "flips" is translated.</summary>
    [SerializeField] private string _labelFormat = "x{0}";

    private Animator? _myAnimator;
    private Label? _goalLabel;
    private bool _lookedUp;
    private string? _goalText;
    private string? _goalWord;
    private string? _goalFormat;
    private int _goalNeed;
    private bool _listening;

    public MedalType MyType => _myType;

    MedalType IFlipGoal.Type => _myType;

    /// <summary>The toggle on the widget; on while the goal is reached.</summary>
    public Toggle? MyToggle { get; private set; }

    public Label? GoalLabel => _goalLabel;

    /// <summary>Flips the level on screen asks for this medal; 0 without a level.</summary>
    public int NeedFlips
    {
        get
        {
            var goals = MapController.Instance?.CurrentLocation?.Goals;
            if (goals == null)
                return 0;
            return _myType switch
            {
                MedalType.Silver => goals.Silver,
                MedalType.Gold => goals.Gold,
                _ => goals.Bronze,
            };
        }
    }

    /// <summary>The current throw has made at least <see cref="NeedFlips"/> whole flips.</summary>
    public bool Reached => CurrentStatistics() is { } statistics && statistics.flips >= NeedFlips;

    protected override void Awake()
    {
        LookUp();
        if (_redrawType == RedrawType.Automatic)
        {
            Storage.Actions.OnLocationChanged += Redraw;
            Storage.Actions.OnCarFlip += Redraw;
            Localization.OnLanguageChanged += Redraw;
            _listening = true;
        }
    }

    protected override void OnEnable()
    {
        if (_redrawType == RedrawType.OnEnable)
        {
            Localization.OnLanguageChanged += Redraw;
            Redraw();
        }
    }

    protected override void Start()
    {
        // A widget made after the level was loaded shows that level's goal straight away.
        if (_redrawType == RedrawType.Automatic)
            Redraw();
    }

    protected override void OnDisable()
    {
        if (_redrawType == RedrawType.OnEnable)
            Localization.OnLanguageChanged -= Redraw;
    }

    protected override void OnDestroy()
    {
        if (!_listening)
            return;
        Storage.Actions.OnLocationChanged -= Redraw;
        Storage.Actions.OnCarFlip -= Redraw;
        Localization.OnLanguageChanged -= Redraw;
        _listening = false;
    }

    /// <summary>Shows the goal in the current language and ticks the toggle when the goal is reached.</summary>
    public void Redraw()
    {
        LookUp();
        if (MyToggle == null || _goalLabel == null || CurrentStatistics() == null || MapController.Instance?.CurrentLocation == null)
            return;
        bool wasOn = MyToggle.IsOn;
        Localization.ChangeFont(_goalLabel);
        // Redrawn on every flip, but the goal's text changes only with the level or the language.
        string word = Localization.GetTranslate(FLIPS_KEY);
        int need = NeedFlips;
        if (_goalText == null || need != _goalNeed || !string.Equals(word, _goalWord, StringComparison.Ordinal)
            || !ReferenceEquals(_goalFormat, _labelFormat))
        {
            _goalText = GoalText(_labelFormat, word, need, SceneObject.Path);
            _goalNeed = need;
            _goalWord = word;
            _goalFormat = _labelFormat;
        }
        _goalLabel.Text = _goalText;
        bool reached = Reached;
        MyToggle.IsOn = reached;
        if (!wasOn && reached && _checkAnimType == AnimateType.Automatic)
            ShowCheckEffect();
    }

    /// <summary>The tick effect: its sound, the "On" animation from the start and a light pulse.</summary>
    public void ShowCheckEffect()
    {
        LookUp();
        Sounds.Instance?.PlaySound(Sounds.SoundType.FlipPassed, CHECK_SOUND_VOLUME);
        _myAnimator?.Play(ON_STATE, -1, 0f);
        Services.Haptics.Pulse(HapticPulse.Light);
    }

    /// <summary>
    /// The goal label's text: the format with the word "flips" replaced by its translation, filled
    /// with the goal. A format that does not fit is shown as it stands, logged once.
    /// </summary>
    public static string GoalText(string? format, string flipsWord, int needFlips, string where)
    {
        string text = (format ?? string.Empty).Replace(FLIPS_KEY, flipsWord, StringComparison.Ordinal);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, needFlips);
        }
        catch (FormatException)
        {
            Log.Once(LogLevel.Warning, "flips-holder-format:" + where,
                $"{where}: the goal label format \"{format}\" does not take the goal's flips; it is shown as it stands.");
            return text;
        }
    }

    private void LookUp()
    {
        if (_lookedUp)
            return;
        _lookedUp = true;
        MyToggle = GetComponent<Toggle>();
        _myAnimator = GetComponent<Animator>();
        _goalLabel = GetComponentInChildren<Label>(includeInactive: true);
    }

    private static StatisticsCounting? CurrentStatistics() =>
        StatisticsCounting.Instance is { } statistics && Alive(statistics) ? statistics : null;
}
