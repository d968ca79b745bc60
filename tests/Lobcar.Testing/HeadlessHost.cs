using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Storage;

namespace Lobcar.Testing;

/// <summary>
/// A world with headless backends that a test drives frame by frame. Creating one resets all static
/// state, as a process restart would; disposing it resets it again.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>Real seconds of one frame: a steady 60 frames per second.</summary>
    public const float FRAME = 1f / 60f;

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
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "lobcar-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        World = new World { InputSource = Input };
        Prefs = PreferenceStore.Open(DataFolder);
        Engine.Storage.Prefs.Current = Prefs;
        PreferenceSystem.Attach(World, Prefs);
    }

    /// <summary>The folder holding this host's saved data.</summary>
    public string DataFolder { get; }

    /// <summary>The preference store, also reachable as <see cref="Engine.Storage.Prefs.Current"/>.</summary>
    public PreferenceStore Prefs { get; }

    public World World { get; }

    public ScriptedInput Input { get; } = new();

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
            World.Step(frameSeconds);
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
            World.Step(frameSeconds);
        }
        if (condition())
            return max;
        throw new TimeoutException($"Condition {(what ?? "")} not met within {timeoutSeconds} s of frames.");
    }

    public void Dispose()
    {
        World.Dispose();
        Log.RemoveSink(OnLog);
        EngineStatics.ResetAll();
        if (_ownsDataFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
