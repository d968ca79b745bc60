using System.Text.Json;
using Lobcar.Engine.Diagnostics;

namespace Lobcar.Engine.Storage;

/// <summary>
/// The player's key-value settings and progress: integers, floats and strings by key, kept in one
/// JSON file (<see cref="FILE_NAME"/> in the data folder). The game never has to save: a change is
/// written on the first <see cref="Tick"/> at least <see cref="WRITE_DELAY"/> real seconds after it,
/// and at once when the application is paused, loses focus or quits (<see cref="PreferenceSystem"/>).
/// Every write replaces the file atomically (<see cref="AtomicFile"/>). A file that cannot be read
/// is moved aside under a new name, logged, and the store starts empty, so every read yields its default.
/// Booleans are stored by their users as the integers 1 and 0.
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

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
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
    /// Writes pending changes now. True when the file holds every change (or there was nothing to
    /// write); false when the write failed (logged; the changes stay pending and are retried).
    /// </summary>
    public bool Flush()
    {
        if (!_dirty)
            return true;
        if (FilePath == null)
        {
            _dirty = false;
            return true;
        }
        if (_writeBlocked)
            return false;
        try
        {
            AtomicFile.Write(FilePath, Serialise());
            _dirty = false;
            _dueAt = double.NaN;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be written to {FilePath}: {e.Message.TrimEnd('.')}. Trying again in {RETRY_DELAY} s.");
            return false;
        }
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
        if (!Flush())
            _dueAt = realTimeSeconds + RETRY_DELAY;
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
        return key;
    }

    private static string KindOf(object value) => KindOf(value.GetType());

    private static string KindOf(Type type) => type == typeof(int) ? "an int" : type == typeof(float) ? "a float" : "a string";

    // ---- the file ----

    private byte[] Serialise()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            WriteSection<int>(writer, "ints", (w, k, v) => w.WriteNumber(k, v));
            WriteSection<float>(writer, "floats", (w, k, v) => w.WriteNumber(k, v));
            WriteSection<string>(writer, "strings", (w, k, v) => w.WriteString(k, v));
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void WriteSection<T>(Utf8JsonWriter writer, string name, Action<Utf8JsonWriter, string, T> write)
    {
        writer.WriteStartObject(name);
        foreach (var (key, value) in _values.Where(p => p.Value is T).OrderBy(p => p.Key, StringComparer.Ordinal))
            write(writer, key, (T)value);
        writer.WriteEndObject();
    }

    private void Load(string filePath)
    {
        AtomicFile.DeleteLeftovers(filePath);
        if (!File.Exists(filePath))
            return;
        string problem;
        try
        {
            var bytes = File.ReadAllBytes(filePath);
            if (TryParse(bytes, out problem))
                return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        _values.Clear();
        KeepAside(filePath, problem);
    }

    private bool TryParse(byte[] bytes, out string problem)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the file does not hold a JSON object";
                return false;
            }
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                // Sections this version does not know are skipped.
                if (section.Name is not ("ints" or "floats" or "strings"))
                    continue;
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    problem = $"\"{section.Name}\" is not an object";
                    return false;
                }
                foreach (var entry in section.Value.EnumerateObject())
                {
                    var v = entry.Value;
                    object? value = section.Name switch
                    {
                        "ints" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) => i,
                        "floats" when v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle()) => v.GetSingle(),
                        "strings" when v.ValueKind == JsonValueKind.String => v.GetString(),
                        _ => null,
                    };
                    if (value == null || entry.Name.Length == 0)
                    {
                        problem = $"\"{entry.Name}\" in \"{section.Name}\" holds {v.GetRawText()}";
                        return false;
                    }
                    _values[entry.Name] = value;
                }
            }
            problem = "";
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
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
            if (File.Exists(aside))
                continue;
            try
            {
                File.Move(filePath, aside);
                Log.Warning($"Preferences in {filePath} could not be read ({problem}); kept as {aside}. Starting with defaults.");
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem += $"; moving it aside failed: {e.Message}";
                break;
            }
        }
        // Never write over data we could neither read nor move away.
        _writeBlocked = true;
        Log.Error($"Preferences in {filePath} could not be read ({problem}). Starting with defaults; changes will not be saved this session.");
    }
}
