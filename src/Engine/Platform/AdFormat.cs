namespace Lobcar.Engine.Platform;

/// <summary>The two kinds of advertisement the game keeps loaded.</summary>
public enum AdFormat
{
    /// <summary>A full-screen advertisement between levels.</summary>
    Interstitial,

    /// <summary>A full-screen advertisement the player chooses to watch for a reward.</summary>
    Rewarded,
}
