using Lobcar.Engine.Storage;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;
using Lobcar.Game.Tests.Levels;
using Lobcar.Game.UI;

namespace Lobcar.Game.Tests.UI;

/// <summary>The player's progress on the disk: a won level at once, and a word on screen while the game cannot save.</summary>
public sealed class SavingTests
{
    [Fact]
    public void WonLevel_IsOnTheDiskWhenTheNextLevelStarts_WithoutWaitingForTheDelayedWrite()
    {
        using var game = new GameSession(null, () => Storage.Saves.StoryShown = true);

        var report = Assert.Single(game.Autoplay(1, keepLastLevel: false));

        // The bot reports a win once the next level is on screen: no frame has passed for the delayed write.
        Assert.True(report.Won);
        var onDisk = PreferenceStore.Open(game.Host.DataFolder);
        Assert.Equal(1, onDisk.GetInt("InfinityLocataionId"));
        Assert.Equal(Storage.Saves.Money, onDisk.GetInt("Money"));
        Assert.Equal(1, onDisk.GetInt("LocataionId"));
    }

    [Fact]
    public void LeavingTheGameWhileTheWonLevelsRewardShows_KeepsTheWin_TheNextStartGoesOnFromTheNextLevel()
    {
        string folder;
        int money;
        using (var game = new GameSession(null, () => Storage.Saves.StoryShown = true))
        {
            // The bot wins the first level and leaves its completed window up.
            var report = Assert.Single(game.Autoplay(1));
            Assert.True(report.Won);
            Assert.True(Windows.Of(game).Completed!.IsShown);
            int reward = Lobcar.Game.Levels.LevelFlow.Instance!.LastReward;
            Assert.True(reward > 0);
            money = Storage.Saves.Money + reward;

            game.World.RaiseApplicationQuit();
            Assert.True(game.Host.Prefs.WaitForWrites());
            var onDisk = PreferenceStore.Open(game.Host.DataFolder);
            Assert.Equal(1, onDisk.GetInt("InfinityLocataionId"));
            Assert.Equal(1, onDisk.GetInt("LocataionId"));
            Assert.Equal(money, onDisk.GetInt("Money"));
            // Left twice (quit after a pause): paid once.
            game.World.RaiseApplicationQuit();
            Assert.Equal(money, Storage.Saves.Money);
            folder = Directory.CreateTempSubdirectory("lobcar-saving-").FullName;
            foreach (var file in Directory.GetFiles(game.Host.DataFolder))
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)), overwrite: true);
        }
        try
        {
            using var again = new GameSession(dataFolder: folder);
            Assert.Equal("Level_0_1", again.Map.CurrentLevel!.Name);
            Assert.Equal(money, Storage.Saves.Money);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void WhileTheSaveCannotBeWritten_ANoticeSaysSo_AndGoesOnceAWriteSucceeds()
    {
        using var game = new GameSession(null, () => Storage.Saves.StoryShown = true);
        var notice = game.Scene.GetComponentInChildren<SaveNotice>(includeInactive: true)!;
        var group = notice.GetComponent<CanvasGroup>()!;
        string folder = game.Host.DataFolder;
        game.Host.RunSeconds(1f);
        Assert.False(notice.Shown);
        Assert.Equal(0f, group.Alpha);

        // The data folder turns into a file: nothing can be written under it.
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "");
        try
        {
            Storage.Saves.StoryShown = false;
            Storage.Saves.Save();
            game.Host.RunSeconds(1f);
            // The delayed write fails on the writer thread; the frame after it is taken in shows the notice.
            Assert.False(game.Host.Prefs.WaitForWrites());
            game.Host.RunFrames(1);

            Assert.True(notice.Shown);
            Assert.Equal(1f, group.Alpha);
            Assert.Equal("Progress cannot be saved", notice.GetComponentInChildren<Label>()!.Text);
            Assert.Contains(game.Host.Errors, e => e.Contains(folder));
        }
        finally
        {
            File.Delete(folder);
            Directory.CreateDirectory(folder);
        }

        game.Host.RunSeconds((float)PreferenceStore.RETRY_DELAY + 1f);
        Assert.True(game.Host.Prefs.WaitForWrites());
        game.Host.RunFrames(1);

        Assert.False(notice.Shown);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0, PreferenceStore.Open(folder).GetInt("StoryShowed", -1));
    }
}
