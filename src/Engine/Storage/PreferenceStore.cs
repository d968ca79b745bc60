using Lobcar.Engine.Diagnostics;

namespace Lobcar.Engine.Storage;

/// <summary>
/// The player's key-value settings and progress: integers, floats and strings by key, kept in one
/// JSON file (<see cref="FILE_NAME"/> in the data folder). The game never has to save: a change is
/// written on the first <see cref="Tick"/> at least <see cref="WRITE_DELAY"/> real seconds after it,
/// and at once when the application is paused, loses focus or quits (<see cref="PreferenceSystem"/>);
/// what must be on the disk before the game goes on (a won level) is written at once with
/// <see cref="Flush"/>. Every write replaces the file atomically (<see cref="AtomicFile"/>).
/// Reading keeps whatever it can: a value of the wrong kind takes its default alone; a file that is
/// not a saved game is moved aside under a new name and the store starts empty; a file that cannot be
/// read (permissions) is left untouched and never written over. Booleans are stored by their users as
/// the integers 1 and 0.
/// </summary>
public sealed class PreferenceStore
{
    public const string FILE_NAME = "preferences.json";

    /// <summary>Real seconds between a change and the write that keeps it.</summary>
    public const double WRITE_DELAY = 0.5;

    /// <summary>Real seconds before a failed write is tried again.</summary>
    public const double RETRY_DELAY = 5.0;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    private double _dueAt = double.NaN;
    private bool _writeBlocked;
    private string? _loggedWriteFailure;

    private PreferenceStore(string? filePath)
    {
        FilePath = filePath;
        if (filePath != null)
            Load(filePath);
    }

    /// <summary>Opens (or starts) the store in a data folder, reading what it holds.</summary>
    public static PreferenceStore Open(string dataFolder) => new(Path.GetFullPath(Path.Combine(dataFolder, FILE_NAME)));

    /// <summary>Opens the store kept in this exact file.</summary>
    public static PreferenceStore OpenFile(string filePath) => new(Path.GetFullPath(filePath));

    /// <summary>A store that lives only in memory (tools, pure-logic tests): nothing is ever written.</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>The file behind the store, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Changes not yet on the disk.</summary>
    public bool HasUnsavedChanges => _dirty && FilePath != null;

    /// <summary>
    /// Why the store cannot keep changes on the disk now (the last write failed, or the file on the
    /// disk could not be read and is not written over); null while saving works.
    /// </summary>
    public string? SaveProblem { get; private set; }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public int GetInt(string key, int defaultValue = 0) => TryGet(key, out int value) ? value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => TryGet(key, out float value) ? value : defaultValue;

    public string GetString(string key, string defaultValue = "") => TryGet(key, out string? value) ? value! : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(CheckKey(key));

    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>Stores a float; NaN and infinities cannot be kept in the file and are refused with a warning.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Preference \"{key}\": {value} cannot be stored; the value is left unchanged.");
            return;
        }
        Set(key, value);
    }

    /// <summary>
    /// Stores a string; one that is not valid text (a lone surrogate) or longer than
    /// <see cref="PreferenceFile.MAX_STRING_CHARS"/> characters cannot be kept in the file and is refused with a warning.
    /// </summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length > PreferenceFile.MAX_STRING_CHARS || !PreferenceFile.IsValidText(value))
        {
            Log.Warning(value.Length > PreferenceFile.MAX_STRING_CHARS
                ? $"Preference \"{key}\": a text of {value.Length} characters is longer than the {PreferenceFile.MAX_STRING_CHARS} a preference keeps; the value is left unchanged."
                : $"Preference \"{key}\": the text is not valid Unicode (a lone surrogate) and cannot be stored; the value is left unchanged.");
            return;
        }
        Set(key, value);
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(CheckKey(key)))
            MarkDirty();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0)
            return;
        _values.Clear();
        MarkDirty();
    }

    /// <summary>
    /// Writes pending changes now, through to the disk, before returning. True when the file holds
    /// every change (or there was nothing to write); false when the write failed (logged, and
    /// <see cref="SaveProblem"/> says why; the changes stay pending and are retried).
    /// </summary>
    public bool Flush()
    {
        if (TryWrite() is not { } failure)
            return true;
        LogWriteFailure(failure, "");
        return false;
    }

    /// <summary>
    /// <see cref="Flush"/>, with <paramref name="work"/> done here while the changes made so far go to
    /// the disk on another thread: the call returns once both are done, so those changes are on the
    /// disk when it returns, as with <see cref="Flush"/>, and the wait for the disk overlaps the work
    /// (the next level is built while the won one is written). A change <paramref name="work"/> makes
    /// stays pending for the next write. True when the file holds every change made before the call.
    /// </summary>
    public bool FlushWhile(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (!_dirty || FilePath == null || _writeBlocked || SerialiseWithin() is not { } bytes)
        {
            bool written = Flush();
            work();
            return written;
        }
        string path = FilePath;
        _dirty = false;
        var writing = Task.Run(() => AtomicFile.Write(path, bytes));
        string? failure = null;
        try
        {
            work();
        }
        finally
        {
            try
            {
                writing.Wait();
            }
            catch (AggregateException e) when (e.InnerException is { } inner && inner is not OutOfMemoryException)
            {
                failure = $"the preferences could not be written to {path}: {inner.Message.TrimEnd('.')}";
            }
            if (failure == null)
                Written();
            else
            {
                _dirty = true;
                SaveProblem = failure;
                LogWriteFailure(failure, "");
            }
        }
        return failure == null;
    }

    /// <summary>
    /// Called once a frame with the real time since start-up (seconds): the first call after a change
    /// starts the delay, the first call at least <see cref="WRITE_DELAY"/> later writes.
    /// </summary>
    public void Tick(double realTimeSeconds)
    {
        if (!_dirty || FilePath == null)
            return;
        if (double.IsNaN(_dueAt))
        {
            _dueAt = realTimeSeconds + WRITE_DELAY;
            return;
        }
        if (realTimeSeconds < _dueAt - 1e-9)
            return;
        if (TryWrite() is { } failure)
        {
            LogWriteFailure(failure, $" Trying again in {RETRY_DELAY} s.");
            _dueAt = realTimeSeconds + RETRY_DELAY;
        }
    }

    /// <summary>Writes pending changes; null when the file holds them, else why not.</summary>
    private string? TryWrite()
    {
        if (!_dirty)
            return null;
        if (FilePath == null)
        {
            _dirty = false;
            return null;
        }
        if (_writeBlocked)
            return SaveProblem;
        try
        {
            var bytes = PreferenceFile.Serialise(_values);
            // A file this store would refuse to read back must never replace the one on the disk.
            if (bytes.Length > PreferenceFile.MAX_BYTES)
                throw new IOException($"the preferences would take {bytes.Length} bytes, more than the {PreferenceFile.MAX_BYTES} a saved game may hold");
            AtomicFile.Write(FilePath, bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the writer or the disk throws, the changes stay in memory and the old file stays whole.
            SaveProblem = $"the preferences could not be written to {FilePath}: {e.Message.TrimEnd('.')}";
            return SaveProblem;
        }
        _dirty = false;
        Written();
        return null;
    }

    /// <summary>After a write that worked: no delay runs unless changes came meanwhile, and saving works again.</summary>
    private void Written()
    {
        if (!_dirty)
            _dueAt = double.NaN;
        SaveProblem = null;
        if (_loggedWriteFailure != null)
            Log.Info($"Preferences are written to {FilePath} again.");
        _loggedWriteFailure = null;
    }

    /// <summary>
    /// The file's bytes, or null when they cannot be made or would be more than a saved game may hold
    /// (<see cref="TryWrite"/> then tries and says why).
    /// </summary>
    private byte[]? SerialiseWithin()
    {
        try
        {
            var bytes = PreferenceFile.Serialise(_values);
            return bytes.Length > PreferenceFile.MAX_BYTES ? null : bytes;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>Logs a failed write once per distinct reason, so that a retry every few seconds does not flood the log.</summary>
    private void LogWriteFailure(string failure, string then)
    {
        if (failure == _loggedWriteFailure || _writeBlocked)
            return;
        _loggedWriteFailure = failure;
        Log.Error($"{char.ToUpperInvariant(failure[0])}{failure[1..]}.{then}");
    }

    private bool TryGet<T>(string key, out T? value)
    {
        if (_values.TryGetValue(CheckKey(key), out var stored))
        {
            if (stored is T typed)
            {
                value = typed;
                return true;
            }
            Log.Once(LogLevel.Warning, $"prefs-type:{key}:{typeof(T).Name}",
                $"Preference \"{key}\" holds {KindOf(stored)}, not {KindOf(typeof(T))}: its default is used.");
        }
        value = default;
        return false;
    }

    private void Set(string key, object value)
    {
        CheckKey(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value))
            return;
        _values[key] = value;
        MarkDirty();
    }

    private void MarkDirty() => _dirty = true;

    private static string CheckKey(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (key.Length > PreferenceFile.MAX_KEY_CHARS || !PreferenceFile.IsValidText(key))
            throw new ArgumentException($"A preference key must be valid text of at most {PreferenceFile.MAX_KEY_CHARS} characters.", nameof(key));
        return key;
    }

    private static string KindOf(object value) => KindOf(value.GetType());

    private static string KindOf(Type type) => type == typeof(int) ? "an int" : type == typeof(float) ? "a float" : "a string";

    // ---- the file ----

    private void Load(string filePath)
    {
        AtomicFile.DeleteLeftovers(filePath);
        switch (PreferenceFile.Read(filePath, _values, out string problem))
        {
            case PreferenceFileState.Broken:
                _values.Clear();
                KeepAside(filePath, problem);
                break;
            case PreferenceFileState.Unreadable:
                // Never write over a save that may be perfectly good, only out of reach for now.
                _values.Clear();
                BlockWrites($"the saved game in {filePath} cannot be read ({problem})");
                Log.Error($"The saved game in {filePath} cannot be read ({problem}). It is left as it is and nothing is written over it: this session starts from defaults and its progress is not saved.");
                break;
        }
    }

    /// <summary>Moves an unreadable file out of the way (never deleting it) so that the game can start afresh.</summary>
    private void KeepAside(string filePath, string problem)
    {
        var folder = Path.GetDirectoryName(filePath)!;
        var stem = Path.GetFileNameWithoutExtension(filePath);
        for (int n = 1; n < 1000; n++)
        {
            var aside = Path.Combine(folder, $"{stem}.unreadable-{n}.json");
            if (File.Exists(aside) || Directory.Exists(aside))
                continue;
            try
            {
                if (Directory.Exists(filePath) && !File.Exists(filePath))
                    Directory.Move(filePath, aside);
                else
                    File.Move(filePath, aside);
                Log.Warning($"Preferences in {filePath} could not be read ({problem}); kept as {aside}. Starting with defaults.");
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem += $"; moving it aside failed: {e.Message.TrimEnd('.')}";
                break;
            }
        }
        // Never write over data we could neither read nor move away.
        BlockWrites($"the saved game in {filePath} could not be read or moved aside");
        Log.Error($"Preferences in {filePath} could not be read ({problem}). Starting with defaults; changes will not be saved this session.");
    }

    private void BlockWrites(string why)
    {
        _writeBlocked = true;
        SaveProblem = why;
    }
}
