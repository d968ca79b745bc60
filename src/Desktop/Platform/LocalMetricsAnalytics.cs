using Lobcar.Engine.Platform;

namespace Lobcar.Desktop.Platform;

/// <summary>The metrics service: events wait in a buffer until the game flushes it, then go to the file in order.</summary>
public sealed class LocalMetricsAnalytics : IMetricsAnalytics
{
    private readonly JsonLinesFile? _file;
    private readonly IClock _clock;
    private readonly List<(DateTimeOffset Time, string Name, Dictionary<string, object> Parameters)> _buffer = new();

    public LocalMetricsAnalytics(JsonLinesFile? file, IClock clock)
    {
        _file = file;
        _clock = clock;
    }

    /// <summary>Events reported and not flushed yet.</summary>
    public int Buffered => _buffer.Count;

    public void ReportEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        if (_file == null || string.IsNullOrEmpty(name))
            return;
        _buffer.Add((_clock.UtcNow, name, new Dictionary<string, object>(parameters)));
    }

    public void Flush()
    {
        if (_file == null)
            return;
        foreach (var (time, name, parameters) in _buffer)
            _file.Append(time, name, parameters);
        _buffer.Clear();
    }
}
