namespace Lobcar.Desktop.CommandLine;

/// <summary>Whether the folder --data-dir names can hold the saved game, asked before the game starts.</summary>
public static class DataDirCheck
{
    /// <summary>
    /// Why <paramref name="dataDir"/> cannot be the data folder (it is a file), or null when it may be
    /// one; a folder that does not exist yet is made when the game first saves, and a folder that
    /// cannot be written is reported by the saves themselves.
    /// </summary>
    public static string? Problem(string? dataDir)
    {
        if (string.IsNullOrWhiteSpace(dataDir))
            return null;
        string full;
        try
        {
            full = Path.GetFullPath(dataDir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--data-dir '{dataDir}' is not a usable folder name: {e.Message}";
        }
        return File.Exists(full) ? $"--data-dir {full} is a file, not a folder: the saved game needs a folder there." : null;
    }
}
