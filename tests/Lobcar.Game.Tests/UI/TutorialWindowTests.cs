/*
 * Checks when the hint about spinning the car opens during a throw, how it changes the game's
 * speed and what closes it. Some tests put the car in the air directly and call Show themselves,
 * which isolates the decision to open. The others let a bot make a real throw, then hand the input
 * back to the test, so the hint has to open by its own timing. Show may decline without a word, so
 * the tests read IsShown afterwards, and a time scale of 1 proves that the slowdown is gone.
 */
using Lobcar.Autoplay;
using Lobcar.Game.Car;
using Lobcar.Game.Core;
using Lobcar.Game.Scoring;
using Lobcar.Game.Tests.Levels;
using Lobcar.Game.Levels;

namespace Lobcar.Game.Tests.UI;

public sealed class TutorialWindowTests
{
    // Overall level (levels done) → whether the hint opens after the first and after the second throw of a run.
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, true)]
    [InlineData(2, true, true)]
    [InlineData(3, true, false)]
    [InlineData(8, true, false)]
    public void Hint_ShowsAfterEveryThrowOfLevelsOneAndTwo_OncePerRunLater_NeverOnTheFirst(int levelsDone, bool first, bool second)
    {
        // The last argument is the overall count, while the second wraps at four: 3 stays 3, but 8
        // becomes 0.
        using var game = new GameSession(new LevelProgress(0, levelsDone % 4, 0, levelsDone), () => Storage.Saves.StoryShown = true);
        var tutorial = Windows.Of(game).Tutorial!;
        FlyHigh(game);

        tutorial.Show();
        Assert.Equal(first, tutorial.IsShown);
        Assert.Equal(first ? 0.5f : 1f, game.World.Time.TimeScale);
        tutorial.Hide();
        Assert.False(tutorial.IsShown);
        Assert.Equal(1f, game.World.Time.TimeScale);

        // Stands for the second throw of the same run: the session is the same, so whatever the
        // hint remembers of its first showing still counts. With three levels done the first call
        // opens it and this one does not.
        tutorial.Show();
        Assert.Equal(second, tutorial.IsShown);
    }

    [Fact]
    public void OneSecondAfterTheThrow_TheHintSlowsTheGame_ATouchRestoresTheSpeed_TheFirstFlipClosesIt()
    {
        using var game = new GameSession(new LevelProgress(0, 1, 0, 1), () => Storage.Saves.StoryShown = true);
        var tutorial = Windows.Of(game).Tutorial!;
        // A bot that makes no flips throws the car but leaves the spin alone, so the hint still
        // has a reason to open.
        var bot = new AutoplayBot(game.View, 1, _ => { }, new BotStyle { Flips = 0 });
        game.World.InputSource = bot;
        game.Host.RunUntil(() => CarAim.Instance!.Thrown, 10f, "the car is thrown");
        float thrownAt = game.World.Time.Time;

        game.Host.RunUntil(() => tutorial.IsShown, 3f, "the hint opens");
        // From here the test holds the finger, not the bot.
        game.World.InputSource = game.Host.Input;

        // One second, with room for three frames early or six late at 60 frames per second.
        Assert.InRange(game.World.Time.Time - thrownAt, 0.95f, 1.1f);
        Assert.Equal(0.5f, game.World.Time.TimeScale);
        Assert.Equal("Pulse", tutorial.GetComponentInChildren<Engine.Animation.Animator>()!.CurrentStateName);

        // The finger stays down until the flip: the touch alone brings back full speed, yet the
        // window must remain open.
        game.Host.Input.Press(Windows.AimPoint(game));
        game.Host.RunFrames(2);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.True(tutorial.IsShown);

        // Also stops at the end of the throw, so a car that lands without flipping fails on the
        // flip count below and not on a timeout.
        game.Host.RunUntil(() => (StatisticsCounting.Instance?.flips ?? 0) >= 1 || ThrowEnd.Last != null, 5f, "the car flips");
        game.Host.Input.Release();
        Assert.Equal(1, StatisticsCounting.Instance!.flips);
        Assert.False(tutorial.IsShown);
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void Hint_NotForAPlayerAlreadyHolding_NorOnThePad_AndTheLandingClosesIt()
    {
        using var game = new GameSession(new LevelProgress(0, 1, 0, 1), () => Storage.Saves.StoryShown = true);
        var tutorial = Windows.Of(game).Tutorial!;
        FlyHigh(game);

        // The finger is already down: the player has found the spin.
        game.Host.Input.Press(Windows.AimPoint(game));
        // One frame lets the game take in the press before the hint is asked for.
        game.Host.RunFrames(1);
        tutorial.Show();
        Assert.False(tutorial.IsShown);
        game.Host.Input.Release();
        game.Host.RunFrames(1);

        // On the pad, not flying: no hint either.
        game.Car.MyStatus = CarController.Status.Preparing;
        tutorial.Show();
        Assert.False(tutorial.IsShown);

        // In the air with the finger up it opens, and closes as the car comes down on its wheels.
        FlyHigh(game);
        tutorial.Show();
        Assert.True(tutorial.IsShown);
        game.Host.RunUntil(() => !tutorial.IsShown, 10f, "the hint closes on the landing");
        // A wheel on the ground shows that the landing closed the hint, and not some time limit.
        Assert.Contains(game.Car.Wheels, w => w.Grounded);
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    // The thrown car high above its pad, falling free.
    private static void FlyHigh(GameSession game)
    {
        // Sets the status by hand in place of a real throw. Only the height changes, and the speed
        // is cleared so that the car drops straight down; two frames then let the game take up the
        // new state.
        game.Car.MyStatus = CarController.Status.Thrown;
        game.Car.Transform.Position = game.Car.Transform.Position with { Y = 25f };
        game.Car.MyRigidbody!.Velocity = System.Numerics.Vector3.Zero;
        game.Host.RunFrames(2);
    }

    [Fact]
    public void LevelRestartedRightAfterTheThrow_NoHintOpensOverTheMenu()
    {
        using var game = new GameSession(new LevelProgress(0, 1, 0, 1), () => Storage.Saves.StoryShown = true);
        var windows = Windows.Of(game);
        var bot = new AutoplayBot(game.View, 1, _ => { }, new BotStyle { Flips = 0 });
        game.World.InputSource = bot;
        game.Host.RunUntil(() => CarAim.Instance!.Thrown, 10f, "the car is thrown");
        game.World.InputSource = game.Host.Input;

        Windows.Tap(game, Windows.ControlCentre(windows.Game!, "Restart"));
        // Longer than the one-second wait before a hint, so one still pending from the abandoned
        // throw would have opened by now.
        game.Host.RunSeconds(1.5f);

        Assert.True(windows.Menu!.IsShown);
        Assert.False(windows.Tutorial!.IsShown);
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void LevelRestartedWhileTheHintIsUp_TheHintClosesWithItsThrow()
    {
        using var game = new GameSession(new LevelProgress(0, 1, 0, 1), () => Storage.Saves.StoryShown = true);
        var windows = Windows.Of(game);
        var bot = new AutoplayBot(game.View, 1, _ => { }, new BotStyle { Flips = 0 });
        game.World.InputSource = bot;
        // The limit covers the aim, the throw and the second that passes before the hint.
        game.Host.RunUntil(() => windows.Tutorial!.IsShown, 10f, "the hint opens");
        game.World.InputSource = game.Host.Input;

        Windows.Tap(game, Windows.ControlCentre(windows.Game!, "Restart"));
        game.Host.RunSeconds(0.5f);

        Assert.True(windows.Menu!.IsShown);
        Assert.False(windows.Tutorial!.IsShown);
        // Without this reset the next throw would start at half speed.
        Assert.Equal(1f, game.World.Time.TimeScale);
    }
}
