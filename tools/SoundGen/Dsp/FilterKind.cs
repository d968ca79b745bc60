/*
 * Selects the filter response that recipes and mastering request from Biquad.
 */
namespace Lobcar.SoundGen.Dsp;

public enum FilterKind
{
    LowPass,
    HighPass,
    BandPass,
}
