namespace Lobcar.Engine.Storage;

/// <summary>
/// What a path names once links are followed, so that the game reads only plain files: opening a FIFO
/// waits for a writer that never comes, and a device such as /dev/zero never ends.
/// </summary>
public static class FileKind
{
    // The file-type bits of a mode (S_IFMT, S_IFIFO …) as .NET's own native layer reports them, the same on every Unix.
    private const int MODE_TYPE_MASK = 0xF000;
    private const int MODE_FIFO = 0x1000;
    private const int MODE_CHARACTER_DEVICE = 0x2000;
    private const int MODE_FOLDER = 0x4000;
    private const int MODE_BLOCK_DEVICE = 0x6000;
    private const int MODE_REGULAR = 0x8000;
    private const int MODE_SOCKET = 0xC000;

    /// <summary>
    /// Null when <paramref name="path"/> is a regular file (or a link to one) or does not exist; else
    /// what it is instead, in words ("a FIFO", "a character device", "a folder" …).
    /// </summary>
    public static string? NotARegularFile(string path)
    {
        if (OperatingSystem.IsWindows())
            return Directory.Exists(path) ? "a folder" : null;
        int mode;
        try
        {
            mode = UnixFiles.Mode(path);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No way to ask on this system: fall back to what the managed file system can tell.
            return Directory.Exists(path) ? "a folder" : null;
        }
        if (mode < 0)
            return null;
        return (mode & MODE_TYPE_MASK) switch
        {
            MODE_REGULAR => null,
            MODE_FIFO => "a FIFO (named pipe)",
            MODE_CHARACTER_DEVICE => "a character device",
            MODE_BLOCK_DEVICE => "a block device",
            MODE_FOLDER => "a folder",
            MODE_SOCKET => "a socket",
            _ => "not a regular file",
        };
    }
}
