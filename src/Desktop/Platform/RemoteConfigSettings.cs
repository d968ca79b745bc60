namespace Lobcar.Desktop.Platform;

/// <summary>The remote configuration's defaults and the name of its override file in the data folder.</summary>
public sealed record RemoteConfigSettings
{
    public IReadOnlyDictionary<string, string> Defaults { get; init; } = new Dictionary<string, string>
    {
        ["RateUsLevel"] = "4",
        ["RateUsDelay"] = "259200",
    };

    public string OverrideFile { get; init; } = "remote-config.json";
}
