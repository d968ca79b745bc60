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
        Storage.Saves.Money = 5400;
        Economy.AddMoney(0);
        var menu = Game.UI.Interface.Instance!.Windows.Menu!;
        game.Tap(Centre(menu.SceneObject.GetComponentsInChildren<Button>(true).First(b => b.Name == "Shop").GetComponent<RectTransform>()!));
        game.Host.Run(10);
        var shop = ShopWindow.Current!;
        Assert.True(shop.IsShown);
        game.Screenshot("shop-colors.png");

        foreach (var page in new[] { "Cars", "Drivers", "Trails" })
        {
            var toggle = shop.SceneObject.GetComponentsInChildren<Toggle>(true).First(t => t.Name == page);
            game.Tap(Centre(toggle.GetComponent<RectTransform>()!));
            game.Host.Run(10);
            game.Screenshot($"shop-{page.ToLowerInvariant()}.png");
        }

        var cars = shop.SceneObject.GetComponentsInChildren<Toggle>(true).First(t => t.Name == "Cars");
        game.Tap(Centre(cars.GetComponent<RectTransform>()!));
        game.Host.Run(5);
        game.Tap(Centre(shop.CarsTab!.Items[1].GetComponent<RectTransform>()!));
        game.Host.Run(5);
        Assert.True(shop.PopupShown);
        game.Screenshot("shop-confirmation.png");
    }

    [SkippableTheory]
    [InlineData(2, 40, "skin-progress.png")]
    [InlineData(4, 150, "skin-won.png")]
    public void CompletedWindow_SkinPage_ShowsTheProgressTowardsTheZonesCosmetic(int location, int frames, string picture)
    {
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
            var store = PreferenceStore.Open(Path.Combine(_dir, "data"));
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
    }

    private ScreenSession Start() => ScreenSession.Start(_dir);

    private static Vector2 Centre(RectTransform rect) => ScreenSession.Centre(rect);
}
