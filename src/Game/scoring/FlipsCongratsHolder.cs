using System.Collections;
using System.Globalization;
using Lobcar.Engine.Animation;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Timing;
using Lobcar.Engine.Tweens;
using Lobcar.Engine.UI;
using Lobcar.Game.Booster;
using Lobcar.Game.Car;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Game.Levels;

namespace Lobcar.Game.Scoring;

/// <summary>
/// The flip congratulation ("x5", "Great!") every fifth flip of one press, with a phrase that grows
/// with the medal the throw has reached, and the throw's running flip total, which shows in the
/// same place while the car is in the air and no congratulation is up.
/// </summary>
public sealed class FlipsCongratsHolder : Behaviour
{
    /// <summary>Flips of one press that light the rush flame (and, at the release, put it out again).</summary>
    public const int FLIPS_FOR_FLAME = 14;

    /// <summary>A congratulation comes every this many flips of one press.</summary>
    public const int CONGRATS_EVERY = 5;

    /// <summary>Seconds a congratulation stays up.</summary>
    public const float CONGRATS_SECONDS = 3.2f;

    public const string SHOW_STATE = "Show";
    public const string CONGRATS_FORMAT = "x{0}<br>{1}";
    public const string TOTAL_FORMAT = "{0}: {1}";
    public const float TOTAL_PUNCH_SCALE = 1.2f;
    public const float TOTAL_PUNCH_SECONDS = 0.3f;
    public const float FLIP_SOUND_VOLUME = 1f;

    /// <summary>Totals whose texts are kept (a throw rarely makes more flips).</summary>
    public const int TOTALS_KEPT = 100;

    /// <summary>Translation keys of the phrases for each medal the throw has reached.</summary>
    public sealed class CongratsText
    {
        public string[] Bronze = [];
        public string[] Silver = [];
        public string[] Gold = [];

        public string[] For(MedalType medal) => medal switch
        {
            MedalType.Silver => Silver ?? [],
            MedalType.Gold => Gold ?? [],
            _ => Bronze ?? [],
        };
    }

    [SerializeField] private CongratsText _messages = new();

    /// <summary>The congratulation; a child of this object (hiding it must not stop this component).</summary>
    [SerializeField] private Label? _label;

    /// <summary>The running flip total, optional; its parent object is what shows and hides.</summary>
    [SerializeField] private Label? _allFlipsLabel;

    private readonly Random _random = new();
    private Animator? _labelAnimator;
    private Routine? _congrats;
    private Tween? _totalPunch;
    private readonly string?[] _totals = new string?[TOTALS_KEPT];
    private string? _totalsWord;

    public Label? CongratsLabel => _label;

    public Label? AllFlipsLabel => _allFlipsLabel;

    public CongratsText Messages => _messages;

    /// <summary>A congratulation is on screen.</summary>
    public bool IsShowing => _label != null && _label.SceneObject.ActiveSelf;

    protected override void Awake()
    {
        if (_label != null)
        {
            _labelAnimator = _label.GetComponent<Animator>();
            HideLabel();
        }
        Storage.Actions.OnGameStart += ResetFlipsCount;
        Storage.Actions.OnCarFlip += Show;
    }

    protected override void OnDestroy()
    {
        Storage.Actions.OnGameStart -= ResetFlipsCount;
        Storage.Actions.OnCarFlip -= Show;
    }

    protected override void Update()
    {
        if (_allFlipsLabel == null || _allFlipsLabel.Transform.Parent is not { } parent)
            return;
        var car = CarController.Instance;
        bool show = car != null && car.MyStatus != CarController.Status.Preparing && !IsShowing;
        if (parent.SceneObject.ActiveSelf != show && parent.SceneObject != SceneObject)
            parent.SceneObject.SetActive(show);
    }

    /// <summary>On every whole flip: a congratulation on each fifth flip of the press, else none; the total follows.</summary>
    public void Show()
    {
        int n = StatisticsCounting.Instance is { } statistics && Alive(statistics) ? statistics.ComboFlips : 0;
        // A flip with no finger held (a tumble) is no combo: it hides the congratulation like any other.
        if (n <= 0 || n % CONGRATS_EVERY != 0)
        {
            HideLabel();
        }
        else
        {
            StopCoroutine(_congrats);
            _congrats = StartCoroutine(Congratulate(n));
        }
        // A long combo lights the rush flame, booster or not.
        if (n >= FLIPS_FOR_FLAME)
            BoosterController.Instance?.ActivateRushBooster(false);
        UpdateAllFlipsCount(-1);
    }

    /// <summary>Shows the throw's flips (all of them when <paramref name="count"/> is negative) with a small punch.</summary>
    public void UpdateAllFlipsCount(int count)
    {
        if (_allFlipsLabel == null)
            return;
        if (count < 0)
            count = StatisticsCounting.Instance is { } statistics && Alive(statistics) ? statistics.flips : 0;
        Localization.ChangeFont(_allFlipsLabel);
        _allFlipsLabel.Text = TotalText(count);
        var scaled = _allFlipsLabel.Transform;
        _totalPunch?.Kill();
        scaled.LocalScale = new System.Numerics.Vector3(TOTAL_PUNCH_SCALE);
        // One punch tween, played again on every flip: a flip in the air makes no garbage.
        if (_totalPunch != null && ReferenceEquals(_totalPunch.Target, scaled) && !scaled.SceneObject.IsDestroyed)
            World.Tweens.Restart(_totalPunch);
        else
            _totalPunch = scaled.TweenScale(1f, TOTAL_PUNCH_SECONDS);
    }

    /// <summary>The total's text for a count, made once per count and language (the count goes up on every flip).</summary>
    private string TotalText(int count)
    {
        string word = Localization.GetTranslate(FlipsHolder.FLIPS_KEY);
        if (!string.Equals(word, _totalsWord, StringComparison.Ordinal))
        {
            Array.Clear(_totals);
            _totalsWord = word;
        }
        if (count >= TOTALS_KEPT)
            return string.Format(CultureInfo.InvariantCulture, TOTAL_FORMAT, word, count);
        return _totals[count] ??= string.Format(CultureInfo.InvariantCulture, TOTAL_FORMAT, word, count);
    }

    /// <summary>At the first aim of a level the total starts again from nought.</summary>
    public void ResetFlipsCount() => UpdateAllFlipsCount(0);

    /// <summary>The phrase list for a throw of <paramref name="flips"/> whole flips: the best medal it has reached.</summary>
    public static MedalType MedalFor(int flips, Location.FlipBalance? goals)
    {
        if (goals == null)
            return MedalType.Bronze;
        if (flips >= goals.Gold)
            return MedalType.Gold;
        return flips >= goals.Silver ? MedalType.Silver : MedalType.Bronze;
    }

    private IEnumerator Congratulate(int comboFlips)
    {
        HideLabel();
        Sounds.Instance?.PlaySound(Sounds.SoundType.Flip, FLIP_SOUND_VOLUME);
        if (_label == null)
            yield break;
        int flips = StatisticsCounting.Instance is { } statistics && Alive(statistics) ? statistics.flips : 0;
        var medal = MedalFor(flips, MapController.Instance?.CurrentLocation?.Goals);
        string phrase = PickPhrase(medal);
        Localization.ChangeFont(_label);
        _label.Text = string.Format(CultureInfo.InvariantCulture, CONGRATS_FORMAT, comboFlips, phrase);
        _label.SceneObject.SetActive(true);
        _labelAnimator?.Play(SHOW_STATE, -1, 0f);
        yield return new WaitForSeconds(CONGRATS_SECONDS);
        HideLabel();
        _congrats = null;
    }

    private string PickPhrase(MedalType medal)
    {
        var keys = _messages.For(medal);
        if (keys.Length == 0)
        {
            Log.Once(LogLevel.Warning, "congrats-no-phrases:" + SceneObject.Path + ":" + medal,
                $"{SceneObject.Path}: no congratulation phrases for {medal}; the flips show alone.");
            return string.Empty;
        }
        return Localization.GetTranslate(keys[_random.Next(keys.Length)] ?? string.Empty);
    }

    private void HideLabel()
    {
        if (_label != null && _label.SceneObject.ActiveSelf)
            _label.SceneObject.SetActive(false);
    }
}
