namespace Lobcar.SoundGen.Dsp;

/// <summary>A small room: four damped feedback combs in parallel, then two all-passes (Schroeder's layout).</summary>
public static class Reverb
{
    private static readonly int[] CombDelays = [1116, 1188, 1277, 1356];
    private static readonly int[] AllPassDelays = [556, 441];

    /// <summary>Adds the room to <paramref name="x"/> in place; leave silence at the end for the tail.</summary>
    public static double[] Apply(double[] x, int rate, double size, double damp, double wet)
    {
        double scale = rate / 44100.0;
        double feedback = 0.70 + 0.27 * Math.Clamp(size, 0, 1);
        var sum = new double[x.Length];
        foreach (int delay in CombDelays)
        {
            int d = Math.Max(1, (int)(delay * scale * (0.6 + 0.6 * size)));
            var line = new double[d];
            double low = 0;
            int pos = 0;
            for (int i = 0; i < x.Length; i++)
            {
                double y = line[pos];
                low = y * (1 - damp) + low * damp;
                line[pos] = x[i] + low * feedback;
                pos = pos + 1 == d ? 0 : pos + 1;
                sum[i] += y;
            }
        }
        foreach (int delay in AllPassDelays)
        {
            int d = Math.Max(1, (int)(delay * scale));
            var line = new double[d];
            int pos = 0;
            for (int i = 0; i < sum.Length; i++)
            {
                double buffered = line[pos];
                double input = sum[i];
                line[pos] = input + buffered * 0.5;
                sum[i] = buffered - input;
                pos = pos + 1 == d ? 0 : pos + 1;
            }
        }
        for (int i = 0; i < x.Length; i++)
        {
            x[i] += wet * 0.25 * sum[i];
        }
        return x;
    }

    /// <summary>Feedback echo in place: each repeat <paramref name="seconds"/> later and <paramref name="feedback"/> quieter.</summary>
    public static double[] Echo(double[] x, int rate, double seconds, double feedback)
    {
        int d = Math.Max(1, (int)(seconds * rate));
        for (int i = d; i < x.Length; i++)
        {
            x[i] += feedback * x[i - d];
        }
        return x;
    }
}
