using Lobcar.Engine.Platform;

namespace Lobcar.Testing.Platform;

/// <summary>Remembers the pulses the player would have felt; pulses asked for while switched off are only counted.</summary>
public sealed class RecordedHaptics : IHaptics
{
    public bool Enabled { get; set; } = true;

    /// <summary>Pulses given while enabled, in order.</summary>
    public List<HapticPulse> Pulses { get; } = new();

    /// <summary>Pulses asked for while switched off.</summary>
    public int Ignored { get; private set; }

    public void Pulse(HapticPulse pulse)
    {
        if (Enabled)
            Pulses.Add(pulse);
        else
            Ignored++;
    }
}
