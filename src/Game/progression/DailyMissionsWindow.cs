using System.Globalization;
using Lobcar.Engine.Assets;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Engine.Tweens;
using Lobcar.Engine.UI;
using Lobcar.Game.Advertising;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Game.UI;

namespace Lobcar.Game.Progression;

/// <summary>
/// The missions window: the time left in the mission day, one row per mission with its progress and
/// reward, a get control on each completed one (its claim tripled for a rewarded advertisement), and,
/// right after the day's last claim, the day bonus (tripled for an advertisement too). It opens from
/// the menu's missions control, and by itself the next time the menu shows after a mission was completed.
/// </summary>
public sealed class DailyMissionsWindow : Window
{
    public const string ITEM_TEMPLATE = "Prefabs/UI/MissionItem";

    /// <summary>The claim multiplier of a tripled claim, and of the tripled day bonus.</summary>
    public const int TRIPLE = 3;

    [SerializeField] private Label? _timeLeft;
    [SerializeField] private SceneObject? _tripleMultPanel;
    [SerializeField] private Label? _tripleRewardLabel;
    [SerializeField] private SceneObject? _missionsPanel;
    [SerializeField] private Transform? _skinsRoot;
    [SerializeField] private SceneObject? _rewardPanel;
    [SerializeField] private Label? _rewardTitle;
    [SerializeField] private SceneObject? _completedPanel;

    private Action<bool>? _tripleRewardCallback;
    private readonly List<MissionItem> _missions = [];
    private bool _loaded;
    private double _time;
    private long _shownSeconds = long.MinValue;
    private bool _revealingReward;

    /// <summary>The multiplier of the claim being decided: 1, or 3 after a completed advertisement.</summary>
    public int LastRewardMult { get; private set; } = 1;

    /// <summary>A mission was completed since the window last opened by itself: the menu opens it next time.</summary>
    public bool NeedShowWindow { get; set; }

    public IReadOnlyList<MissionItem> Items => _missions;

    public bool TripleOffered => _tripleMultPanel is { ActiveSelf: true };

    public bool RewardOffered => _rewardPanel is { ActiveSelf: true };

    public bool CompletedPanelShown => _completedPanel is { ActiveSelf: true };

    /// <summary>The rows are giving way to the day bonus after the day's last claim.</summary>
    public bool RevealingReward => _revealingReward;

    public SceneObject? TriplePanel => _tripleMultPanel;

    public SceneObject? RewardPanel => _rewardPanel;

    /// <summary>Creates one row per mission of the current day, once.</summary>
    public void LoadItems()
    {
        if (_loaded)
            return;
        _loaded = true;
        if (MissionsList.Instance?.CurrentDailyMissions is not { } daily || _skinsRoot == null)
            return;
        if (Resources.Load<ObjectTemplate>(ITEM_TEMPLATE) is not { } template)
            return;
        for (int i = 0; i < daily.Missions.Count; i++)
        {
            var row = World.Instantiate(template, _skinsRoot).GetComponent<MissionItem>();
            if (row != null)
                _missions.Add(row.Launch(i, this));
        }
    }

    /// <summary>Opens the window over the menu and the in-play overlay.</summary>
    public override void Show()
    {
        Sounds.Instance?.PlaySound(Sounds.SoundType.Click, 1f);
        var windows = Interface.Instance?.Windows;
        windows?.Menu?.Hide();
        windows?.Game?.Hide();
        LoadItems();
        MissionsList.Instance?.UpdateDay();
        _time = World.Time.RealTimeSinceStartup;
        _shownSeconds = long.MinValue;
        WriteTime();
        _tripleMultPanel?.SetActive(false);
        _tripleRewardCallback = null;
        _revealingReward = false;
        var daily = MissionsList.Instance?.CurrentDailyMissions;
        if (_rewardTitle != null)
            _rewardTitle.Text = string.Format(CultureInfo.InvariantCulture, "+ {0}", xShrink.Shrink(daily?.Reward ?? 0));
        bool done = daily?.IsCompleted == true;
        // A bonus left untaken (the window closed over it, or the game was left) is offered again.
        bool bonus = done && MissionsList.Instance?.DayBonusWaiting == true;
        _rewardPanel?.SetActive(bonus);
        _completedPanel?.SetActive(done && !bonus);
        ShowMissionsPanel(!done);
        base.Show();
        foreach (var row in _missions)
            row.Redraw();
    }

    /// <summary>Closes the window; the menu and the in-play overlay come back.</summary>
    public override void Hide()
    {
        Sounds.Instance?.PlaySound(Sounds.SoundType.Click, 1f);
        _tripleRewardCallback = null;
        _tripleMultPanel?.SetActive(false);
        base.Hide();
        var windows = Interface.Instance?.Windows;
        windows?.Game?.Show(true);
        windows?.Menu?.Show();
    }

    /// <summary>Opens the window if a mission was completed since it last opened by itself (the menu asks each time it shows).</summary>
    public void CheckNewCompletedMissions()
    {
        if (!NeedShowWindow)
            return;
        NeedShowWindow = false;
        Show();
    }

    /// <summary>Offers the claim of <paramref name="reward"/> coins tripled for an advertisement; <paramref name="callback"/> gets the choice.</summary>
    public void LaunchTripleReward(int reward, Action<bool> callback)
    {
        LastRewardMult = 1;
        if (_tripleRewardLabel != null)
        {
            Localization.ChangeFont(_tripleRewardLabel);
            _tripleRewardLabel.Text = Localization.GetTranslate("get") + "<br>" + xShrink.Shrink((int)Math.Clamp((long)reward * TRIPLE, 0, int.MaxValue));
        }
        _tripleRewardCallback = callback;
        _tripleMultPanel?.SetActive(true);
    }

    /// <summary>The triple panel's advertisement control: a completed advertisement claims three times the reward.</summary>
    public void ShowAdForTripleReward()
    {
        if (_tripleRewardCallback == null)
            return;
        AdManager.Instance?.ShowRewardedVideo(AdManager.MISSIONS_REWARD_LOCAL_X3, () =>
        {
            LastRewardMult = TRIPLE;
            HideTripleReward(true);
        });
    }

    /// <summary>The triple panel's decline control: the single reward.</summary>
    public void DeclineTripleReward()
    {
        LastRewardMult = 1;
        HideTripleReward(false);
    }

    /// <summary>Ends the triple offer: the waiting claim is made (tripled or not) and the panel goes.</summary>
    public void HideTripleReward(bool x3)
    {
        var callback = _tripleRewardCallback;
        _tripleRewardCallback = null;
        _tripleMultPanel?.SetActive(false);
        callback?.Invoke(x3);
        LastRewardMult = 1;
    }

    /// <summary>A row was claimed: after the day's last claim the rows give way to the day bonus, on offer until taken.</summary>
    public void Taked()
    {
        if (MissionsList.Instance is not { CurrentDailyMissions.IsCompleted: true } list)
            return;
        list.OfferDayBonus();
        if (_missionsPanel == null)
            return;
        _revealingReward = true;
        _missionsPanel.Transform.TweenScale(0f, 0.25f).OnComplete(() =>
        {
            _revealingReward = false;
            ShowMissionsPanel(false);
            _missionsPanel.Transform.LocalScale = System.Numerics.Vector3.One;
            if (_rewardPanel == null)
                return;
            _rewardPanel.Transform.LocalScale = System.Numerics.Vector3.Zero;
            _rewardPanel.SetActive(true);
            _rewardPanel.Transform.TweenScale(1f, 0.25f);
        });
    }

    /// <summary>The day bonus taken as it is.</summary>
    public void Collect() => PayBonus(1);

    /// <summary>The day bonus tripled for a rewarded advertisement; without a completed one the offer stays.</summary>
    public void RewardCollect()
    {
        if (!RewardOffered)
            return;
        AdManager.Instance?.ShowRewardedVideo(AdManager.MISSIONS_REWARD_X3_PLACE, () => PayBonus(TRIPLE));
    }

    // The bonus is paid once: the day keeps that it was taken.
    private void PayBonus(int multiplier)
    {
        if (!RewardOffered || MissionsList.Instance is not { CurrentDailyMissions: { IsCompleted: true } daily } list || !list.TakeDayBonus())
            return;
        _rewardPanel!.SetActive(false);
        _completedPanel?.SetActive(true);
        Economy.AddMoney((int)Math.Clamp((long)daily.Reward * multiplier, 0, int.MaxValue));
        Storage.Saves.SaveNow();
        Hide();
    }

    protected override void Update()
    {
        if (World.Time.RealTimeSinceStartup - _time < 1.0)
            return;
        WriteTime();
        if (MissionsList.Instance is not { TimeLeft: < 0 } list)
            return;
        list.UpdateDay();
        for (int i = 0; i < _missions.Count; i++)
            _missions[i].Launch(_missions[i].Index, this);
        _rewardPanel?.SetActive(false);
        _completedPanel?.SetActive(false);
        _tripleMultPanel?.SetActive(false);
        _tripleRewardCallback = null;
        ShowMissionsPanel(true);
    }

    private void ShowMissionsPanel(bool shown) => _missionsPanel?.SetActive(shown);

    // Rewritten only when the whole second changes, so an open window does not build a text every frame.
    private void WriteTime()
    {
        if (_timeLeft == null || MissionsList.Instance is not { } list)
            return;
        double left = Math.Max(0, list.TimeLeft);
        long whole = (long)Math.Floor(left);
        if (whole == _shownSeconds)
            return;
        _shownSeconds = whole;
        Localization.ChangeFont(_timeLeft);
        _timeLeft.Text = TimeLabel(left, list.CurrentDay);
    }

    /// <summary>The time-left line: hours (whole days dropped), minutes and seconds, then the day's name ("Day 1" on day 0).</summary>
    public static string TimeLabel(double secondsLeft, int day)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(secondsLeft)));
        string dayName = string.Format(CultureInfo.InvariantCulture, Localization.GetTranslate("day_{0}"), day + 1);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2} {3}", span.Hours, span.Minutes, span.Seconds, dayName);
    }
}
