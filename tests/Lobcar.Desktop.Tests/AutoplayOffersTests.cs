/*
 * Runs the autoplay bot through a level it is set up to fail, and checks that it takes the booster
 * on offer and then skips the level. One simulated advertisement network is shared by the game,
 * which reaches it as a service, by the bot's screen option and by the gate that wraps the bot's
 * input.
 */
using Lobcar.Autoplay;
using Lobcar.Desktop.Input;
using Lobcar.Desktop.Platform;
using Lobcar.Engine.Platform;
using Lobcar.Game.Booster;
using Lobcar.Game.Core;
using Lobcar.Game.Levels;
using Lobcar.Game.View;
using Lobcar.Testing;

namespace Lobcar.Desktop.Tests;

/// <summary>The bot that takes offers, on the real game with the desktop's simulated advertisement network drawn over it.</summary>
public sealed class AutoplayOffersTests
{
    [Fact]
    public void TheBot_BuysTheBoosterOnOffer_AndSkipsTheLevelItFails_WatchingEachAdvertisementToItsEnd()
    {
        using var host = new HeadlessHost();
        MapController.Progress = new LevelProgress(1, 2, 0, 12);
        Storage.Saves.StoryShown = true;
        Storage.Saves.Save();
        Boosters.FirstBooster = false;
        // Loading and watching are timed by the world's own clock, so advertisements progress as
        // the host runs the world.
        var ads = new SimulatedAdvertisements(new AdNetworkSettings { LoadSeconds = 0.1f, WatchSeconds = 2f }, host.World.MainThread,
            () => host.World.Time.RealTimeSinceStartup);
        Services.Advertisements = ads;
        using (host.World.BeginBuild())
            Assert.NotNull(MainScene.Build(host.World));

        var reports = new List<LevelReport>();
        using var view = new GameView(host.World);
        var bot = new AutoplayBot(view, 1, reports.Add, BotStyle.Careful with { UseOffers = true, Flips = 0 },
            new AutoplayOption.AdvertisementScreen(ads, host.World));
        host.World.InputSource = new AdvertisementInputGate(bot, ads, host.World);
        bool sawAdvertisement = false;
        host.RunUntil(() =>
        {
            // Latched, because the advertisement is gone again by the time the bot finishes.
            sawAdvertisement |= ads.Showing != null;
            return bot.Finished;
        }, 60f, "the bot plays, fails and skips its level");

        var report = reports.Single();
        Assert.True(sawAdvertisement);
        Assert.False(report.Won);
        Assert.True(report.Skipped);
        Assert.NotNull(report.Booster);
        // The doubled brace stands for one literal brace, so booster and skipped must close the
        // report's JSON.
        Assert.Contains($"\"booster\":\"{report.Booster}\",\"skipped\":true}}", report.ToJson());
        // Nothing but the coins the throw took on its way.
        Assert.Equal(report.Coins, Storage.Saves.Money);
        // The run began at location 2; the skip moves the save on to 3.
        Assert.Equal(3, Storage.Saves.LocationId);
        Assert.Empty(host.Errors);
    }
}
