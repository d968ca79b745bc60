/*
 * Plays one level with the autoplay bot on a headless host, then reads back the three analytics
 * files the run left in the host's data folder. The progress and the file-backed services are put
 * in place before the main scene is built, so that the level that starts is level 12 and its start
 * is already recorded. Once the bot has finished, a local helper turns each line of a file into
 * its event name and parameters, and these are compared in file order with the expected ones.
 */
using System.Text.Json;
using Lobcar.Autoplay;
using Lobcar.Desktop.Platform;
using Lobcar.Engine.Platform;
using Lobcar.Game.Core;
using Lobcar.Game.Levels;
using Lobcar.Game.View;
using Lobcar.Testing;
using Lobcar.Testing.Platform;

namespace Lobcar.Desktop.Tests;

/// <summary>The desktop's analytics files after a level played by the bot on the real game.</summary>
public sealed class AnalyticsFilesTests
{
    [Fact]
    public void TheFiles_HoldExactlyTheEventsOfAPlayedLevel_StartThenWin_InOrder()
    {
        using var host = new HeadlessHost();
        MapController.Progress = new LevelProgress(1, 2, 0, 12);
        Storage.Saves.StoryShown = true;
        Storage.Saves.Save();
        // No advertisement loads in this run: the files hold the level's own events.
        host.Ads.AutoLoad = ScriptedLoad.Hold;
        var settings = new LocalServiceSettings().Analytics;
        string data = host.DataFolder;
        Services.MetricsAnalytics = new LocalMetricsAnalytics(LocalAnalytics.FileFor(settings.Metrics, settings, data), host.Clock);
        Services.ProgressionAnalytics = new LocalProgressionAnalytics(LocalAnalytics.FileFor(settings.Progression, settings, data), host.Clock);
        Services.SocialAnalytics = new LocalSocialAnalytics(LocalAnalytics.FileFor(settings.Social, settings, data), host.Clock, host.World.MainThread);
        using (host.World.BeginBuild())
            Assert.NotNull(MainScene.Build(host.World));

        using var view = new GameView(host.World);
        var reports = new List<LevelReport>();
        var bot = new AutoplayBot(view, 1, reports.Add, BotStyle.Careful with { KeepLastLevel = true });
        host.World.InputSource = bot;
        host.RunUntil(() => bot.Finished, 60f, "the bot plays its level");
        Assert.True(reports.Single().Won);

        List<string> Lines(AnalyticsFileSettings service) => File.ReadAllLines(Path.Combine(data, service.File))
            .Select(line =>
            {
                using var json = JsonDocument.Parse(line);
                // The time must parse but is left out of the returned string, since it differs
                // from run to run. GetRawText keeps the parameters as written, so the comparisons
                // also pin key order and spacing.
                Assert.True(DateTimeOffset.TryParse(json.RootElement.GetProperty("time").GetString(), out _));
                string parameters = json.RootElement.GetProperty("parameters").GetRawText();
                return json.RootElement.GetProperty("event").GetString() + " " + parameters;
            }).ToList();

        var metrics = Lines(settings.Metrics);
        Assert.Equal(2, metrics.Count);
        Assert.Equal("""level_start {"level":12}""", metrics[0]);
        // Just the play time is left open; the rest of the line must match exactly.
        Assert.Matches("""^level_finish \{"level":12,"result":"win","time":\d+,"progress":100\}$""", metrics[1]);
        // The progress (1, 2, 0, 12) set above comes back here as "0001", "0002" and 12.
        Assert.Equal(
        [
            "LevelStart12 {}",
            """progression {"status":"start","first":"1.0.0","second":"0001","third":"0002"}""",
            "LevelWin12 {}",
            """progression {"status":"complete","first":"1.0.0","second":"0001","third":"0002"}""",
        ], Lines(settings.Progression));
        // Winning level 12 reports the level reached, 12 + 1 = 13.
        Assert.Equal(["""level_achieved {"to":13}"""], Lines(settings.Social));
    }
}
