using System.Text.Json;
using Lobcar.Engine.Diagnostics;

namespace Lobcar.Engine.Storage;

/// <summary>How reading the preference file went.</summary>
internal enum PreferenceFileState
{
    /// <summary>There is no file yet: a first start.</summary>
    Missing,

    /// <summary>The values were read; single bad values were left out (logged, each takes its default).</summary>
    Read,

    /// <summary>The file is not a saved game (broken JSON, too large, not a regular file): it is moved aside.</summary>
    Broken,

    /// <summary>The file is there but cannot be read (permissions, a failing disk): it is left alone and not written over.</summary>
    Unreadable,
}

/// <summary>
/// The preference file's format: one JSON object with the sections "ints", "floats" and "strings",
/// each an object from key to value. Reading is forgiving where it can be (a byte-order mark, unknown
/// sections, one value of the wrong kind) and careful where it must be (only regular files, at most
/// <see cref="MAX_BYTES"/>, never a hang or an exception out of a bad file).
/// </summary>
internal static class PreferenceFile
{
    /// <summary>Largest file read; a saved game is a few kilobytes, so anything larger is not one.</summary>
    public const int MAX_BYTES = 1 << 20;

    /// <summary>Longest string value kept, in UTF-16 characters (so that every file written stays far below <see cref="MAX_BYTES"/>).</summary>
    public const int MAX_STRING_CHARS = 16 * 1024;

    /// <summary>Longest key, in UTF-16 characters.</summary>
    public const int MAX_KEY_CHARS = 256;

    private const int SHOWN_VALUE_CHARS = 40;

    /// <summary>Test hook: opens the file for reading (a test makes it refuse, as a file without read permission does even for root).</summary>
    internal static Func<string, FileStream> OpenForRead { get; set; } = static path => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>Reads the file at <paramref name="path"/> into <paramref name="values"/>; <paramref name="problem"/> says what went wrong otherwise.</summary>
    public static PreferenceFileState Read(string path, Dictionary<string, object> values, out string problem)
    {
        problem = "";
        if (!File.Exists(path) && !Directory.Exists(path))
            return PreferenceFileState.Missing;
        if (FileKind.NotARegularFile(path) is { } kind)
        {
            problem = $"it is {kind}, not a regular file";
            return PreferenceFileState.Broken;
        }
        byte[] bytes;
        try
        {
            using var stream = OpenForRead(path);
            long length = stream.Length;
            if (length > MAX_BYTES)
            {
                problem = $"it holds {length} bytes, more than a saved game ever does ({MAX_BYTES})";
                return PreferenceFileState.Broken;
            }
            bytes = new byte[length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return PreferenceFileState.Missing;
        }
        catch (UnauthorizedAccessException)
        {
            problem = "permission to read it is denied";
            return PreferenceFileState.Unreadable;
        }
        catch (EndOfStreamException)
        {
            problem = "it became shorter while it was read";
            return PreferenceFileState.Unreadable;
        }
        catch (IOException e)
        {
            problem = e.Message.TrimEnd('.');
            return PreferenceFileState.Unreadable;
        }
        return Parse(bytes, path, values, out problem);
    }

    /// <summary>Parses the bytes of a preference file named <paramref name="source"/> (named in every logged problem).</summary>
    public static PreferenceFileState Parse(ReadOnlyMemory<byte> bytes, string source, Dictionary<string, object> values, out string problem)
    {
        problem = "";
        if (bytes.Span.StartsWith(ByteOrderMark))
            bytes = bytes[ByteOrderMark.Length..];
        var dropped = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "it does not hold a JSON object";
                return PreferenceFileState.Broken;
            }
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                // Sections this version does not know are skipped.
                if (section.Name is not ("ints" or "floats" or "strings"))
                    continue;
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    dropped.Add($"the section \"{section.Name}\" holds {Shown(section.Value)}, not an object, so none of its values is read");
                    continue;
                }
                foreach (var entry in section.Value.EnumerateObject())
                {
                    string key = entry.Name;
                    if (ValueOf(section.Name, entry.Value) is { } value && key.Length is > 0 and <= MAX_KEY_CHARS)
                        values[key] = value;
                    else
                        dropped.Add($"\"{Clip(key)}\" in \"{section.Name}\" holds {Shown(entry.Value)}");
                }
            }
        }
        catch (JsonException e)
        {
            values.Clear();
            problem = e.Message.TrimEnd('.');
            return PreferenceFileState.Broken;
        }
        catch (InvalidOperationException)
        {
            // A key with a lone surrogate escape ("\ud800") cannot become a string.
            values.Clear();
            problem = "a key is not valid Unicode text";
            return PreferenceFileState.Broken;
        }
        if (dropped.Count > 0)
            Log.Warning($"Preferences in {source}: {string.Join("; ", dropped)} (each takes its default; every other value is kept).");
        return PreferenceFileState.Read;
    }

    /// <summary>The value of an entry of a section, or null when it is of the wrong kind, out of range or not valid text.</summary>
    private static object? ValueOf(string section, JsonElement v)
    {
        switch (section)
        {
            case "ints" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                return i;
            case "floats" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f):
                return f;
            case "strings" when v.ValueKind == JsonValueKind.String:
                try
                {
                    string? s = v.GetString();
                    return s != null && s.Length <= MAX_STRING_CHARS ? s : null;
                }
                catch (InvalidOperationException)
                {
                    // A lone surrogate escape: not text.
                    return null;
                }
            default:
                return null;
        }
    }

    private static string Shown(JsonElement v)
    {
        string raw = v.GetRawText();
        return raw.Length <= SHOWN_VALUE_CHARS ? raw : raw[..SHOWN_VALUE_CHARS] + "…";
    }

    private static string Clip(string key) => key.Length <= SHOWN_VALUE_CHARS ? key : key[..SHOWN_VALUE_CHARS] + "…";

    /// <summary>True when <paramref name="text"/> is well-formed UTF-16 (no lone surrogate), so it can be written as UTF-8.</summary>
    public static bool IsValidText(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(c))
                return false;
        }
        return true;
    }

    /// <summary>The file's bytes for these values: sections in a fixed order, keys sorted, indented.</summary>
    public static byte[] Serialise(IReadOnlyDictionary<string, object> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            WriteSection<int>(writer, values, "ints", (w, k, v) => w.WriteNumber(k, v));
            WriteSection<float>(writer, values, "floats", (w, k, v) => w.WriteNumber(k, v));
            WriteSection<string>(writer, values, "strings", (w, k, v) => w.WriteString(k, v));
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void WriteSection<T>(Utf8JsonWriter writer, IReadOnlyDictionary<string, object> values, string name, Action<Utf8JsonWriter, string, T> write)
    {
        // Plain loops and a sort of strings: the ahead-compiled image holds them, where a query over
        // the value pairs would be compiled on the game thread in the frame of the first write.
        var keys = new List<string>();
        foreach (var (key, value) in values)
        {
            if (value is T)
                keys.Add(key);
        }
        keys.Sort(StringComparer.Ordinal);
        writer.WriteStartObject(name);
        foreach (string key in keys)
            write(writer, key, (T)values[key]);
        writer.WriteEndObject();
    }
}
