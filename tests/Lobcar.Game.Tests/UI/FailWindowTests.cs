/*
 * Checks what the player sees after a failed throw: which panel and title the fail window shows,
 * and how its skip control depends on rewarded advertisements. The tests start a GameSession whose
 * callback marks the story as shown before the scene exists, then bring about the failure by
 * completing the parking without flips, by calling Show, or by moving the car body into a fail
 * zone. They run frames so that the windows can react, and read the result through Panel and
 * Title, which look up children below "Card/". The skip tests also drive the scripted
 * advertisement service by hand.
 */
using Lobcar.Engine.Platform;
using Lobcar.Engine.UI;
using Lobcar.Game.Car;
using Lobcar.Game.Core;
using Lobcar.Game.Tests.Levels;
using Lobcar.Game.UI;
using Lobcar.Game.Levels;
using Lobcar.Testing.Platform;

namespace Lobcar.Game.Tests.UI;

public sealed class FailWindowTests
{
    // Level_0_3 asks Bronze 2 (1 during a new player's first ten levels) and Silver 3; two zones make one pass.
    [Theory]
    [InlineData(0, 3, "Minimum goal is<br>Bronze (1 flip)")]
    [InlineData(0, 12, "Minimum goal is<br>Bronze (2 flips)")]
    [InlineData(6, 33, "Minimum goal is<br>Silver (3 flips)")]
    public void TooFewFlipsAtTheParking_NameTheMedalOfThePass_AndItsFlips(int zonesDone, int levelsDone, string expected)
    {
        // The first two arguments pick Level_0_3 and the last two set the demand. With no zones
        // done, 3 levels done is below ten and asks 1 flip, while 12 asks 2; 6 zones done are
        // three passes, and Silver's 3 flips apply.
        using var game = new GameSession(new LevelProgress(0, 3, zonesDone, levelsDone), () => Storage.Saves.StoryShown = true);
        var fail = Windows.Of(game).Fail!;

        // Completes the parking directly, without driving the car. No flip has been counted, so
        // even the lowest goal of 1 is missed.
        game.Parking.Complete();
        game.Host.RunFrames(1);

        Assert.True(fail.IsShown);
        Assert.Equal(CarController.Status.Destroyed, game.Car.MyStatus);
        Assert.True(Panel(fail, "GoalsPanel").ActiveSelf);
        Assert.False(Panel(fail, "FallPanel").ActiveSelf);
        Assert.Equal(expected, Title(fail, "GoalsPanel").Text);
    }

    [Theory]
    [InlineData(FailWindow.FailType.Fall, "You fell off the track!")]
    [InlineData(FailWindow.FailType.FellOnBack, "Landed upside down!")]
    [InlineData(FailWindow.FailType.Missed, "Missed the parking!")]
    public void FallRoofCrashAndMiss_ShowTheFallPanel_WithTheirOwnTitle(FailWindow.FailType cause, string title)
    {
        using var game = new GameSession(beforeScene: () => Storage.Saves.StoryShown = true);
        var windows = Windows.Of(game);

        // Showing the window directly limits this test to how a cause maps to its panel, title and
        // buttons; no throw takes place.
        windows.Fail!.Show(cause);
        game.Host.RunFrames(1);

        Assert.True(Panel(windows.Fail, "FallPanel").ActiveSelf);
        Assert.False(Panel(windows.Fail, "GoalsPanel").ActiveSelf);
        Assert.Equal(title, Title(windows.Fail, "FallPanel").Text);
        Assert.True(Panel(windows.Fail, "NormalButtons").ActiveSelf);
        Assert.False(Panel(windows.Fail, "BonusButtons").ActiveSelf);
        // The dimmed screen fades in over 0.3 s, and the in-play overlay fades out.
        var background = windows.Fail.GetComponent<Image>()!;
        // One frame into the fade the alpha must still be well below its final 0.78. The 0.4 s run
        // below outlasts the 0.3 s fade, so the final value can then be compared to two decimals.
        Assert.InRange(background.Color.A, 0f, 0.5f);
        game.Host.RunSeconds(0.4f);
        Assert.Equal(0.78f, background.Color.A, 2);
        Assert.False(windows.Game!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void CarBodyInAFailZone_OpensTheFailWindow_WithTheFallCause()
    {
        using var game = new GameSession(beforeScene: () => Storage.Saves.StoryShown = true);
        var zone = game.Map.CurrentLevel!.GetComponentsInChildren<FailZone>().First();
        var body = game.Car.MyRigidbody!;

        game.Host.RunFrames(2);
        // Moves the physics body rather than calling Show, so the zone itself has to notice the
        // car and pass on the cause.
        body.MovePosition(zone.Transform.Position);
        game.Host.RunUntil(() => Windows.Of(game).Fail!.IsShown, 2f, "the fail window opens");

        Assert.Equal(CarController.Status.Destroyed, game.Car.MyStatus);
        Assert.Equal(ThrowFailCause.Fall, ThrowEnd.Last!.Cause);
        Assert.Equal("You fell off the track!", Title(Windows.Of(game).Fail!, "FallPanel").Text);
    }

    /// <summary>
    /// Finds inactive panels too, which the checks for a hidden panel rely on. A missing child
    /// throws with its name instead of ending in a bare null reference.
    /// </summary>
    private static Engine.Scene.SceneObject Panel(FailWindow fail, string name) =>
        fail.Transform.Find("Card/" + name)?.SceneObject ?? throw new InvalidOperationException($"No {name} in the fail window.");

    private static Label Title(FailWindow fail, string panel) => Panel(fail, panel).Transform.Find("Title")!.SceneObject.GetComponent<Label>()!;

    [Fact]
    public void TheSkipControl_FollowsTheReadinessOfRewardedAdvertisements_EvenBeforeTheWindowFirstOpened()
    {
        using var game = new GameSession(new LevelProgress(1, 2, 0, 12), () =>
        {
            // Both settings are made before the scene exists. Hold keeps a requested load pending
            // until the test finishes or fails it.
            Storage.Saves.StoryShown = true;
            ((ScriptedAdvertisementSdk)Services.Advertisements).AutoLoad = ScriptedLoad.Hold;
        });
        var fail = Windows.Of(game).Fail!;
        game.Host.RunFrames(2);
        // Loaded while the window was never open: it shows the control when it opens.
        game.Host.Ads.FinishLoad(AdFormat.Rewarded);
        game.Parking.Complete();
        Assert.True(fail.SkipButton!.ActiveSelf);
        // Kept to show by identity that closing the advertisement early neither reloads nor
        // changes the level.
        var level = game.Map.CurrentLevel;

        // Closed before its end, the advertisement skips nothing; the next load fails, then succeeds.
        Windows.Tap(game, Windows.ControlCentre(fail, "Skip"));
        game.Host.Ads.Close();
        game.Host.RunFrames(1);
        Assert.True(fail.IsShown);
        Assert.Same(level, game.Map.CurrentLevel);
        game.Host.Ads.FailLoad(AdFormat.Rewarded);
        Assert.False(fail.SkipButton.ActiveSelf);
        // Gives the game time to ask for another advertisement after the failed load; FinishLoad
        // then answers that request.
        game.Host.RunSeconds(2.1f);
        game.Host.Ads.FinishLoad(AdFormat.Rewarded);
        Assert.True(fail.SkipButton.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SkippingAFailedLevel_PaysNothing_AndGoesOnToTheNextLevelWithTheCompletedWindowClosed(bool wonBefore)
    {
        using var game = new GameSession(new LevelProgress(1, 1, 0, 12), () => Storage.Saves.StoryShown = true);
        var windows = Windows.Of(game);
        game.Host.RunFrames(3);
        if (wonBefore)
        {
            // A level won and paid before: its reward is not paid a second time by the skip.
            typeof(Game.Scoring.StatisticsCounting)
                .GetField("_flips", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
                .SetValue(Game.Scoring.StatisticsCounting.Instance, 2f);
            game.Parking.Complete();
            game.Host.RunUntil(() => windows.Completed!.ControlsShown, 10f, "the completed window offers its way on");
            // Hides the window without going through its way on, so the same level is still loaded
            // and can be failed next.
            windows.Completed!.Hide();
            game.Host.RunFrames(3);
        }
        // Read after the optional win, so the comparisons below measure the skip alone.
        int money = Storage.Saves.Money;
        int location = Storage.Saves.LocationId;

        game.Parking.Complete(); // no flips: the level fails
        Assert.True(windows.Fail!.IsShown);
        Windows.Tap(game, Windows.ControlCentre(windows.Fail, "Skip"));
        Assert.Equal("SKIP_LEVEL", game.Host.Ads.ShowingPlacement);
        // Plays the advertisement to its rewarded end, unlike Close, which grants nothing.
        game.Host.Ads.CompleteRewarded();
        game.Host.RunSeconds(0.5f);

        Assert.Equal(money, Storage.Saves.Money);
        Assert.Equal(location + 1, Storage.Saves.LocationId);
        // From location 1 the skip must load "Levels/1/Level_1_2".
        Assert.Equal($"Levels/1/Level_1_{location + 1}", game.Map.CurrentLevelPath);
        Assert.False(windows.Fail.IsShown);
        Assert.False(windows.Completed!.IsShown);
        Assert.True(windows.Menu!.IsShown);
        Assert.Equal(1f, game.World.Time.TimeScale);
    }
}
