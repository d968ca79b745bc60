using System.Diagnostics;
using Lobcar.Engine.Assets;
using Lobcar.Desktop.CommandLine;
using Lobcar.Desktop.Platform;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Storage;
using Lobcar.Game.Presentation;

namespace Lobcar.Desktop;

/// <summary>What every run of the game installs before its world is built, in the window and headless.</summary>
public static class GameServices
{
    /// <summary>
    /// Loads the physics layers and the service settings from content, installs the machine's clock
    /// and its system facts (the session's language chooses the game's language on a first start),
    /// the browser opener, and plays the run in the language the command line named, if any.
    /// </summary>
    public static void Install(DesktopOptions options)
    {
        string content = Resources.Root;
        Physics.Settings = PhysicsSettings.LoadFromContent(content);
        Services.Settings = ServiceSettings.LoadFromContent(content);
        Services.Clock = SystemClock.Instance;
        var system = new DesktopSystemInfo(Services.Settings.Application);
        Services.SystemInfo = system;
        Services.Haptics = new DesktopHaptics();
        Services.UrlOpener = new DesktopUrlOpener();
        Log.Debug($"System locale '{system.LocaleName}': {system.Language}.");
        if (options.Language is { } language)
        {
            Localization.UseForThisRun(language);
            Log.Info($"This run plays in {language} (--language).");
        }
    }

    /// <summary>
    /// Installs the desktop's own forms of the outside services, which need the world (their answers
    /// come back through its main-thread queue) and the data folder: the simulated advertisement
    /// network, the three analytics services writing to their files, the remote configuration read
    /// from its files, the web request for the connection test (which asks only the address the
    /// service settings name; with none, nothing is asked and the player counts as offline), and the
    /// reminders, kept in the data folder and shown through the desktop's notification service.
    /// </summary>
    public static SimulatedAdvertisements InstallOutside(World world, DesktopOptions options)
    {
        string data = DataFolder.Resolve(options.DataDir);
        var local = LocalServiceSettings.LoadFromContent(Resources.Root);
        var ads = new SimulatedAdvertisements(local.Advertisements, world.MainThread, () => world.Time.RealTimeSinceStartup);
        Services.Advertisements = ads;
        var files = local.Analytics;
        Services.MetricsAnalytics = new LocalMetricsAnalytics(LocalAnalytics.FileFor(files.Metrics, files, data), Services.Clock);
        Services.ProgressionAnalytics = new LocalProgressionAnalytics(LocalAnalytics.FileFor(files.Progression, files, data), Services.Clock);
        Services.SocialAnalytics = new LocalSocialAnalytics(LocalAnalytics.FileFor(files.Social, files, data), Services.Clock, world.MainThread);
        Services.RemoteConfig = FileRemoteConfig.Read(local.RemoteConfig, data);
        Services.WebRequest = WebRequest;
        var notifications = new DesktopNotifications(Path.Combine(data, DesktopNotifications.FILE_NAME), Services.Clock, DBusNotifier.ForSession(world.MainThread));
        Services.Notifications = world.GetOrAddSystem(() => notifications);
        return ads;
    }

    private static readonly long StartedAt = Stopwatch.GetTimestamp();

    private static double WallSeconds() => Stopwatch.GetElapsedTime(StartedAt).TotalSeconds;

    /// <summary>One HTTP client for the whole run, as the framework advises.</summary>
    private static DesktopWebRequest WebRequest => _webRequest ??= new DesktopWebRequest();

    private static DesktopWebRequest? _webRequest;

    /// <summary>
    /// Opens the player's saved settings and progress in the data folder (--data-dir overrides it) as
    /// the game's store; the store writes soon after each change and when the world is disposed. A
    /// headless run counts "soon" on the wall clock: the bot plays a hundred times faster than a player.
    /// </summary>
    public static PreferenceStore OpenPreferences(World world, DesktopOptions options)
    {
        var store = PreferenceStore.Open(DataFolder.Resolve(options.DataDir));
        Prefs.Current = store;
        PreferenceSystem.Attach(world, store, options.Headless ? WallSeconds : null);
        return store;
    }
}
