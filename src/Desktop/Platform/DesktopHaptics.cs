using Lobcar.Engine.Platform;

namespace Lobcar.Desktop.Platform;

/// <summary>
/// A desktop computer has no vibration motor: pulses are dropped without a word, and the player's
/// vibration setting is kept so that it is the same when the save moves to a device that has one.
/// </summary>
internal sealed class DesktopHaptics : IHaptics
{
    public bool Enabled { get; set; } = true;

    public void Pulse(HapticPulse pulse)
    {
    }
}
