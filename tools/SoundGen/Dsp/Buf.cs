namespace Lobcar.SoundGen.Dsp;

/// <summary>The mixer: sample buffers in [-1, 1] and the ways to combine them.</summary>
public static class Buf
{
    public static double[] New(int rate, double seconds) => new double[Math.Max(1, (int)Math.Round(seconds * rate))];

    /// <summary>Adds <paramref name="src"/> × <paramref name="gain"/> into <paramref name="dst"/> from sample <paramref name="offset"/>; what overhangs is dropped.</summary>
    public static void Mix(double[] dst, double[] src, double gain = 1, int offset = 0)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = offset + i;
            if (j >= 0 && j < dst.Length)
            {
                dst[j] += gain * src[i];
            }
        }
    }

    public static void MixAt(double[] dst, double[] src, int rate, double seconds, double gain = 1)
        => Mix(dst, src, gain, (int)Math.Round(seconds * rate));

    /// <summary>Adds <paramref name="src"/> into a loop of <paramref name="dst"/>'s length, wrapping past the end to the start.</summary>
    public static void MixLooped(double[] dst, double[] src, int offset, double gain = 1)
    {
        int n = dst.Length;
        for (int i = 0; i < src.Length; i++)
        {
            int j = ((offset + i) % n + n) % n;
            dst[j] += gain * src[i];
        }
    }

    public static double[] Multiply(double[] x, Func<double, double> byTime, int rate)
    {
        for (int i = 0; i < x.Length; i++)
        {
            x[i] *= byTime((double)i / rate);
        }
        return x;
    }

    /// <summary>Soft saturation: warms a sound up and rounds its peaks.</summary>
    public static double[] Saturate(double[] x, double drive)
    {
        double norm = Math.Tanh(drive);
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = Math.Tanh(drive * x[i]) / norm;
        }
        return x;
    }

    public static double Peak(double[] x)
    {
        double peak = 0;
        foreach (double v in x)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }
        return peak;
    }

    public static double Mean(double[] x)
    {
        double sum = 0;
        foreach (double v in x)
        {
            sum += v;
        }
        return sum / x.Length;
    }
}
