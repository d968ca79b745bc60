namespace Lobcar.Engine.Platform;

/// <summary>
/// The metrics service: named events with parameters. Parameter values are int, double, bool or
/// string, and keep their type on the way (the service tells an int 1 from a boolean true).
/// </summary>
public interface IMetricsAnalytics
{
    /// <summary>
    /// Queues one event. The service copies <paramref name="parameters"/> before returning: the caller
    /// may clear and reuse the map at once.
    /// </summary>
    void ReportEvent(string name, IReadOnlyDictionary<string, object> parameters);

    /// <summary>Sends every queued event now.</summary>
    void Flush();
}
