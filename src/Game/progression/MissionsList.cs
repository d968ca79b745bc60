using System.Collections;
using System.Globalization;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Storage;
using Lobcar.Engine.Timing;
using Lobcar.Game.Core;
using Lobcar.Game.Scoring;
using Lobcar.Game.UI;

namespace Lobcar.Game.Progression;

/// <summary>
/// The daily missions: a cycle of mission days, each lasting <see cref="DailyTime"/> seconds of real
/// time from the moment it began (not a calendar day). A day that has run out gives way to the next
/// day of the cycle when the game starts or the missions window sees it end, one day at a time, the
/// new day beginning then. Each time the cycle comes round again every mission pays one more
/// multiple of its reward. Progress is counted after each throw that reaches the parking, from its
/// statistics, from the fourth level on.
/// </summary>
/// <remarks>
/// The day's start is read from the platform clock and kept as seconds since 1970 (UTC). A clock set
/// back before the day's start starts the day's span again from the clock's time: the day keeps its
/// missions, progress and claims (they are kept under the day's number), so no clock change brings a
/// second day's missions early or a claim twice.
/// </remarks>
public sealed class MissionsList : Singleton<MissionsList>
{
    /// <summary>No mission counts while fewer levels than this have been completed.</summary>
    public const int FIRST_COUNTED_LEVEL = 3;

    /// <summary>Seconds after a parking at which the missions read the throw's statistics.</summary>
    public const float CHECK_DELAY = 0.1f;

    /// <summary>Seconds a mission day lasts.</summary>
    [SerializeField] private float _dailyTime = 86400f;

    [SerializeField] private List<MissionDailyData> _days = [];

    public float DailyTime => _dailyTime;

    public IReadOnlyList<MissionDailyData> Days => _days;

    /// <summary>The absolute number of the current mission day (not reduced by the cycle's length); saved at once.</summary>
    public int CurrentDay
    {
        get => Prefs.GetInt("CurrentDay", 0);
        set
        {
            int stored = Prefs.GetInt("CurrentDay", 0);
            // A move onto the first day of a new round of the cycle raises every mission's multiple, once.
            if (_days.Count > 0 && value != stored && value >= _days.Count && value % _days.Count == 0)
                ClearAll();
            Prefs.SetInt("CurrentDay", value);
        }
    }

    /// <summary>The day of the cycle being played, its missions pointed at the current day's progress; null without days.</summary>
    public MissionDailyData? CurrentDailyMissions
    {
        get
        {
            if (_days.Count == 0)
                return null;
            int day = CurrentDay;
            var daily = _days[(int)((uint)day % (uint)_days.Count)];
            foreach (var mission in daily.Missions)
                mission.Bind(day);
            return daily;
        }
    }

    /// <summary>Now, in seconds since 1970-01-01 00:00:00 UTC, from the platform clock.</summary>
    public static double CurrentTime => Services.Clock.UnixSeconds;

    /// <summary>When the current day began, seconds since 1970 (UTC); −1 before the first start. Saved at once as text.</summary>
    public static double LastTimeForDay
    {
        get => double.TryParse(Prefs.GetString("LastTimeForDay", "-1"), NumberStyles.Float, CultureInfo.InvariantCulture, out double t)
            && double.IsFinite(t) ? t : -1;
        set => Prefs.SetString("LastTimeForDay", value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Seconds left in the current day; negative once it has run out.</summary>
    public double TimeLeft => _dailyTime - (CurrentTime - LastTimeForDay);

    protected override void Awake()
    {
        if (LastTimeForDay < 0)
        {
            LastTimeForDay = CurrentTime;
            CurrentDay = 0;
        }
        UpdateDay();
    }

    /// <summary>Moves on to the next day of the cycle when the current one has run out, and starts the day's missions.</summary>
    public void UpdateDay()
    {
        double now = CurrentTime;
        if (now < LastTimeForDay)
            LastTimeForDay = now;
        if (TimeLeft < 0)
        {
            CurrentDay += 1;
            LastTimeForDay = now;
        }
        StartMissions();
    }

    /// <summary>Starts every mission of the current day that has not started yet.</summary>
    public void StartMissions()
    {
        if (CurrentDailyMissions is not { } daily)
            return;
        int levels = Storage.Saves.InfinityLocationId;
        foreach (var mission in daily.Missions)
            mission.StartedMission(levels);
    }

    /// <summary>Reads the statistics of the throw that has just reached the parking, <see cref="CHECK_DELAY"/> seconds from now.</summary>
    public void ScheduleCheck() => StartCoroutine(CheckLater());

    private IEnumerator CheckLater()
    {
        yield return new WaitForSeconds(CHECK_DELAY);
        if (StatisticsCounting.Instance is { } statistics)
            Check(ThrowCounts.Of(statistics));
    }

    /// <summary>
    /// Counts an ended throw into the current day's missions (nothing during the first levels); a
    /// mission it completes asks the missions window to open by itself in the menu.
    /// </summary>
    public void Check(ThrowCounts counts)
    {
        int levels = Storage.Saves.InfinityLocationId;
        if (levels < FIRST_COUNTED_LEVEL)
            return;
        UpdateDay();
        if (CurrentDailyMissions is not { } daily)
            return;
        bool completed = false;
        foreach (var mission in daily.Missions)
        {
            mission.Check(counts, levels, out bool now);
            completed |= now;
        }
        if (completed && Interface.Instance?.Windows.DailyMissions is { } window)
            window.NeedShowWindow = true;
    }

    /// <summary>A completed mission of the current day waits to be claimed, or the day bonus waits to be taken.</summary>
    public bool HasUnclaimed()
    {
        if (CurrentDailyMissions is not { } daily)
            return false;
        if (DayBonusWaiting)
            return true;
        foreach (var mission in daily.Missions)
        {
            if (mission.IsComplete && !mission.IsTaked)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The current day's bonus is on offer and not taken yet: every mission was claimed, and the
    /// window closed (or the game was left) before the bonus was collected. It stays on offer until taken.
    /// </summary>
    public bool DayBonusWaiting => Prefs.GetInt(DayBonusKey(CurrentDay), 0) == DAY_BONUS_OFFERED;

    /// <summary>Puts the current day's bonus on offer (after its last claim); a bonus already taken stays taken.</summary>
    public void OfferDayBonus()
    {
        string key = DayBonusKey(CurrentDay);
        if (Prefs.GetInt(key, 0) != DAY_BONUS_TAKEN)
            Prefs.SetInt(key, DAY_BONUS_OFFERED);
    }

    /// <summary>Takes the current day's bonus: true once, while it is on offer.</summary>
    public bool TakeDayBonus()
    {
        if (!DayBonusWaiting)
            return false;
        Prefs.SetInt(DayBonusKey(CurrentDay), DAY_BONUS_TAKEN);
        return true;
    }

    // "{day}_DayBonus": 1 on offer, 2 taken. A day finished before the game kept it has no key, and offers nothing again.
    private const int DAY_BONUS_OFFERED = 1;
    private const int DAY_BONUS_TAKEN = 2;

    private static string DayBonusKey(int day) => day.ToString(CultureInfo.InvariantCulture) + "_DayBonus";

    // A mission that appears on several days shares its multiple, which still grows once a round.
    private void ClearAll()
    {
        var seen = new HashSet<string>();
        foreach (var day in _days)
        {
            foreach (var mission in day.Missions)
            {
                if (seen.Add(mission.SaveName))
                    mission.Clear();
            }
        }
    }
}
