/*
 * Checks the notifications that are scheduled when the game loses focus or pauses and cancelled
 * when it returns, along with the delay arithmetic and the shuffle they use. The main test freezes
 * the host's clock, sets how much of the mission day is left, raises the two leaving events in
 * turn and reads the schedule recorded by the headless host.
 */
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Game.Tests.Levels;

namespace Lobcar.Game.Tests.Presentation;

/// <summary>The reminders: five scheduled when the player leaves, none left once the game is back.</summary>
public sealed class RemindersTests
{
    /// <summary>
    /// The argument is in seconds: 5.5 hours hold 5 whole hours, plus one gives 6. Since 0 gives 1,
    /// the result is not a plain rounding up, and the delay always ends after the time that is left
    /// in these rows.
    /// </summary>
    [Theory]
    [InlineData(5.5 * 3600, 6)]
    [InlineData(0, 1)]
    [InlineData(23.9 * 3600, 24)]
    public void HoursDelay_IsTheHoursLeftPlusOne(double remaining, int hours) =>
        Assert.Equal(hours, NotificationsManager.HoursDelay(remaining));

    [Fact]
    public void LeavingTwice_LeavesTheFiveReminders_WithTheirTextsAndTimes_AndReturningCancelsThem()
    {
        using var game = new GameSession(beforeScene: () => Storage.Saves.StoryShown = true);
        var host = game.Host;
        host.RunFrames(2);
        var channel = Assert.Single(host.Notifications.Channels.Values);
        Assert.Equal((host.Settings.Application.PackageId, "Default Channel", "Generic notifications"), (channel.Id, channel.Name, channel.Description));
        // Starting the game must already have cancelled at least once, before any reminder of this
        // run exists.
        int cancels = host.Notifications.CancelAllCount;
        Assert.True(cancels >= 1);

        // With the clock frozen, local stays the exact moment from which the fire times are
        // counted.
        host.Clock.AdvancesWithFrames = false;
        var local = host.Clock.LocalNow;
        // Five and a half hours left in the mission day.
        var missions = Game.Progression.MissionsList.Instance!;
        // Puts the start of the day back by all but 19,800 seconds of DailyTime, which leaves 5.5
        // hours and so a delay of 6.
        Game.Progression.MissionsList.LastTimeForDay = Game.Progression.MissionsList.CurrentTime - (missions.DailyTime - 5.5 * 3600);
        game.World.RaiseApplicationFocus(false);
        // Leaving raises both events, so the second must replace the reminders of the first: the
        // count is 5, not 10.
        game.World.RaiseApplicationPause(true);

        var scheduled = host.Notifications.Scheduled;
        Assert.Equal(5, scheduled.Count);
        Assert.All(scheduled, n => Assert.Equal(("Lobcar", "small", "large"), (n.Title, n.SmallIcon, n.LargeIcon)));
        var groupA = NotificationsManager.GroupA.Select(Localization.GetTranslate).ToHashSet();
        var groupB = NotificationsManager.GroupB.Select(Localization.GetTranslate).ToHashSet();
        // Compared as sets, because the order of the texts within a group is left open.
        Assert.Equal(groupA, scheduled.Take(3).Select(n => n.Text).ToHashSet());
        Assert.Equal(groupB, scheduled.Skip(3).Select(n => n.Text).ToHashSet());
        // Counted from the whole hour past the missions' renewal (6 hours): 30, 102 and 126 hours later.
        Assert.Equal(new[] { 30.0, 102.0, 126.0 }, scheduled.Take(3).Select(n => Math.Round((n.FireTime - local).TotalHours, 3)));
        var morning = local.Date.AddHours(10);
        Assert.Equal(new[] { morning.AddDays(3), morning.AddDays(8) }, scheduled.Skip(3).Select(n => n.FireTime.DateTime));
        // The comparison above uses DateTime, which drops the offset, so the offset is checked
        // separately.
        Assert.All(scheduled.Skip(3), n => Assert.Equal(local.Offset, n.FireTime.Offset));

        game.World.RaiseApplicationPause(false);
        Assert.Empty(host.Notifications.Scheduled);
        game.World.RaiseApplicationFocus(true);
        Assert.Empty(host.Notifications.Scheduled);
    }

    [Fact]
    public void Shuffle_OfTwo_SwapsOrKeeps_EachAboutHalfTheTime()
    {
        // The fixed seed makes the count repeatable. Of 2000 fair shuffles about 1000 swap, with a
        // standard deviation near 22, so the bounds of 900 and 1100 are wide.
        var random = new Random(7);
        int swapped = 0;
        for (int i = 0; i < 2000; i++)
        {
            var list = new List<int> { 0, 1 };
            Notifications.Randomize(list, random);
            Assert.Equal(new[] { 0, 1 }, list.Order());
            if (list[0] == 1)
                swapped++;
        }
        Assert.InRange(swapped, 900, 1100);
    }
}
