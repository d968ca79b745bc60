using System.Globalization;
using System.Text;
using System.Text.Json;
using Lobcar.Engine.Diagnostics;

namespace Lobcar.Desktop.Platform;

/// <summary>
/// One analytics service's events as JSON lines in a file of the data folder, one line per event:
/// {"time":"2026-12-25T10:00:00.000Z","event":"level_finish","parameters":{"level":12,"result":"win"}}.
/// Parameter values keep their form: an int is a number without a point, a double always has one
/// (100.0), a boolean is true or false, text is a string. A file that would grow past its bound is
/// moved aside to "&lt;file&gt;.1" (replacing the older one) and started anew. A file that cannot be
/// written is logged once; the game goes on.
/// </summary>
public sealed class JsonLinesFile
{
    private readonly long _maxBytes;
    private readonly MemoryStream _line = new();
    private bool _failed;

    public JsonLinesFile(string path, long maxBytes)
    {
        Path = path;
        _maxBytes = maxBytes;
    }

    public string Path { get; }

    /// <summary>The file kept aside when <see cref="Path"/> reached its bound.</summary>
    public string OlderPath => Path + ".1";

    public void Append(DateTimeOffset time, string name, IReadOnlyDictionary<string, object>? parameters)
    {
        _line.SetLength(0);
        using (var w = new Utf8JsonWriter(_line))
        {
            w.WriteStartObject();
            w.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            w.WriteStartObject("parameters");
            if (parameters != null)
            {
                foreach (var (key, value) in parameters)
                {
                    w.WritePropertyName(key);
                    WriteValue(w, value);
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        _line.WriteByte((byte)'\n');
        Write();
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case int or long or short or byte:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case double or float:
                double d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                if (!double.IsFinite(d))
                {
                    w.WriteNullValue();
                    break;
                }
                string text = d.ToString("R", CultureInfo.InvariantCulture);
                // A whole double still reads as a double (100.0), never as an int.
                if (text.IndexOfAny(['.', 'E', 'e']) < 0)
                    text += ".0";
                w.WriteRawValue(text, skipInputValidation: true);
                break;
            default:
                w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    private void Write()
    {
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            var info = new FileInfo(Path);
            if (info.Exists && info.Length > 0 && info.Length + _line.Length > _maxBytes)
                File.Move(Path, OlderPath, overwrite: true);
            using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(_line.GetBuffer(), 0, (int)_line.Length);
            _failed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failed)
                Log.Error($"Analytics: '{Path}' could not be written ({e.Message}); events are dropped until it can.");
            _failed = true;
        }
    }

    /// <summary>The line last written, without its end of line (for the log and tests).</summary>
    internal string LastLine => Encoding.UTF8.GetString(_line.GetBuffer(), 0, (int)Math.Max(0, _line.Length - 1));
}
