using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Lobcar.Autoplay;
using Lobcar.Desktop.Interface;
using Lobcar.Desktop.Platform;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Scene;
using Lobcar.Game.View;

namespace Lobcar.Desktop;

/// <summary>--autoplay N (and --autoplay-rewards): the bot becomes the world's finger and each level it plays is printed as one JSON line.</summary>
public static class AutoplayOption
{
    /// <summary>
    /// Installs the bot as the input of <paramref name="world"/>, seeing the game through a <see cref="GameView"/> of it;
    /// null when the command line did not ask for it. With <paramref name="takeOffers"/> it takes boosters and
    /// watches advertisements, closing them where the simulated network draws its close control; with
    /// <paramref name="shop"/> it spends its coins in the shop before each throw.
    /// </summary>
    public static AutoplayBot? Install(World world, int? levels, bool takeOffers = false, bool shop = false, bool takeRewards = false)
    {
        if (levels is not int n)
            return null;
        var view = new GameView(world);
        var style = BotStyle.Careful with { UseOffers = takeOffers, UseShop = shop, TakeRewards = takeRewards };
        IAdvertisementScreen? screen = Services.Advertisements is SimulatedAdvertisements ads ? new AdvertisementScreen(ads, world) : null;
        var bot = new AutoplayBot(view, n, report => WriteLine(report.ToJson()), style, screen);
        bot.Done += view.Dispose;
        world.InputSource = bot;
        return bot;
    }

    /// <summary>
    /// The line that ends a run the bot cannot play because content failed to load:
    /// {"result":"error","file":…,"message":…}.
    /// </summary>
    public static void ReportError(ContentError error)
    {
        using var stream = new MemoryStream();
        // Quotes and paths stay readable in the line: it goes to a terminal or a script, never into a page.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("result", "error");
            w.WriteString("file", error.File);
            w.WriteString("message", error.Message);
            w.WriteEndObject();
        }
        WriteLine(Encoding.UTF8.GetString(stream.ToArray()));
    }

    /// <summary>The simulated network's close control, where the overlay draws it, once the reward is earned.</summary>
    internal sealed class AdvertisementScreen(SimulatedAdvertisements ads, World world) : IAdvertisementScreen
    {
        public Vector2? CloseControl =>
            ads.Showing is { Earned: true } ? AdvertisementOverlay.CloseCentre(world.Screen.Width, world.Screen.Height) : null;
    }

    private static void WriteLine(string json)
    {
        Console.Out.WriteLine(json);
        Console.Out.Flush();
    }
}
