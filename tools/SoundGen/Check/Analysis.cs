namespace Lobcar.SoundGen.Check;

/// <summary>Measurements that stand in for listening: level, loudness, offset, brightness and loop seams.</summary>
public static class Analysis
{
    public static double ToDb(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-9));

    /// <summary>RMS over the 10 ms blocks within 20 dB of the loudest block, so a quiet tail does not hide how loud a sound is.</summary>
    public static double ActiveRms(double[] x, int rate)
    {
        int block = Math.Max(1, rate / 100);
        int count = (x.Length + block - 1) / block;
        var energy = new double[count];
        for (int b = 0; b < count; b++)
        {
            int end = Math.Min(x.Length, (b + 1) * block);
            double sum = 0;
            for (int i = b * block; i < end; i++)
            {
                sum += x[i] * x[i];
            }
            energy[b] = sum / (end - b * block);
        }
        double loudest = energy.Max();
        double total = 0;
        int used = 0;
        foreach (double e in energy)
        {
            if (e >= loudest / 100)
            {
                total += e;
                used++;
            }
        }
        return used == 0 ? 0 : Math.Sqrt(total / used);
    }

    /// <summary>Power-weighted mean frequency in Hz over Hann-windowed frames of 2048 samples.</summary>
    public static double Centroid(double[] x, int rate)
    {
        const int n = 2048;
        var re = new double[n];
        var im = new double[n];
        double weighted = 0, power = 0;
        for (int start = 0; start + n <= Math.Max(x.Length, n); start += n / 2)
        {
            for (int i = 0; i < n; i++)
            {
                double v = start + i < x.Length ? x[start + i] : 0;
                re[i] = v * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
                im[i] = 0;
            }
            Fft(re, im);
            for (int k = 1; k < n / 2; k++)
            {
                double p = re[k] * re[k] + im[k] * im[k];
                weighted += p * k * rate / (double)n;
                power += p;
            }
        }
        return power == 0 ? 0 : weighted / power;
    }

    /// <summary>
    /// How much the loop bends where its end runs into its start: the larger second difference across the seam, over
    /// the RMS of the second differences of the whole sound. About 1 for a seamless loop; a cut or a click gives many times that.
    /// </summary>
    public static double SeamKink(double[] x)
    {
        int n = x.Length;
        double sum = 0;
        for (int i = 1; i < n - 1; i++)
        {
            double d = x[i + 1] - 2 * x[i] + x[i - 1];
            sum += d * d;
        }
        double typical = Math.Sqrt(sum / Math.Max(1, n - 2));
        double seam = Math.Max(Math.Abs(x[0] - 2 * x[n - 1] + x[n - 2]), Math.Abs(x[1] - 2 * x[0] + x[n - 1]));
        return typical == 0 ? (seam == 0 ? 0 : double.PositiveInfinity) : seam / typical;
    }

    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
            {
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = Math.Cos(angle * k), wi = Math.Sin(angle * k);
                    int a = i + k, b = i + k + len / 2;
                    double tr = re[b] * wr - im[b] * wi;
                    double ti = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                }
            }
        }
    }
}
