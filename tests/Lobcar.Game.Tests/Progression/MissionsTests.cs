/*
 * Runs the daily missions on a full game session: the cycle of days, progress counted from throws,
 * claims, the day's bonus, restarts, and the bot that plays past the missions window. The tests
 * drive the clock, the throw or the windows, then compare the mission objects with the balance in
 * Storage.Saves. Those objects and the saves are reached through statics that belong to the
 * running session, so a restart test leaves the first session's using block before it starts the
 * second. What passes between the two is a folder of copied save files. The bot's tests build
 * their own session and check the claims through its report.
 */
using Lobcar.Autoplay;
using Lobcar.Engine.Storage;
using Lobcar.Game.Core;
using Lobcar.Game.Levels;
using Lobcar.Game.Progression;
using Lobcar.Game.Scoring;
using Lobcar.Game.Tests.Levels;
using Lobcar.Game.Tests.UI;

namespace Lobcar.Game.Tests.Progression;

public sealed class MissionsTests
{
    /// <summary>
    /// The fourth argument of LevelProgress agrees with the first two: zone 1 of five levels plus
    /// location 1 gives 1 * 5 + 1 = 6. Change them together.
    /// </summary>
    private const int LEVELS_DONE = 6;

    /// <summary>
    /// The balance starts at zero, so tests can compare Money with a sum of rewards directly. The
    /// caller's action runs last and can therefore replace what is set here, as the restart test
    /// does to begin with three keys.
    /// </summary>
    private static GameSession Session(Action? before = null) =>
        new(new LevelProgress(1, 1, 0, LEVELS_DONE), () =>
        {
            Storage.Saves.StoryShown = true;
            Storage.Saves.Money = 0;
            before?.Invoke();
        });

    /// <summary>
    /// Looked up anew on each use, so after a restart it gives the new session's list. Without a
    /// session it throws a clear message instead of a null reference.
    /// </summary>
    private static MissionsList List => MissionsList.Instance ?? throw new InvalidOperationException("No missions list.");

    /// <summary>
    /// This follows CurrentDay: after UpdateDay moves on, the same expression gives another day's
    /// missions. A test that needs one mission across days keeps its own reference.
    /// </summary>
    private static MissionDailyData Day => List.CurrentDailyMissions!;

    /// <summary>
    /// A throw with flips and nothing else. The remaining counts are zero and it did not end on the
    /// roof, so a change in progress can come from the flips alone.
    /// </summary>
    private static ThrowCounts Flips(int flips) => new(flips, 0, 0, 0, 0, 0, 0, false, 0, 0);

    [Fact]
    public void FirstStart_BeginsDayZeroNow_WithEveryMissionStartedAtZero()
    {
        using var game = Session();
        Assert.Equal(0, List.CurrentDay);
        // Precision 0 compares whole seconds, because ToUnixTimeSeconds has dropped the fraction
        // that the saved time may carry.
        Assert.Equal(game.Host.Clock.UtcNow.ToUnixTimeSeconds(), MissionsList.LastTimeForDay, 0);
        Assert.All(Day.Missions, m => Assert.True(m.IsStarted && m.CurrentCount == 0 && !m.IsComplete));
        Assert.Equal(7, List.Days.Count);
        // Every kind of mission is in the cycle, and every day has as many missions as the window has rows.
        Assert.Equal(Enum.GetValues<MissionType>().Length, List.Days.SelectMany(d => d.Missions).Select(m => m.Type).Distinct().Count());
        Assert.All(List.Days, d => Assert.Equal(List.Days[0].Missions.Count, d.Missions.Count));
    }

    [Fact]
    public void TheDay_EndsAfterItsLength_OneDayAtATime_AndAClockSetBackGivesNoNewDay()
    {
        using var game = Session();
        // With the frames no longer moving the clock, only the AdvanceSeconds calls count, and one
        // second either side of the day's end is exact.
        game.Host.Clock.AdvancesWithFrames = false;
        double start = MissionsList.LastTimeForDay;
        game.Host.Clock.AdvanceSeconds(List.DailyTime - 1);
        List.UpdateDay();
        Assert.Equal(0, List.CurrentDay);

        // Together with the step before, this is DailyTime - 1 + 2, one second past the day's
        // length.
        game.Host.Clock.AdvanceSeconds(2);
        List.UpdateDay();
        Assert.Equal(1, List.CurrentDay);
        Assert.Equal(game.Host.Clock.UtcNow.ToUnixTimeMilliseconds() / 1000.0, MissionsList.LastTimeForDay, 2);
        // The new day begins at the moment of the update, not at the old day's scheduled end; one
        // second late makes the start strictly later than start + DailyTime.
        Assert.True(MissionsList.LastTimeForDay > start + List.DailyTime);

        // Far ahead: the next day of the cycle, beginning now.
        game.Host.Clock.AdvanceSeconds(List.DailyTime * 30);
        List.UpdateDay();
        Assert.Equal(2, List.CurrentDay);

        // Set back a week: still the same day, which now runs a whole length from the clock's time.
        game.Host.Clock.AdvanceSeconds(-List.DailyTime * 7);
        // The day's start now lies seven lengths ahead of the clock. Had the update kept it, eight
        // lengths would be left and the next step of DailyTime + 1 would not end the day.
        List.UpdateDay();
        Assert.Equal(2, List.CurrentDay);
        Assert.Equal(List.DailyTime, List.TimeLeft, 3);
        game.Host.Clock.AdvanceSeconds(List.DailyTime + 1);
        List.UpdateDay();
        Assert.Equal(3, List.CurrentDay);
    }

    [Fact]
    public void Progress_CountsOnlyFromTheFourthLevel_AndAddsAcrossThrows()
    {
        using var game = Session();
        var flips = Day.Missions.Single(m => m.Type == MissionType.MAKE_FLIPS);
        // The id counts from zero, so 2 is the third level and 3 the fourth, the first whose
        // throws count.
        Storage.Saves.InfinityLocationId = 2;
        List.Check(Flips(4));
        Assert.Equal(0, flips.CurrentCount);

        Storage.Saves.InfinityLocationId = 3;
        List.Check(Flips(4));
        List.Check(Flips(7));
        // 4 + 7 from the two counted throws; the earlier 4 on the third level is not among them.
        Assert.Equal(11, flips.CurrentCount);
        Assert.True(flips.IsComplete);
        // Completing a mission through Check also raises the flag that makes the menu open the
        // missions window.
        Assert.True(Windows.Of(game).DailyMissions!.NeedShowWindow);
    }

    [Fact]
    public void AParkedThrow_IsCounted_EvenWhenItMissesItsFlipGoal()
    {
        using var game = Session();
        var flips = Day.Missions.Single(m => m.Type == MissionType.MAKE_FLIPS);
        game.Parking.Complete();
        game.Host.RunSeconds(0.3f);
        Assert.True(flips.IsStarted);
        // The expected value is read from the throw's own counter, so the test holds for whatever
        // number of flips the throw made.
        Assert.Equal(StatisticsCounting.Instance?.flips ?? 0, flips.CurrentCount);
        Assert.NotNull(ThrowEnd.Last);
        // The passengers on board are counted too (the missions of passengers read them).
        var counts = ThrowCounts.Of(StatisticsCounting.Instance!);
        Assert.True(counts.Passengers > 0);
        Assert.Equal(StatisticsCounting.Instance!.humans, counts.Passengers);
    }

    [Fact]
    public void AClaim_PaysOnce_TripledForAnAdvertisement_AndTheDayBonusFollowsTheLastClaim()
    {
        using var game = Session();
        var window = Windows.Of(game).DailyMissions!;
        foreach (var m in Day.Missions)
            m.IsComplete = true;
        // Raised by hand, because setting IsComplete directly goes round List.Check, which raises
        // it in play. Menu.Show then opens this window in the menu's place and clears the flag.
        window.NeedShowWindow = true;
        Windows.Of(game).Menu!.Show();
        Assert.True(window.IsShown);
        Assert.False(window.NeedShowWindow);
        Assert.False(Windows.Of(game).Menu!.IsShown);

        var rows = window.Items;
        Assert.Equal(Day.Missions.Count, rows.Count);
        var first = Day.Missions[0];
        game.Host.RunFrames(1);
        Windows.Tap(game, Windows.ControlCentre(rows[0], "Get"));
        // Get pays nothing yet: it opens the offer, and the answer to that decides between the
        // single and the triple reward.
        Assert.True(window.TripleOffered);
        Windows.Tap(game, Windows.ControlCentre(window, "Ad"));
        Assert.Equal("MISSIONS_REWARD_LOCAL_X3", game.Host.Ads.ShowingPlacement);
        game.Host.Ads.CompleteRewarded();
        game.Host.RunFrames(1);
        Assert.Equal(first.Reward * 3, Storage.Saves.Money);
        Assert.True(first.IsTaked);
        Assert.False(window.TripleOffered);
        // Written to the disk with the coins it paid.
        Assert.Equal(1, PreferenceStore.Open(game.Host.DataFolder).GetInt("0_Mission_" + first.SaveName + "_Taked"));

        // Claimed: its control is gone, and a second claim pays nothing.
        first.Take(1);
        rows[0].CallbackTake(false);
        Assert.Equal(first.Reward * 3, Storage.Saves.Money);

        // Starts from the tripled first reward. Each later row is declined and adds its plain
        // reward, so a multiplier that leaked from the first claim would show here.
        int paid = Storage.Saves.Money;
        for (int i = 1; i < rows.Count; i++)
        {
            // Checked before each remaining claim, so a bonus offered while a mission is still
            // unclaimed fails the test.
            Assert.False(window.RewardOffered);
            Windows.Tap(game, Windows.ControlCentre(rows[i], "Get"));
            Windows.Tap(game, Windows.ControlCentre(window, "Decline"));
            paid += Day.Missions[i].Reward;
            Assert.Equal(paid, Storage.Saves.Money);
        }
        // The bonus is not offered at once: the rows give way to it first, and this lets that
        // finish.
        game.Host.RunSeconds(0.6f);
        Assert.True(window.RewardOffered);
        Windows.Tap(game, Windows.ControlCentre(window, "Collect"));
        Assert.Equal(paid + Day.Reward, Storage.Saves.Money);
        Assert.False(window.IsShown);
        Assert.True(Windows.Of(game).Menu!.IsShown);

        // Opened again on a finished day: no bonus a second time.
        window.Show();
        Assert.False(window.RewardOffered);
        Assert.True(window.CompletedPanelShown);
        window.Collect();
        Assert.Equal(paid + Day.Reward, Storage.Saves.Money);
    }

    [Fact]
    public void TheDayBonus_StaysOnOfferUntilTaken_ThroughTheCloseControl_TheBackKey_AndARestart()
    {
        string folder = Directory.CreateTempSubdirectory("lobcar-missions-").FullName;
        try
        {
            // Declared outside the first session, since the balance after the restart is compared
            // with it.
            int paid = 0;
            using (var first = Session())
            {
                var window = Windows.Of(first).DailyMissions!;
                foreach (var m in Day.Missions)
                    m.IsComplete = true;
                window.Show();
                first.Host.RunFrames(1);
                foreach (var (row, mission) in window.Items.Zip(Day.Missions))
                {
                    Windows.Tap(first, Windows.ControlCentre(row, "Get"));
                    Windows.Tap(first, Windows.ControlCentre(window, "Decline"));
                    paid += mission.Reward;
                }
                // Closed while the rows give way to the bonus: nothing paid, the menu's badge says it waits.
                Assert.True(window.RevealingReward);
                Windows.Tap(first, Windows.ControlCentre(window, "Close"));
                Assert.False(window.IsShown);
                // Time passes after the close so that a reveal still running could do its work;
                // the balance must stay at the claims alone.
                first.Host.RunSeconds(0.5f);
                Assert.Equal(paid, Storage.Saves.Money);
                Assert.True(Windows.Of(first).Menu!.SceneObject.GetComponentInChildren<MissionsButton>()!.Badge!.ActiveSelf);

                window.Show();
                Assert.True(window.RewardOffered);
                Assert.False(window.CompletedPanelShown);
                Assert.True(Lobcar.Game.UI.Interface.Instance!.Back());
                Assert.False(window.IsShown);
                Assert.Equal(paid, Storage.Saves.Money);
                // Copied after the window was left by the back key with the bonus untaken, so the
                // second session starts from a day fully claimed but not collected.
                foreach (var file in Directory.GetFiles(first.Host.DataFolder))
                    File.Copy(file, Path.Combine(folder, Path.GetFileName(file)), overwrite: true);
            }

            // No level progress and no setup action are given here; the state under test comes
            // from the copied folder.
            using var again = new GameSession(dataFolder: folder);
            var reopened = Windows.Of(again).DailyMissions!;
            reopened.Show();
            again.Host.RunFrames(1);
            Assert.True(reopened.RewardOffered);
            Windows.Tap(again, Windows.ControlCentre(reopened, "Collect"));
            Assert.Equal(paid + Day.Reward, Storage.Saves.Money);
            reopened.Show();
            Assert.False(reopened.RewardOffered);
            Assert.True(reopened.CompletedPanelShown);
            reopened.Hide();
            Assert.False(Windows.Of(again).Menu!.SceneObject.GetComponentInChildren<MissionsButton>()!.Badge!.ActiveSelf);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheCyclesSecondRound_PaysTheGrownReward_RaisedOncePerRound()
    {
        using var game = Session();
        game.Host.Clock.AdvancesWithFrames = false;
        var mission = List.Days[0].Missions[0];
        Assert.Equal(1, mission.Multiple);
        // An update moves at most one day, so seven separate steps are needed to reach day 7; one
        // jump of seven lengths would give day 1.
        for (int day = 1; day <= 7; day++)
        {
            game.Host.Clock.AdvanceSeconds(List.DailyTime + 1);
            List.UpdateDay();
        }
        Assert.Equal(7, List.CurrentDay);
        // The cycle has seven days, so day 7 is 7 % 7 = 0, the very same object as day 0, with its
        // multiple raised from 1 to 2.
        Assert.Same(List.Days[0], Day);
        Assert.Equal(2, mission.Multiple);
        // Day 7 has fresh progress of its own.
        Assert.False(Day.Missions[0].IsComplete);
        Day.Missions[0].IsComplete = true;
        Assert.True(Day.Missions[0].Take(1));
        // Reward itself stays unscaled: Take(1) pays Reward * Multiple * 1, here twice the reward
        // on a balance that began at zero.
        Assert.Equal(mission.Reward * 2, Storage.Saves.Money);

        // Writing the same day again (as every start does) grows nothing.
        List.CurrentDay = 7;
        Assert.Equal(2, mission.Multiple);
    }

    [Fact]
    public void AfterARestart_AClaimedMissionAndASpentKey_PayNothingAgain()
    {
        string folder = Directory.CreateTempSubdirectory("lobcar-missions-").FullName;
        try
        {
            int money;
            using (var first = Session(() => Storage.Saves.Keys = 3))
            {
                Day.Missions[0].IsComplete = true;
                Assert.True(Day.Missions[0].Take(1));
                // Saved before the chest is opened and not again afterwards, so the spent key and
                // the chest's prize survive the restart only if opening a chest writes them
                // itself.
                Storage.Saves.SaveNow();
                var chests = Windows.Of(first).Chests!;
                chests.Show();
                first.Host.RunUntil(() => chests.Ready, 3f, "the chests appear");
                chests.Chests[0].Open();
                // Read after the chest, so it covers the claim and whatever the chest paid.
                money = Storage.Saves.Money;
                Assert.Equal(2, Storage.Saves.Keys);
                // Copied as it stands on the disk, as a game killed now would leave it.
                foreach (var file in Directory.GetFiles(first.Host.DataFolder))
                    File.Copy(file, Path.Combine(folder, Path.GetFileName(file)), overwrite: true);
            }
            using var again = new GameSession(dataFolder: folder);
            Assert.Equal(money, Storage.Saves.Money);
            Assert.Equal(2, Storage.Saves.Keys);
            Assert.True(Day.Missions[0].IsTaked);
            Assert.False(Day.Missions[0].Take(3));
            Assert.Equal(money, Storage.Saves.Money);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// 3909.4 seconds are 1 * 3600 + 5 * 60 + 9.4; the fraction is dropped, and day index 0 is
    /// shown as Day 1.
    /// </summary>
    [Fact]
    public void TheTimeLabel_ShowsHoursMinutesSecondsAndTheDay() =>
        Assert.Equal("01:05:09 Day 1", DailyMissionsWindow.TimeLabel(3909.4, 0));
}

/// <summary>
/// The bot must get past a missions window that opens over the menu, whether or not it is told to
/// claim. Both cases start with every mission of the day complete, and the report tells them apart.
/// </summary>
public sealed class MissionsBotTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBot_ClosesTheMissionsWindow_AndClaimsThroughItWhenTold(bool takeRewards)
    {
        using var game = new GameSession(new LevelProgress(1, 1, 0, 6), () =>
        {
            Storage.Saves.StoryShown = true;
            Storage.Saves.Money = 0;
        });
        var day = MissionsList.Instance!.CurrentDailyMissions!;
        foreach (var m in day.Missions)
            m.IsComplete = true;
        var window = Windows.Of(game).DailyMissions!;
        window.NeedShowWindow = true;
        Windows.Of(game).Menu!.Show();
        Assert.True(window.IsShown);

        var reports = game.Autoplay(1, BotStyle.Careful with { TakeRewards = takeRewards });

        Assert.Single(reports);
        Assert.False(window.IsShown);
        Assert.Equal(takeRewards, day.IsCompleted);
        // When not told to claim, the report holds null rather than 0, which keeps "did not try"
        // apart from "found nothing".
        Assert.Equal(takeRewards ? day.Missions.Count : null, reports[0].MissionsClaimed);
        int claimed = day.Missions.Sum(m => m.Reward) + day.Reward;
        // The claims came before the throw (which took its own coins); the won level stays unpaid on screen.
        Assert.Equal(takeRewards ? claimed : 0, reports[0].Money - reports[0].Coins);
        // The literal 3 is the number of missions in day zero; a different count there needs this
        // text changed too.
        Assert.Equal(takeRewards, reports[0].ToJson().Contains("\"missionsClaimed\":3", StringComparison.Ordinal));
    }
}
