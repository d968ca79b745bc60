namespace Lobcar.Desktop.Platform;

/// <summary>
/// The three analytics services of the desktop: each writes its events to its own file in the data
/// folder (see <see cref="JsonLinesFile"/>), or nothing when switched off in the settings. Nothing
/// is sent anywhere.
/// </summary>
public static class LocalAnalytics
{
    /// <summary>The file of one service in <paramref name="dataFolder"/>, or null when it is switched off.</summary>
    public static JsonLinesFile? FileFor(AnalyticsFileSettings service, AnalyticsFilesSettings all, string dataFolder) =>
        service.Enabled ? new JsonLinesFile(Path.Combine(dataFolder, service.File), all.MaxFileBytes) : null;
}
