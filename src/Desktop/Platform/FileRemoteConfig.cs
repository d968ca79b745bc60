using System.Text.Json;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Platform;

namespace Lobcar.Desktop.Platform;

/// <summary>
/// Remote configuration read from files: the defaults of the local service settings (content), then
/// the values of an override file in the data folder — a JSON object of text (or number) values,
/// optional. Ready once both are read, which <see cref="Read"/> does at start-up. A value the file
/// cannot hold as text, or a broken file, is logged and leaves the default.
/// </summary>
public sealed class FileRemoteConfig : IRemoteConfig
{
    private readonly Dictionary<string, string> _values;

    private FileRemoteConfig(Dictionary<string, string> values)
    {
        _values = values;
        IsReady = true;
    }

    public bool IsReady { get; }

    public string GetValue(string key, string defaultValue) =>
        key != null && _values.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>The configuration of <paramref name="settings"/> with the override file of <paramref name="dataFolder"/> read over it.</summary>
    public static FileRemoteConfig Read(RemoteConfigSettings settings, string dataFolder)
    {
        var values = new Dictionary<string, string>(settings.Defaults, StringComparer.Ordinal);
        string path = Path.Combine(dataFolder, settings.OverrideFile);
        string text;
        try
        {
            if (!File.Exists(path))
                return new FileRemoteConfig(values);
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Remote configuration: '{path}' could not be read ({e.Message}); the defaults stand.");
            return new FileRemoteConfig(values);
        }
        ReadOverride(text, path, values);
        return new FileRemoteConfig(values);
    }

    internal static void ReadOverride(string text, string source, Dictionary<string, string> values)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Log.Error($"Remote configuration: '{source}' is broken ({e.Message}); the defaults stand.");
            return;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Remote configuration: '{source}' must hold one object of values; the defaults stand.");
                return;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        values[property.Name] = property.Value.GetString()!;
                        break;
                    case JsonValueKind.Number:
                        values[property.Name] = property.Value.GetRawText();
                        break;
                    default:
                        Log.Error($"Remote configuration: '{source}': \"{property.Name}\" must be text or a number, got {property.Value.ValueKind}; it keeps its default.");
                        break;
                }
            }
        }
    }
}
