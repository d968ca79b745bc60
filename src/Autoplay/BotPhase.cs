namespace Lobcar.Autoplay;

/// <summary>Where the bot is in playing one level.</summary>
public enum BotPhase
{
    WaitingForLevel,
    Settling,
    Aiming,
    Releasing,
    WaitingForFlight,
    Spinning,
    Landing,
    Celebrating,
    Tapping,
    Finished,
}
