using Lobcar.SoundGen.Dsp;

namespace Lobcar.SoundGen.Recipes;

/// <summary>Sounds of the windows and buttons.</summary>
public static class UiSounds
{
    /// <summary>A soft wooden "tok": a sine dropping from 1.6 kHz to 900 Hz in a few milliseconds over a tiny noise tick.</summary>
    public static double[] Click(int rate)
    {
        const double length = 0.08;
        var x = Buf.New(rate, length);
        var tone = Kit.Glide(rate, length, 1600, 900, 0.008, Waveform.Sine);
        Env.Apply(tone, rate, t => Env.Perc(t, 0.0008, 0.014));
        var tick = Kit.NoiseBurst(rate, length, new Rng(1), FilterKind.BandPass, _ => 4200, 1.0, 0.0003, 0.003);
        var body = Kit.Thump(rate, 420, 260, length, 0.01);
        Buf.Mix(x, tone, 0.8);
        Buf.Mix(x, tick, 0.5);
        Buf.Mix(x, body, 0.4);
        return x;
    }
}
