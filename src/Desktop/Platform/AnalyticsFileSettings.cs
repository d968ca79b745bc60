namespace Lobcar.Desktop.Platform;

/// <summary>One analytics service's file in the data folder; a service switched off writes nothing.</summary>
public sealed record AnalyticsFileSettings
{
    public bool Enabled { get; init; } = true;

    public string File { get; init; } = "";
}
