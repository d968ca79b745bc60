using Lobcar.Desktop.CommandLine;
using Lobcar.Desktop.Platform;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Storage;

namespace Lobcar.Desktop;

/// <summary>
/// What one run of the game holds around its world, in the window and headless: the data folder
/// (refused when there is no home folder to put it in), its lock (a second copy on the same folder is
/// refused), the log file in it, and the quit signals. <see cref="Finish"/> turns the end of the run
/// into the process exit code: a run whose last changes could not be saved does not end with 0.
/// </summary>
public sealed class RunSession : IDisposable
{
    /// <summary>Exit code of a run that could not do what was asked (no data folder, folder in use, broken content, unsaved progress).</summary>
    public const int EXIT_FAILED = 1;

    private readonly DataFolderLock? _lock;
    private readonly LogFile? _log;
    private readonly Action<LogLevel, string> _stderrSink = Log.ToStandardError;
    private readonly Action<LogLevel, string>? _fileSink;

    private RunSession(string dataFolder, DataFolderLock? folderLock, LogFile? log)
    {
        DataFolder = dataFolder;
        _lock = folderLock;
        _log = log;
        // The log keeps going to the error output as before; the file gets the same lines.
        Log.AddSink(_stderrSink);
        if (log != null)
        {
            _fileSink = log.Write;
            Log.AddSink(_fileSink);
        }
        Signals = QuitSignals.Listen();
    }

    /// <summary>The data folder of this run (saved game, log, lock).</summary>
    public string DataFolder { get; }

    /// <summary>The current log file, or null when the folder cannot be written.</summary>
    public string? LogFilePath => _log?.FilePath;

    public QuitSignals Signals { get; }

    /// <summary>
    /// Starts a run on the data folder the options name. Null when the run must not start, with the
    /// message already on the error output: there is no usable data folder, or another copy of the
    /// game holds it.
    /// </summary>
    public static RunSession? Start(DesktopOptions options)
    {
        string folder;
        try
        {
            folder = Engine.Storage.DataFolder.Resolve(options.DataDir);
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return null;
        }
        var folderLock = DataFolderLock.TryAcquire(folder, out bool heldElsewhere, out string? lockProblem);
        if (heldElsewhere)
        {
            Log.Error(lockProblem!);
            return null;
        }
        var log = LogFile.Open(folder, out string? logProblem);
        var session = new RunSession(folder, folderLock, log);
        Log.Info($"{OptionsParser.VersionText} started (process {Environment.ProcessId}); data folder {folder}.");
        if (lockProblem != null)
            Log.Warning(lockProblem);
        if (logProblem != null)
            Log.Warning(logProblem);
        return session;
    }

    /// <summary>
    /// The process exit code of a run that has ended (its world disposed, so the store made its last
    /// write): <paramref name="exitCode"/>, or <see cref="EXIT_FAILED"/> when changes were left unsaved,
    /// which the log then says.
    /// </summary>
    public int Finish(PreferenceStore? store, int exitCode)
    {
        if (Signals.Received is { } signal)
            Log.Info($"{signal} received: the game quit as it does on Esc.");
        if (store is { HasUnsavedChanges: true })
        {
            Log.Error($"The last changes could not be saved: {store.SaveProblem ?? "the preferences could not be written"}. They are lost.");
            return exitCode == 0 ? EXIT_FAILED : exitCode;
        }
        return exitCode;
    }

    public void Dispose()
    {
        Signals.Dispose();
        Log.RemoveSink(_stderrSink);
        if (_fileSink != null)
            Log.RemoveSink(_fileSink);
        _log?.Dispose();
        _lock?.Dispose();
    }
}
