namespace Lobcar.Desktop.CommandLine;

/// <summary>Whether the folder --data-dir names can hold the saved game, asked before the game starts.</summary>
public static class DataDirCheck
{
    /// <summary>
    /// Why <paramref name="dataDir"/> cannot be the data folder (it, or a folder above it, is a file),
    /// or null when it can; a folder that does not exist yet is made when the game first saves.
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
        for (string? path = full; !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
        {
            if (Directory.Exists(path))
                return null;
            if (File.Exists(path))
            {
                return path == full
                    ? $"--data-dir {full} is a file, not a folder: the saved game needs a folder there."
                    : $"--data-dir {full} cannot be made: {path} is a file, not a folder.";
            }
        }
        return null;
    }
}
