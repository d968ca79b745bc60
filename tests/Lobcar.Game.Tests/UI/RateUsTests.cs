/*
 * Covers the rating offer first as a pure calculation with fixed times, then in a running game.
 * Session starts a game with a given number of levels done and Win makes the current level
 * succeed, after which the tests tap the windows and read preferences, opened addresses and
 * analytics. The last test turns to the connection error window and its place above the rating
 * window when the back key is used.
 */
using System.Reflection;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;
using Lobcar.Game.Levels;
using Lobcar.Game.Scoring;
using Lobcar.Game.Tests.Levels;
using Lobcar.Game.UI;
using Lobcar.Testing.Platform;

namespace Lobcar.Game.Tests.UI;

/// <summary>The rating window: when a won level asks for it, what its two answers do, and the menu's rate control.</summary>
public sealed class RateUsTests
{
    /// <summary>
    /// A fixed clock in seconds: each case passes NOW - since as the last showing, so the results
    /// do not depend on the real time.
    /// </summary>
    private const long NOW = 1_000_000;
    /// <summary>
    /// 3 × 24 × 3600 seconds, the same number as the "259200" delay text, so THREE_DAYS - 1 is the
    /// last second at which that delay still refuses.
    /// </summary>
    private const long THREE_DAYS = 259_200;

    // ready, need, levels done, seconds since the last showing, level value, delay value → offered
    [Theory]
    [InlineData(true, true, 4, 0, "4", "259200", true)]                  // the rating level, however recent the last showing
    [InlineData(true, true, 5, THREE_DAYS - 1, "4", "259200", false)]
    [InlineData(true, true, 5, THREE_DAYS, "4", "259200", true)]          // the delay has passed
    [InlineData(false, true, 4, THREE_DAYS, "4", "259200", false)]        // configuration not ready
    [InlineData(true, false, 4, THREE_DAYS, "4", "259200", false)]        // already rated
    [InlineData(true, true, 7, 0, "7", "259200", true)]                  // remote values rule
    [InlineData(true, true, 5, 60, "4", "60", true)]
    [InlineData(true, true, 4, 0, "four", "soon", true)]                 // not numbers: the defaults
    [InlineData(true, true, 5, THREE_DAYS - 1, "", "1e9", false)]
    public void Offer_FollowsReadinessRatingAndTheRemoteLevelAndDelay(bool ready, bool need, int levels, long since, string level, string delay, bool offered) =>
        Assert.Equal(offered, RateUsOffer.IsOffered(ready, need, levels, NOW, NOW - since, level, delay));

    /// <summary>
    /// Stays in the first zone and wraps the location at four: 3 levels done gives location 3, and
    /// 4 gives location 0.
    /// </summary>
    private static GameSession Session(int levelsDone) =>
        new(new LevelProgress(0, levelsDone % 4, 0, levelsDone), () => Storage.Saves.StoryShown = true);

    /// <summary>
    /// Wins the current level without a throw and waits for the window that follows. It needs a
    /// running session, since it works on the static instances.
    /// </summary>
    private static void Win(GameSession game)
    {
        var statistics = StatisticsCounting.Instance!;
        // The flip count is private, so it is set by reflection to just what the level requires.
        // It must be set before Complete, which judges the level by it. Renaming the field makes
        // GetField return null and breaks this helper at run time, not at compile time.
        typeof(StatisticsCounting).GetField("_flips", BindingFlags.NonPublic | BindingFlags.Instance)!
            .SetValue(statistics, (float)Parking.RequiredFlips());
        game.Parking.Complete();
        game.Host.RunSeconds(1.3f);
    }

    private static void Tap(GameSession game, RateUsWindow window, string control) =>
        Windows.Tap(game, Windows.ControlCentre(window, control));

    [Fact]
    public void FreshInstall_FirstAsksAfterTheFifthLevel_ThenTheCompletedWindowFollowsTheClose()
    {
        // The block disposes the first session before the second starts, because the game is
        // reached through static instances.
        using (var early = Session(3))
        {
            Win(early);
            Assert.False(Windows.Of(early).RateUs!.IsShown);
            Assert.True(Windows.Of(early).Completed!.IsShown);
        }
        // Four levels are done, so the one won here is the fifth, and the offer compares the 4
        // with its rating level.
        using var game = Session(4);
        var windows = Windows.Of(game);
        Win(game);
        Assert.True(windows.RateUs!.IsShown);
        Assert.False(windows.Completed!.IsShown);
        Assert.Equal(RateUsWindow.Now.ToString(), game.Host.Prefs.GetString(RateUsWindow.LAST_SHOW_TIME_KEY));

        Tap(game, windows.RateUs, "Later");

        Assert.False(windows.RateUs.IsShown);
        Assert.True(windows.Completed.IsShown);
        // "Later" only puts the question off; the need to ask stays set.
        Assert.True(RateUsWindow.NeedShow);
        Assert.Empty(game.Host.Urls.Opened);
    }

    [Fact]
    public void Rate_OpensTheStorePage_ReportsFiveStars_AndNeverAsksAgain()
    {
        using var game = Session(4);
        var windows = Windows.Of(game);
        Win(game);

        Tap(game, windows.RateUs!, "Rate");

        Assert.Equal([game.Host.Settings.Application.StorePageAddress], game.Host.Urls.Opened);
        var report = Assert.Single(game.Host.Analytics.Named(AnalyticsService.Metrics, "rate_us"));
        Assert.Equal("new_player", report["show_reason"]);
        Assert.Equal(5, report["rate_result"]);
        // The fallback is 1, so reading 0 shows that the answer was really stored.
        Assert.Equal(0, game.Host.Prefs.GetInt(RateUsWindow.NEED_SHOW_KEY, 1));
        Assert.True(windows.Completed!.IsShown);
        // Level 4 would be offered however recent the last showing, so a refusal here can only
        // come from the rating already given.
        Assert.False(RateUsWindow.IsOffered(4));
        // Back in the menu, the rate control is gone for good.
        LevelFlow.Instance!.Restart();
        Assert.False(windows.RateUs!.ButtonObject!.ActiveSelf);
    }

    [Fact]
    public void MenuRateControl_ShowsWhileAsking_HidesWithTheMenu_AndItsWindowClosesWithTheBackKey()
    {
        // One level done is too early for the automatic offer, yet the menu control is there.
        using var game = Session(1);
        var windows = Windows.Of(game);
        game.Host.RunSeconds(0.5f);
        var button = windows.RateUs!.ButtonObject!;
        Assert.True(button.ActiveSelf);

        var rect = button.GetComponent<RectTransform>()!;
        Windows.Tap(game, rect.LocalToScreen(rect.Rect.Center));
        Assert.True(windows.RateUs.IsShown);
        Assert.True(Interface.Instance!.Back());
        Assert.False(windows.RateUs.IsShown);
        Assert.True(button.ActiveSelf);

        windows.Menu!.Hide();
        Assert.False(button.ActiveSelf);
    }

    [Fact]
    public void ConnectionErrorWindow_OpensForAVideoAskedForOffline_AndClosesByItsControl_OrTheBackKey_BeforeAnythingBelow()
    {
        using var game = new GameSession(new LevelProgress(1, 2, 0, 12), () =>
        {
            Storage.Saves.StoryShown = true;
            ((ScriptedAdvertisementSdk)Engine.Platform.Services.Advertisements).AutoLoad = ScriptedLoad.Fail;
        });
        var windows = Windows.Of(game);
        game.Host.RunSeconds(0.5f);
        // The connection test failed (the test host is offline) and no video could load.
        Assert.False(Game.Analytics.AM_Analytics.Instance!.Connection);
        int granted = 0;
        // The callback would grant the skip; the counter shows that it does not run when no video
        // can be shown.
        Game.Advertising.AdManager.Instance!.ShowRewardedVideo(Game.Advertising.AdManager.SKIP_LEVEL_PLACE, () => granted++);
        Assert.True(windows.ConnectionError!.IsShown);
        Assert.Equal(0, granted);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Windows.Tap(game, Windows.ControlCentre(windows.ConnectionError, "Ok"));
        Assert.False(windows.ConnectionError.IsShown);

        // The order matters: the connection error opens over the rating window, so one press of
        // the back key has to close the error and leave the rating open.
        windows.RateUs!.Show();
        windows.ConnectionError.Show();

        Assert.True(Interface.Instance!.Back());
        Assert.False(windows.ConnectionError.IsShown);
        Assert.True(windows.RateUs.IsShown);

        windows.ConnectionError.Show();
        Windows.Tap(game, Windows.ControlCentre(windows.ConnectionError, "Ok"));
        Assert.False(windows.ConnectionError.IsShown);
    }
}
