namespace Lobcar.Desktop.Platform;

/// <summary>Where and whether each analytics service writes its events.</summary>
public sealed record AnalyticsFilesSettings
{
    public const long MIN_FILE_BYTES = 4096;

    public AnalyticsFileSettings Metrics { get; init; } = new() { File = "analytics-metrics.jsonl" };

    public AnalyticsFileSettings Progression { get; init; } = new() { File = "analytics-progression.jsonl" };

    public AnalyticsFileSettings Social { get; init; } = new() { File = "analytics-social.jsonl" };

    /// <summary>A file that would grow past this is moved aside to "&lt;file&gt;.1" and started anew.</summary>
    public long MaxFileBytes { get; init; } = 1024 * 1024;
}
