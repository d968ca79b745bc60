using System.Globalization;
using Lobcar.Engine.Storage;
using Lobcar.Game.Core;

namespace Lobcar.Game.Progression;

/// <summary>
/// One daily mission, as the content sets it (what it counts, its target, its base reward), and its
/// progress on the day it belongs to, kept in the preference store under keys that carry the
/// absolute day number and the mission's <see cref="SaveName"/>, so a day of the cycle that comes
/// round again starts afresh. A mission that asks for an exact number of flips has the target 1
/// (one such throw) and keeps the number of flips as its datum.
/// </summary>
public sealed class MissionData
{
    /// <summary>Translation key of the mission's description.</summary>
    public string Name = "";

    public MissionType Type;

    /// <summary>The target; for <see cref="MissionType.FINISH_LEVEL_WITH_COUNT_FLIP"/> the flips the throw must make exactly.</summary>
    public int Count;

    /// <summary>Coins paid on claim, before the cycle's multiple and a tripling.</summary>
    public int Reward;

    private int _day;

    /// <summary>The mission day (absolute number) whose progress this mission reads and writes.</summary>
    public int Day => _day;

    /// <summary>The target the progress must reach: one throw for an exact-flips mission, else <see cref="Count"/>.</summary>
    public int Target => Type == MissionType.FINISH_LEVEL_WITH_COUNT_FLIP ? 1 : Count;

    /// <summary>The mission's name in the saved keys: its name, target and reward run together (coins3050).</summary>
    public string SaveName => Name + Target.ToString(CultureInfo.InvariantCulture) + Reward.ToString(CultureInfo.InvariantCulture);

    private string Key(string suffix) =>
        _day.ToString(CultureInfo.InvariantCulture) + "_Mission_" + SaveName + suffix;

    public int CurrentCount { get => Prefs.GetInt(Key("")); set => Prefs.SetInt(Key(""), value); }

    public bool IsStarted { get => Prefs.GetInt(Key("_Started")) == 1; set => Prefs.SetInt(Key("_Started"), value ? 1 : 0); }

    public bool IsComplete { get => Prefs.GetInt(Key("_Completed")) == 1; set => Prefs.SetInt(Key("_Completed"), value ? 1 : 0); }

    /// <summary>The mission has been claimed (and paid) on its day.</summary>
    public bool IsTaked => Prefs.GetInt(Key("_Taked")) == 1;

    /// <summary>The datum saved when the mission started: the level counter then, or the exact flips asked for.</summary>
    public int? TempData => Prefs.HasKey(Key("_tempData")) ? Prefs.GetInt(Key("_tempData")) : null;

    /// <summary>The cycle's reward multiplier of this mission: 1, and one more for each round of the cycle begun since.</summary>
    public int Multiple
    {
        get => Prefs.GetInt("Mission_" + SaveName + "_Multiple", 1);
        private set => Prefs.SetInt("Mission_" + SaveName + "_Multiple", value);
    }

    /// <summary>The coins a claim pays before any tripling.</summary>
    public int ClaimReward => (int)Math.Clamp((long)Reward * Multiple, 0, int.MaxValue);

    /// <summary>Points the mission at the progress of mission day <paramref name="day"/>.</summary>
    public void Bind(int day) => _day = day;

    /// <summary>A new round of the cycle has begun: the mission pays one more multiple of its reward.</summary>
    public void Clear() => Multiple += 1;

    /// <summary>Starts the mission on its day (once): progress 0, and the datum its kind needs.</summary>
    public void StartedMission(int levelsCompleted)
    {
        if (IsStarted)
            return;
        if (Type == MissionType.COMPLETE_LEVELS)
            Prefs.SetInt(Key("_tempData"), levelsCompleted);
        else if (Type == MissionType.FINISH_LEVEL_WITH_COUNT_FLIP)
            Prefs.SetInt(Key("_tempData"), Count);
        CurrentCount = 0;
        IsStarted = true;
    }

    /// <summary>
    /// Counts the throw that just reached the parking; true when the mission is complete (now or
    /// before). A mission completed by this throw returns true through <paramref name="completedNow"/>.
    /// </summary>
    public bool Check(ThrowCounts counts, int levelsCompleted, out bool completedNow)
    {
        completedNow = false;
        if (IsComplete)
            return true;
        int progress = Progress(Type, CurrentCount, counts, levelsCompleted, TempData);
        CurrentCount = progress;
        if (progress >= Target)
        {
            IsComplete = true;
            completedNow = true;
        }
        return IsComplete;
    }

    /// <summary>
    /// Claims the completed mission: pays <see cref="ClaimReward"/> × <paramref name="multiplier"/>
    /// once, whatever calls it again. False (nothing paid) for a mission not complete or already claimed.
    /// </summary>
    public bool Take(int multiplier)
    {
        if (!IsComplete || IsTaked)
            return false;
        Prefs.SetInt(Key("_Taked"), 1);
        Economy.AddMoney((int)Math.Clamp((long)ClaimReward * multiplier, 0, int.MaxValue));
        return true;
    }

    /// <summary>
    /// The progress of a mission of <paramref name="type"/> after a throw: the kinds that add put the
    /// throw's counter on <paramref name="current"/>; the levels mission sets the levels completed
    /// since it started (<paramref name="datum"/>, the counter then; none counts 0); the more-flips
    /// mission sets this throw's flips; the exact-flips mission sets 1 when the throw made exactly
    /// <paramref name="datum"/> flips, else 0.
    /// </summary>
    public static int Progress(MissionType type, int current, ThrowCounts counts, int levelsCompleted, int? datum)
    {
        long added = type switch
        {
            MissionType.EJECT_PASSENGERES => counts.PassengersLost,
            MissionType.COLLECT_COINS => counts.Coins,
            MissionType.MAKE_FLIPS => counts.Flips,
            MissionType.GO_RINGS => counts.Rings,
            MissionType.JUMP_ON_ROOF => counts.RoofBounces,
            MissionType.FINISH_WITH_PASSENGERES => counts.Passengers,
            MissionType.COLLECT_COIN_BY_PASSENGER => counts.CoinsByPassenger,
            MissionType.JUMP_ON_BACK_CAR => counts.RearBounces,
            MissionType.FINISH_ON_ROOF => counts.FinishedOnRoof ? 1 : 0,
            MissionType.JUMP_ON_FRONT_CAR => counts.FrontBounces,
            _ => long.MinValue,
        };
        if (added != long.MinValue)
            return (int)Math.Clamp(current + added, 0, int.MaxValue);
        return type switch
        {
            MissionType.COMPLETE_LEVELS => Math.Max(0, levelsCompleted - (datum ?? levelsCompleted)),
            MissionType.FINISH_LEVEL_WITH_MORE_FLIPS => counts.Flips,
            MissionType.FINISH_LEVEL_WITH_COUNT_FLIP => counts.Flips == (datum ?? 0) ? 1 : 0,
            _ => current,
        };
    }
}
