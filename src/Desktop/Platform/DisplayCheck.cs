using System.Runtime.InteropServices;
using System.Text;

namespace Lobcar.Desktop.Platform;

/// <summary>
/// Whether a window can be opened. raylib's window layer on Linux speaks X11 only and takes the whole
/// process down when it cannot reach the display, so the host asks X11 itself first.
/// </summary>
internal static class DisplayCheck
{
    private const string NO_DISPLAY = "No display to open the window on (DISPLAY is not set). Run under a desktop session, under xvfb-run, or with --headless.";

    /// <summary>Why no window can be opened, or null when it can (or when only raylib can tell).</summary>
    public static unsafe string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return NO_DISPLAY;
        // Without the X11 library raylib cannot open a window either, and says so itself.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openExport)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeExport))
            return null;
        var open = (delegate* unmanaged<byte*, nint>)openExport;
        var close = (delegate* unmanaged<nint, int>)closeExport;
        // The name is passed as this process sees it, which is what raylib will use.
        var name = Encoding.UTF8.GetBytes(display + "\0");
        nint connection;
        fixed (byte* p = name)
            connection = open(p);
        if (connection == 0)
            return $"The display '{display}' (DISPLAY) cannot be reached: no window can be opened. Run under a desktop session, under xvfb-run, or with --headless.";
        close(connection);
        return null;
    }
}
