using System.Runtime.InteropServices;

namespace Lobcar.Desktop.Platform;

/// <summary>
/// Turns the system's requests to end the game — SIGTERM (shutdown, `kill`), SIGHUP (the session or
/// terminal went away) and SIGINT (Ctrl+C) — into an ordinary quit: the frame loop sees
/// <see cref="Requested"/> and leaves through the same quit path as Esc, so the game saves. A second
/// signal while that quit is under way ends the process at once, as the system would.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _requested;
    private PosixSignal _signal;

    private QuitSignals()
    {
    }

    /// <summary>True once a quit signal arrived (set from the signal's thread, read by the frame loop).</summary>
    public bool Requested => _requested;

    /// <summary>The name of the signal that asked to quit ("SIGTERM" …), or null.</summary>
    public string? Received => _requested ? _signal.ToString() : null;

    /// <summary>Starts listening; on a system without one of the signals, that one is left to its default.</summary>
    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }
        return signals;
    }

    /// <summary>Asks for the quit as a signal would (tests, and a host that learns of the end another way).</summary>
    public void Request(PosixSignal signal)
    {
        if (_requested)
            return;
        _signal = signal;
        _requested = true;
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (_requested)
            return; // the default action: the process ends now
        context.Cancel = true;
        Request(context.Signal);
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
        _registrations.Clear();
    }
}
