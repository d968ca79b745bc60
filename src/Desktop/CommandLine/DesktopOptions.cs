using Lobcar.Game.Presentation;

namespace Lobcar.Desktop.CommandLine;

/// <summary>What the command line asked of the desktop host.</summary>
public sealed record DesktopOptions
{
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;

    public bool ShowHelp { get; init; }

    public bool ShowVersion { get; init; }

    /// <summary>Overrides the folder of the saved game and the settings.</summary>
    public string? DataDir { get; init; }

    public int Width { get; init; } = DEFAULT_WIDTH;

    public int Height { get; init; } = DEFAULT_HEIGHT;

    public bool Fullscreen { get; init; }

    /// <summary>A PNG written after <see cref="Frames"/> frames, after which the game exits.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Frames to run before the screenshot or the exit; null runs until the player quits.</summary>
    public int? Frames { get; init; }

    /// <summary>No window: the same world with headless backends.</summary>
    public bool Headless { get; init; }

    /// <summary>Shows the built-in test scene instead of the game.</summary>
    public bool TestScene { get; init; }

    /// <summary>The language of this run, whatever the player chose before; not saved. Null plays in the saved or the system language.</summary>
    public Localization.Languages? Language { get; init; }

    /// <summary>Levels the autoplay bot plays (one JSON line each) before the game exits; null lets the player play.</summary>
    public int? Autoplay { get; init; }

    /// <summary>The bot takes boosters and watches advertisements (skip, multiplied reward); off by default.</summary>
    public bool AutoplayAds { get; init; }

    /// <summary>The bot spends its coins in the shop before each throw and reports the selection; off by default.</summary>
    public bool AutoplayShop { get; init; }

    /// <summary>The autoplay bot claims the missions and opens chests, and counts them in its lines.</summary>
    public bool AutoplayRewards { get; init; }
}
