using Lobcar.Engine.Platform;
using Lobcar.Engine.Storage;
using Lobcar.Game.Core;
using Lobcar.Game.Progression;
using Lobcar.Game.Tests.Levels;
using Lobcar.Game.Tests.UI;
using Lobcar.Testing.Platform;

namespace Lobcar.Game.Tests.Progression;

/// <summary>The daily calendar: one reward per local calendar date, whatever the clock does.</summary>
public sealed class DailyRewardTests
{
    private static readonly DateOnly Day0 = DateOnly.FromDateTime(FakeClock.START.ToOffset(TimeSpan.FromHours(2)).DateTime);

    [Theory]
    // claimed dates (days after Day0), today, due
    [InlineData("", 0, true)]
    [InlineData("0", 0, false)]
    [InlineData("0", 1, true)]        // the next date
    [InlineData("0", 9, true)]        // after a week away: simply the next day of the calendar
    [InlineData("0,1", 0, false)]     // the clock set back to a claimed date pays nothing
    [InlineData("0,1", 1, false)]     // and set forward again to today's date pays nothing either
    [InlineData("0,400", 2, true)]    // a claim on a date far ahead blocks nothing once the clock is right again
    [InlineData("0", 365, true)]      // the same day of the year a year later is another date
    public void ADateIsDueUntilItIsClaimed(string claimed, int today, bool due)
    {
        var calendar = new DailyCalendar(claimed.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(d => Day0.AddDays(int.Parse(d))).ToList());
        Assert.Equal(due, calendar.IsDue(Day0.AddDays(today)));
        Assert.False(calendar.Claim(Day0.AddDays(today)).IsDue(Day0.AddDays(today)));
        Assert.Equal(calendar.Claimed, DailyCalendar.Parse(calendar.ToString()).Claimed);
    }

    private static GameSession Game(Action? before = null) => new(null, () =>
    {
        Storage.Saves.StoryShown = true;
        before?.Invoke();
    });

    [Fact]
    public void FreshInstall_NothingOnTheFirstDay_TheNextDayTheCalendarOpensAtStart_AndPaysOncePerDay()
    {
        string folder = Path.Combine(Path.GetTempPath(), "lobcar-daily-" + Guid.NewGuid());
        using (var first = Game())
        {
            var daily = Windows.Of(first).DailyReward!;
            Assert.False(daily.IsShown);
            Assert.False(daily.HaveNewReward);
            Storage.Saves.SaveNow();
            CopyTo(first.Host.DataFolder, folder);
        }

        // The next morning.
        using var game = new GameSession(null, () => ((FakeClock)Services.Clock).Advance(TimeSpan.FromHours(20)), folder);
        var window = Windows.Of(game).DailyReward!;
        Assert.True(window.IsShown);
        Assert.Equal(DailyRewardItem.Status.Current, window.Days[0].Shown);
        Assert.Equal(DailyRewardItem.Status.Future, window.Days[1].Shown);
        int money = Storage.Saves.Money;
        Windows.Tap(game, Windows.ControlCentre(window, "Claim"));
        Assert.False(window.IsShown);
        Assert.Equal(money + window.Days[0].RewardValue, Storage.Saves.Money);
        Assert.Equal(1, Storage.Saves.DailyRewardDay);
        Assert.Equal(1, PreferenceStore.Open(folder).GetInt("DailyRewardDay"));

        // The same date again, and the clock set back a day: nothing more.
        window.GetReward();
        game.Host.Clock.Advance(TimeSpan.FromDays(-1));
        Assert.False(window.HaveNewReward);
        window.GetReward();
        Assert.Equal(money + window.Days[0].RewardValue, Storage.Saves.Money);
        Assert.Equal(1, Storage.Saves.DailyRewardDay);

        // Shown when nothing is due: only the close control, the claimed day marked.
        window.Show();
        Assert.True(window.SceneObject.Transform.Find("Card/Exit")!.SceneObject.ActiveSelf);
        Assert.False(window.SceneObject.Transform.Find("Card/Rewarded")!.SceneObject.ActiveSelf);
        Assert.Equal(DailyRewardItem.Status.Claimed, window.Days[0].Shown);
        Assert.Equal(DailyRewardItem.Status.Current, window.Days[1].Shown);
        Directory.Delete(folder, true);
    }

    [Fact]
    public void ACoinDayTriplesForAWatchedAdvertisement_TheDriverAndCarDaysAdvance_AndAfterTheLastDayNothingIsOffered()
    {
        using var game = Game(() => Prefs.SetString("DailyRewardDates", ""));
        var window = Windows.Of(game).DailyReward!;
        var clock = game.Host.Clock;
        Assert.Equal(7, window.Days.Count);
        Assert.Equal(DailyRewardItem.RewardType.Human, window.Days[2].MyType);
        Assert.Equal(DailyRewardItem.RewardType.Car, window.Days[6].MyType);

        window.Show();
        Assert.True(window.SceneObject.Transform.Find("Card/Rewarded")!.SceneObject.ActiveSelf);
        Windows.Tap(game, Windows.ControlCentre(window, "Triple"));
        game.Host.Ads.Close();
        game.Host.RunFrames(1);
        Assert.True(window.IsShown);
        Assert.Equal(0, Storage.Saves.Money);
        Windows.Tap(game, Windows.ControlCentre(window, "Triple"));
        game.Host.Ads.CompleteRewarded();
        game.Host.RunFrames(1);
        Assert.Equal(window.Days[0].RewardValue * DailyRewardWindow.ADVERTISEMENT_MULT, Storage.Saves.Money);

        for (int day = 1; day < 7; day++)
        {
            clock.Advance(TimeSpan.FromDays(1));
            Assert.True(window.HaveNewReward);
            window.Show();
            bool coins = window.Days[day].MyType == DailyRewardItem.RewardType.Money;
            Assert.Equal(!coins, window.SceneObject.Transform.Find("Card/Normal")!.SceneObject.ActiveSelf);
            int before = Storage.Saves.Money;
            window.GetReward();
            // A driver or car day pays no coins (its item is granted when the shop has it).
            Assert.Equal(before + (coins ? window.Days[day].RewardValue : 0), Storage.Saves.Money);
            Assert.Equal(day + 1, Storage.Saves.DailyRewardDay);
        }
        clock.Advance(TimeSpan.FromDays(1));
        Assert.False(window.CanShow);
        Assert.False(window.HaveNewReward);
        Assert.Empty(game.Host.Errors);
    }

    // The calendar opens by itself over the level on every day with a reward due and goes only once
    // the reward is taken: the bot used to press on the field under it for ever. It takes the reward
    // as it is (a coin day, then the driver's day) and plays on.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void TheBot_TakesTheRewardOfTheDay_WhenTheCalendarOpensAtTheStart(int daysClaimed)
    {
        using var game = Game(() =>
        {
            Prefs.SetString("DailyRewardDates", "2000-01-01");
            Storage.Saves.DailyRewardDay = daysClaimed;
            Storage.Saves.Money = 0;
        });
        var window = Windows.Of(game).DailyReward!;
        Assert.True(window.IsShown);
        var day = window.Days[daysClaimed];

        int? moneyOnClosing = null;
        var report = Assert.Single(game.Autoplay(1, everyFrame: () => moneyOnClosing ??= window.IsShown ? null : Storage.Saves.Money, timeoutSeconds: 30f));

        Assert.True(report.Won, report.ToJson());
        Assert.False(window.IsShown);
        Assert.False(window.HaveNewReward);
        Assert.Equal(daysClaimed + 1, Storage.Saves.DailyRewardDay);
        Assert.Equal(day.MyType == DailyRewardItem.RewardType.Money ? day.RewardValue : 0, moneyOnClosing);
        Assert.Empty(game.Host.Ads.Shows);
    }

    private static void CopyTo(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
