using Lobcar.SoundGen.Dsp;

namespace Lobcar.SoundGen.Recipes;

/// <summary>Rewards and results: winning, failing, coins, keys, medals, chests and new items.</summary>
public static class RewardSounds
{
    /// <summary>Parked: a quick C-major arpeggio in chip squares landing on a held, shimmering C chord with bells on top.</summary>
    public static double[] Win(int rate)
    {
        var x = Buf.New(rate, 1.45);
        double[] run = [72, 76, 79];
        for (int i = 0; i < run.Length; i++)
        {
            Buf.MixAt(x, Kit.Chip(rate, Kit.Midi(run[i]), 0.2, 0.07), rate, 0.085 * i, 0.5);
        }
        foreach (double note in (double[])[72, 76, 79, 84])
        {
            var held = Osc.Render(rate, 1.1, t => Kit.Midi(note) * (1 + 0.005 * Math.Sin(2 * Math.PI * 6 * t) * Math.Min(1, t / 0.3)), Waveform.Square, 0.3);
            Biquad.Run(held, rate, FilterKind.LowPass, t => 1200 + 3000 * Math.Exp(-t / 0.25), 0.8);
            Env.Apply(held, rate, t => Env.Adsr(t, 0.01, 0.25, 0.55, 0.7, 0.35));
            Buf.MixAt(x, held, rate, 0.255, 0.2);
        }
        Buf.MixAt(x, Kit.Bell(rate, Kit.Midi(96), 0.8, 0.25, 2, 1.5), rate, 0.26, 0.25);
        Buf.MixAt(x, Kit.Bell(rate, Kit.Midi(91), 0.8, 0.25, 2, 1.5), rate, 0.34, 0.2);
        return Reverb.Apply(x, rate, 0.5, 0.4, 0.6);
    }

    /// <summary>A party popper: a sharp band-passed crack with a low pop, then confetti crackles and a paper rustle.</summary>
    public static double[] Cracker(int rate)
    {
        var rng = new Rng(2);
        var x = Buf.New(rate, 0.75);
        Buf.Mix(x, Kit.NoiseBurst(rate, 0.2, rng, FilterKind.BandPass, t => 2200 - 1200 * Math.Min(1, t / 0.05), 0.9, 0.0004, 0.022), 1.0);
        Buf.Mix(x, Kit.Thump(rate, 260, 120, 0.15, 0.03), 0.6);
        for (int i = 0; i < 16; i++)
        {
            double at = 0.04 + 0.45 * Math.Pow(rng.Next(), 1.6);
            var crackle = Kit.NoiseBurst(rate, 0.03, rng, FilterKind.BandPass, _ => rng.Range(2500, 6500), 2.5, 0.0002, 0.004);
            Buf.MixAt(x, crackle, rate, at, 0.35 * Math.Exp(-at / 0.3));
        }
        var rustle = Kit.NoiseBurst(rate, 0.7, rng, FilterKind.HighPass, _ => 3500, 0.7, 0.03, 0.18);
        Buf.MixAt(x, rustle, rate, 0.02, 0.08);
        return Reverb.Apply(x, rate, 0.3, 0.5, 0.35);
    }

    /// <summary>"Wah wah wah waaah": four falling brass notes through an opening-and-closing mute, the last one wobbling.</summary>
    public static double[] Fail(int rate)
    {
        var x = Buf.New(rate, 1.42);
        double[] notes = [67, 66, 65, 64];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            double gate = last ? 0.5 : 0.18;
            double length = gate + 0.1;
            double hz = Kit.Midi(notes[i] - 12);
            var note = Osc.Render(rate, length, t => hz * (last ? 1 + 0.018 * Math.Sin(2 * Math.PI * 5 * t) * Math.Min(1, t / 0.15) - 0.02 * t : 1), Waveform.Saw);
            Biquad.Run(note, rate, FilterKind.LowPass, t => 350 + 1500 * Math.Sin(Math.PI * Math.Min(1, t / length)), 3.0);
            Env.Apply(note, rate, t => Env.Adsr(t, 0.025, 0.1, 0.8, gate, 0.09));
            Buf.MixAt(x, note, rate, 0.25 * i, 0.6);
        }
        return Reverb.Apply(x, rate, 0.35, 0.5, 0.3);
    }

    /// <summary>A coin: the classic two-step chip blip, B5 then E6, with a faint bell to make it sparkle.</summary>
    public static double[] PickUpCoin(int rate)
    {
        var x = Buf.New(rate, 0.42);
        var first = Kit.Chip(rate, Kit.Midi(83), 0.07, 0.5, 0.5);
        Env.Apply(first, rate, t => t < 0.06 ? 1 : Math.Max(0, 1 - (t - 0.06) / 0.01));
        Buf.Mix(x, first, 0.5);
        Buf.MixAt(x, Kit.Chip(rate, Kit.Midi(88), 0.34, 0.11, 0.5), rate, 0.07, 0.5);
        Buf.MixAt(x, Kit.Bell(rate, Kit.Midi(100), 0.3, 0.08, 1, 1), rate, 0.07, 0.12);
        return x;
    }

    /// <summary>A new item revealed: a rising air sweep, then a five-note bell arpeggio up to C7 in a small room.</summary>
    public static double[] NewSkin(int rate)
    {
        var rng = new Rng(5);
        var x = Buf.New(rate, 1.4);
        Buf.Mix(x, Kit.Whoosh(rate, 0.45, rng, t => 500 * Math.Pow(12, t / 0.45), 0.35), 0.5);
        double[] notes = [79, 84, 88, 91, 96];
        for (int i = 0; i < notes.Length; i++)
        {
            Buf.MixAt(x, Kit.Bell(rate, Kit.Midi(notes[i]), 0.9, 0.3, 2, 1.8), rate, 0.28 + 0.07 * i, 0.3);
        }
        var shimmer = Osc.Render(rate, 0.7, Kit.Midi(84), Waveform.Triangle);
        Env.Apply(shimmer, rate, t => Env.Adsr(t, 0.05, 0.2, 0.6, 0.35, 0.3) * (0.7 + 0.3 * Math.Sin(2 * Math.PI * 9 * t)));
        Buf.MixAt(x, shimmer, rate, 0.56, 0.15);
        return Reverb.Apply(x, rate, 0.6, 0.35, 0.6);
    }

    /// <summary>A flip goal reached: a quick up-chirp into a two-note bell "ding-ding" (E6, B6).</summary>
    public static double[] FlipPassed(int rate)
    {
        var x = Buf.New(rate, 0.65);
        var chirp = Kit.Glide(rate, 0.06, 900, 2200, 0.03, Waveform.Sine);
        Env.Apply(chirp, rate, t => Env.Perc(t, 0.004, 0.02));
        Buf.Mix(x, chirp, 0.3);
        Buf.MixAt(x, Kit.Bell(rate, Kit.Midi(88), 0.6, 0.14, 1, 1.6), rate, 0.03, 0.45);
        Buf.MixAt(x, Kit.Bell(rate, Kit.Midi(95), 0.55, 0.16, 1, 1.6), rate, 0.1, 0.4);
        return Reverb.Apply(x, rate, 0.3, 0.4, 0.3);
    }

    /// <summary>A flip congratulation: a whoosh round the car, then a brass "ta-daa" (G4, then a C major chord).</summary>
    public static double[] Flip(int rate)
    {
        var rng = new Rng(9);
        var x = Buf.New(rate, 1.3);
        Buf.Mix(x, Kit.Whoosh(rate, 0.4, rng, t => 300 + 2800 * Math.Sin(Math.PI * t / 0.4), 0.2), 0.45);
        Buf.MixAt(x, Kit.Brass(rate, Kit.Midi(67), 0.2, 0.09), rate, 0.22, 0.35);
        foreach (double note in (double[])[60, 64, 67, 72])
        {
            Buf.MixAt(x, Kit.Brass(rate, Kit.Midi(note), 0.75, 0.55), rate, 0.36, 0.22);
        }
        return Reverb.Apply(x, rate, 0.45, 0.4, 0.45);
    }

    /// <summary>A key: two bright metal tings, A6 then E7, over a tiny noise scrape.</summary>
    public static double[] Key(int rate)
    {
        var x = Buf.New(rate, 0.6);
        Buf.Mix(x, Kit.Bell(rate, Kit.Midi(93), 0.5, 0.09, 1.41, 2.2), 0.45);
        Buf.MixAt(x, Kit.Bell(rate, Kit.Midi(100), 0.45, 0.12, 1.41, 2.2), rate, 0.075, 0.4);
        Buf.Mix(x, Kit.NoiseBurst(rate, 0.05, new Rng(15), FilterKind.HighPass, _ => 6000, 0.7, 0.001, 0.008), 0.2);
        return Reverb.Apply(x, rate, 0.3, 0.3, 0.35);
    }

    /// <summary>A chest opens: a wooden lid creaking (stick-slip pulses through two body resonances), a clunk, then a sparkle.</summary>
    public static double[] OpenChest(int rate)
    {
        var rng = new Rng(16);
        var x = Buf.New(rate, 1.4);
        var creak = Buf.New(rate, 0.45);
        double next = 0;
        while (next < 0.42)
        {
            int at = (int)(next * rate);
            creak[at] += 1.0 + 0.4 * rng.Bipolar();
            next += 1.0 / (35 + 45 * (next / 0.42) + 6 * rng.Bipolar());
        }
        var low = Biquad.Run((double[])creak.Clone(), rate, FilterKind.BandPass, 650, 6);
        var high = Biquad.Run(creak, rate, FilterKind.BandPass, 1500, 8);
        Buf.Mix(low, high, 0.6);
        Env.Apply(low, rate, t => Math.Sin(Math.PI * Math.Min(1, t / 0.45)));
        Buf.Mix(x, low, 1.0);
        Buf.MixAt(x, Kit.Thump(rate, 160, 90, 0.2, 0.05), rate, 0.44, 0.6);
        Buf.MixAt(x, Kit.NoiseBurst(rate, 0.1, rng, FilterKind.LowPass, _ => 1200, 0.7, 0.001, 0.02), rate, 0.44, 0.3);
        double[] notes = [84, 88, 91, 96, 100];
        for (int i = 0; i < notes.Length; i++)
        {
            Buf.MixAt(x, Kit.Bell(rate, Kit.Midi(notes[i]), 0.8, 0.25, 2, 1.5), rate, 0.52 + 0.055 * i, 0.22);
        }
        return Reverb.Apply(x, rate, 0.55, 0.35, 0.5);
    }

    /// <summary>A chest appears: a falling whoosh, a wooden landing thud, and two small sparkles.</summary>
    public static double[] ShowChest(int rate)
    {
        var rng = new Rng(17);
        var x = Buf.New(rate, 1.0);
        Buf.Mix(x, Kit.Whoosh(rate, 0.38, rng, t => 3000 * Math.Pow(0.15, t / 0.38), 0.3), 0.45);
        Buf.MixAt(x, Kit.Thump(rate, 130, 70, 0.3, 0.07), rate, 0.34, 0.8);
        Buf.MixAt(x, Kit.NoiseBurst(rate, 0.12, rng, FilterKind.LowPass, _ => 900, 0.7, 0.001, 0.025), rate, 0.34, 0.45);
        Buf.MixAt(x, Kit.Bell(rate, Kit.Midi(91), 0.5, 0.15, 2, 1.4), rate, 0.44, 0.2);
        Buf.MixAt(x, Kit.Bell(rate, Kit.Midi(98), 0.45, 0.15, 2, 1.4), rate, 0.5, 0.18);
        return Reverb.Apply(x, rate, 0.4, 0.4, 0.35);
    }
}
