using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Platform;

namespace Lobcar.Desktop.Platform;

/// <summary>
/// Opens the store page in the player's browser through the desktop's own opener: xdg-open on Linux,
/// open on macOS, the shell's URL handler on Windows. The address is handed over as one argument of
/// its own, never through a shell's command line, and only an absolute http or https address is.
/// </summary>
internal sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="start">Starts the opener and says whether it started; the real one unless a test watches.</param>
    public DesktopUrlOpener(Func<ProcessStartInfo, bool>? start = null)
    {
        _start = start ?? Start;
    }

    public bool Open(string address)
    {
        if (!WebRequests.IsWebAddress(address))
        {
            Log.Warning($"Refused to open '{address}': not an absolute http or https address.");
            return false;
        }
        // The parsed form: spaces and quotes are escaped, so the opener sees exactly one address.
        string uri = new Uri(address, UriKind.Absolute).AbsoluteUri;
        var info = StartInfo(uri);
        if (_start(info))
        {
            Log.Info($"Opened {uri} with {info.FileName}.");
            return true;
        }
        return false;
    }

    /// <summary>The opener of this system, with <paramref name="uri"/> as its one argument (after the handler's name on Windows).</summary>
    public static ProcessStartInfo StartInfo(string uri)
    {
        var info = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            info.FileName = "rundll32.exe";
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            info.FileName = RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open";
        }
        info.ArgumentList.Add(uri);
        return info;
    }

    private static bool Start(ProcessStartInfo info)
    {
        try
        {
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"The page could not be opened: {info.FileName} did not start ({e.Message}).");
            return false;
        }
    }
}
