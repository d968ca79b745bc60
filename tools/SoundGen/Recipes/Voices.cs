using Lobcar.SoundGen.Dsp;

namespace Lobcar.SoundGen.Recipes;

/// <summary>Falling passengers' cries: a glottal pulse (saw) with breath, shaped by three vowel formants that move.</summary>
public static class Voices
{
    // Formant centres in Hz for "a", "o" and "u"; women's voices sit about 15 % higher.
    private static readonly double[][] Vowels =
    [
        [800, 1200, 2500],
        [500, 900, 2400],
        [350, 800, 2300],
    ];

    /// <summary>One cry; <paramref name="variant"/> picks the pitch contour and the vowels it moves between.</summary>
    public static double[] Fall(int rate, int variant, bool woman)
    {
        var rng = new Rng((woman ? 40UL : 30UL) + (ulong)variant);
        double baseHz = woman ? 330 : 170;
        double length = 0.85 + 0.1 * variant;
        (int fromVowel, int toVowel) = variant switch
        {
            0 => (0, 1),
            1 => (1, 0),
            _ => (0, 2),
        };
        double Pitch(double t)
        {
            double u = t / length;
            double contour = variant switch
            {
                // "Aaah!" falling away.
                0 => 1.15 - 0.45 * u,
                // "Whoa-oh!": up, then down.
                1 => 0.9 + 0.35 * Math.Sin(Math.PI * Math.Min(1, u * 1.4)) - 0.2 * u,
                // "Aa-aah!": two pushes.
                _ => 1.05 + 0.15 * Math.Exp(-Math.Pow((u - 0.55) / 0.1, 2)) - 0.35 * u,
            };
            return baseHz * contour * (1 + 0.012 * Math.Sin(2 * Math.PI * 6.5 * t));
        }
        var source = Osc.Render(rate, length, Pitch, Waveform.Saw);
        var breath = Osc.Noise(rate, length, rng);
        Biquad.Run(breath, rate, FilterKind.HighPass, 1500, 0.7);
        Buf.Mix(source, breath, 0.08);

        var x = Buf.New(rate, length);
        double shift = woman ? 1.15 : 1.0;
        double[] gains = [1.0, 0.6, 0.25];
        for (int f = 0; f < 3; f++)
        {
            int k = f;
            var band = (double[])source.Clone();
            Biquad.Run(band, rate, FilterKind.BandPass, t =>
            {
                double mix = Math.Clamp(t / length * 1.4, 0, 1);
                return shift * (Vowels[fromVowel][k] * (1 - mix) + Vowels[toVowel][k] * mix);
            }, 6 + 2 * k);
            Buf.Mix(x, band, gains[k]);
        }
        Env.Apply(x, rate, t => Env.Adsr(t, 0.05, 0.3, 0.75, length - 0.25, 0.22) * (variant == 2 ? 1 - 0.35 * Math.Exp(-Math.Pow((t / length - 0.45) / 0.06, 2)) : 1));
        return Reverb.Apply(x, rate, 0.3, 0.5, 0.25);
    }
}
