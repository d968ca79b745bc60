namespace Lobcar.Testing.Platform;

/// <summary>
/// One event as a service received it, with a copy of its parameters. A design event has no parameters;
/// a progression event is named "progression" with "status" (a ProgressionStatus) and "first", "second", "third".
/// </summary>
public sealed record AnalyticsEvent(AnalyticsService Service, string Name, IReadOnlyDictionary<string, object> Parameters)
{
    public object this[string key] => Parameters.TryGetValue(key, out var value)
        ? value
        : throw new KeyNotFoundException($"Event '{Name}' has no parameter '{key}' (it has: {string.Join(", ", Parameters.Keys)}).");

    public override string ToString() =>
        $"{Service} {Name}({string.Join(", ", Parameters.Select(p => $"{p.Key}: {p.Value} ({p.Value.GetType().Name})"))})";
}
