/*
 * Checks the chests that keys open, from the payout formula to the window, the bot that plays the
 * game and the key counter. Each scene test starts a GameSession whose callback fills
 * Storage.Saves before the scene exists, then shows the chest window and waits until it is Ready,
 * or lets the bot handle it. Saved values are read back through a newly opened PreferenceStore,
 * which shows what has reached the disk and not just what is in memory.
 */
using System.Reflection;
using Lobcar.Engine.Storage;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;
using Lobcar.Game.Levels;
using Lobcar.Game.Progression;
using Lobcar.Game.Scoring;
using Lobcar.Game.Tests.Levels;
using Lobcar.Game.Tests.UI;

namespace Lobcar.Game.Tests.Progression;

public sealed class ChestsTests
{
    /// <summary>
    /// The base is 100 coins plus 100 for each zone, and the share is a part of that base: 2 zones
    /// give 300, so a share of -0.5 pays 150 and one of 2.0 pays 900.
    /// </summary>
    [Theory]
    [InlineData(0, -0.5, 50)]
    [InlineData(0, 2.0, 300)]
    [InlineData(2, -0.5, 150)]
    [InlineData(2, 2.0, 900)]
    [InlineData(1, 0.333, 266)]  // 200 + 66.6, cut to a whole coin
    public void ACoinChest_PaysItsZonesBase_PlusItsShare(int zones, double share, int coins) =>
        Assert.Equal(coins, ChestsWindow.Coins(zones, share));

    /// <summary>
    /// Both conditions must hold: three keys, and a location other than the bonus one, 4.
    /// </summary>
    [Theory]
    [InlineData(3, 2, true)]    // three keys after a normal level
    [InlineData(2, 2, false)]   // two keys
    [InlineData(3, 4, false)]   // three keys after the bonus level: the next level starts a zone
    public void ThreeKeys_OpenTheChests_WhenTheCompletedWindowCloses(int keys, int location, bool opens)
    {
        using var game = new GameSession(new LevelProgress(1, location, 0, 8), () =>
        {
            Storage.Saves.StoryShown = true;
            Storage.Saves.Keys = keys;
        });
        var windows = Windows.Of(game);
        // The throw made the level's flips.
        typeof(StatisticsCounting).GetField("_flips", BindingFlags.NonPublic | BindingFlags.Instance)!
            .SetValue(StatisticsCounting.Instance, (float)Parking.RequiredFlips());
        game.Parking.Complete();
        game.Host.RunUntil(() => windows.Completed!.ControlsShown, 10f, "the completed window offers its way on");
        // The chests wait while the completed window is up; hiding that window is what brings them
        // on.
        Assert.False(windows.Chests!.IsShown);
        windows.Completed!.Hide();
        Assert.Equal(opens, windows.Chests.IsShown);
    }

    [Fact]
    public void TheChests_PayCoinsAndAtMostOneUnownedCosmetic_EachKeyAndPaymentOnTheDiskAtOnce()
    {
        using var game = new GameSession(new LevelProgress(1, 2, 0, 8), () =>
        {
            Storage.Saves.StoryShown = true;
            Storage.Saves.Keys = 3;
            Storage.Saves.Money = 0;
        });
        var window = Windows.Of(game).Chests!;
        // The fixed seed is given before the window is shown, so that a failure can be repeated.
        window.UseRandom(new Random(7));
        window.Show();
        game.Host.RunUntil(() => window.Ready, 3f, "the chests appear");
        var prize = window.CurrentSkin;
        Assert.NotEqual(RewardType.NONE, prize.Type);
        var prizeItem = RewardList.ItemOf(prize)!;
        // The prize on offer must be one the player does not own yet.
        Assert.False(prizeItem.Opened);

        int opened = 0;
        // Each pass opens one chest with one key. The three saved keys run out after three chests,
        // and a rewarded advertisement then refills them to three.
        while (window.Chests.Any(c => !c.Opened))
        {
            if (Storage.Saves.Keys == 0)
            {
                Assert.True(window.MoreKeysOffered);
                Windows.Tap(game, Windows.ControlCentre(window, "MoreKeys"));
                Assert.Equal("GET_MORE_KEYS", game.Host.Ads.ShowingPlacement);
                game.Host.Ads.CompleteRewarded();
                game.Host.RunFrames(1);
                Assert.Equal(3, Storage.Saves.Keys);
                Assert.False(window.MoreKeysOffered);
            }
            var chest = window.Chests.First(c => !c.Opened);
            var button = chest.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).First();
            var rect = button.GetComponent<RectTransform>()!;
            int keys = Storage.Saves.Keys;
            Windows.Tap(game, rect.LocalToScreen(rect.Rect.Center));
            Assert.True(chest.Opened);
            opened++;
            Assert.Equal(keys - 1, Storage.Saves.Keys);
            var disk = PreferenceStore.Open(game.Host.DataFolder);
            // The default of -1 makes a value that was never written fail the comparison.
            Assert.Equal(keys - 1, disk.GetInt("Keys", -1));
            Assert.Equal(Storage.Saves.Money, disk.GetInt("Money", -1));
            // An opened chest pays nothing again.
            chest.Open();
            Assert.Equal(keys - 1, Storage.Saves.Keys);
        }
        Assert.Equal(ChestsWindow.CHESTS, opened);
        var coinChests = window.Chests.Where(c => c.Content == ChestItem.RewardType.Money).ToList();
        Assert.InRange(window.Chests.Count(c => c.Content == ChestItem.RewardType.Skin), 0, 1);
        // Zone 0 gives a base of 100, so a chest holds 50 to 300 coins, the same limits as shares
        // of -0.5 and 2.0.
        int zoneBase = Storage.Saves.InfinityZoneId * 100 + 100;
        Assert.All(coinChests, c => Assert.InRange(c.Coins, zoneBase / 2, zoneBase * 3));
        // Money started at 0, so the balance must equal the sum of the coin chests; a second
        // payment from reopening a chest would show here.
        Assert.Equal(coinChests.Sum(c => c.Coins), Storage.Saves.Money);
        // The prize becomes owned exactly when one of the chests held it.
        Assert.Equal(window.Chests.Any(c => c.Content == ChestItem.RewardType.Skin), prizeItem.Opened);

        // All open and the keys spent: only the close control; closing keeps what is left and resets the chests.
        Assert.False(window.MoreKeysOffered);
        int left = Storage.Saves.Keys;
        Windows.Tap(game, Windows.ControlCentre(window, "Close"));
        Assert.False(window.IsShown);
        Assert.All(window.Chests, c => Assert.False(c.Opened));
        Assert.Equal(left, PreferenceStore.Open(game.Host.DataFolder).GetInt("Keys", -1));
    }

    // The chests have a close control, so the back key (Esc) closes them as it does, keeping the keys
    // left, instead of finding no window to close and quitting the game.
    [Fact]
    public void TheBackKey_ClosesTheChests_KeepingTheKeysLeft()
    {
        using var game = new GameSession(new LevelProgress(1, 2, 0, 8), () =>
        {
            Storage.Saves.StoryShown = true;
            Storage.Saves.Keys = 3;
        });
        var window = Windows.Of(game).Chests!;
        window.Show();
        game.Host.RunUntil(() => window.Ready, 3f, "the chests appear");
        // Opened directly instead of by a tap, which spends one of the three keys and leaves the 2
        // expected below.
        window.Chests[0].Open();

        Assert.True(Lobcar.Game.UI.Interface.Instance!.Back());
        Assert.False(window.IsShown);
        Assert.Equal(2, PreferenceStore.Open(game.Host.DataFolder).GetInt("Keys", -1));
        // With the chests closed there is no window left for the back key, so the second press
        // returns false.
        Assert.False(Lobcar.Game.UI.Interface.Instance.Back());
    }

    [Fact]
    public void WithoutKeys_AChestStaysClosed()
    {
        using var game = new GameSession(new LevelProgress(1, 2, 0, 8), () =>
        {
            Storage.Saves.StoryShown = true;
            Storage.Saves.Keys = 0;
        });
        var window = Windows.Of(game).Chests!;
        window.Show();
        game.Host.RunUntil(() => window.Ready, 3f, "the chests appear");
        // Without a key the call changes nothing, and the window offers more keys instead.
        window.Chests[0].Open();
        Assert.False(window.Chests[0].Opened);
        Assert.True(window.MoreKeysOffered);
    }
}

public sealed class ChestsBotTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBot_ClosesTheChestWindow_AndOpensChestsWhileKeysLastWhenTold(bool takeRewards)
    {
        using var game = new GameSession(new LevelProgress(1, 2, 0, 8), () =>
        {
            Storage.Saves.StoryShown = true;
            Storage.Saves.Keys = 3;
            Storage.Saves.Money = 0;
        });
        var window = Windows.Of(game).Chests!;
        // The window is already open when the bot starts, so the bot must get past it before it
        // can finish its level.
        window.Show();

        var reports = game.Autoplay(1, Autoplay.BotStyle.Careful with { TakeRewards = takeRewards });

        Assert.Single(reports);
        Assert.False(window.IsShown);
        Assert.Equal(takeRewards ? 0 : 3, Storage.Saves.Keys);
        // When it is told not to take rewards, the report holds null and not 0.
        Assert.Equal(takeRewards ? 3 : null, reports[0].ChestsOpened);
        // The bot closes the window once its keys are spent and does not watch an advertisement
        // for more.
        Assert.Empty(game.Host.Ads.Shows);
    }
}

public sealed class KeysTests
{
    [Fact]
    public void ACollectedKey_CountsAtOnce_AndFliesToItsSlotOfTheKeyCounter()
    {
        using var game = new GameSession(new LevelProgress(4, 0, 4, 20), () =>
        {
            Storage.Saves.StoryShown = true;
            Storage.Saves.Keys = 1;
            Storage.Saves.LastLevelWithKey = -1;
        });
        var key = game.World.FindObjectOfType<Key>() ?? throw new InvalidOperationException("No key above the level's trampolines.");
        var counter = Keys.Instance!;
        // The lit picture of each slot is named "On". With one key saved, only the first is
        // active, so the new key belongs to index 1.
        var slots = counter.SceneObject.GetComponentsInChildren<Image>(includeInactive: true).Where(i => i.Name == "On").Select(i => i.SceneObject).ToList();
        Assert.Equal(3, slots.Count);
        Assert.True(slots[0].ActiveSelf);
        Assert.False(slots[1].ActiveSelf);

        KeyPlacement.KeyToStorage(key);
        Assert.Equal(2, Storage.Saves.Keys);
        // The key is saved at once, but its slot lights up only after the flight.
        Assert.False(slots[1].ActiveSelf);
        game.Host.RunSeconds(3f);
        // After three seconds the flight is over, and the key's object must be gone from the
        // scene.
        Assert.False(Engine.Scene.SceneObject.Alive(key.SceneObject));
        Assert.True(slots[1].ActiveSelf);
        Assert.False(slots[2].ActiveSelf);
    }
}
