using Lobcar.Engine.Diagnostics;

namespace Lobcar.Engine.Storage;

/// <summary>
/// The player's key-value settings and progress: integers, floats and strings by key, kept in one
/// JSON file (<see cref="FILE_NAME"/> in the data folder). The game never has to save: a change is
/// written on the first <see cref="Tick"/> at least <see cref="WRITE_DELAY"/> real seconds after it,
/// and at once when the application is paused, loses focus or quits (<see cref="PreferenceSystem"/>);
/// what must be on the disk before the game goes on (a won level) is written at once with
/// <see cref="Flush"/>. The delayed write goes to the disk on the preference writer thread while the
/// game plays on (the values are copied in the frame that writes, and read from memory always);
/// <see cref="Flush"/>, <see cref="WaitForWrites"/> and <see cref="Dispose"/> wait for it. Every write
/// replaces the file atomically (<see cref="AtomicFile"/>), and the copies reach the disk in the order
/// they were taken. Reading keeps whatever it can: a value of the wrong kind takes its default alone; a
/// file that is not a saved game is moved aside under a new name and the store starts empty; a file
/// that cannot be read (permissions) is left untouched and never written over. Booleans are stored by
/// their users as the integers 1 and 0. One thread at a time uses a store (the game's).
/// </summary>
public sealed partial class PreferenceStore : IDisposable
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
        if (filePath == null)
            return;
        Load(filePath);
        if (!_writeBlocked)
            PreferenceWriter.Start();
    }

    /// <summary>Opens (or starts) the store in a data folder, reading what it holds.</summary>
    public static PreferenceStore Open(string dataFolder) => new(Path.GetFullPath(Path.Combine(dataFolder, FILE_NAME)));

    /// <summary>Opens the store kept in this exact file.</summary>
    public static PreferenceStore OpenFile(string filePath) => new(Path.GetFullPath(filePath));

    /// <summary>A store that lives only in memory (tools, pure-logic tests): nothing is ever written.</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>The file behind the store, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Changes not yet on the disk: not yet handed to the writer, or handed over and not (yet) written.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            if (FilePath == null)
                return false;
            if (_dirty)
                return true;
            lock (_gate)
                return _written != _handed;
        }
    }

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
        CheckOpen();
        if (_values.Remove(CheckKey(key)))
            MarkDirty();
    }

    public void DeleteAll()
    {
        CheckOpen();
        if (_values.Count == 0)
            return;
        _values.Clear();
        MarkDirty();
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
        CheckOpen();
        CheckKey(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value))
            return;
        _values[key] = value;
        MarkDirty();
    }

    private void MarkDirty() => _dirty = true;

    /// <summary>A change to a disposed store would never be written: a fault of the caller, refused rather than lost.</summary>
    private void CheckOpen() => ObjectDisposedException.ThrowIf(_disposed, this);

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
