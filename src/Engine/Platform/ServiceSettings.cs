using System.Text.Json;
using System.Text.Json.Serialization;
using Lobcar.Engine.Diagnostics;

namespace Lobcar.Engine.Platform;

/// <summary>
/// Account keys, unit ids and addresses of the platform services, from content/Settings/Services.json.
/// Code never holds these values; a missing or broken file leaves every one empty and is reported as
/// a broken game file (the game does not start on it).
/// </summary>
public sealed record ServiceSettings
{
    /// <summary>Path of the file under the content folder.</summary>
    public const string CONTENT_PATH = "Settings/Services.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static readonly ServiceSettings Empty = new();

    public ApplicationSettings Application { get; init; } = new();

    public ConnectionTestSettings ConnectionTest { get; init; } = new();

    public AdvertisementSettings Advertisements { get; init; } = new();

    /// <summary>Reads the settings file of a content folder; reports it to <see cref="ContentErrors"/> and returns <see cref="Empty"/> when it is missing or broken.</summary>
    public static ServiceSettings LoadFromContent(string contentFolder) => Load(Path.Combine(contentFolder, CONTENT_PATH));

    public static ServiceSettings Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ContentErrors.Report(path, $"Service settings '{path}' could not be read ({e.Message.TrimEnd('.')}).");
            return Empty;
        }
        return Parse(text, path);
    }

    /// <summary>Parses settings text; <paramref name="source"/> names it in messages.</summary>
    public static ServiceSettings Parse(string json, string source)
    {
        ServiceSettings? settings;
        try
        {
            settings = JsonSerializer.Deserialize<ServiceSettings>(json, Options);
        }
        catch (JsonException e)
        {
            string where = e.Path is { Length: > 0 } p ? $" at {p}" : "";
            ContentErrors.Report(source, $"Service settings '{source}' are broken{where}: {e.Message}");
            return Empty;
        }
        if (settings == null)
        {
            ContentErrors.Report(source, $"Service settings '{source}' are empty.");
            return Empty;
        }
        return settings.Checked(source);
    }

    private ServiceSettings Checked(string source)
    {
        // A null written in the file would otherwise surface far away, at first use.
        if (Application == null || ConnectionTest == null || Advertisements == null
            || Advertisements.TestDeviceIds == null || Advertisements.Placements == null)
        {
            ContentErrors.Report(source, $"Service settings '{source}': a section is null.");
            return Empty;
        }
        CheckAddress(source, "application.storePageAddress", Application.StorePageAddress);
        CheckAddress(source, "connectionTest.address", ConnectionTest.Address);
        if (float.IsFinite(ConnectionTest.TimeoutSeconds) && ConnectionTest.TimeoutSeconds > 0f)
            return this;
        var fallback = new ConnectionTestSettings().TimeoutSeconds;
        Log.Error($"Service settings '{source}': connectionTest.timeoutSeconds must be a positive number of seconds, got {ConnectionTest.TimeoutSeconds}; using {fallback}.");
        return this with { ConnectionTest = ConnectionTest with { TimeoutSeconds = fallback } };
    }

    private static void CheckAddress(string source, string field, string? address)
    {
        if (!WebRequests.IsWebAddress(address))
            Log.Error($"Service settings '{source}': {field} '{address}' is not an absolute http or https address.");
    }
}
