using Lobcar.SoundGen.Dsp;

namespace Lobcar.SoundGen.Recipes;

/// <summary>What the car does to the world: launches, bounces, hits, glass and explosions.</summary>
public static class ImpactSounds
{
    /// <summary>The launch: a low spring thunk, a rising sine twang and air rushing up in pitch.</summary>
    public static double[] Jump(int rate)
    {
        var rng = new Rng(10);
        var x = Buf.New(rate, 0.65);
        Buf.Mix(x, Kit.Thump(rate, 140, 70, 0.2, 0.05), 0.45);
        var twang = Osc.Render(rate, 0.4, t => 160 + 520 * (1 - Math.Exp(-t / 0.12)), Waveform.Triangle);
        Env.Apply(twang, rate, t => Env.Perc(t, 0.005, 0.12));
        Buf.Mix(x, twang, 0.35);
        Buf.Mix(x, Kit.Whoosh(rate, 0.62, rng, t => 400 * Math.Pow(7, t / 0.62), 0.12), 0.55);
        return x;
    }

    /// <summary>A trampoline "boing": a tone near 220 Hz whose pitch wobbles fast and settles, over a soft membrane thump.</summary>
    public static double[] Trampoline(int rate)
    {
        var x = Buf.New(rate, 0.8);
        var boing = Osc.Render(rate, 0.8, t => 220 * (1.1 - 0.1 * Math.Exp(-t / 0.1)) * (1 + 0.3 * Math.Exp(-t / 0.22) * Math.Sin(2 * Math.PI * 13 * t)), Waveform.Triangle);
        Biquad.Run(boing, rate, FilterKind.LowPass, 1800, 0.9);
        Env.Apply(boing, rate, t => Env.Perc(t, 0.004, 0.22));
        Buf.Mix(x, boing, 0.7);
        var sine = Osc.Render(rate, 0.8, t => 440 * (1 + 0.3 * Math.Exp(-t / 0.22) * Math.Sin(2 * Math.PI * 13 * t)), Waveform.Sine);
        Env.Apply(sine, rate, t => Env.Perc(t, 0.004, 0.15));
        Buf.Mix(x, sine, 0.2);
        Buf.Mix(x, Kit.Thump(rate, 110, 60, 0.25, 0.06), 0.6);
        return x;
    }

    /// <summary>A pane breaking: a bright crack, then dozens of shards (paired inharmonic pings, 2.5–9 kHz) tinkling down.</summary>
    public static double[] BrokenGlass(int rate)
    {
        var rng = new Rng(12);
        var x = Buf.New(rate, 0.95);
        Buf.Mix(x, Kit.NoiseBurst(rate, 0.2, rng, FilterKind.BandPass, _ => 3500, 0.8, 0.0005, 0.025), 0.6);
        Buf.Mix(x, Kit.Thump(rate, 300, 150, 0.1, 0.02), 0.3);
        for (int i = 0; i < 60; i++)
        {
            double at = 0.6 * Math.Pow(rng.Next(), 1.8);
            double hz = rng.Range(2500, 6500);
            double decay = rng.Range(0.02, 0.1);
            var shard = Osc.Render(rate, 0.3, hz, Waveform.Sine);
            Buf.Mix(shard, Osc.Render(rate, 0.3, hz * 2.76, Waveform.Sine), 0.4);
            Env.Apply(shard, rate, t => Env.Perc(t, 0.0005, decay));
            Buf.MixAt(x, shard, rate, at, rng.Range(0.1, 0.25) * Math.Exp(-at / 0.4));
        }
        var tinkle = Kit.NoiseBurst(rate, 0.6, rng, FilterKind.HighPass, _ => 5000, 0.7, 0.005, 0.15);
        Buf.Mix(x, tinkle, 0.12);
        return Reverb.Apply(x, rate, 0.35, 0.3, 0.3);
    }

    /// <summary>The car hitting the city: a low body thump, a crunch of saturated low noise and a sheet-metal clank; each variant has its own pitch and seed.</summary>
    public static double[] Hit(int rate, int variant)
    {
        var rng = new Rng(20 + (ulong)variant);
        double[] thumpHz = [95, 80, 110, 70];
        double[] clankHz = [420, 610, 350, 520];
        double length = 0.4 + 0.04 * variant;
        var x = Buf.New(rate, length);
        Buf.Mix(x, Kit.Thump(rate, thumpHz[variant] * 1.8, thumpHz[variant] * 0.6, length, 0.07), 0.9);
        var crunch = Kit.NoiseBurst(rate, length, rng, FilterKind.LowPass, t => 2500 * Math.Exp(-t / 0.05) + 300, 0.8, 0.0008, 0.045 + 0.01 * variant);
        Buf.Mix(x, crunch, 0.9);
        Buf.Mix(x, Kit.Clank(rate, clankHz[variant], length, 0.09, rng), 0.3);
        if (variant % 2 == 1)
        {
            // A second, smaller knock: the car settling after the first contact.
            Buf.MixAt(x, Kit.Thump(rate, thumpHz[variant] * 1.5, thumpHz[variant] * 0.7, 0.2, 0.04), rate, 0.09, 0.35);
        }
        return Buf.Saturate(x, 1.6);
    }

    /// <summary>An explosion: noise through a low-pass closing from 6 kHz to 200 Hz, a sub-bass drop, crackling debris, a room.</summary>
    public static double[] Blow(int rate)
    {
        var rng = new Rng(14);
        var x = Buf.New(rate, 1.35);
        var blast = Kit.NoiseBurst(rate, 1.2, rng, FilterKind.LowPass, t => 200 + 5800 * Math.Exp(-t / 0.12), 0.8, 0.004, 0.35);
        Buf.Mix(x, blast, 1.0);
        Buf.Mix(x, Kit.Thump(rate, 90, 35, 1.0, 0.3), 0.9);
        for (int i = 0; i < 24; i++)
        {
            double at = 0.08 + 0.7 * Math.Pow(rng.Next(), 1.3);
            var crackle = Kit.NoiseBurst(rate, 0.03, rng, FilterKind.BandPass, _ => rng.Range(1500, 5000), 2, 0.0003, 0.005);
            Buf.MixAt(x, crackle, rate, at, 0.3 * Math.Exp(-at / 0.5));
        }
        Buf.Saturate(x, 2.0);
        return Reverb.Apply(x, rate, 0.6, 0.5, 0.5);
    }
}
