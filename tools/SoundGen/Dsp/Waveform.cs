/*
 * Picks the formula in Osc; duty shapes only Square.
 */
namespace Lobcar.SoundGen.Dsp;

public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
}
