namespace Lobcar.Engine.Platform;

/// <summary>Opens an outside address (the game's store page) in the player's browser or store application.</summary>
public interface IUrlOpener
{
    /// <summary>
    /// Asks the system to open an absolute http or https address; anything else is refused and logged.
    /// Returns whether the request was handed to the system.
    /// </summary>
    bool Open(string address);
}
