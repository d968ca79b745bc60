namespace Lobcar.Testing.Platform;

/// <summary>Which of the three analytics services received an event.</summary>
public enum AnalyticsService
{
    Metrics,
    Progression,
    Social,
}
