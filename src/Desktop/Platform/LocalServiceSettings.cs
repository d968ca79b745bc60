/*
 * Turns the JSON settings of the local services into a record whose numbers and file names have
 * been checked. LoadFromContent builds the path, Load reads the text, Parse deserialises it and
 * Checked assembles a new record from repaired copies of the three sections. Failures handled here
 * go to the log, not to the caller: an unreadable or malformed file costs the whole record, while
 * a number out of range or a bad file name costs only that field. A record made directly with new
 * does not pass through these checks.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Lobcar.Engine.Diagnostics;

namespace Lobcar.Desktop.Platform;

/// <summary>
/// How the desktop's own forms of the outside services behave, from content/Settings/LocalServices.json:
/// the simulated advertisement network, the analytics files and the remote configuration. A missing or
/// broken file, or a value out of range, is logged with its field and gives the default.
/// </summary>
public sealed record LocalServiceSettings
{
    public const string CONTENT_PATH = "Settings/LocalServices.json";

    /// <summary>
    /// Disallow makes an unknown or misspelt field a JsonException, so one wrong name sends the
    /// whole file back to the defaults in Parse.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public AdNetworkSettings Advertisements { get; init; } = new();

    public AnalyticsFilesSettings Analytics { get; init; } = new();

    public RemoteConfigSettings RemoteConfig { get; init; } = new();

    public static LocalServiceSettings LoadFromContent(string contentFolder) => Load(Path.Combine(contentFolder, CONTENT_PATH));

    public static LocalServiceSettings Load(string path)
    {
        string text;
        try
        {
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file or folder is an IOException as well, so it ends here like a locked
            // one.
            Log.Error($"Local service settings '{path}' could not be read ({e.Message}); the defaults are used.");
            return new LocalServiceSettings();
        }
        return Parse(text, path);
    }

    /// <summary>Parses settings text; <paramref name="source"/> names it in messages.</summary>
    public static LocalServiceSettings Parse(string json, string source)
    {
        LocalServiceSettings? settings;
        try
        {
            settings = JsonSerializer.Deserialize<LocalServiceSettings>(json, Options);
        }
        catch (JsonException e)
        {
            // The path has the form $.advertisements.fillRate and is left out of the message when
            // the exception carries none.
            string where = e.Path is { Length: > 0 } p ? $" at {p}" : "";
            Log.Error($"Local service settings '{source}' are broken{where}: {e.Message} The defaults are used.");
            return new LocalServiceSettings();
        }
        // The JSON text null deserialises to null without an exception, hence the fallback record.
        return (settings ?? new LocalServiceSettings()).Checked(source);
    }

    private LocalServiceSettings Checked(string source)
    {
        var defaults = new LocalServiceSettings();
        // An absent section keeps its initialiser, but an explicit null in the file overwrites it;
        // these three lines put the default back without logging.
        var ads = Advertisements ?? defaults.Advertisements;
        var analytics = Analytics ?? defaults.Analytics;
        var remote = RemoteConfig ?? defaults.RemoteConfig;
        // The copy keeps fields not named here, such as Seed. Null cards become an empty list,
        // because the simulated network reads their count and shows a built-in card at zero.
        ads = ads with
        {
            LoadSeconds = Range(source, "advertisements.loadSeconds", ads.LoadSeconds, 0f, 600f, defaults.Advertisements.LoadSeconds),
            FillRate = Range(source, "advertisements.fillRate", ads.FillRate, 0f, 1f, defaults.Advertisements.FillRate),
            ShowFailRate = Range(source, "advertisements.showFailRate", ads.ShowFailRate, 0f, 1f, defaults.Advertisements.ShowFailRate),
            WatchSeconds = Range(source, "advertisements.watchSeconds", ads.WatchSeconds, 0f, 600f, defaults.Advertisements.WatchSeconds),
            Cards = ads.Cards ?? [],
        };
        if (analytics.MaxFileBytes < AnalyticsFilesSettings.MIN_FILE_BYTES)
        {
            Log.Error($"Local service settings '{source}': analytics.maxFileBytes must be at least {AnalyticsFilesSettings.MIN_FILE_BYTES}, got {analytics.MaxFileBytes}; using {defaults.Analytics.MaxFileBytes}.");
            analytics = analytics with { MaxFileBytes = defaults.Analytics.MaxFileBytes };
        }
        analytics = analytics with
        {
            Metrics = FileOf(source, "metrics", analytics.Metrics, defaults.Analytics.Metrics),
            Progression = FileOf(source, "progression", analytics.Progression, defaults.Analytics.Progression),
            Social = FileOf(source, "social", analytics.Social, defaults.Analytics.Social),
        };
        // A defaults object in the file replaces the built-in one whole, so a key it omits is
        // gone. Null must not pass, as FileRemoteConfig.Read copies this dictionary.
        remote = remote with { Defaults = remote.Defaults ?? defaults.RemoteConfig.Defaults };
        if (!IsPlainFileName(remote.OverrideFile))
        {
            Log.Error($"Local service settings '{source}': remoteConfig.overrideFile '{remote.OverrideFile}' must be a plain file name inside the data folder; using '{defaults.RemoteConfig.OverrideFile}'.");
            remote = remote with { OverrideFile = defaults.RemoteConfig.OverrideFile };
        }
        // Sections are carried over by hand: a new property of this record needs a line here, or
        // its value from the file is lost.
        return new LocalServiceSettings { Advertisements = ads, Analytics = analytics, RemoteConfig = remote };
    }

    /// <summary>
    /// Both bounds are allowed, NaN and infinity are not. With bounds 0 and 1, a fillRate of 1 is
    /// kept, while 1.2 is logged and replaced by the fallback rather than clamped to 1.
    /// </summary>
    private static float Range(string source, string field, float value, float min, float max, float fallback)
    {
        if (float.IsFinite(value) && value >= min && value <= max)
            return value;
        Log.Error($"Local service settings '{source}': {field} must be from {min} to {max}, got {value}; using {fallback}.");
        return fallback;
    }

    private static AnalyticsFileSettings FileOf(string source, string service, AnalyticsFileSettings? file, AnalyticsFileSettings fallback)
    {
        if (file == null)
            return fallback;
        if (IsPlainFileName(file.File))
            return file;
        Log.Error($"Local service settings '{source}': analytics.{service}.file '{file.File}' must be a plain file name inside the data folder; using '{fallback.File}'.");
        // Only the name is replaced, so a service switched off in the file stays off.
        return file with { File = fallback.File };
    }

    /// <summary>A name for a file directly in the data folder: no folders, no way out of it.</summary>
    internal static bool IsPlainFileName(string? name) =>
        !string.IsNullOrWhiteSpace(name)
        && name == Path.GetFileName(name)
        && name is not "." and not ".."
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && name.IndexOfAny(['/', '\\', ':']) < 0;
}
