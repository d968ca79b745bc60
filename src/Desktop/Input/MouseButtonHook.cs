using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lobcar.Engine.Diagnostics;
using Raylib_cs;

namespace Lobcar.Desktop.Input;

/// <summary>
/// Hears every press and release of the left mouse button as the window receives it, before raylib
/// folds them into one state per frame: raylib compares the button's state at two frames, so a press
/// and a release that both come in between (a touchpad's tap-to-click, a fast mouse) cancel out.
/// On Linux the window library's button callback is wrapped (raylib's own keeps running after ours);
/// on Windows the window's message procedure is. Elsewhere, or when the hook cannot be set, raylib's
/// per-frame edges are all the game gets.
/// </summary>
internal static unsafe class MouseButtonHook
{
    private const int GLFW_MOUSE_BUTTON_LEFT = 0;
    private const int GLFW_PRESS = 1;
    private const int GLFW_RELEASE = 0;
    private const int GWLP_WNDPROC = -4;
    private const uint WM_LBUTTONDOWN = 0x0201;
    private const uint WM_LBUTTONUP = 0x0202;

    private static ButtonEvents? _events;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _glfwPrevious;
    private static nint _windowsPrevious;

    /// <summary>
    /// Starts queuing the open window's left-button edges into <paramref name="events"/>; false (with
    /// the reason in the debug log) when this platform or library gives no way in.
    /// </summary>
    public static bool Install(ButtonEvents events)
    {
        try
        {
            string? problem = OperatingSystem.IsLinux() ? InstallGlfw() : OperatingSystem.IsWindows() ? InstallWindows() : "not on this platform";
            if (problem != null)
            {
                Log.Debug($"Quick clicks are read from raylib's frame state only: {problem}.");
                return false;
            }
            _events = events;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            Log.Debug($"Quick clicks are read from raylib's frame state only: {e.Message}");
            return false;
        }
    }

    private static string? InstallGlfw()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint raylib))
            return "raylib's library was not found";
        nint initWindow = NativeLibrary.GetExport(raylib, "InitWindow");
        if (!TryFindLibrary(initWindow, out string path, out nint loadBase))
            return "the library's file is not known";
        // The window library is linked into raylib's file without exporting its functions; the full
        // symbol table still names them. The exported InitWindow proves the table fits the loaded file.
        var symbols = ElfSymbols.Find(path, ["InitWindow", "glfwSetMouseButtonCallback"]);
        if (symbols is not [ulong init and not 0, ulong set and not 0])
            return $"{path} has no symbol table that names the button callback";
        if (loadBase + (nint)init != initWindow)
            return $"the symbol table of {path} does not match the loaded library";
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
            return "no window is open";
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(loadBase + (nint)set);
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> hook = &OnGlfwButton;
        var previous = setCallback(window, hook);
        // A window wrapped twice hands back the hook itself: keep raylib's callback.
        if ((nint)previous != (nint)hook)
            _glfwPrevious = previous;
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnGlfwButton(nint window, int button, int action, int mods)
    {
        if (button == GLFW_MOUSE_BUTTON_LEFT && action is GLFW_PRESS or GLFW_RELEASE)
            _events?.Add(action == GLFW_PRESS);
        if (_glfwPrevious != null)
            _glfwPrevious(window, button, action, mods);
    }

    /// <summary>The file and load address of the shared library that holds <paramref name="address"/> (glibc's dladdr).</summary>
    private static bool TryFindLibrary(nint address, out string path, out nint loadBase)
    {
        path = "";
        loadBase = 0;
        if (!NativeLibrary.TryLoad("libc.so.6", out nint libc) || !NativeLibrary.TryGetExport(libc, "dladdr", out nint dladdr))
        {
            if (!NativeLibrary.TryLoad("libdl.so.2", out nint libdl) || !NativeLibrary.TryGetExport(libdl, "dladdr", out dladdr))
                return false;
        }
        // Dl_info: file name, load base, symbol name, symbol address.
        var info = stackalloc nint[4];
        if (((delegate* unmanaged[Cdecl]<nint, nint*, int>)dladdr)(address, info) == 0 || info[0] == 0)
            return false;
        path = Marshal.PtrToStringUTF8(info[0]) ?? "";
        loadBase = info[1];
        return path.Length > 0 && loadBase != 0;
    }

    private static string? InstallWindows()
    {
        if (IntPtr.Size != 8)
            return "only 64-bit Windows is supported";
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
            return "no window is open";
        nint hook = (nint)(delegate* unmanaged[Stdcall]<nint, uint, nint, nint, nint>)&OnWindowMessage;
        nint previous = SetWindowLongPtrW(window, GWLP_WNDPROC, hook);
        if (previous == 0)
            return $"the window procedure could not be replaced (error {Marshal.GetLastPInvokeError()})";
        // Every window of the library shares one procedure; a window wrapped twice hands back the hook.
        if (previous != hook)
            _windowsPrevious = previous;
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint OnWindowMessage(nint window, uint message, nint wParam, nint lParam)
    {
        if (message == WM_LBUTTONDOWN)
            _events?.Add(true);
        else if (message == WM_LBUTTONUP)
            _events?.Add(false);
        return CallWindowProcW(_windowsPrevious, window, message, wParam, lParam);
    }

    [DllImport("user32.dll", SetLastError = true)]
    private static extern nint SetWindowLongPtrW(nint window, int index, nint value);

    [DllImport("user32.dll")]
    private static extern nint CallWindowProcW(nint previous, nint window, uint message, nint wParam, nint lParam);
}
