using Lobcar.SoundGen.Check;

namespace Lobcar.SoundGen.Dsp;

/// <summary>The last stage of every sound: no offset, click-free edges, a common loudness and headroom below full scale.</summary>
public static class Master
{
    /// <summary>Highest peak written, −1.5 dBFS: half a decibel of room under the −1 dBFS ceiling for rounding.</summary>
    public const double PEAK_LIMIT = 0.841;

    public static double[] Finish(double[] x, int rate, double targetRmsDb, bool loop)
    {
        if (loop)
        {
            // A loop keeps its seam: no filter start-up and no fades, only the mean taken out.
            double mean = Buf.Mean(x);
            for (int i = 0; i < x.Length; i++)
            {
                x[i] -= mean;
            }
        }
        else
        {
            Biquad.Run(x, rate, FilterKind.HighPass, 25, 0.6);
            double mean = Buf.Mean(x);
            for (int i = 0; i < x.Length; i++)
            {
                x[i] -= mean;
            }
            FadeEdges(x, rate, 0.002, Math.Min(0.02, x.Length / (double)rate / 4));
        }
        double rms = Analysis.ActiveRms(x, rate);
        double gain = rms > 0 ? Math.Pow(10, targetRmsDb / 20) / rms : 1;
        double peak = Buf.Peak(x) * gain;
        if (peak > PEAK_LIMIT)
        {
            gain *= PEAK_LIMIT / peak;
        }
        for (int i = 0; i < x.Length; i++)
        {
            x[i] *= gain;
        }
        return x;
    }

    /// <summary>Raised-cosine fades that start and end the sound at exactly zero.</summary>
    public static void FadeEdges(double[] x, int rate, double inSeconds, double outSeconds)
    {
        int fadeIn = Math.Max(1, (int)(inSeconds * rate));
        int fadeOut = Math.Max(1, (int)(outSeconds * rate));
        for (int i = 0; i < fadeIn && i < x.Length; i++)
        {
            x[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn);
        }
        for (int i = 0; i < fadeOut && i < x.Length; i++)
        {
            x[x.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOut);
        }
    }
}
