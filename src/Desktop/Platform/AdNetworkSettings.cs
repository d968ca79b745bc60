namespace Lobcar.Desktop.Platform;

/// <summary>The simulated advertisement network: how long loads take, how often they fill and shows fail, how long an advertisement runs.</summary>
public sealed record AdNetworkSettings
{
    public float LoadSeconds { get; init; } = 1.5f;

    /// <summary>Share of loads that find an advertisement, 0 to 1.</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>Share of shows that fail to display, 0 to 1.</summary>
    public float ShowFailRate { get; init; }

    /// <summary>Seconds (real time) a rewarded advertisement runs before its reward is earned.</summary>
    public float WatchSeconds { get; init; } = 5f;

    /// <summary>Seed of the fill and show draws; null draws them from the game's seeded sequence.</summary>
    public int? Seed { get; init; }

    /// <summary>The cards the network shows, in turn.</summary>
    public IReadOnlyList<AdCard> Cards { get; init; } = [];
}
