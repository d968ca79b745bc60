namespace Lobcar.Engine.Platform;

/// <summary>What the game knows about the system it runs on and about its own package.</summary>
public interface ISystemInfo
{
    /// <summary>The language the player's system runs in; chooses the game's language on a first start.</summary>
    SystemLanguage Language { get; }

    /// <summary>The application's version text, for example "1.4.0"; names progression reports.</summary>
    string AppVersion { get; }

    /// <summary>The product name players see, for example as the title of a reminder.</summary>
    string ProductName { get; }

    /// <summary>The package identifier (reverse domain name); names the reminders' channel.</summary>
    string PackageId { get; }
}
