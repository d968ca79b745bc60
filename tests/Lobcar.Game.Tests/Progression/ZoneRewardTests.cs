/*
 * Checks the cosmetics won at the end of a zone and the random prize, from the win itself to the
 * shop, the saves and the disk. A test starts a session at a chosen zone and location, wins the
 * level through Win, then taps on to the skin page of the completed window. RewardList keeps the
 * entry being worked towards as a saved index, which moves on when a zone is finished, so the
 * tests take hold of an entry before winning. The random prize is tested without a win, by seeding
 * which cosmetics are owned.
 */
using Lobcar.Engine.Storage;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;
using Lobcar.Game.Levels;
using Lobcar.Game.Progression;
using Lobcar.Game.Scoring;
using Lobcar.Game.Shop;
using Lobcar.Game.Tests.Levels;
using Lobcar.Game.Tests.UI;
using Lobcar.Game.UI;

namespace Lobcar.Game.Tests.Progression;

/// <summary>The cosmetics won by finishing zones and the random prize, on the real game and its shop.</summary>
public sealed class ZoneRewardTests
{
    /// <summary>
    /// A zone has five levels, so the total done is zone * 5 + location: zone 1, location 4 gives
    /// 9. The action runs before the test body, in time to seed prefs and money.
    /// </summary>
    private static GameSession Session(int zone, int location, Action? before = null) =>
        new(new LevelProgress(zone, location, 0, zone * 5 + location), () =>
        {
            Storage.Saves.StoryShown = true;
            before?.Invoke();
        });

    /// <summary>
    /// Wins the current level and returns once the window's controls are shown, since callers tap
    /// NextButton straight away.
    /// </summary>
    private static CompletedWindow Win(GameSession game)
    {
        // The counter is private, hence the reflection; renaming _flips makes GetField return null
        // and this line throw. It must be set before Parking.Complete, which ends the throw.
        typeof(StatisticsCounting).GetField("_flips", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(StatisticsCounting.Instance, 3f);
        game.Parking.Complete();
        var window = Windows.Of(game).Completed!;
        game.Host.RunUntil(() => window.ControlsShown, 10f, "the completed window offers its way on");
        return window;
    }

    /// <summary>
    /// Presses the centre of a control already in hand through the screen, as a player would, so a
    /// control that is covered or out of place fails the test.
    /// </summary>
    private static void TapObject(GameSession game, Engine.Scene.SceneObject control)
    {
        var rect = RectTransform.Of(control);
        Windows.Tap(game, rect.LocalToScreen(rect.Rect.Center));
    }

    private static string Heading(CompletedWindow window) =>
        window.SceneObject.Transform.Find("SkinPanel/Header/Title")!.SceneObject.GetComponent<Label>()!.Text;

    [Fact]
    public void EveryEntryCarriesTheLevelThatWinsIt()
    {
        using var game = Session(0, 0);
        var list = RewardList.Instance!;
        Assert.Equal(6, list.List.Count);
        var third = RewardList.ItemOf(list.List[2])!;
        // Entry i is won at level (i + 1) * 5, so index 2 gives 15.
        Assert.Equal(15, third.Level);
        Assert.Same(list.List[0], list.CurrentReward);
    }

    [Fact]
    public void MidZone_TheSkinPageFillsAFifth_AndWinsNothing()
    {
        // Location 2 is the zone's third level. Winning it makes three of five, the 0.6 that the
        // bar must reach below.
        using var game = Session(1, 2);
        var window = Win(game);
        TapObject(game, window.NextButton!.SceneObject);
        Assert.True(window.SkinPageShown);
        Assert.Same(RewardList.Instance!.List[0], window.SkinReward);
        // Nothing is won yet: the heading names the way towards it, not a new skin.
        Assert.Equal("Next skin", Heading(window));
        // The bar fills over time, so it is read only after the animation has had time to end.
        game.Host.RunSeconds(1.2f);
        Assert.Equal(0.6f, window.SceneObject.Transform.Find("SkinPanel/Progress/Fill")!.SceneObject.GetComponent<Image>()!.FillAmount, 3);
        Assert.Equal(0, RewardList.CurrentRewardIndex);
        Assert.False(Storage.Saves.HaveNewSkin);
        Assert.False(window.SceneObject.Transform.Find("SkinPanel/Get")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void EntriesNotReachedYet_AreLockedInTheShopWithTheirLevel_AndCannotBeBought()
    {
        // The large balance shows that the lock, and not a lack of money, stops the purchase; Buy
        // is called directly to go past the shop's controls.
        using var game = Session(0, 0, () => Storage.Saves.Money = 100000);
        var car = (CarItem)RewardList.ItemOf(RewardList.Instance!.List[0])!;
        Assert.True(car.IsLocked);
        Assert.Equal(5, car.Level);
        Assert.False(car.ForSale);
        car.Buy();
        Assert.False(car.Opened);
        Assert.Equal(100000, Storage.Saves.Money);
    }

    [Fact]
    public void AtTheZonesEnd_TheRewardIsWon_TheNextEntryBecomesCurrent_AndAWatchedAdvertisementGivesIt()
    {
        // Location 4 is the last of zone 1's five, so this win ends the zone.
        using var game = Session(1, 4);
        var list = RewardList.Instance!;
        // Kept from before the win, because CurrentReward is the second entry afterwards.
        var first = list.List[0];
        var car = (CarItem)RewardList.ItemOf(first)!;
        var window = Win(game);
        TapObject(game, window.NextButton!.SceneObject);

        Assert.True(window.SkinPageShown);
        Assert.Same(first, window.SkinReward);
        Assert.Equal("New skin!", Heading(window));
        // The car is on offer in the shop now, and the list has moved on to the next zone's entry.
        Assert.True(car is { Available: true, IsLocked: false, ForSale: true, Opened: false });
        Assert.Same(list.List[1], list.CurrentReward);
        Assert.Equal(1, RewardList.CurrentRewardIndex);
        Assert.True(Storage.Saves.HaveNewSkin);
        game.Host.RunSeconds(1.8f);
        Assert.True(window.SceneObject.Transform.Find("SkinPanel/Preview")!.SceneObject.ActiveSelf);
        Assert.Equal(1, Storage.Saves.LastCompletedZone);

        TapObject(game, window.SceneObject.Transform.Find("SkinPanel/Get")!.SceneObject);
        Assert.Equal("SKIN_FROM_ZONE", game.Host.Ads.ShowingPlacement);
        game.Host.Ads.CompleteRewarded();
        game.Host.RunFrames(1);
        // Owned and selected, with its own colour.
        Assert.True(car is { Opened: true, IsSelected: true });
        Assert.True(ShopWindow.Current!.ColorsTab!.Items[car.ColorSkinId] is { Opened: true, IsSelected: true });
        Assert.False(window.IsShown);
        // The location starts again from 0 once the zone is finished.
        Assert.Equal(0, Storage.Saves.LocationId);
        // Opened from the folder apart from the running game, so these values are known to be
        // written and not merely held in memory.
        var onDisk = PreferenceStore.Open(game.Host.DataFolder);
        Assert.Equal(1, onDisk.GetInt($"Car_{first.Id}_Opened"));
        Assert.Equal(1, onDisk.GetInt("Current_Reward_Index"));
        // The id is padded to three digits in the event: an id of 7 would be sent as car_007.
        Assert.Contains(game.Host.Analytics.Metrics.Events, e => e.Name == "skin_unlock" && Equals(e.Parameters["skin_name"], $"car_{first.Id:000}"));

        // The shop control's badge shows until the shop is opened.
        game.Host.RunSeconds(SkinsButton.BADGE_PERIOD + 0.1f);
        var button = Windows.Of(game).Menu!.SceneObject.GetComponentInChildren<SkinsButton>(true)!;
        Assert.True(button.Badge!.ActiveSelf);
        ShopWindow.Current!.Show();
        Assert.False(Storage.Saves.HaveNewSkin);
        // The default of -1 tells a stored 0 from a key that was not written.
        Assert.Equal(0, Prefs.GetInt("HaveNewSkin", -1));
        game.Host.RunSeconds(SkinsButton.BADGE_PERIOD + 0.1f);
        Assert.False(button.Badge.ActiveSelf);
    }

    /// <summary>
    /// In the last row colours 3 and 9 are unowned and the saved index is 3, which rules out 3 and
    /// leaves 9. In the second row the only unowned colour is the index itself, so there is no
    /// prize.
    /// </summary>
    [Theory]
    // colours left unowned, saved reward index, the only prize possible (−1: none)
    [InlineData(new[] { 5 }, 0, 5)]
    [InlineData(new[] { 5 }, 5, -1)]     // the saved index is never the prize's id
    [InlineData(new int[0], 0, -1)]
    [InlineData(new[] { 3, 9 }, 3, 9)]
    public void TheRandomPrize_IsACosmeticNotOwned(int[] unowned, int index, int expected)
    {
        using var game = Session(0, 0, () =>
        {
            for (int i = 0; i < 12; i++)
                Prefs.SetInt($"Skin_{i}_Opened", unowned.Contains(i) ? 0 : 1);
            // Every car, driver and trail owned: only colours are left to win.
            for (int i = 0; i < 16; i++)
            {
                Prefs.SetInt($"Car_{i}_Opened", 1);
                Prefs.SetInt($"Driver_{i}_Opened", 1);
                Prefs.SetInt($"Trails_{i}_Opened", 1);
            }
        });
        RewardList.CurrentRewardIndex = index;
        // The draw is random, so one correct result could be luck; twenty make a wrong candidate
        // likely to show.
        for (int i = 0; i < 20; i++)
        {
            var prize = RewardList.Instance!.GetRandomReward();
            Assert.Equal(expected, prize.Id);
            Assert.Equal(expected < 0 ? RewardType.NONE : RewardType.COLOR, prize.Type);
        }
        // Taking a prize owns and selects it; a second time changes nothing.
        if (expected >= 0)
        {
            var prize = RewardList.Instance!.GetRandomReward();
            RewardList.Instance.OpenSkin(prize);
            Assert.Equal(expected, Storage.Saves.SelectedColor);
            // With { 3, 9 } this holds although 3 is still unowned: 9 has just been taken and 3 is
            // the saved index.
            Assert.Equal(-1, RewardList.Instance.GetRandomReward().Id);
        }
    }
}
