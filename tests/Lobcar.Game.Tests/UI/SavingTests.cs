using Lobcar.Engine.Storage;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;
using Lobcar.Game.Levels;
using Lobcar.Game.Progression;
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
            int reward = LevelFlow.Instance!.LastReward;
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
    public void LeavingTheGameWhileTheRatingWindowAsksAfterAWin_KeepsTheWinAtItsPrice()
    {
        // The rating is first asked after the level with overall index 4.
        var rated = new LevelProgress(1, 1, 1, 4);
        using var game = new GameSession(rated, () => Storage.Saves.StoryShown = true);
        Assert.True(Assert.Single(game.Autoplay(1)).Won);
        int money = Storage.Saves.Money;
        Assert.True(Windows.Of(game).RateUs!.IsShown);
        Assert.False(Windows.Of(game).Completed!.IsShown);
        var won = ThrowEnd.Last!;
        int price = LevelReward.For(1, 1, game.Map.CurrentLocation!.Goals, won.Flips, won.Parking, boosted: false).Total;

        game.World.RaiseApplicationQuit();
        game.World.RaiseApplicationQuit();
        Assert.Equal(rated.Next(game.Map.Zones.Length), MapController.Progress);
        Assert.Equal(money + price, Storage.Saves.Money);
    }

    [Fact]
    public void LeavingAZonesLastLevel_KeepsTheWinOnlyOnceItsCosmeticWasHandedOver()
    {
        // The second zone's (the first one's last level asks for a rating first).
        var bonus = new LevelProgress(1, LevelProgress.BONUS_LOCATION, 1, 9);
        using var game = new GameSession(bonus, () => Storage.Saves.StoryShown = true);
        Assert.True(Assert.Single(game.Autoplay(1)).Won);
        var window = Windows.Of(game).Completed!;
        Assert.True(window.IsShown);
        var cosmetic = RewardList.ItemOf(RewardList.Instance!.PeekCurrentReward())!;
        int money = Storage.Saves.Money;

        // Left on the reward page: the level is played again, the cosmetic still to be won there.
        game.World.RaiseApplicationQuit();
        Assert.Equal(bonus, MapController.Progress);
        Assert.Equal(money, Storage.Saves.Money);
        Assert.False(cosmetic.Available);

        // Left on the skin page, the cosmetic handed over: the win is kept.
        window.Next();
        Assert.True(window.SkinPageShown);
        Assert.True(cosmetic.Available);
        game.World.RaiseApplicationQuit();
        Assert.Equal(bonus.Next(game.Map.Zones.Length), MapController.Progress);
        Assert.Equal(money + LevelFlow.Instance!.LastReward, Storage.Saves.Money);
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
        // The start's own delayed write may still be on its way to the folder taken away below.
        Assert.True(game.Host.Prefs.WaitForWrites());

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
