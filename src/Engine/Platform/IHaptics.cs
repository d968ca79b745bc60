namespace Lobcar.Engine.Platform;

/// <summary>Short vibrations of the device, with one global switch (the player's vibration setting).</summary>
public interface IHaptics
{
    /// <summary>While false, pulses are ignored. Starts true.</summary>
    bool Enabled { get; set; }

    void Pulse(HapticPulse pulse);
}
