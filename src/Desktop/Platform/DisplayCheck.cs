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
    private const int ATTEMPTS = 5;
    private const int RETRY_MILLISECONDS = 20;

    /// <summary>A connection to the display, held while raylib opens its own.</summary>
    public sealed unsafe class Connection : IDisposable
    {
        private readonly delegate* unmanaged<nint, int> _close;
        private nint _display;

        internal Connection(nint display, delegate* unmanaged<nint, int> close)
        {
            _display = display;
            _close = close;
        }

        public void Dispose()
        {
            if (_display != 0)
                _close(_display);
            _display = 0;
        }
    }

    /// <summary>Why no window can be opened, or null when it can (or when only raylib can tell).</summary>
    public static string? Problem()
    {
        string? problem = Connect(out var connection);
        connection?.Dispose();
        return problem;
    }

    /// <summary>
    /// Like <see cref="Problem"/>, keeping the connection it made open until <paramref name="connection"/>
    /// is disposed: an X server can turn away a connection made just after another one closed, and
    /// raylib's then comes while this one is still open.
    /// </summary>
    public static unsafe string? Connect(out Connection? connection)
    {
        connection = null;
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
        // The name is passed as this process sees it, which is what raylib will use.
        var name = Encoding.UTF8.GetBytes(display + "\0");
        for (int attempt = 0; attempt < ATTEMPTS; attempt++)
        {
            if (attempt > 0)
                Thread.Sleep(RETRY_MILLISECONDS);
            nint handle;
            fixed (byte* p = name)
                handle = open(p);
            if (handle != 0)
            {
                connection = new Connection(handle, (delegate* unmanaged<nint, int>)closeExport);
                return null;
            }
        }
        return $"The display '{display}' (DISPLAY) cannot be reached: no window can be opened. Run under a desktop session, under xvfb-run, or with --headless.";
    }
}
