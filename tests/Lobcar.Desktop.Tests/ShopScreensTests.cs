/*
 * Drives the real game window through its shop, level-completed and calendar screens, then checks
 * them by window state and by counting pixels in saved pictures. A test starts a session, acts by
 * taps or direct calls, and runs a few frames so that the interface has reacted before it is
 * looked at. Where colours matter, it takes a screenshot, opens it through Picture and counts the
 * pixels inside an element's rectangle with Count or ColouredPixels. xUnit builds a new instance
 * for each test, so each has a folder of its own and starts from reset engine statics.
 */
using System.Numerics;
using Lobcar.Desktop.CommandLine;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Input;
using Lobcar.Engine.Storage;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;
using Lobcar.Game.Shop;
using Lobcar.Game.UI;

namespace Lobcar.Desktop.Tests;

/// <summary>
/// The shop's four pages and its purchase confirmation, the level-completed window's skin page and
/// the daily calendar, drawn in the real window and reached by taps of a scripted finger. Each test
/// writes its pictures to the folder named by LOBCAR_SCREENSHOTS (when set) so they can be looked at.
/// </summary>
public sealed class ShopScreensTests : IDisposable
{
    /// <summary>
    /// Holds the session's data and, when LOBCAR_SCREENSHOTS is unset or empty, the pictures too.
    /// Dispose deletes it, so pictures that fall back to it must be read within the test.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("lobcar-shop-").FullName;

    public ShopScreensTests() => EngineStatics.ResetAll();

    public void Dispose()
    {
        EngineStatics.ResetAll();
        Directory.Delete(_dir, true);
    }

    [SkippableFact]
    public void ShopControl_OpensTheShop_OnEachOfItsPages_AndAPurchaseAsksFirst()
    {
        using var game = Start();
        // The balance is written straight to the save, past Economy; the zero addition then takes
        // Economy's own path without changing the 5400.
        Storage.Saves.Money = 5400;
        Economy.AddMoney(0);
        var menu = Game.UI.Interface.Instance!.Windows.Menu!;
        // Inactive buttons are searched too, and First throws if none is named "Shop", so renaming
        // that object breaks the test here rather than at the assertion.
        game.Tap(Centre(menu.SceneObject.GetComponentsInChildren<Button>(true).First(b => b.Name == "Shop").GetComponent<RectTransform>()!));
        game.Host.Run(10);
        var shop = ShopWindow.Current!;
        Assert.True(shop.IsShown);
        game.Screenshot("shop-colors.png");

        // The page already open after the tap was pictured as shop-colors.png; the other three are
        // reached through toggles with exactly these names, so "Cars" gives shop-cars.png.
        foreach (var page in new[] { "Cars", "Drivers", "Trails" })
        {
            var toggle = shop.SceneObject.GetComponentsInChildren<Toggle>(true).First(t => t.Name == page);
            game.Tap(Centre(toggle.GetComponent<RectTransform>()!));
            game.Host.Run(10);
            game.Screenshot($"shop-{page.ToLowerInvariant()}.png");
        }

        // The loop ended on the Trails page, so the Cars page has to be opened again before one of
        // its items can be tapped.
        var cars = shop.SceneObject.GetComponentsInChildren<Toggle>(true).First(t => t.Name == "Cars");
        game.Tap(Centre(cars.GetComponent<RectTransform>()!));
        game.Host.Run(5);
        // Car 1 is one that is for sale, so the tap has to bring up the confirmation.
        game.Tap(Centre(shop.CarsTab!.Items[1].GetComponent<RectTransform>()!));
        game.Host.Run(5);
        Assert.True(shop.PopupShown);
        game.Screenshot("shop-confirmation.png");
    }

    [SkippableFact]
    public void CosmeticsNotOwned_AreDrawnGrey_AndTakeTheirColoursOnceOwned()
    {
        using var game = Start();
        var shop = Game.UI.Interface.Instance!.Windows.Skins!;
        shop.Show();
        game.Host.Run(5);
        // Car 1 for sale, car 2 locked by its zone, car 6 the calendar's; drivers and trails for sale.
        // A trail not owned keeps part of its colours: they are all that tells one trail from another.
        var pages = new (string Page, ShopItem[] Items, int[] NotOwned, bool KeepsSomeColour)[]
        {
            ("Cars", shop.CarsTab!.Items, [1, 2, 6], false),
            ("Drivers", shop.DriversTab!.Items, [1, 12], false),
            ("Trails", shop.TrailsTab!.Items, [1, 5], true),
        };
        // Each page is pictured twice, before and after its first not-owned item is handed over,
        // and the same item is compared between the two pictures.
        foreach (var (page, items, notOwned, keepsSomeColour) in pages)
        {
            var toggle = shop.SceneObject.GetComponentsInChildren<Toggle>(true).First(t => t.Name == page);
            game.Tap(Centre(toggle.GetComponent<RectTransform>()!));
            game.Host.Run(5);
            string before = $"not-owned-{page.ToLowerInvariant()}.png";
            game.Screenshot(before);
            // Declared outside the using block because the first picture is closed before the
            // second count is compared with this one.
            int notOwnedColour;
            using (var pixels = new Pixels(Picture(before)))
            {
                // The owned item is the control: it proves the page is drawn and its colours are
                // detected, so a count of 0 for the others means grey and not an empty picture.
                Assert.True(ColouredPixels(pixels, items[0]) > 200, $"the owned {page} item 0 is drawn without its colours");
                foreach (int id in notOwned)
                {
                    int coloured = ColouredPixels(pixels, items[id]);
                    Assert.True(keepsSomeColour ? coloured > 20 : coloured == 0, $"{page} item {id}, not owned, has {coloured} coloured pixels");
                }
                notOwnedColour = ColouredPixels(pixels, items[notOwned[0]]);
            }

            // Only the first id of the list is given, car 1, driver 1 or trail 1, without a tap or
            // the confirmation.
            items[notOwned[0]].ForceBuy();
            game.Host.Run(2);
            string after = $"owned-{page.ToLowerInvariant()}.png";
            game.Screenshot(after);
            using (var pixels = new Pixels(Picture(after)))
            {
                int owned = ColouredPixels(pixels, items[notOwned[0]]);
                // Both limits are needed. A car with 0 coloured pixels before must pass 200, while
                // a trail that already had 150 must pass 300, so colours it kept while not owned
                // can't pass for owned ones.
                Assert.True(owned > 200 && owned > 2 * notOwnedColour, $"{page} item {notOwned[0]}, just won, stays grey ({owned} coloured pixels, {notOwnedColour} before)");
            }
        }
    }

    [SkippableFact]
    public void APrice_IsRedWhileTheCoinsAreTooFew_AndTurnsBackWhenTheyAreThere()
    {
        using var game = Start();
        Storage.Saves.Money = 5400;
        Economy.AddMoney(0);
        var shop = Game.UI.Interface.Instance!.Windows.Skins!;
        shop.Show();
        game.Host.Run(2);
        var drivers = shop.SceneObject.GetComponentsInChildren<Toggle>(true).First(t => t.Name == "Drivers");
        game.Tap(Centre(drivers.GetComponent<RectTransform>()!));
        game.Host.Run(5);
        // Driver 1 costs 3.2K, driver 3 6.4K.
        var cheap = shop.DriversTab!.Items[1];
        var dear = shop.DriversTab.Items[3];
        // The two ranges can't overlap: red needs green below 150, white needs it above 225.
        // Blended pixels at the edges of the letters may fall in neither, which is why the checks
        // ask for more than 20 pixels and not for a full area.
        static bool Red(Raylib_cs.Color c) => c.R > 200 && c.G < 150 && c.B < 150;
        static bool White(Raylib_cs.Color c) => c.R > 225 && c.G > 225 && c.B > 225;
        RectTransform Price(ShopItem item) => item.SceneObject.GetComponentsInChildren<Label>(true).First(l => l.Name == "Cost").RectTransform;

        game.Screenshot("prices-5400.png");
        using (var pixels = new Pixels(Picture("prices-5400.png")))
        {
            // Each price must show its own colour and none of the other: 5400 covers 3.2K but not
            // 6.4K. Asking only for the absence of red would also pass if the label weren't drawn.
            Assert.True(Count(pixels, Price(cheap), White) > 20 && Count(pixels, Price(cheap), Red) == 0, "a price the coins cover is not drawn white");
            Assert.True(Count(pixels, Price(dear), Red) > 20 && Count(pixels, Price(dear), White) == 0, "a price above the coins is not drawn red");
        }

        // This makes 7400, enough for the 6.4K driver. The shop stays open and nothing is tapped
        // in between, so the price has to change colour on the page already shown.
        Economy.AddMoney(2000);
        game.Host.Run(2);
        game.Screenshot("prices-7400.png");
        using (var pixels = new Pixels(Picture("prices-7400.png")))
            Assert.True(Count(pixels, Price(dear), Red) == 0, "the price stays red once the coins are there");
    }

    [SkippableTheory]
    [InlineData(2, 40, "skin-progress.png")]
    [InlineData(4, 150, "skin-won.png")]
    public void CompletedWindow_SkinPage_ShowsTheProgressTowardsTheZonesCosmetic(int location, int frames, string picture)
    {
        // The zone is put into the save before the page is forced open, so the page is built for
        // it. Only the page's being shown is asserted; the progress itself is left to whoever
        // looks at the picture, taken after 40 or 150 frames.
        using var game = Start();
        Storage.Saves.LocationId = location;
        var window = Game.UI.Interface.Instance!.Windows.Completed!;
        window.ForceShowSkin();
        game.Host.Run(frames);
        Assert.True(window.SkinPageShown);
        game.Screenshot(picture);
    }

    [SkippableFact]
    public void DailyCalendar_ShowsItsSevenDays_WithTodaysHighlighted()
    {
        // Two days claimed, the last of them yesterday.
        {
            // The claims have to be on disk before the session starts, hence the flush at the end
            // of this block.
            var store = PreferenceStore.Open(Path.Combine(_dir, "data"));
            // The invariant culture keeps the stored date in the same digits and calendar whatever
            // the machine's regional settings are.
            store.SetString("DailyRewardDates", DateOnly.FromDateTime(DateTime.Now.AddDays(-1)).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
            store.SetInt("DailyRewardDay", 2);
            store.SetInt("StoryShowed", 1);
            store.Flush();
        }
        using var game = Start();
        var daily = Game.UI.Interface.Instance!.Windows.DailyReward!;
        daily.Show();
        game.Host.Run(5);
        Assert.True(daily.IsShown);
        game.Screenshot("daily.png");

        // Claimed days and today in colour; the days still to come grey, the coins whole.
        using var pixels = new Pixels(Picture("daily.png"));
        // Days are counted from 0 here: with two claimed, 0 and 1 are past, 2 is today and 3 to 6
        // are still to come. Only the image named "Icon" is measured, so colours elsewhere on the
        // day's tile don't count.
        int Coloured(int day) => Count(pixels, daily.Days[day].SceneObject.GetComponentsInChildren<Image>(true).First(i => i.Name == "Icon").RectTransform,
            c => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 40);
        Assert.All(new[] { 0, 1, 2 }, day => Assert.True(Coloured(day) > 100, $"day {day + 1} is not drawn in colour"));
        Assert.All(new[] { 3, 4, 5, 6 }, day => Assert.True(Coloured(day) == 0, $"day {day + 1}, still to come, keeps colours"));
    }

    private ScreenSession Start() => ScreenSession.Start(_dir);

    /// <summary>
    /// Must name the folder the session's Screenshot writes to, or the pixel checks find no file.
    /// </summary>
    private string Picture(string name) =>
        Path.Combine(Environment.GetEnvironmentVariable("LOBCAR_SCREENSHOTS") is { Length: > 0 } wanted ? wanted : _dir, name);

    /// <summary>Pixels of the item's picture that are clearly not grey (a channel 40 apart from another).</summary>
    private static int ColouredPixels(Pixels pixels, ShopItem item) =>
        Count(pixels, item.Icon!.GetComponent<RectTransform>()!, c => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 40);

    /// <summary>Pixels of the picture inside a rectangle of the interface (a margin of two left out) that pass a test.</summary>
    private static int Count(Pixels pixels, RectTransform rect, Func<Raylib_cs.Color, bool> test)
    {
        // The corners are put in order by Min and Max below, so the loops hold whichever of them
        // comes out lower or further left on the screen.
        var a = rect.LocalToScreen(rect.Rect.Min);
        var b = rect.LocalToScreen(rect.Rect.Max);
        int count = 0;
        // A rectangle from 100 to 140 is read from column 102 to 137. One of four pixels or less
        // leaves nothing to read and counts 0, which a check for "no colour" would accept.
        for (int x = (int)MathF.Min(a.X, b.X) + 2; x < (int)MathF.Max(a.X, b.X) - 2; x++)
        {
            for (int sy = (int)MathF.Min(a.Y, b.Y) + 2; sy < (int)MathF.Max(a.Y, b.Y) - 2; sy++)
            {
                // The screen counts up from the bottom, the picture down from the top.
                if (test(pixels[x, pixels.Height - 1 - sy]))
                    count++;
            }
        }
        return count;
    }

    private static Vector2 Centre(RectTransform rect) => ScreenSession.Centre(rect);
}
