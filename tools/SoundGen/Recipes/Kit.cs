using Lobcar.SoundGen.Dsp;

namespace Lobcar.SoundGen.Recipes;

/// <summary>Building blocks the recipes share: bells, blips, thumps, noise bursts and whooshes.</summary>
public static class Kit
{
    public static double Midi(double note) => 440 * Math.Pow(2, (note - 69) / 12);

    /// <summary>An FM bell: bright at the strike, mellowing as the modulation index decays.</summary>
    public static double[] Bell(int rate, double hz, double seconds, double decay, double ratio = 3.5, double index = 2.5)
    {
        var x = Osc.Fm(rate, seconds, _ => hz, ratio, t => index * Math.Exp(-t / (decay * 0.6)));
        Env.Apply(x, rate, t => Env.Perc(t, 0.002, decay));
        return x;
    }

    /// <summary>A tone gliding exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/> with time constant <paramref name="glide"/>.</summary>
    public static double[] Glide(int rate, double seconds, double fromHz, double toHz, double glide, Waveform shape, double duty = 0.5)
        => Osc.Render(rate, seconds, t => toHz + (fromHz - toHz) * Math.Exp(-t / glide), shape, duty);

    /// <summary>A low body hit: a sine falling in pitch, with a hard start.</summary>
    public static double[] Thump(int rate, double fromHz, double toHz, double seconds, double decay)
    {
        var x = Glide(rate, seconds, fromHz, toHz, decay * 0.5, Waveform.Sine);
        Env.Apply(x, rate, t => Env.Perc(t, 0.001, decay));
        return x;
    }

    /// <summary>Filtered white noise under a percussive envelope.</summary>
    public static double[] NoiseBurst(int rate, double seconds, Rng rng, FilterKind kind, Func<double, double> hz, double q, double attack, double decay)
    {
        var x = Osc.Noise(rate, seconds, rng);
        Biquad.Run(x, rate, kind, hz, q);
        Env.Apply(x, rate, t => Env.Perc(t, attack, decay));
        return x;
    }

    /// <summary>Air rushing past: band-passed noise whose centre follows <paramref name="hz"/> and whose level swells and fades.</summary>
    public static double[] Whoosh(int rate, double seconds, Rng rng, Func<double, double> hz, double peakAt)
    {
        var x = Osc.Noise(rate, seconds, rng);
        Biquad.Run(x, rate, FilterKind.BandPass, hz, 1.4);
        Biquad.Run(x, rate, FilterKind.BandPass, hz, 1.4);
        Env.Apply(x, rate, t => t < peakAt ? Math.Pow(t / peakAt, 2) : Math.Exp(-(t - peakAt) / ((seconds - peakAt) * 0.3)));
        return x;
    }

    /// <summary>A short chip-tune note: a soft square with a quick decay.</summary>
    public static double[] Chip(int rate, double hz, double seconds, double decay, double duty = 0.25)
    {
        var x = Osc.Render(rate, seconds, hz, Waveform.Square, duty);
        Biquad.Run(x, rate, FilterKind.LowPass, 6000, 0.7);
        Env.Apply(x, rate, t => Env.Perc(t, 0.003, decay));
        return x;
    }

    /// <summary>A brassy note: a saw whose low-pass opens with the note and a vibrato that arrives late.</summary>
    public static double[] Brass(int rate, double hz, double seconds, double gate, double vibratoFrom = 0.15)
    {
        var x = Osc.Render(rate, seconds, t => hz * (1 + (t > vibratoFrom ? 0.006 * Math.Sin(2 * Math.PI * 5.5 * t) : 0)), Waveform.Saw);
        Biquad.Run(x, rate, FilterKind.LowPass, t => 500 + 3500 * Env.Adsr(t, 0.03, 0.15, 0.5, gate, 0.08), 1.1);
        Env.Apply(x, rate, t => Env.Adsr(t, 0.015, 0.2, 0.8, gate, 0.08));
        return x;
    }

    /// <summary>A hollow inharmonic clank, like a panel being struck.</summary>
    public static double[] Clank(int rate, double hz, double seconds, double decay, Rng rng)
    {
        var x = Buf.New(rate, seconds);
        double[] ratios = [1, 1.47 + 0.1 * rng.Next(), 2.09 + 0.2 * rng.Next(), 2.76 + 0.3 * rng.Next()];
        for (int k = 0; k < ratios.Length; k++)
        {
            var partial = Osc.Render(rate, seconds, hz * ratios[k], Waveform.Sine);
            double d = decay / (1 + 0.6 * k);
            Env.Apply(partial, rate, t => Env.Perc(t, 0.0005, d));
            Buf.Mix(x, partial, 1.0 / (1 + k));
        }
        return x;
    }
}
