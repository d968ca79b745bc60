using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Platform;

namespace Lobcar.Desktop.Platform;

/// <summary>
/// A desktop computer has no vibration motor: pulses are dropped without a word, and the player's
/// vibration setting is kept so that it is the same when the save moves to a device that has one.
/// A change of the setting is said once in the log.
/// </summary>
internal sealed class DesktopHaptics : IHaptics
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (value == _enabled)
                return;
            _enabled = value;
            Log.Info($"Vibration switched {(value ? "on" : "off")}; it is kept in the settings, and this computer has no vibration motor to feel it.");
        }
    }

    public void Pulse(HapticPulse pulse)
    {
    }
}
