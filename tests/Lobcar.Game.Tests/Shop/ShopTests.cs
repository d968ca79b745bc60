/*
 * Plays the shop inside a whole game session and checks three things together: the state of the
 * tiles, the coins and selections in the saves, and the body and paint of the car in the world.
 * Each test starts from its own session made by NewGame; OpenShop then takes the player's way in
 * through the menu, while tests about building tiles, captions or the bot fetch the window without
 * opening it that way. Storage.Saves is reached statically and not through the session, so a
 * session has to exist before a test reads or sets it. Where durability matters, a second
 * PreferenceStore is opened on the session's data folder and compared with the live values.
 */
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Storage;
using Lobcar.Engine.UI;
using Lobcar.Game.Car;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Game.Progression;
using Lobcar.Game.Shop;
using Lobcar.Game.Tests.Levels;
using Lobcar.Game.Tests.UI;

namespace Lobcar.Game.Tests.Shop;

/// <summary>The shop in the real game: opening it from the menu, buying, selecting, and the car it dresses.</summary>
public sealed class ShopTests
{
    /// <summary>
    /// The starting balance goes in through the session's own set-up callback, so it is in place
    /// before the test's first step. Without an argument the player starts with no coins.
    /// </summary>
    private static GameSession NewGame(int money = 0) => new(null, () =>
    {
        Storage.Saves.StoryShown = true;
        Storage.Saves.Money = money;
    });

    /// <summary>
    /// Goes through a tap on the menu's control, so the menu must be on screen when this is called.
    /// The window is checked to be shown before it is returned, because callers go on to tap at
    /// positions computed from its layout.
    /// </summary>
    private static ShopWindow OpenShop(GameSession game)
    {
        var menu = Windows.Of(game).Menu!;
        Windows.Tap(game, Windows.ControlCentre(menu, "Shop"));
        var shop = Windows.Of(game).Skins!;
        Assert.True(shop.IsShown);
        return shop;
    }

    [Fact]
    public void FreshInstall_TheMenuControlOpensTheColourPage_ItemZeroOfEachKindIsOwnedAndSelected()
    {
        using var game = NewGame();
        var shop = OpenShop(game);

        Assert.False(Windows.Of(game).Menu!.IsShown);
        Assert.True(shop.ColorsTab!.SceneObject.ActiveSelf);
        Assert.False(shop.CarsTab!.SceneObject.ActiveSelf);
        Assert.Equal(12, shop.ColorsTab.Items.Length);
        Assert.True(shop.ColorsTab.Items[0] is { Opened: true, IsSelected: true });
        Assert.True(shop.CarsTab.Items[0] is { Opened: true, IsSelected: true });
        Assert.All(shop.ColorsTab.Items.Skip(1), i => Assert.False(i.Opened));
        // Car 1 is for sale from the start; every later car waits for its zone.
        Assert.True(shop.CarsTab.Items[1].ForSale);

        // A second load builds nothing more.
        shop.LoadTabs();
        Assert.Equal(12, shop.ColorsTab.SceneObject.Transform.ChildCount);

        Windows.Tap(game, TabCentre(shop, "Cars"));
        Assert.True(shop.CarsTab.SceneObject.ActiveSelf);
        Assert.False(shop.ColorsTab.SceneObject.ActiveSelf);
        Windows.Tap(game, Windows.ControlCentre(shop, "Close"));
        Assert.False(shop.IsShown);
        Assert.True(Windows.Of(game).Menu!.IsShown);
        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void TheTilesAreBuiltAPageAFrameAfterTheFirstFrame_AndAPageAskedForSoonerAtOnce_WithItsZoneRewardsLocked()
    {
        using var game = NewGame(money: 100000);
        var shop = Windows.Of(game).Skins!;
        // The starting point the rest depends on: if a page were already built here, the later
        // checks could not tell building on demand from building in turn.
        Assert.False(shop.ColorsTab!.Loaded || shop.CarsTab!.Loaded || shop.DriversTab!.Loaded || shop.TrailsTab!.Loaded);

        // The level-completed window asks for the first zone's driver before its page's turn.
        var entry = RewardList.Instance!.List.Select((r, i) => (Reward: r, Level: (i + 1) * RewardList.LEVELS_PER_ENTRY)).First(e => e.Reward.Type == RewardType.DRIVER);
        var driver = Assert.IsType<DriverItem>(RewardList.ItemOf(entry.Reward));
        Assert.True(shop.DriversTab.Loaded);
        Assert.False(shop.CarsTab.Loaded);
        Assert.True(driver.IsLocked);
        // The list index counts from zero, so the level is (index + 1) × LEVELS_PER_ENTRY: the
        // entry at index 0 belongs to level LEVELS_PER_ENTRY, the one at index 2 to three times
        // that.
        Assert.Equal(entry.Level, driver.Level);
        Assert.False(driver.ForSale);

        // Three pages are still unbuilt and one is built per frame, so three frames are enough.
        game.Host.RunFrames(3);
        Assert.True(shop.ColorsTab.Loaded && shop.CarsTab.Loaded && shop.TrailsTab.Loaded);
        // One child per item shows that the page built early was not filled a second time when the
        // others were built.
        Assert.Equal(shop.DriversTab.Count, shop.DriversTab.SceneObject.Transform.ChildCount);
        // A car built in the frames after the first is bought like any other.
        var pickup = shop.CarsTab.Items[1];
        pickup.Buy();
        Assert.True(pickup is { Opened: true, IsSelected: true });
        Assert.Equal(100000 - pickup.Cost, Storage.Saves.Money);
        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void BuyingWithTooFewCoins_TakesNothing_AndSaysWhy()
    {
        using var game = NewGame(money: 999);
        var shop = OpenShop(game);
        var pickup = shop.CarsTab!.Items[1];

        // The tap stops at the notice and never reaches the confirmation. Buy is called directly
        // afterwards to show that it checks the balance itself and does not rely on the popup
        // having done so.
        pickup.Tap();
        Assert.True(shop.NoticeShown);
        Assert.False(shop.PopupShown);
        pickup.Buy();
        Assert.Equal(999, Storage.Saves.Money);
        Assert.False(pickup.Opened);
        Assert.Equal(0, Storage.Saves.SelectedCar);
        // The extra tenth of a second steps past the end of the notice's time, so the check does
        // not hang on the exact frame it goes out.
        game.Host.RunSeconds(ShopWindow.NOTICE_SECONDS + 0.1f);
        Assert.False(shop.NoticeShown);
    }

    [Fact]
    public void BuyingACarForItsExactPrice_TakesThePriceOnce_OwnsAndSelectsItAndItsColour_TheCarRebuilds_AndItIsOnTheDiskAtOnce()
    {
        // A balance equal to the price must be enough. It also leaves exactly 0, so a price taken
        // twice would show.
        using var game = NewGame(money: Storage.Formulas.CarCost(1));
        var shop = OpenShop(game);
        Windows.Tap(game, TabCentre(shop, "Cars"));
        var pickup = shop.CarsTab!.Items[1];

        pickup.Tap();
        Assert.True(shop.PopupShown);
        Windows.Tap(game, Windows.ControlCentre(shop, "Yes"));

        Assert.False(shop.PopupShown);
        Assert.Equal(0, Storage.Saves.Money);
        Assert.True(pickup is { Opened: true, IsSelected: true });
        // The pickup comes with its own colour, owned and selected too.
        int colour = shop.CarsTab.ColorOf(1);
        Assert.Equal(2, colour);
        Assert.True(shop.ColorsTab!.Items[colour] is { Opened: true, IsSelected: true });
        Assert.Equal("Pickup", game.Car.MyBody!.Name);
        Assert.Equal(shop.ColorsTab.ColorAt(colour), PaintOf(game.Car));

        // Buying again takes nothing.
        Storage.Saves.Money = 5000;
        pickup.Buy();
        Assert.Equal(5000, Storage.Saves.Money);

        // On the disk before any delayed write: a kill now keeps the purchase.
        var onDisk = PreferenceStore.Open(game.Host.DataFolder);
        Assert.Equal(1, onDisk.GetInt("Car_1_Opened"));
        Assert.Equal(1, onDisk.GetInt("Skin_2_Opened"));
        Assert.Equal(1, onDisk.GetInt("SelectedCar"));
        Assert.Equal(2, onDisk.GetInt("SelectedSkin"));
        // Memory holds 5000 by now, but the file still has the 0 written by the purchase. The
        // default of -1 keeps a missing key from passing as that 0.
        Assert.Equal(0, onDisk.GetInt("Money", -1));
        Assert.Contains(game.Host.Analytics.Metrics.Events, e => e.Name == "skin_unlock" && Equals(e.Parameters["skin_name"], "car_001"));
    }

    [Fact]
    public void ACarNeitherOnSaleNorAZoneReward_SaysItComesFromAChest_ShowsNoPrice_AndATapTakesNothing()
    {
        // Plenty of coins, so a tap that buys nothing cannot be put down to the balance.
        using var game = NewGame(money: 100000);
        var shop = OpenShop(game);
        Windows.Tap(game, TabCentre(shop, "Cars"));
        var cars = shop.CarsTab!.Items;
        // Car 1 is sold from the start; 4 and 7 are neither sold, a zone's reward nor the calendar's.
        foreach (int id in new[] { 4, 7 })
        {
            var car = cars[id];
            Assert.False(car.ForSale || car.IsLocked || car.Available);
            var tile = car.SceneObject.Transform;
            // A tile has two separate overlays: LockedPanel, which car 1 shows while it is for
            // sale, and Locked, which carries the caption. These cars must show only the second.
            Assert.False(tile.Find("LockedPanel")!.SceneObject.ActiveSelf);
            Assert.True(tile.Find("Locked")!.SceneObject.ActiveSelf);
            Assert.Equal(Localization.GetTranslate(ShopItem.CHEST_KEY), Caption(car));
            car.Tap();
            Assert.False(shop.PopupShown || shop.NoticeShown);
            Assert.Equal(100000, Storage.Saves.Money);
        }
        Assert.True(cars[1].SceneObject.Transform.Find("LockedPanel")!.SceneObject.ActiveSelf);

        // Won in a chest, it is owned like any other.
        cars[4].ForceBuy();
        Assert.True(cars[4] is { Opened: true, IsSelected: true });
        Assert.False(cars[4].SceneObject.Transform.Find("Locked")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheTilesCaptions_FollowALanguageChosenAfterTheyWereBuilt_InItsFont()
    {
        using var game = NewGame();
        var shop = Windows.Of(game).Skins!;
        shop.LoadTabs();
        Assert.Equal("Level 5", Caption(shop.CarsTab!.Items[2]));

        Localization.Switch();
        Assert.Equal(Localization.Languages.RU, Localization.CurrentLanguage);

        var cars = shop.CarsTab.Items;
        // The three captions are built differently: car 2 has a translated word followed by its
        // level, car 6 a calendar day's text and car 4 the chest text, the last two without a
        // number.
        foreach (var (car, key, text) in new[] { (cars[2], "lvl", "{0} 5"), (cars[6], "day_7", "{0}"), (cars[4], ShopItem.CHEST_KEY, "{0}") })
        {
            Assert.Equal(string.Format(text, Localization.GetTranslate(key)), Caption(car));
            Assert.StartsWith("RU_", CaptionLabel(car).Font!.Name);
        }
        // The loop compares captions with the same translation table they are made from, so this
        // literal shows that the text really is Russian.
        Assert.Equal("Уровень 5", Caption(cars[2]));
    }

    /// <summary>
    /// Inactive labels are included because a caption is also read while its page or the whole shop
    /// is hidden.
    /// </summary>
    private static Label CaptionLabel(ShopItem item) =>
        item.SceneObject.Transform.Find("Locked")!.SceneObject.GetComponentInChildren<Label>(true)!;

    private static string Caption(ShopItem item) => CaptionLabel(item).Text;

    [Fact]
    public void SelectingAnOwnedColourAndCar_RebuildsTheCar_AndANotOwnedOneChangesNothing()
    {
        using var game = NewGame(money: 10000);
        var shop = OpenShop(game);
        var colours = shop.ColorsTab!;
        colours.Items[5].Buy();
        Assert.Equal(10000 - colours.CostOf(5), Storage.Saves.Money);
        Assert.Equal(colours.ColorAt(5), PaintOf(game.Car));

        // Colour 7 is not owned, so the selection must stay on 5, which was selected by being
        // bought.
        colours.Items[7].Select();
        Assert.Equal(5, Storage.Saves.SelectedColor);
        colours.Items[0].Tap();
        Assert.Equal(0, Storage.Saves.SelectedColor);
        Assert.Equal(colours.ColorAt(0), PaintOf(game.Car));
        Assert.Equal("Hatchback", game.Car.MyBody!.Name);
        Assert.Equal(4, game.Car.Wheels.Length);
        // A single body after two repaints shows that a rebuild replaces the old one instead of
        // adding another on top.
        Assert.Single(game.Car.GetComponentsInChildren<CarBody>());
    }

    [Fact]
    public void FreeCoins_AWatchedAdvertisementPaysAThousand_AClosedOneNothing()
    {
        using var game = NewGame();
        var shop = OpenShop(game);
        Windows.Tap(game, Windows.ControlCentre(shop, "FreeCoins"));
        Assert.Equal("GET_FREE_COINS_PLACE", game.Host.Ads.ShowingPlacement);
        // Closing early must leave the control usable, since the same session asks for the
        // advertisement again below. The frame run after each outcome gives a payment time to
        // arrive before the balance is read.
        game.Host.Ads.Close();
        game.Host.RunFrames(1);
        Assert.Equal(0, Storage.Saves.Money);

        Windows.Tap(game, Windows.ControlCentre(shop, "FreeCoins"));
        game.Host.Ads.CompleteRewarded();
        game.Host.RunFrames(1);
        Assert.Equal(ShopWindow.FREE_COINS, Storage.Saves.Money);
        Assert.Equal(ShopWindow.FREE_COINS, PreferenceStore.Open(game.Host.DataFolder).GetInt("Money"));
    }

    /// <summary>The middle of the shop's tab toggle named <paramref name="name"/>, on the screen.</summary>
    private static System.Numerics.Vector2 TabCentre(ShopWindow shop, string name)
    {
        var toggle = shop.SceneObject.GetComponentsInChildren<Engine.UI.Toggle>(includeInactive: true).First(t => t.Name == name);
        var rect = toggle.GetComponent<Engine.UI.RectTransform>()!;
        return rect.LocalToScreen(rect.Rect.Center);
    }

    [Fact]
    public void TheBotThatShops_BuysThroughTheWindowCheapestFirst_AndReportsTheSelection()
    {
        using var game = NewGame(money: 2700);
        var reports = game.Autoplay(1, Autoplay.BotStyle.Careful with { UseShop = true });

        // 2700 coins, the colour page first, cheapest first: 300 + 300 + 500 + 500 + 750; 350 left pays for nothing more.
        var report = Assert.Single(reports);
        Assert.True(report.Won);
        var shop = Windows.Of(game).Skins!;
        Assert.False(shop.IsShown);
        // Six owned colours are the five bought plus item 0, which is owned from the start.
        Assert.All(shop.ColorsTab!.Items.Take(6), i => Assert.True(i.Opened));
        Assert.False(shop.ColorsTab.Items[6].Opened);
        Assert.False(shop.CarsTab!.Items[1].Opened);
        // Buying also selects, so the last and dearest purchase, colour 5 at 750, is the one worn;
        // the other kinds stay on item 0.
        Assert.Equal("color 5, car 0, driver 0, trail 0", report.Selection);
        Assert.Contains("\"selection\":\"color 5, car 0, driver 0, trail 0\"", report.ToJson());
        Assert.Equal(shop.ColorsTab.ColorAt(5), PaintOf(game.Car));
        Assert.Empty(game.Host.Errors);
    }

    /// <summary>
    /// Reads the colour from the renderer of the car's current body, so a test sees the paint
    /// actually applied and not merely the saved selection. Call it again after a rebuild, as the
    /// body may be a new object.
    /// </summary>
    private static Color PaintOf(CarController car) =>
        car.MyBody!.SceneObject.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;
}
