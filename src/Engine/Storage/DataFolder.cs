namespace Lobcar.Engine.Storage;

/// <summary>
/// Where the game keeps the player's data: the <c>--data-dir</c> option when given, else on Windows
/// <c>%APPDATA%\Lobcar</c>, elsewhere <c>$XDG_DATA_HOME/lobcar</c> or <c>~/.local/share/lobcar</c>.
/// The desktop host parses the option and passes it here.
/// </summary>
public static class DataFolder
{
    /// <summary>The full path of the data folder (not created here).</summary>
    public static string Resolve(string? dataDirOption = null) =>
        Resolve(dataDirOption, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? dataDirOption, Func<string, string?> environment, bool windows, string home)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption))
            return Path.GetFullPath(dataDirOption);
        if (windows)
        {
            var appData = environment("APPDATA");
            if (string.IsNullOrEmpty(appData))
                appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return Path.Combine(appData, "Lobcar");
        }
        // The XDG rules ignore a relative XDG_DATA_HOME.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "lobcar");
        if (string.IsNullOrEmpty(home))
            home = environment("HOME") ?? "";
        return Path.Combine(home, ".local", "share", "lobcar");
    }
}
