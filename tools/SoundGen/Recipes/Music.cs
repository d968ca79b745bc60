/*
 * Builds the music in three stages: drum hits are rendered once, each bar then places its notes
 * into four buses longer than the loop, and after echo and reverb Fold sums the buses into the
 * final length. Positions are whole multiples of one sixteenth-note step in samples, which keeps
 * the instruments aligned. The drum hits share one seeded Rng, so changing the order in which they
 * are made changes their noise.
 */
using Lobcar.SoundGen.Dsp;

namespace Lobcar.SoundGen.Recipes;

/// <summary>
/// The menu and level music: sixteen bars of C major at 138 bpm (about 28 s), drums, a bouncing bass, off-beat
/// chord stabs, a soft pad and a chip lead with an echo. Every instrument is written into buses that wrap past the end of
/// the loop back to its start, so echoes and the room carry over the seam as they would in a repeat.
/// </summary>
public static class Music
{
    public const int BPM = 138;
    public const int BARS = 16;

    /// <summary>
    /// Both markers are negative so that Render can skip them with a single test.
    /// </summary>
    private const int R = -1; // rest
    private const int H = -2; // hold the previous note

    // Bass root (MIDI) and the triad for the stabs and the pad.
    private static readonly (int Bass, int[] Triad)[] Chords =
    [
        (36, [60, 64, 67]), // C
        (43, [59, 62, 67]), // G
        (45, [60, 64, 69]), // Am
        (41, [60, 65, 69]), // F
        (40, [59, 64, 67]), // Em
    ];

    /// <summary>
    /// Indexes into Chords, one per bar; this table and Melody both need at least BARS entries. The
    /// closing G leads back to the C of the first bar.
    /// </summary>
    private static readonly int[] Progression = [0, 1, 2, 3, 0, 1, 3, 1, 2, 3, 0, 1, 3, 1, 0, 1];

    // The lead in eighth notes, one row per bar.
    private static readonly int[][] Melody =
    [
        [76, H, 79, H, 84, H, 79, 76],
        [74, H, 71, H, 74, 79, H, R],
        [72, H, 76, H, 81, H, 79, 76],
        [77, H, 76, 74, 72, H, R, R],
        [76, H, 79, H, 84, H, 86, 84],
        [83, H, 79, H, 74, H, 79, H],
        [81, H, 77, H, 72, H, 77, 81],
        [79, H, H, H, 74, R, 71, R],
        [72, 76, 81, H, 79, H, 76, H],
        [77, H, 81, H, 84, H, 81, H],
        [79, H, 76, H, 72, H, 76, 79],
        [74, H, H, H, R, R, 71, 74],
        [77, H, 77, 81, 84, H, 81, 77],
        [79, H, 79, 83, 86, H, 83, 79],
        [84, H, H, H, 79, H, 76, H],
        [74, H, H, H, 79, H, 83, H],
    ];

    /// <summary>
    /// Sixteenth steps where bass notes start, paired by index with the semitone offsets in
    /// BassIntervals. Keep them ascending, because Render takes a note's length from the distance
    /// to the next start.
    /// </summary>
    private static readonly int[] BassSteps = [0, 3, 6, 8, 10, 12, 14];
    private static readonly int[] BassIntervals = [0, 0, 7, 12, 0, 7, 12];

    public static double[] Render(int rate)
    {
        // Integer division drops fractions: at 44100 Hz, 2646000 / 138 gives 19173, and / 4 gives
        // 4793 samples. The loop is built from this rounded step, so it holds exactly 256 of them.
        int step = rate * 60 / BPM / 4;
        int length = step * 16 * BARS;
        // Two seconds of room for notes, echo and reverb that ring past the last bar; Mix drops
        // whatever reaches beyond it.
        int tail = 2 * rate;
        double stepSeconds = (double)step / rate;

        var drums = new double[length + tail];
        var bass = new double[length + tail];
        var chords = new double[length + tail];
        var lead = new double[length + tail];

        var rng = new Rng(60);
        var kick = Kick(rate, rng);
        var snare = Snare(rate, rng);
        var hat = Hat(rate, rng, 0.022);
        var openHat = Hat(rate, rng, 0.12);
        var crash = Hat(rate, rng, 0.7);

        for (int bar = 0; bar < BARS; bar++)
        {
            int barStart = bar * 16 * step;
            var chord = Chords[Progression[bar]];
            bool fill = bar % 8 == 7;

            Buf.Mix(drums, kick, 1.0, barStart);
            Buf.Mix(drums, kick, 0.9, barStart + 8 * step);
            if (bar % 2 == 1)
            {
                Buf.Mix(drums, kick, 0.6, barStart + 11 * step);
            }
            Buf.Mix(drums, snare, 0.55, barStart + 4 * step);
            // Bars 7 and 15 replace the last backbeat with four snare hits rising from 0.30 to
            // 0.54.
            if (fill)
            {
                for (int s = 12; s < 16; s++)
                {
                    Buf.Mix(drums, snare, 0.3 + 0.08 * (s - 12), barStart + s * step);
                }
            }
            else
            {
                Buf.Mix(drums, snare, 0.55, barStart + 12 * step);
            }
            for (int s = 0; s < 16; s += 2)
            {
                bool open = s == 14 && bar % 2 == 0;
                // Steps 2, 6, 10 and 14 lie between beats and get 0.22 against 0.13 on the beat;
                // the longer-ringing open hat is lowered to 0.22 × 0.7 = 0.154.
                Buf.Mix(drums, open ? openHat : hat, (s % 4 == 2 ? 0.22 : 0.13) * (open ? 0.7 : 1), barStart + s * step);
            }
            if (bar % 8 == 0)
            {
                Buf.Mix(drums, crash, 0.16, barStart);
            }

            for (int n = 0; n < BassSteps.Length; n++)
            {
                // Steps until the next bass note, or until the bar ends for the last one: 3 - 0 =
                // 3 for the first, 16 - 14 = 2 for the last. The factor 0.8 below leaves a gap for
                // the release.
                int gate = n + 1 < BassSteps.Length ? BassSteps[n + 1] - BassSteps[n] : 16 - BassSteps[n];
                Buf.Mix(bass, BassNote(rate, Kit.Midi(chord.Bass + BassIntervals[n]), gate * stepSeconds * 0.8), 1.0, barStart + BassSteps[n] * step);
            }

            for (int s = 2; s < 16; s += 4)
            {
                foreach (int note in chord.Triad)
                {
                    Buf.Mix(chords, Stab(rate, Kit.Midi(note)), 0.33, barStart + s * step);
                }
            }
            foreach (int note in chord.Triad)
            {
                // Sounds an octave below the stabs for the whole bar; its release runs 0.2 s into
                // the next bar, under the next pad's attack.
                Buf.Mix(chords, Pad(rate, Kit.Midi(note - 12), 16 * stepSeconds), 0.16, barStart);
            }

            var row = Melody[bar];
            for (int e = 0; e < row.Length; e++)
            {
                if (row[e] < 0)
                {
                    continue;
                }
                // Counts the eighths a note lasts: 76 followed by one H gives 2, or four steps.
                // The scan stops at the end of the row, so a note cannot be held across a bar
                // line.
                int held = 1;
                while (e + held < row.Length && row[e + held] == H)
                {
                    held++;
                }
                Buf.Mix(lead, LeadNote(rate, Kit.Midi(row[e]), held * 2 * stepSeconds * 0.9), 1.0, barStart + e * 2 * step);
            }
        }

        // Echo comes before the room so that the repeats reverberate too, and both must run before
        // Fold so that their tails can spill into the extra two seconds. A delay of three steps
        // puts the first repeat between the lead's eighth notes.
        Reverb.Echo(lead, rate, 3 * stepSeconds, 0.28);
        Reverb.Apply(lead, rate, 0.5, 0.45, 0.5);
        Reverb.Apply(chords, rate, 0.4, 0.5, 0.35);
        Reverb.Apply(drums, rate, 0.25, 0.6, 0.15);

        var loop = new double[length];
        Fold(loop, drums, 0.9);
        Fold(loop, bass, 0.5);
        Fold(loop, chords, 0.3);
        Fold(loop, lead, 0.32);
        return Buf.Saturate(loop, 1.1);
    }

    // Adds a bus to the loop, folding what rang past the end back onto the start.
    private static void Fold(double[] loop, double[] bus, double gain)
    {
        for (int i = 0; i < bus.Length; i++)
        {
            loop[i % loop.Length] += gain * bus[i];
        }
    }

    private static double[] Kick(int rate, Rng rng)
    {
        var x = Kit.Thump(rate, 170, 48, 0.35, 0.16);
        Buf.Mix(x, Kit.NoiseBurst(rate, 0.01, rng, FilterKind.LowPass, _ => 4000, 0.7, 0.0002, 0.002), 0.3);
        return x;
    }

    private static double[] Snare(int rate, Rng rng)
    {
        var x = Kit.NoiseBurst(rate, 0.25, rng, FilterKind.BandPass, _ => 2200, 0.6, 0.001, 0.07);
        Buf.Mix(x, Kit.Thump(rate, 240, 180, 0.15, 0.04), 0.6);
        return x;
    }

    private static double[] Hat(int rate, Rng rng, double decay)
    {
        // Six time constants bring the envelope down to about 0.0025 before the buffer ends. The
        // cap affects only the crash, where 0.7 × 6 = 4.2 s becomes 1.2 s and Env.Apply closes the
        // cut tail.
        var x = Kit.NoiseBurst(rate, Math.Min(1.2, decay * 6), rng, FilterKind.HighPass, _ => 7000, 0.7, 0.0005, decay);
        return x;
    }

    private static double[] BassNote(int rate, double hz, double gate)
    {
        // The extra 0.05 s outlasts the 0.04 s release, so the envelope reaches zero inside the
        // buffer. Pad and LeadNote likewise add at least their release time.
        var x = Osc.Render(rate, gate + 0.05, hz, Waveform.Saw);
        Buf.Mix(x, Osc.Render(rate, gate + 0.05, hz, Waveform.Triangle), 0.8);
        Biquad.Run(x, rate, FilterKind.LowPass, t => 250 + 900 * Math.Exp(-t / 0.06), 1.2);
        Env.Apply(x, rate, t => Env.Adsr(t, 0.004, 0.1, 0.7, gate, 0.04));
        return x;
    }

    private static double[] Stab(int rate, double hz)
    {
        var x = Osc.Render(rate, 0.3, hz, Waveform.Saw);
        Biquad.Run(x, rate, FilterKind.LowPass, t => 600 + 2800 * Math.Exp(-t / 0.05), 1.0);
        Env.Apply(x, rate, t => Env.Perc(t, 0.003, 0.07));
        return x;
    }

    private static double[] Pad(int rate, double hz, double seconds)
    {
        var x = Osc.Render(rate, seconds + 0.2, hz, Waveform.Triangle);
        Env.Apply(x, rate, t => Env.Adsr(t, 0.25, 0.5, 0.8, seconds, 0.2));
        return x;
    }

    private static double[] LeadNote(int rate, double hz, double gate)
    {
        // The vibrato of ±0.7 % starts after 0.12 s, which even a single eighth with its gate of
        // about 0.2 s reaches. The triangle below keeps a steady pitch, so the two layers move
        // slightly against each other.
        var x = Osc.Render(rate, gate + 0.08, t => hz * (1 + (t > 0.12 ? 0.007 * Math.Sin(2 * Math.PI * 5.5 * t) : 0)), Waveform.Square, 0.25);
        Buf.Mix(x, Osc.Render(rate, gate + 0.08, hz, Waveform.Triangle), 0.6);
        Biquad.Run(x, rate, FilterKind.LowPass, 4200, 0.7);
        Env.Apply(x, rate, t => Env.Adsr(t, 0.006, 0.12, 0.65, gate, 0.07));
        return x;
    }
}
