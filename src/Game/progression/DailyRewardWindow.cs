using Lobcar.Engine.Platform;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Storage;
using Lobcar.Game.Advertising;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Game.Shop;
using Lobcar.Game.UI;

namespace Lobcar.Game.Progression;

/// <summary>
/// The calendar of daily rewards: one day after another, one per local calendar date (the clock
/// service's date, never the system's), coins (tripled for a rewarded advertisement), the driver
/// of the third day and the car of the seventh. Missed dates neither reset nor skip the calendar;
/// once every day is claimed it is never offered again. See <see cref="DailyCalendar"/> for the
/// rule that keeps a moved clock from paying one date twice.
/// </summary>
public sealed class DailyRewardWindow : Window
{
    /// <summary>The car of the calendar (cars page, item 6) and its driver (drivers page, item 12).</summary>
    public const int CAR_SKIN_REWARD = CarItem.DAILY_REWARD_ID;
    public const int DRIVER_SKIN_REWARD = DriverItem.DAILY_REWARD_ID;

    /// <summary>The coins of a day are worth this many times as much after a watched advertisement.</summary>
    public const int ADVERTISEMENT_MULT = 3;

    private const string CLAIMED_DATES = "DailyRewardDates";

    [SerializeField] private SceneObject? _exitButtons;
    [SerializeField] private SceneObject? _rewardedButtons;
    [SerializeField] private SceneObject? _normalButtons;

    private DailyRewardItem[] _allDayItems = [];
    private int _rewardMult = 1;
    private DailyCalendar? _calendar;

    public IReadOnlyList<DailyRewardItem> Days => _allDayItems;

    /// <summary>Today, as the player's calendar has it.</summary>
    public static DateOnly Today => DateOnly.FromDateTime(Services.Clock.LocalNow.DateTime);

    /// <summary>
    /// The dates claimed so far. A game that kept only the day of the year of its last claim counts
    /// today as claimed when that day is today; a fresh install does too (no reward on the first day).
    /// </summary>
    public DailyCalendar Calendar
    {
        get
        {
            if (_calendar is { } known)
                return known;
            DailyCalendar calendar;
            if (Prefs.HasKey(CLAIMED_DATES))
            {
                calendar = DailyCalendar.Parse(Prefs.GetString(CLAIMED_DATES));
            }
            else
            {
                calendar = Storage.Saves.LastDailyRewardTime == Services.Clock.LocalDayOfYear
                    ? DailyCalendar.Empty.Claim(Today)
                    : DailyCalendar.Empty;
                Prefs.SetString(CLAIMED_DATES, calendar.ToString());
            }
            _calendar = calendar;
            return calendar;
        }
        private set
        {
            _calendar = value;
            Prefs.SetString(CLAIMED_DATES, value.ToString());
        }
    }

    /// <summary>Days are left to claim.</summary>
    public bool CanShow => Storage.Saves.DailyRewardDay < _allDayItems.Length;

    /// <summary>A reward is due today.</summary>
    public bool HaveNewReward => CanShow && Calendar.IsDue(Today);

    /// <summary>The day to claim next, or null once all are claimed.</summary>
    public DailyRewardItem? CurrentReward => CanShow ? _allDayItems[Storage.Saves.DailyRewardDay] : null;

    /// <summary>Collects the day tiles, in order; the interface calls it once at its start.</summary>
    public void Launch() => _allDayItems = GetComponentsInChildren<DailyRewardItem>(includeInactive: true);

    /// <summary>Opens the calendar: the days before today's claimed, today's highlighted; only the close control when nothing is due.</summary>
    public override void Show()
    {
        if (_allDayItems.Length == 0)
            Launch();
        _rewardMult = 1;
        int day = Storage.Saves.DailyRewardDay;
        for (int i = 0; i < _allDayItems.Length; i++)
        {
            _allDayItems[i].Launch(i < day ? DailyRewardItem.Status.Claimed
                : i == day ? DailyRewardItem.Status.Current : DailyRewardItem.Status.Future);
        }
        bool due = HaveNewReward;
        _exitButtons?.SetActive(!due);
        _rewardedButtons?.SetActive(due && CurrentReward?.MyType == DailyRewardItem.RewardType.Money);
        _normalButtons?.SetActive(due && CurrentReward?.MyType != DailyRewardItem.RewardType.Money);
        SetShown(true);
    }

    /// <summary>Claims today's reward (nothing when none is due) and closes; the claim is on the disk at once.</summary>
    public void GetReward()
    {
        if (!HaveNewReward || CurrentReward is not { } reward)
        {
            Hide();
            return;
        }
        switch (reward.MyType)
        {
            case DailyRewardItem.RewardType.Car:
                ShopWindow.Current?.CarsTab?.ItemAt(CAR_SKIN_REWARD)?.ForceBuy();
                break;
            case DailyRewardItem.RewardType.Human:
                ShopWindow.Current?.DriversTab?.ItemAt(DRIVER_SKIN_REWARD)?.ForceBuy();
                break;
            default:
                Economy.AddMoney(reward.RewardValue * _rewardMult);
                break;
        }
        Calendar = Calendar.Claim(Today);
        Storage.Saves.LastDailyRewardTime = Services.Clock.LocalDayOfYear;
        Storage.Saves.DailyRewardDay += 1;
        Storage.Saves.SaveNow();
        Sounds.Instance?.PlaySound(Sounds.SoundType.NewSkin, 1f);
        Hide();
    }

    /// <summary>Claims today's coins three times over for a rewarded advertisement watched to its end; closed early, nothing is claimed.</summary>
    public void GetX2Reward()
    {
        Sounds.Instance?.PlaySound(Sounds.SoundType.Click, 1f);
        AdManager.Instance?.ShowRewardedVideo(AdManager.DAILY_REWARD_X3_PLACE, () =>
        {
            if (!Alive(this) || !IsShown)
                return;
            _rewardMult = ADVERTISEMENT_MULT;
            GetReward();
        });
    }

    public override void Hide()
    {
        _rewardMult = 1;
        base.Hide();
    }
}
