/*
 * Services.Haptics falls back to this shared instance, where a pulse only reports the missing
 * service.
 */
namespace Lobcar.Engine.Platform;

internal sealed class NullHaptics : IHaptics
{
    public static readonly NullHaptics Instance = new();

    /// <summary>
    /// The instance outlives a reset, so Services.Reset sets this back to true.
    /// </summary>
    public bool Enabled { get; set; } = true;

    public void Pulse(HapticPulse pulse) => AbsentService.Report("haptics", "no pulses are felt");
}
