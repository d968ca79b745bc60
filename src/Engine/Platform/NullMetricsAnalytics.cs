/*
 * Services.MetricsAnalytics returns this shared instance while none is set; both methods only
 * report the absence and leave their arguments unread.
 */
namespace Lobcar.Engine.Platform;

internal sealed class NullMetricsAnalytics : IMetricsAnalytics
{
    public static readonly NullMetricsAnalytics Instance = new();

    public void ReportEvent(string name, IReadOnlyDictionary<string, object> parameters) => Absent();

    public void Flush() => Absent();

    private static void Absent() => AbsentService.Report("metrics analytics", "its events are dropped");
}
