/*
 * Plays short scenes of the real game in a window and checks the missions, the chests and the key
 * on the field. Each test starts a ScreenSession on its own temporary folder, sets the missions,
 * saves or level progress directly, then runs frames so that the game can react before the state
 * is checked and a picture is taken. The game is reached through static instances, so the engine's
 * statics are reset before and after each test.
 */
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.UI;
using Lobcar.Game.Progression;

namespace Lobcar.Desktop.Tests;

/// <summary>
/// The missions and chest windows drawn in the real window, reached by taps of a scripted finger as a player
/// would. Each test writes its picture to the folder named by LOBCAR_SCREENSHOTS (when set).
/// </summary>
public sealed class ProgressionScreensTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lobcar-progression-").FullName;

    public ProgressionScreensTests() => EngineStatics.ResetAll();

    public void Dispose()
    {
        EngineStatics.ResetAll();
        Directory.Delete(_dir, true);
    }

    [SkippableFact]
    public void MissionsWindow_ShowsProgress_AClaimedMission_AndTheMenuBadge()
    {
        using var game = ScreenSession.Start(_dir);
        var host = game.Host;
        var windows = Game.UI.Interface.Instance!.Windows;
        var day = MissionsList.Instance!.CurrentDailyMissions!;
        // Three states side by side: the first mission is complete and claimed, the second
        // complete but unclaimed, the third only begun.
        day.Missions[0].IsComplete = true;
        day.Missions[0].Take(1);
        day.Missions[1].IsComplete = true;
        day.Missions[2].CurrentCount = 1;
        // Hiding and showing the menu again, then running frames, lets it take up the missions
        // changed behind its back before the badge is checked.
        windows.Menu!.Hide();
        windows.Menu.Show();
        host.Run(10);
        var button = windows.Menu.SceneObject.GetComponentInChildren<MissionsButton>()!;
        Assert.True(button.Badge!.ActiveSelf);
        game.Screenshot("menu-badge.png");

        game.Tap(ScreenSession.Centre(button.GetComponent<RectTransform>()!));
        host.Run(30);
        Assert.True(windows.DailyMissions!.IsShown);
        game.Screenshot("missions.png");
    }

    [SkippableFact]
    public void ChestWindow_OpensItsChestsWithKeys_ShowingCoinsAndThePrize()
    {
        using var game = ScreenSession.Start(_dir);
        var host = game.Host;
        var windows = Game.UI.Interface.Instance!.Windows;
        // Three keys for the three chests tapped below, set before the window is shown.
        Game.Core.Storage.Saves.Keys = 3;
        var chests = windows.Chests!;
        chests.Show();
        host.Run(90);
        Assert.True(chests.Ready);
        game.Screenshot("chests.png");
        foreach (int i in new[] { 0, 4, 8 })
        {
            var rect = RectTransform.Of(chests.Chests[i].SceneObject);
            game.Tap(ScreenSession.Centre(rect));
        }
        host.Run(30);
        Assert.Equal(3, chests.Chests.Count(c => c.Opened));
        game.Screenshot("chests-opened.png");
    }

    [SkippableFact]
    public void AKey_HangsAboveATrampoline_WithTheKeyCounterInPlay()
    {
        using var game = ScreenSession.Start(_dir);
        var host = game.Host;
        var windows = Game.UI.Interface.Instance!.Windows;
        windows.DailyReward?.Hide();
        Game.Levels.MapController.Progress = new Game.Levels.LevelProgress(4, 0, 4, 20);
        Game.Core.Storage.Saves.Keys = 2;
        Game.Core.Storage.Saves.LastLevelWithKey = -1;
        // Progress, keys and the last key level are set first, because the restart builds the
        // level from them.
        Game.Levels.LevelFlow.Instance!.Restart();
        host.Run(40);
        Assert.NotNull(host.World.FindObjectOfType<Game.Levels.Key>());
        game.Screenshot("key.png");
    }
}
