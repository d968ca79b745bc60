/*
 * Stands in for the progression service by counting initialisations and writing events into the
 * RecordedAnalytics list it shares with the other services. Design and progression events carry
 * the same service tag, so the name "progression" alone separates them when the two views filter
 * that list afresh on each read.
 */
using Lobcar.Engine.Platform;

namespace Lobcar.Testing.Platform;

/// <summary>The progression service: design and progression events.</summary>
public sealed class RecordedProgressionAnalytics : IProgressionAnalytics
{
    private readonly RecordedAnalytics _all;

    internal RecordedProgressionAnalytics(RecordedAnalytics all)
    {
        _all = all;
    }

    public int Initialisations { get; private set; }

    /// <summary>Names of the design events, in order.</summary>
    public List<string> DesignEvents => _all.Events.FindAll(e => e.Service == AnalyticsService.Progression && e.Name != "progression").ConvertAll(e => e.Name);

    /// <summary>The progression events, in order.</summary>
    public List<(ProgressionStatus Status, string First, string Second, string Third)> ProgressionEvents =>
        _all.Events.FindAll(e => e.Service == AnalyticsService.Progression && e.Name == "progression")
            .ConvertAll(e => ((ProgressionStatus)e["status"], (string)e["first"], (string)e["second"], (string)e["third"]));

    public void Initialise() => Initialisations++;

    public void DesignEvent(string name)
    {
        // A null or empty name throws here, before anything reaches the shared list.
        ArgumentException.ThrowIfNullOrEmpty(name);
        _all.Add(AnalyticsService.Progression, name, new Dictionary<string, object>());
    }

    /// <summary>
    /// ProgressionEvents reads these four keys back and casts their values, so keys and value types
    /// must change in both places together.
    /// </summary>
    public void ProgressionEvent(ProgressionStatus status, string first, string second, string third) =>
        _all.Add(AnalyticsService.Progression, "progression", new Dictionary<string, object>
        {
            ["status"] = status,
            ["first"] = first,
            ["second"] = second,
            ["third"] = third,
        });
}
