using System.Globalization;
using Lobcar.Autoplay;
using Lobcar.Desktop.CommandLine;
using Lobcar.Desktop.Scenes;
using Lobcar.Engine.Assets;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Maths;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Engine.UI;
using Lobcar.Game.Levels;
using Lobcar.Game.Progression;
using Lobcar.Game.Presentation;

namespace Lobcar.Desktop;

/// <summary>What the desktop host shows in its world.</summary>
public static class GameEntry
{
    /// <summary>
    /// Builds the scene of a windowed run: the game (or the test scene with its text when asked); with
    /// --autoplay the bot plays and the window closes after its last level.
    /// </summary>
    public static void Build(DesktopHost host)
    {
        // The physics step's code is compiled on a thread of its own while the scene is built and its
        // first frame drawn, not waited for: the first frame does not step, the one after it does.
        // Started only now, it leaves the processor to the work the first frame waits for beside
        // the opening window.
        _ = Task.Run(PhysicsCodeWarmUp.Run);
        var bot = BuildGame(host.World, host.Options, out bool testScene);
        if (testScene)
            host.DrawInterface = new TestOverlay(host.Text, Resources.Root).Draw;
        if (bot != null)
            bot.Done += host.RequestQuit;
    }

    /// <summary>
    /// Compiles the main scene's templates ahead of <see cref="BuildGame"/>, which then takes them from
    /// the cache, with the daily missions' row, which the interface builds by code as it starts; then,
    /// once <paramref name="saveOpened"/> has opened the saved game, the templates of the level it
    /// names, which the map loads first. It reads content only, so it may run on
    /// another thread while the window opens; a scene or level that fails to load is left for
    /// <see cref="BuildGame"/> to report.
    /// </summary>
    public static void Prepare(DesktopOptions options, Task saveOpened)
    {
        if (options.TestScene)
            return;
        ObjectTemplate main;
        try
        {
            main = Resources.LoadOrThrow<ObjectTemplate>(MainScene.PATH);
        }
        catch (ResourceException)
        {
            return;
        }
        try
        {
            Resources.LoadOrThrow<ObjectTemplate>(DailyMissionsWindow.ITEM_TEMPLATE);
        }
        catch (ResourceException)
        {
        }
        try
        {
            // Its failure is reported by the thread that opened it.
            saveOpened.Wait();
        }
        catch (AggregateException)
        {
            return;
        }
        if (MapController.LevelPathIn(main) is not { } level)
            return;
        try
        {
            Resources.LoadOrThrow<ObjectTemplate>(level);
        }
        catch (ResourceException)
        {
        }
    }

    /// <summary>
    /// The font files most of the interface's labels are drawn in, the round faces of the language
    /// the game starts in, whose atlases the first screen needs, read from their descriptors once the
    /// settings are open; on any thread. A descriptor that cannot be read is left out here and reported
    /// where the game loads it.
    /// </summary>
    internal static List<string> InterfaceFontFiles()
    {
        string set = Localization.FontSetOf(Localization.StartLanguage);
        var files = new List<string>(2);
        foreach (var style in new[] { Localization.FontType.Happy, Localization.FontType.HappyOutline })
        {
            string descriptor = Path.Combine(Resources.Root, string.Format(CultureInfo.InvariantCulture, Localization.FONT_PATH_FORMAT, set, style) + FontAsset.DESCRIPTOR_SUFFIX);
            try
            {
                string file = FontAsset.Load(descriptor).FilePath;
                if (!files.Contains(file))
                    files.Add(file);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
            }
        }
        return files;
    }

    /// <summary>The warming of <see cref="WarmStart"/> for the game's own assemblies, and of the calendar's date code; on any thread, at any time.</summary>
    public static void PrepareCode()
    {
        WarmStart.Run([typeof(World).Assembly, typeof(MainScene).Assembly, typeof(GameEntry).Assembly]);
        DailyCalendar.Warm();
    }

    /// <summary>
    /// Starts the translations: the words of the language the game starts in and its fonts, which the
    /// first label would otherwise read inside the first frame; on any thread, before the scene is
    /// built. A failure is logged; the texts then show their keys.
    /// </summary>
    public static void PrepareWords()
    {
        try
        {
            _ = Localization.CurrentLanguage;
        }
        catch (Exception e)
        {
            Log.Error($"The translations could not be started: {e}");
        }
    }

    /// <summary>
    /// Builds the game's main scene in <paramref name="world"/>, or the test scene when asked for;
    /// returns the autoplay bot when one was asked for. A main scene that cannot be loaded (its file or
    /// anything it names: a sound, a font, a template) is reported to <see cref="ContentErrors"/> and
    /// nothing is built: the game never plays on with part of itself missing.
    /// </summary>
    public static AutoplayBot? BuildGame(World world, DesktopOptions options, out bool testScene)
    {
        testScene = options.TestScene;
        if (testScene)
        {
            TestScene.Build(world);
            TestInterface.Build(world);
            return null;
        }
        try
        {
            // Loaded here to learn why it fails; the scene then takes it from the cache.
            Resources.LoadOrThrow<ObjectTemplate>(MainScene.PATH);
        }
        catch (ResourceException e)
        {
            ContentErrors.Report(MainScene.PATH, e.Message);
            return null;
        }
        // A player's window deals new crews and key places each session; the bot and headless runs
        // play the same way every time.
        GameRandom.Seed(options.Headless || options.Autoplay != null ? GameRandom.DEFAULT_SEED : Environment.TickCount);
        if (MainScene.Build(world) == null)
        {
            ContentErrors.Report(MainScene.PATH, "the main scene could not be built (see the log)");
            return null;
        }
        return AutoplayOption.Install(world, options.Autoplay, options.AutoplayAds, options.AutoplayShop, options.AutoplayRewards);
    }
}
