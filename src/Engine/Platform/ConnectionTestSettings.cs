namespace Lobcar.Engine.Platform;

/// <summary>The one request at start-up that tells whether the player is online.</summary>
public sealed record ConnectionTestSettings
{
    /// <summary>A well-known public page, fetched with a plain GET.</summary>
    public string Address { get; init; } = "";

    /// <summary>Real seconds without an answer after which the player counts as offline.</summary>
    public float TimeoutSeconds { get; init; } = 10f;
}
