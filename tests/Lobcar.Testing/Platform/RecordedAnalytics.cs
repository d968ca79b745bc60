using Lobcar.Engine.Platform;

namespace Lobcar.Testing.Platform;

/// <summary>The three analytics services and the remote configuration, recording into one ordered list of events.</summary>
public sealed class RecordedAnalytics
{
    internal RecordedAnalytics(MainThreadQueue mainThread)
    {
        Metrics = new RecordedMetricsAnalytics(this);
        Progression = new RecordedProgressionAnalytics(this);
        Social = new RecordedSocialAnalytics(this, mainThread);
    }

    /// <summary>Every event of every service, in the order they were sent.</summary>
    public List<AnalyticsEvent> Events { get; } = new();

    public RecordedMetricsAnalytics Metrics { get; }

    public RecordedProgressionAnalytics Progression { get; }

    public RecordedSocialAnalytics Social { get; }

    public ScriptedRemoteConfig RemoteConfig { get; } = new();

    /// <summary>The events of one service with this name, in order.</summary>
    public List<AnalyticsEvent> Named(AnalyticsService service, string name) =>
        Events.FindAll(e => e.Service == service && e.Name == name);

    internal void Add(AnalyticsService service, string name, IReadOnlyDictionary<string, object> parameters) =>
        Events.Add(new AnalyticsEvent(service, name, new Dictionary<string, object>(parameters)));
}
