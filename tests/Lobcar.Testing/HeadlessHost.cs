using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Audio;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Storage;
using Lobcar.Engine.Timing;
using Lobcar.Testing.Platform;

namespace Lobcar.Testing;

/// <summary>
/// A world with headless backends that a test drives frame by frame. Creating one resets all static
/// state, as a process restart would, and installs a recorder for every platform service (reachable
/// from the host: <see cref="Clock"/>, <see cref="Analytics"/>, <see cref="Ads"/> …); disposing it
/// resets the static state again and deletes its data folder.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>Real seconds of one frame: a steady 60 frames per second.</summary>
    public const float FRAME = 1f / 60f;

    private static string? _contentFolder;

    private readonly List<string> _errors = new();
    private readonly bool _ownsDataFolder;

    /// <param name="dataFolder">
    /// The data folder to keep the preference store in, e.g. that of an earlier host to play on after
    /// a restart; by default a fresh temporary folder, deleted with the host.
    /// </param>
    public HeadlessHost(string? dataFolder = null)
    {
        EngineStatics.ResetAll();
        Log.AddSink(OnLog);
        _ownsDataFolder = dataFolder == null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("lobcar-test-").FullName;
        Directory.CreateDirectory(DataFolder);
        // The physics layers and their collision matrix come from content, as in the game.
        Physics.Settings = PhysicsSettings.LoadFromContent(ContentFolder);
        World = new World { InputSource = Input };
        AudioOutput.Backend = Audio;

        Settings = ServiceSettings.LoadFromContent(ContentFolder);
        SystemInfo = new FakeSystemInfo
        {
            ProductName = Settings.Application.ProductName,
            PackageId = Settings.Application.PackageId,
        };
        Analytics = new RecordedAnalytics(World.MainThread);
        Ads = new ScriptedAdvertisementSdk(World.MainThread);
        Services.Settings = Settings;
        Services.Clock = Clock;
        Services.SystemInfo = SystemInfo;
        Services.UrlOpener = Urls;
        Services.Haptics = Haptics;
        Services.WebRequest = Web;
        Services.Notifications = Notifications;
        Services.Advertisements = Ads;
        Services.MetricsAnalytics = Analytics.Metrics;
        Services.ProgressionAnalytics = Analytics.Progression;
        Services.SocialAnalytics = Analytics.Social;
        Services.RemoteConfig = Analytics.RemoteConfig;
        Prefs = PreferenceStore.Open(DataFolder);
        Engine.Storage.Prefs.Current = Prefs;
        PreferenceSystem.Attach(World, Prefs);
    }

    /// <summary>The repository's content folder (found by walking up from the test binaries).</summary>
    public static string ContentFolder => _contentFolder ??= FindContentFolder();

    public World World { get; }

    public ScriptedInput Input { get; } = new();

    /// <summary>The audio backend: every voice played, with its clip, volume, pitch and loop flag, as it is now.</summary>
    public RecordingAudioBackend Audio { get; } = new();

    /// <summary>The folder holding this host's saved data: a fresh temporary one (deleted on dispose) unless given.</summary>
    public string DataFolder { get; }

    /// <summary>The preference store in <see cref="DataFolder"/>, also reachable as <see cref="Engine.Storage.Prefs.Current"/>.</summary>
    public PreferenceStore Prefs { get; }

    /// <summary>The service settings loaded from content (keys, unit ids, addresses).</summary>
    public ServiceSettings Settings { get; }

    public FakeClock Clock { get; } = new();

    public FakeSystemInfo SystemInfo { get; }

    public RecordedUrlOpener Urls { get; } = new();

    public RecordedHaptics Haptics { get; } = new();

    public ScriptedWebRequest Web { get; } = new();

    public RecordedNotifications Notifications { get; } = new();

    public ScriptedAdvertisementSdk Ads { get; }

    /// <summary>The three analytics services and the remote configuration.</summary>
    public RecordedAnalytics Analytics { get; }

    /// <summary>Every line logged at warning level or above, in order.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>Errors logged so far (a test usually expects none).</summary>
    public IReadOnlyList<string> Errors => _errors;

    public List<string> LogLines { get; } = new();

    private void OnLog(LogLevel level, string message)
    {
        LogLines.Add($"[{level}] {message}");
        if (level >= LogLevel.Warning)
            Problems.Add(message);
        if (level >= LogLevel.Error)
            _errors.Add(message);
    }

    public void RunFrames(int frames, float frameSeconds = FRAME)
    {
        for (int i = 0; i < frames; i++)
            Step(frameSeconds);
    }

    /// <summary>Runs frames until this many real seconds have passed.</summary>
    public void RunSeconds(float seconds, float frameSeconds = FRAME)
    {
        int frames = (int)MathF.Round(seconds / frameSeconds);
        RunFrames(frames, frameSeconds);
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="timeoutSeconds"/> of real frame time.</summary>
    public int RunUntil(Func<bool> condition, float timeoutSeconds, string? what = null, float frameSeconds = FRAME)
    {
        int max = (int)MathF.Ceiling(timeoutSeconds / frameSeconds);
        for (int i = 0; i < max; i++)
        {
            if (condition())
                return i;
            Step(frameSeconds);
        }
        if (condition())
            return max;
        throw new TimeoutException($"Condition {(what ?? "")} not met within {timeoutSeconds} s of frames.");
    }

    private void Step(float frameSeconds)
    {
        if (Clock.AdvancesWithFrames && float.IsFinite(frameSeconds) && frameSeconds > 0f)
            Clock.AdvanceSeconds(frameSeconds);
        World.Step(frameSeconds);
        // Voices play on as long as the world's frame lasted, as the sources count it.
        if (float.IsFinite(frameSeconds) && frameSeconds > 0f)
            Audio.Advance(MathF.Min(frameSeconds, GameTime.MAX_FRAME_DELTA));
        Audio.Update();
    }

    public void Dispose()
    {
        World.Dispose();
        Prefs.Dispose();
        Log.RemoveSink(OnLog);
        EngineStatics.ResetAll();
        if (!_ownsDataFolder)
            return;
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A file still open by a failing test: the system's temporary folder cleans it up.
        }
    }

    private static string FindContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, ServiceSettings.CONTENT_PATH)))
                return candidate;
        }
        throw new DirectoryNotFoundException($"No content folder with {ServiceSettings.CONTENT_PATH} above {AppContext.BaseDirectory}.");
    }
}
