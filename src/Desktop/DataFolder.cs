namespace Lobcar.Desktop;

/// <summary>The folder chosen with --data-dir for the saved game and the settings.</summary>
public static class DataFolder
{
    /// <summary>The folder given on the command line, created if needed; null keeps the default.</summary>
    public static string? Override { get; private set; }

    public static bool TryPrepare(string path, out string? error)
    {
        error = null;
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(full);
            Override = full;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"--data-dir '{path}' cannot be used: {e.Message}";
            return false;
        }
    }
}
