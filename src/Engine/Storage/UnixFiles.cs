using System.Runtime.InteropServices;

namespace Lobcar.Engine.Storage;

/// <summary>
/// The few file calls of Unix that .NET does not offer, taken from .NET's own native layer (shipped
/// with every runtime, the same on every Unix): the type of a file, and flushing a folder.
/// </summary>
internal static class UnixFiles
{
    // Open flags of .NET's native layer (its own numbering, not the system's).
    private const int OPEN_READ_ONLY = 0x0000;
    private const int OPEN_CLOSE_ON_EXEC = 0x0010;

    /// <summary>The mode of the file a path leads to (links followed), or −1 when it cannot be asked (missing, no permission).</summary>
    /// <exception cref="DllNotFoundException">Not on a Unix .NET runtime.</exception>
    public static int Mode(string path)
    {
        // Larger than the native structure in any .NET release; only its second field, the mode, is read.
        var status = new byte[512];
        return SystemNativeStat(path, status) == 0 ? BitConverter.ToInt32(status, 4) : -1;
    }

    /// <summary>
    /// Flushes a folder's entries to the disk (after a rename in it, so that a power cut cannot bring
    /// back the old file). Best effort: false when it could not be done.
    /// </summary>
    public static bool FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
            return false;
        try
        {
            nint fd = SystemNativeOpen(folder, OPEN_READ_ONLY | OPEN_CLOSE_ON_EXEC, 0);
            if (fd < 0)
                return false;
            bool flushed = SystemNativeFSync(fd) == 0;
            SystemNativeClose(fd);
            return flushed;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

#pragma warning disable SYSLIB1054 // plain imports: the source-generated form needs partial declarations for four calls
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int SystemNativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Open")]
    private static extern nint SystemNativeOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FSync")]
    private static extern int SystemNativeFSync(nint fd);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Close")]
    private static extern int SystemNativeClose(nint fd);
#pragma warning restore SYSLIB1054
}
