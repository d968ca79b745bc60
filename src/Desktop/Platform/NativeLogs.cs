using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lobcar.Engine.Diagnostics;
using Raylib_cs;

namespace Lobcar.Desktop.Platform;

/// <summary>
/// Keeps the native libraries' own messages off standard output: raylib's go through the game's log
/// (warnings and errors only), and the ALSA library's error printer is turned off, because the audio
/// backend already says in one line when no sound device can be opened.
/// </summary>
internal static unsafe class NativeLogs
{
    private static bool _raylibRouted;
    private static bool _alsaSilenced;

    /// <summary>raylib warnings the game reports in its own words, so they are not repeated.</summary>
    private static readonly string[] Restated =
    [
        "AUDIO: Failed to initialize playback device",
    ];

    /// <summary>Routes raylib's messages into the game's log; call before the window opens.</summary>
    public static void RouteRaylib()
    {
        if (_raylibRouted)
            return;
        _raylibRouted = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylibMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibMessage(int level, sbyte* format, sbyte* args)
    {
        // Nothing may be thrown back into native code.
        try
        {
            if (level < (int)TraceLogLevel.Warning)
                return;
            string message = Logging.GetLogMessage((nint)format, (nint)args);
            Forward(level, message);
        }
        catch (Exception e)
        {
            Log.Once(LogLevel.Warning, "raylib-log", $"A raylib message could not be read: {e.Message}");
        }
    }

    /// <summary>Writes one raylib message to the game's log at its level, unless the game says it itself.</summary>
    internal static void Forward(int level, string message)
    {
        message = message.TrimEnd();
        foreach (string restated in Restated)
        {
            if (message.StartsWith(restated, StringComparison.Ordinal))
                return;
        }
        Log.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning, "raylib: " + message);
    }

    /// <summary>
    /// Turns off the ALSA library's error printer before the audio device is opened: on a machine
    /// without a sound card it prints dozens of lines to standard error. Without libasound (Windows,
    /// macOS, a Linux without ALSA) there is nothing to silence.
    /// </summary>
    public static void SilenceAlsa()
    {
        if (_alsaSilenced || !OperatingSystem.IsLinux())
            return;
        _alsaSilenced = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out nint library))
            return;
        // The library stays loaded: the mixer opens the same one, which keeps the handler.
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint setHandler))
            return;
        int result = ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&IgnoreAlsaError);
        if (result != 0)
            Log.Debug($"The ALSA error printer could not be replaced (error {result}).");
    }

    /// <summary>
    /// ALSA's error handler; the library calls it with a printf format and its arguments after the
    /// fixed ones, which are left unread.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
