namespace Lobcar.SoundGen.Dsp;

/// <summary>Amplitude envelopes as functions of time in seconds.</summary>
public static class Env
{
    /// <summary>Linear rise over <paramref name="attack"/>, then exponential fall with time constant <paramref name="decay"/>.</summary>
    public static double Perc(double t, double attack, double decay)
    {
        if (t < 0)
        {
            return 0;
        }
        if (t < attack)
        {
            return t / attack;
        }
        return Math.Exp(-(t - attack) / decay);
    }

    /// <summary>Attack, decay to sustain, hold until <paramref name="gate"/>, then linear release.</summary>
    public static double Adsr(double t, double attack, double decay, double sustain, double gate, double release)
    {
        if (t < 0)
        {
            return 0;
        }
        double level = t < attack ? t / attack : sustain + (1 - sustain) * Math.Exp(-(t - attack) / decay);
        if (t < gate)
        {
            return level;
        }
        double held = Adsr(gate, attack, decay, sustain, double.MaxValue, release);
        return Math.Max(0, held * (1 - (t - gate) / release));
    }

    /// <summary>Multiplies by the envelope and closes the last 4 ms to zero, so a cut-off tail never clicks in a mix.</summary>
    public static void Apply(double[] x, int rate, Func<double, double> env)
    {
        int close = Math.Min(x.Length, Math.Max(1, (int)(0.004 * rate)));
        for (int i = 0; i < x.Length; i++)
        {
            int left = x.Length - 1 - i;
            double tail = left < close ? 0.5 - 0.5 * Math.Cos(Math.PI * left / close) : 1;
            x[i] *= env((double)i / rate) * tail;
        }
    }
}
