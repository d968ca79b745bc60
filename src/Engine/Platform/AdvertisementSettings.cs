namespace Lobcar.Engine.Platform;

/// <summary>The advertisement network account and the game's placement names.</summary>
public sealed record AdvertisementSettings
{
    /// <summary>The publisher's account key given to the network at start-up.</summary>
    public string AccountKey { get; init; } = "";

    public string InterstitialUnitId { get; init; } = "";

    public string RewardedUnitId { get; init; } = "";

    /// <summary>Advertising ids of the developers' devices, which get test advertisements.</summary>
    public IReadOnlyList<string> TestDeviceIds { get; init; } = [];

    /// <summary>Placement names by the game's name for them (LEVEL_REWARD_X2_PLACE → "LEVEL_REWARD_X2").</summary>
    public IReadOnlyDictionary<string, string> Placements { get; init; } = new Dictionary<string, string>();
}
