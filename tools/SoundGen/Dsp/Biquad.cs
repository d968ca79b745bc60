namespace Lobcar.SoundGen.Dsp;

/// <summary>Second-order filter after the audio-EQ cookbook (low-pass, high-pass, constant-peak band-pass).</summary>
public sealed class Biquad
{
    private double _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    public Biquad(FilterKind kind, int rate, double hz, double q)
    {
        Set(kind, rate, hz, q);
    }

    public void Set(FilterKind kind, int rate, double hz, double q)
    {
        double f = Math.Clamp(hz, 10, 0.45 * rate);
        double w = 2 * Math.PI * f / rate;
        double cos = Math.Cos(w);
        double alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        (double b0, double b1, double b2) = kind switch
        {
            FilterKind.LowPass => ((1 - cos) / 2, 1 - cos, (1 - cos) / 2),
            FilterKind.HighPass => ((1 + cos) / 2, -(1 + cos), (1 + cos) / 2),
            _ => (alpha, 0.0, -alpha),
        };
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = -2 * cos / a0;
        _a2 = (1 - alpha) / a0;
    }

    public double Process(double x)
    {
        double y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    /// <summary>Filters in place; the cutoff curve (Hz over seconds) is followed every 16 samples.</summary>
    public static double[] Run(double[] x, int rate, FilterKind kind, Func<double, double> hz, double q = 0.707)
    {
        var filter = new Biquad(kind, rate, hz(0), q);
        for (int i = 0; i < x.Length; i++)
        {
            if ((i & 15) == 0)
            {
                filter.Set(kind, rate, hz((double)i / rate), q);
            }
            x[i] = filter.Process(x[i]);
        }
        return x;
    }

    public static double[] Run(double[] x, int rate, FilterKind kind, double hz, double q = 0.707)
        => Run(x, rate, kind, _ => hz, q);

    /// <summary>Filters a loop so that its end runs into its start: the loop is played twice and the second pass kept.</summary>
    public static double[] RunLooped(double[] x, int rate, FilterKind kind, double hz, double q = 0.707)
    {
        var filter = new Biquad(kind, rate, hz, q);
        for (int i = 0; i < x.Length; i++)
        {
            filter.Process(x[i]);
        }
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = filter.Process(x[i]);
        }
        return x;
    }
}
