using Lobcar.SoundGen.Dsp;

namespace Lobcar.SoundGen.Recipes;

/// <summary>
/// A small four-cylinder petrol engine at idle (about 1 050 rpm, 35 firings a second), as one seamless loop that the
/// game pitches up live. Every firing is an exhaust pulse ringing in the pipe; the cylinders are a little uneven.
/// </summary>
public static class EngineLoop
{
    public const double FIRING_HZ = 35;
    public const int FIRINGS = 42;

    public static double[] Render(int rate)
    {
        var rng = new Rng(50);
        double period = rate / FIRING_HZ;
        int length = (int)Math.Round(period * FIRINGS);
        var x = new double[length];
        double[] cylinder = [1.0, 0.82, 0.93, 0.78];
        for (int k = 0; k < FIRINGS; k++)
        {
            double amplitude = cylinder[k % 4] * (1 + 0.12 * rng.Bipolar());
            int at = (int)Math.Round(k * period + 0.02 * period * rng.Bipolar());
            double ring = rng.Range(112, 126);
            double phase = rng.Next();
            var pulse = new double[(int)(0.05 * rate)];
            for (int i = 0; i < pulse.Length; i++)
            {
                double t = (double)i / rate;
                double env = Env.Perc(t, 0.0015, 0.009);
                pulse[i] = amplitude * env * (Math.Sin(2 * Math.PI * ring * t)
                    + 0.7 * Math.Sin(2 * Math.PI * ring * 2.3 * t + phase)
                    + 0.45 * Math.Sin(2 * Math.PI * ring * 3.6 * t + 2 * phase)
                    + 0.2 * Math.Sin(2 * Math.PI * ring * 6.2 * t + 3 * phase));
            }
            Buf.MixLooped(x, pulse, at);
            var pop = new double[(int)(0.015 * rate)];
            for (int i = 0; i < pop.Length; i++)
            {
                pop[i] = rng.Bipolar() * Env.Perc((double)i / rate, 0.0005, 0.003);
            }
            Buf.MixLooped(x, pop, at, 0.35 * amplitude);
        }
        Biquad.RunLooped(x, rate, FilterKind.LowPass, 2200, 0.7);

        // Crank rumble at half the firing rate and the firing rate itself; both repeat a whole number of times per loop.
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / rate;
            x[i] += 0.05 * Math.Sin(2 * Math.PI * FIRING_HZ / 2 * t) + 0.1 * Math.Sin(2 * Math.PI * FIRING_HZ * t + 0.7);
        }

        // Valve-train chatter: high, quiet, gated at twice the firing rate.
        var chatter = new double[length];
        for (int i = 0; i < length; i++)
        {
            chatter[i] = rng.Bipolar();
        }
        Biquad.RunLooped(chatter, rate, FilterKind.BandPass, 3500, 1.5);
        for (int i = 0; i < length; i++)
        {
            double cycle = i * 2 / period % 1;
            x[i] += 0.08 * chatter[i] * Math.Min(1, cycle / 0.05) * Math.Exp(-cycle / 0.15);
        }
        return Buf.Saturate(x, 1.3);
    }
}
