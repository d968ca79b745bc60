namespace Lobcar.Engine.Platform;

/// <summary>The game's identity as its package declares it.</summary>
public sealed record ApplicationSettings
{
    public string ProductName { get; init; } = "";

    /// <summary>Reverse domain name; also the id of the reminders' channel.</summary>
    public string PackageId { get; init; } = "";

    /// <summary>Address of the game's page in the store, opened by the rating window.</summary>
    public string StorePageAddress { get; init; } = "";
}
