using Lobcar.Testing.Audio;
using Lobcar.Autoplay;
using Lobcar.Engine.UI;
using Lobcar.Game.Car;
using Lobcar.Game.Core;
using Lobcar.Game.Tests.Levels;
using Lobcar.Game.UI;
using Lobcar.Game.Levels;

namespace Lobcar.Game.Tests.UI;

public sealed class PlayFlowTests
{
    [Fact]
    public void OneLevel_MenuThenThrowThenFail_RetryReloadsTheLevelWithTheMenu()
    {
        // Level 2 of a new player: Bronze asks one flip, so a throw without spin fails on the parking.
        using var game = new GameSession(new LevelProgress(0, 1, 0, 1), () => Storage.Saves.StoryShown = true);
        var windows = Windows.Of(game);
        var restart = Interface.Instance!.RestartButton!;
        game.Host.RunSeconds(0.7f);

        Assert.True(windows.Menu!.IsShown);
        Assert.True(windows.Game!.SceneObject.ActiveSelf);
        Assert.False(windows.Fail!.IsShown);
        Assert.False(windows.Story!.IsShown);
        Assert.False(restart.SceneObject.ActiveSelf);

        int starts = 0;
        Storage.Actions.OnGameStart += () => starts++;
        game.Host.Input.Press(Windows.AimPoint(game));
        game.Host.RunFrames(2);

        Assert.False(windows.Menu.IsShown);
        Assert.Equal(1, starts);
        Assert.True(restart.SceneObject.ActiveSelf);
        Assert.True(restart.Visible);
        var aimHint = windows.Game.Transform.Find("AimHint")!.SceneObject;
        Assert.False(aimHint.ActiveSelf);
        game.Host.Input.Release();
        game.Host.RunFrames(1);
        // The aim was called off (no drag): the menu stays away, the aiming hint says how to throw again.
        Assert.True(aimHint.ActiveInHierarchy);
        Assert.False(windows.Menu.IsShown);

        var bot = new AutoplayBot(game.View, 1, _ => { }, new BotStyle { Flips = 0 });
        game.World.InputSource = bot;
        game.Host.RunUntil(() => bot.Finished, 30f, "the throw ends");
        game.World.InputSource = game.Host.Input;

        Assert.Equal("Goals", bot.Reports.Single().Cause);
        Assert.False(aimHint.ActiveSelf);
        Assert.True(windows.Fail.IsShown);
        var panels = windows.Fail.SceneObject;
        Assert.True(panels.Transform.Find("Card/GoalsPanel")!.SceneObject.ActiveSelf);
        Assert.False(panels.Transform.Find("Card/FallPanel")!.SceneObject.ActiveSelf);
        // A rewarded advertisement has loaded, so the level can be skipped for it.
        Assert.True(panels.Transform.Find("Card/NormalButtons/Skip")!.SceneObject.ActiveSelf);
        Assert.Equal("Minimum goal is<br>Bronze (1 flip)", GoalTitle(windows.Fail).Text);
        Assert.False(windows.Game.SceneObject.ActiveSelf);
        Assert.Equal(1f, game.World.Time.TimeScale);

        var level = game.Map.CurrentLevel;
        int reloads = 0;
        Storage.Actions.OnLocationChanged += () => reloads++;
        Windows.Tap(game, Windows.ControlCentre(windows.Fail, "Retry"));

        Assert.NotSame(level, game.Map.CurrentLevel);
        Assert.Equal("Level_0_1", game.Map.CurrentLevel!.Name);
        Assert.False(windows.Fail.IsShown);
        Assert.True(windows.Menu.IsShown);
        Assert.True(windows.Game.SceneObject.ActiveSelf);
        Assert.Equal(1f, windows.Game.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(restart.SceneObject.ActiveSelf);
        Assert.Equal(1, reloads);
        game.Host.RunSeconds(0.1f);
        Assert.Equal(2, reloads);
        Assert.Equal(new LevelProgress(0, 1, 0, 1), MapController.Progress);
        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void Bot_ClosesTheStoryOfAFirstStart_AndRetriesAFailedLevelThroughTheFailWindow()
    {
        using var game = new GameSession();
        var bot = new AutoplayBot(game.View, 2, _ => { }, new BotStyle { Flips = 0 });
        int reloads = 0;
        Storage.Actions.OnLocationChanged += () => reloads++;
        game.World.InputSource = bot;

        game.Host.RunUntil(() => bot.Finished, 60f, "the bot plays two levels");

        // Without a spin the first level fails twice: the retry tap reloaded it in between (once, then again 0.05 s later).
        Assert.Equal(["Goals", "Goals"], bot.Reports.Select(r => r.Cause));
        Assert.All(bot.Reports, r => Assert.Equal(1, r.Level));
        Assert.Equal(2, reloads);
        Assert.False(Windows.Of(game).Story!.IsShown);
        Assert.True(Windows.Of(game).Fail!.IsShown);
        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void Bot_AThrowThatNeverEnds_IsGivenUpAsStuck_AndTheRestartControlStartsTheLevelAgain()
    {
        using var game = new GameSession(new LevelProgress(0, 1, 0, 1), () => Storage.Saves.StoryShown = true);
        // Without its trigger and its watch the parking never sees the car arrive nor stop: the car comes to rest on it
        // and the throw never ends.
        game.Parking.GetComponent<Engine.Dynamics.BoxCollider>()!.Enabled = false;
        game.Parking.Enabled = false;
        var stuckLevel = game.Map.CurrentLevel;
        var bot = new AutoplayBot(game.View, 2, _ => { });
        game.World.InputSource = bot;

        game.Host.RunUntil(() => bot.Finished, 60f, "the bot plays two levels");

        Assert.Equal([("Stuck", false), (null, true)], bot.Reports.Select(r => (r.Cause, r.Won)));
        Assert.All(bot.Reports, r => Assert.Equal(2, r.Level));
        Assert.InRange(bot.Reports[0].SimSeconds, AutoplayBot.STUCK_SECONDS, AutoplayBot.STUCK_SECONDS + 5f);
        Assert.NotSame(stuckLevel, game.Map.CurrentLevel);
        // The stuck level was played again, won, and left through the level-completed window.
        Assert.Equal(new LevelProgress(0, 2, 0, 2), MapController.Progress);
        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void EveryControl_ClicksOnce_AndTheClickIsHeardThroughTheReload()
    {
        using var game = new GameSession(new LevelProgress(0, 1, 0, 1));
        var windows = Windows.Of(game);
        var clicks = () => game.Host.Audio.Of("Sounds/Click");

        // The story's "Let's go!".
        Assert.True(windows.Story!.IsShown);
        Windows.Tap(game, Windows.ControlCentre(windows.Story, "Close"));
        Assert.Single(clicks());

        // Retry on the fail window: one click, still playing after the level was reloaded.
        windows.Fail!.Show(FailWindow.FailType.Missed);
        game.Host.RunSeconds(0.5f);
        Windows.Tap(game, Windows.ControlCentre(windows.Fail, "Retry"));
        Assert.Equal(2, clicks().Count);
        game.Host.RunFrames(2);
        Assert.True(clicks()[^1].IsPlaying);
        Assert.Equal(2, game.Host.Haptics.Pulses.Count(p => p == Engine.Platform.HapticPulse.Light));
    }

    private static Label GoalTitle(FailWindow fail) =>
        fail.SceneObject.Transform.Find("Card/GoalsPanel/Title")!.SceneObject.GetComponent<Label>()!;
}
