/*
 * Plays the rewarded advertisement path of the running game against a scripted SDK. Game chooses
 * whether loads succeed by themselves or wait for the test to finish or fail them; the tests then
 * request, reward, close or fail a showing and run frames so that the game can react. They check
 * the game's clock and sound, the reward callback and the reports sent to the metrics service.
 * AdManager exposes part of its state statically, so it is read both through the class and through
 * its Instance.
 */
using Lobcar.Engine.Platform;
using Lobcar.Game.Advertising;
using Lobcar.Game.Core;
using Lobcar.Game.Levels;
using Lobcar.Game.Presentation;
using Lobcar.Game.Tests.Levels;
using Lobcar.Testing.Platform;

namespace Lobcar.Game.Tests.Advertising;

/// <summary>The advertisement gateway in the real game, over the test host's step-by-step network.</summary>
public sealed class AdManagerTests
{
    private static GameSession Game(ScriptedLoad loads = ScriptedLoad.Succeed) =>
        new(new LevelProgress(1, 2, 0, 12), () =>
        {
            Storage.Saves.StoryShown = true;
            ((ScriptedAdvertisementSdk)Services.Advertisements).AutoLoad = loads;
        });

    /// <summary>
    /// Counts the requests made to the SDK, not the loads that succeeded, and leaves out other
    /// formats.
    /// </summary>
    private static int RewardedLoads(GameSession game) => game.Host.Ads.Loads.Count(l => l.Format == AdFormat.Rewarded);

    /// <summary>
    /// The result field of the named metrics reports, in the order they were sent.
    /// </summary>
    private static List<string> Results(GameSession game, string name) =>
        game.Host.Analytics.Named(AnalyticsService.Metrics, name).Select(e => (string)e["result"]).ToList();

    [Fact]
    public void AFailedLoad_IsTriedAgainAfter2Then4Then8Seconds_AndReadinessGoesFalseThenTrue()
    {
        // Held loads stay pending until FailLoad or FinishLoad is called, so the test decides when
        // each attempt ends.
        using var game = Game(ScriptedLoad.Hold);
        var readiness = new List<bool>();
        AdManager.OnRewardReadyStatus += readiness.Add;
        var ads = game.Host.Ads;
        game.Host.RunFrames(2);
        // The first load is requested on start, without a caller asking for an advertisement.
        Assert.Equal(1, RewardedLoads(game));

        foreach (float delay in new[] { 2f, 4f, 8f })
        {
            ads.FailLoad(AdFormat.Rewarded);
            int loads = RewardedLoads(game);
            // Stops 0.1 seconds short of the delay, where no new request may exist; the next 0.2
            // seconds cross it.
            game.Host.RunSeconds(delay - 0.1f);
            Assert.Equal(loads, RewardedLoads(game));
            game.Host.RunSeconds(0.2f);
            Assert.Equal(loads + 1, RewardedLoads(game));
        }
        ads.FinishLoad(AdFormat.Rewarded);
        // Each of the three failures announces false, and the finished load announces true.
        Assert.Equal([false, false, false, true], readiness);
        Assert.True(AdManager.IsRewardReady);
        // A success sets the counter back, so a later failure would begin again at the shortest
        // delay.
        Assert.Equal(0, AdManager.RetryAttempt);
        // Before any request the reports carry the first-loading placement.
        Assert.All(game.Host.Analytics.Named(AnalyticsService.Metrics, "video_ads_available"), e => Assert.Equal(AdManager.FIRST_LOADING, e["placement"]));
        Assert.Equal(["not_available", "not_available", "not_available", "success"], Results(game, "video_ads_available"));
        // The delay doubles with each attempt and stops growing at 64: attempt 5 waits 32 seconds,
        // attempts 6 and 7 both wait 64.
        Assert.Equal([2f, 4f, 8f, 16f, 32f, 64f, 64f], Enumerable.Range(1, 7).Select(AdManager.RetryDelay));
    }

    [Fact]
    public void WhileARewardedAdvertisementShows_TheGameStandsStillAndIsSilent_AndClosedEarlyItGrantsNothing()
    {
        using var game = Game();
        game.Host.RunFrames(3);
        Assert.True(AdManager.IsRewardReady);
        var manager = AdManager.Instance!;
        var sounds = Sounds.Instance!;
        int granted = 0;

        manager.ShowRewardedVideo(AdManager.SKIP_LEVEL_PLACE, () => granted++);
        game.Host.RunFrames(1);
        Assert.Equal("SKIP_LEVEL", game.Host.Ads.ShowingPlacement);
        Assert.True(manager.IsShowing);
        // Taken once the advertisement is up; a whole second of host frames must leave the game
        // time exactly here.
        float time = game.World.Time.Time;
        game.Host.RunSeconds(1f);
        Assert.Equal(time, game.World.Time.Time);
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.True(sounds.CarSource!.Mute);

        game.Host.Ads.Close();
        game.Host.RunFrames(2);
        Assert.Equal(0, granted);
        Assert.False(manager.IsShowing);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.True(game.World.Time.Time > time);
        Assert.False(sounds.CarSource.Mute);
        Assert.Equal(["start"], Results(game, "video_ads_started"));
        // Closing without a reward is what makes the report "canceled".
        Assert.Equal(["canceled"], Results(game, "video_ads_watch"));
        // The next advertisement is loaded at once.
        Assert.True(AdManager.IsRewardReady);

        // Watched to the end: the reward once, one "watched" report and no "canceled" one.
        manager.ShowRewardedVideo(AdManager.SKIP_LEVEL_PLACE, () => granted++);
        game.Host.RunFrames(1);
        game.Host.Ads.GrantReward();
        // A second reward signal for the same showing must not run the callback again.
        game.Host.Ads.GrantReward();
        // The reward alone does not resume the game; time stands still until the advertisement is
        // closed.
        Assert.Equal(0f, game.World.Time.TimeScale);
        game.Host.Ads.Close();
        game.Host.RunFrames(1);
        Assert.Equal(1, granted);
        // "canceled" belongs to the first showing. The second leaves two "watched" entries,
        // although its callback ran once.
        Assert.Equal(["canceled", "watched", "watched"], Results(game, "video_ads_watch"));
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void WithNothingReady_NothingShows_TheRequestIsReportedCancelled_AndAFailedShowRestoresTheGame()
    {
        using var game = Game(ScriptedLoad.Hold);
        game.Host.RunFrames(2);
        var manager = AdManager.Instance!;
        int granted = 0;
        // A scale other than 1 shows what the refused request does to it: afterwards the scale is
        // 1, not 0.5.
        game.World.Time.TimeScale = 0.5f;
        manager.ShowRewardedVideo(AdManager.GET_BOOSTER_PLACE, () => granted++);
        game.Host.RunFrames(2);
        // The SDK is not asked to show anything while no advertisement is loaded.
        Assert.Empty(game.Host.Ads.Shows);
        Assert.Equal(1f, game.World.Time.TimeScale);
        var started = game.Host.Analytics.Named(AnalyticsService.Metrics, "video_ads_started").Single();
        Assert.Equal(("cancel", "GET_BOOSTER", "rewarded", 0), ((string)started["result"], (string)started["placement"], (string)started["ad_type"], (int)started["connection"]));

        game.Host.Ads.FinishLoad(AdFormat.Rewarded);
        // Arms the scripted SDK so that the coming show request fails although an advertisement is
        // loaded.
        game.Host.Ads.NextShowFails = 7;
        manager.ShowRewardedVideo(AdManager.GET_BOOSTER_PLACE, () => granted++);
        // Time stops as soon as the request is made; the failure is handled in the frames that
        // follow and sets it going again.
        Assert.Equal(0f, game.World.Time.TimeScale);
        game.Host.RunFrames(2);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.False(manager.IsShowing);
        Assert.Equal(0, granted);
        // Later availability reports carry the placement of the last request.
        Assert.Equal("GET_BOOSTER", AdManager.AdPlacement);
    }
}
