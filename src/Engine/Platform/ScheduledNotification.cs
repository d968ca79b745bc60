namespace Lobcar.Engine.Platform;

/// <summary>
/// One reminder: shown at <paramref name="FireTime"/> (the player's local time) even when the game is not
/// running. The icons are names of the package's icon resources ("small", "large").
/// </summary>
public sealed record ScheduledNotification(string ChannelId, string Title, string Text, string SmallIcon, string LargeIcon, DateTimeOffset FireTime);
