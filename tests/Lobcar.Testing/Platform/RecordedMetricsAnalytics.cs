using Lobcar.Engine.Platform;

namespace Lobcar.Testing.Platform;

/// <summary>The metrics service: records each event (parameters copied) and counts flushes.</summary>
public sealed class RecordedMetricsAnalytics : IMetricsAnalytics
{
    private readonly RecordedAnalytics _all;

    internal RecordedMetricsAnalytics(RecordedAnalytics all)
    {
        _all = all;
    }

    /// <summary>Events reported since the last flush; 0 when every report was sent at once.</summary>
    public int Unflushed { get; private set; }

    public int Flushes { get; private set; }

    public List<AnalyticsEvent> Events => _all.Events.FindAll(e => e.Service == AnalyticsService.Metrics);

    public void ReportEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _all.Add(AnalyticsService.Metrics, name, parameters);
        Unflushed++;
    }

    public void Flush()
    {
        Flushes++;
        Unflushed = 0;
    }
}
