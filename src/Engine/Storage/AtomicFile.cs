namespace Lobcar.Engine.Storage;

/// <summary>
/// The one way saved data reaches the disk: the bytes go to a temporary file in the same folder,
/// which is flushed to the disk and then renamed over the target; the folder is flushed after the
/// rename, so the write is on the disk when <see cref="Write"/> returns. A crash at any moment leaves
/// either the old file or the new one, never a torn mix; at worst a stray temporary file remains
/// (<see cref="DeleteLeftovers"/> removes it).
/// </summary>
public static class AtomicFile
{
    /// <summary>Test hook: runs after the temporary file is flushed, before it replaces the target.</summary>
    internal static Action<string>? BeforeReplace { get; set; }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>, creating its folder when needed.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $"{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);
            File.Move(temp, full, overwrite: true);
            // The rename lives in the folder: flushed too, the new file survives a power cut, not only a crash.
            UnixFiles.FlushFolder(folder);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Deletes temporary files that an interrupted <see cref="Write"/> of <paramref name="path"/> left behind.</summary>
    public static void DeleteLeftovers(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder))
            return;
        foreach (var temp in Directory.EnumerateFiles(folder, Path.GetFileName(full) + ".*.tmp"))
            TryDelete(temp);
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
