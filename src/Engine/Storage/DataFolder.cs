namespace Lobcar.Engine.Storage;

/// <summary>
/// Where the game keeps the player's data: the <c>--data-dir</c> option when given, else on Windows
/// <c>%APPDATA%\Lobcar</c>, elsewhere <c>$XDG_DATA_HOME/lobcar</c> or <c>~/.local/share/lobcar</c>.
/// The desktop host parses the option and passes it here. The folder never depends on where the game
/// was started: without a home folder to put it in, the game asks for the option instead.
/// </summary>
public static class DataFolder
{
    /// <summary>What the player is told when there is nowhere to keep the saved game.</summary>
    public const string NO_HOME =
        "There is no usable home folder (HOME is not set, or names no existing folder), so the game has nowhere to keep its saved game. Start it with --data-dir DIR to choose a folder.";

    /// <summary>The full path of the data folder (not created here).</summary>
    /// <exception cref="InvalidOperationException">No option was given and there is no usable home folder (<see cref="NO_HOME"/>).</exception>
    public static string Resolve(string? dataDirOption = null) =>
        Resolve(dataDirOption, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), Directory.Exists)
        ?? throw new InvalidOperationException(NO_HOME);

    /// <summary>The data folder by the rules, or null when they lead to no absolute folder that exists.</summary>
    internal static string? Resolve(string? dataDirOption, Func<string, string?> environment, bool windows, string home, Func<string, bool> folderExists)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption))
            return Path.GetFullPath(dataDirOption);
        if (windows)
        {
            var appData = environment("APPDATA");
            if (string.IsNullOrEmpty(appData))
                appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return Usable(appData, folderExists) ? Path.Combine(appData, "Lobcar") : null;
        }
        // The XDG rules ignore a relative XDG_DATA_HOME.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "lobcar");
        if (string.IsNullOrEmpty(home))
            home = environment("HOME") ?? "";
        // A relative or missing home would put the save under whatever folder the game was started from.
        return Usable(home, folderExists) ? Path.Combine(home, ".local", "share", "lobcar") : null;
    }

    private static bool Usable(string folder, Func<string, bool> folderExists) =>
        !string.IsNullOrEmpty(folder) && Path.IsPathRooted(folder) && folderExists(folder);
}
