namespace Lobcar.Engine.Storage;

/// <summary>
/// One game per data folder: an exclusive lock on <see cref="FILE_NAME"/> in the folder, held while
/// the game runs. Two copies on one folder would each write their own progress over the other's; the
/// second is refused at start instead. The system releases the lock when the process ends in any way,
/// so a killed game never blocks the next start. The file itself stays (it holds the last holder's
/// process id, for the curious).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FILE_NAME = "lobcar.lock";

    // What a refused lock leaves in the exception's HResult: Windows' sharing and lock violations,
    // Unix's "would block" of flock (its number on Linux and on the BSDs and macOS).
    private const int ERROR_SHARING_VIOLATION = 32;
    private const int ERROR_LOCK_VIOLATION = 33;
    private const int EWOULDBLOCK_LINUX = 11;
    private const int EWOULDBLOCK_BSD = 35;

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream, string filePath)
    {
        _stream = stream;
        FilePath = filePath;
    }

    public string FilePath { get; }

    /// <summary>
    /// Takes the lock of <paramref name="dataFolder"/> (creating the folder when needed). Null when
    /// another process holds it (<paramref name="heldElsewhere"/> true, <paramref name="problem"/> the
    /// message for the player) or when the lock file cannot be made at all (false: the folder cannot
    /// be written, which the saving reports on its own).
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataFolder, out bool heldElsewhere, out string? problem)
    {
        heldElsewhere = false;
        problem = null;
        string folder = Path.GetFullPath(dataFolder);
        string path = Path.Combine(folder, FILE_NAME);
        FileStream? stream = null;
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive lock: flock on Unix, a sharing lock on Windows.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            using (var writer = new StreamWriter(stream, leaveOpen: true))
                writer.WriteLine(Environment.ProcessId);
            stream.Flush();
            return new DataFolderLock(stream, path);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            stream?.Dispose();
            heldElsewhere = true;
            problem = $"Another copy of Lobcar is already running on the data folder {folder} (it holds {path}). Close that one first, or start this one with --data-dir DIR to use another folder.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream?.Dispose();
            problem = $"The data folder {folder} cannot be locked ({e.Message.TrimEnd('.')}).";
            return null;
        }
    }

    private static bool IsHeldElsewhere(IOException e) => OperatingSystem.IsWindows()
        ? (e.HResult & 0xFFFF) is ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION
        : e.HResult == (OperatingSystem.IsLinux() ? EWOULDBLOCK_LINUX : EWOULDBLOCK_BSD);

    /// <summary>Releases the lock (the file stays).</summary>
    public void Dispose() => _stream.Dispose();
}
