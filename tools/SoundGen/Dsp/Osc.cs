/*
 * Generates raw tones and noise as new buffers, which callers then filter, shape and mix. Render
 * and Fm add up phase in cycles sample by sample, so a changing frequency bends the pitch without
 * a jump in the wave. Render passes each phase to Sample, which smooths the steps of the saw and
 * square through Blep. Noise draws from the caller's generator instead, so the order of calls
 * sharing one Rng changes the result.
 */
namespace Lobcar.SoundGen.Dsp;

/// <summary>Oscillators driven by a frequency curve in Hz over time in seconds.</summary>
public static class Osc
{
    public static double[] Render(int rate, double seconds, Func<double, double> hz, Waveform shape, double duty = 0.5, double phase = 0)
    {
        var x = Buf.New(rate, seconds);
        double p = phase - Math.Floor(phase);
        for (int i = 0; i < x.Length; i++)
        {
            // Phase step in cycles per sample. Keeping it below half a cycle means one subtraction
            // is enough to wrap p, and Blep's two windows cannot overlap; a negative frequency
            // holds the phase still.
            double dt = Math.Clamp(hz((double)i / rate) / rate, 0, 0.49);
            x[i] = Sample(p, dt, shape, duty);
            p += dt;
            if (p >= 1)
            {
                p -= 1;
            }
        }
        return x;
    }

    public static double[] Render(int rate, double seconds, double hz, Waveform shape, double duty = 0.5)
        => Render(rate, seconds, _ => hz, shape, duty);

    /// <summary>Two-operator FM: a sine carrier whose phase is pushed by a sine at ratio × the carrier frequency.</summary>
    public static double[] Fm(int rate, double seconds, Func<double, double> hz, double ratio, Func<double, double> index)
    {
        var x = Buf.New(rate, seconds);
        double pc = 0, pm = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / rate;
            double f = hz(t);
            x[i] = Math.Sin(2 * Math.PI * pc + index(t) * Math.Sin(2 * Math.PI * pm));
            pc += f / rate;
            pm += f * ratio / rate;
            pc -= Math.Floor(pc);
            pm -= Math.Floor(pm);
        }
        return x;
    }

    public static double[] Noise(int rate, double seconds, Rng rng)
    {
        var x = Buf.New(rate, seconds);
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = rng.Bipolar();
        }
        return x;
    }

    private static double Sample(double p, double dt, Waveform shape, double duty) => shape switch
    {
        Waveform.Sine => Math.Sin(2 * Math.PI * p),
        Waveform.Triangle => 1 - 4 * Math.Abs(p - 0.5),
        Waveform.Saw => 2 * p - 1 - Blep(p, dt),
        _ => (p < duty ? 1.0 : -1.0) + Blep(p, dt) - Blep((p - duty + 1) % 1, dt),
    };

    // Band-limited step correction; keeps high notes of the saw and square from aliasing into hiss.
    private static double Blep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }
        // Covers the sample just after a step. At p = 0 it returns -1, so the saw's raw -1 becomes
        // 0, the middle of its jump.
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
