/*
 * Plays or ends a level in the real game and compares the analytics reports it causes, in order,
 * with expected text. Describe turns each report into one line with its service, its name and its
 * parameters with their types. One test lets the game play itself to a win; the other ends a level
 * without a throw, retries it and then uses the restart control. Advertisement loads are held
 * back, which keeps their reports out of the lists.
 */
using Lobcar.Engine.Platform;
using Lobcar.Game.Core;
using Lobcar.Game.Levels;
using Lobcar.Game.Tests.Levels;
using Lobcar.Game.Tests.UI;
using Lobcar.Testing.Platform;

namespace Lobcar.Game.Tests.Analytics;

/// <summary>The reports of a level played on the real game, as the three services receive them.</summary>
public sealed class AnalyticsEventsTests
{
    // Level 13 of the game (12 levels done) is zone 1's third location.
    private static GameSession Game() =>
        new(new LevelProgress(1, 2, 0, 12), () =>
        {
            Storage.Saves.StoryShown = true;
            // No advertisement loads: only the level's own reports are sent.
            ((ScriptedAdvertisementSdk)Services.Advertisements).AutoLoad = ScriptedLoad.Hold;
        });

    /// <summary>
    /// Progression status events get a short form of their own. For other reports the runtime type
    /// is written out, so a service receiving a Double where an Int32 is expected makes the
    /// comparison fail.
    /// </summary>
    private static string Describe(AnalyticsEvent e) => e.Service switch
    {
        AnalyticsService.Progression when e.Name == "progression" => $"progression {e["status"]} {e["first"]} {e["second"]} {e["third"]}",
        _ => $"{e.Service} {e.Name}({string.Join(", ", e.Parameters.Select(p => $"{p.Key}={p.Value}:{p.Value.GetType().Name}"))})",
    };

    [Fact]
    public void AWonLevel_IsReportedAsStartedThenWon_ToEachService_InOrder()
    {
        using var game = Game();
        var report = game.Autoplay(1).Single();
        Assert.True(report.Won, report.ToString());

        var events = game.Host.Analytics.Events.Select(Describe).ToList();
        // The duration depends on how the run went, so it is copied from the report itself; the
        // comparison then fixes only its place and type.
        string time = game.Host.Analytics.Named(AnalyticsService.Metrics, "level_finish").Single()["time"].ToString()!;
        // Level reports carry the number of levels done, 12, while level_achieved names the one
        // reached, 13. A win sends its progress as the whole number 100.
        Assert.Equal(
        [
            "Progression LevelStart12()",
            "progression Start 1.0.0 0001 0002",
            "Metrics level_start(level=12:Int32)",
            "Progression LevelWin12()",
            $"Metrics level_finish(level=12:Int32, result=win:String, time={time}:Int32, progress=100:Int32)",
            "progression Complete 1.0.0 0001 0002",
            "Social level_achieved(to=13:Int32)",
        ], events);
        // By the end of the level no metrics report is left waiting to be sent.
        Assert.Equal(0, game.Host.Analytics.Metrics.Unflushed);
    }

    [Fact]
    public void AFailedLevelAndARestart_AreReportedWithTheCarsProgressAsADouble()
    {
        using var game = Game();
        game.Host.RunFrames(3);
        game.Parking.Complete(); // no flips: the level fails where the car stands
        var events = game.Host.Analytics.Events.Select(Describe).ToList();
        // Must match the reported value digit for digit: the float is widened first, then rounded
        // to two places with ties to even, so 0.125 gives 0.12.
        double progress = Math.Round((double)game.Car.ProgressToFinish, 2, MidpointRounding.ToEven);
        object time = game.Host.Analytics.Named(AnalyticsService.Metrics, "level_finish").Single()["time"];
        Assert.Equal(
        [
            "Progression LevelFail12()",
            "progression Fail 1.0.0 0001 0002",
            "Social LevelFail(at=12:Int32)",
            $"Metrics level_finish(level=12:Int32, result=lose:String, time={time}:Int32, progress={progress}:Double)",
        ], events);

        Windows.Tap(game, Windows.ControlCentre(Windows.Of(game).Fail!, "Retry"));
        // Gives the retried level time to be ready for an aim.
        game.Host.RunFrames(60);
        // Touching and letting go brings up the restart control, which is looked up only
        // afterwards.
        game.Host.Input.Press(Windows.AimPoint(game));
        game.Host.RunFrames(2);
        game.Host.Input.Release();
        game.Host.RunFrames(2);
        var restart = Windows.ControlCentre(Windows.Of(game).Game!, "Restart");
        Windows.Tap(game, restart);
        // The failed level already left a level_finish report, so the restart's is the last one.
        var finish = game.Host.Analytics.Named(AnalyticsService.Metrics, "level_finish").Last();
        Assert.Equal("restart", finish["result"]);
        Assert.IsType<double>(finish["progress"]);
    }
}
