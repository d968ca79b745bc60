using System.Globalization;

namespace Lobcar.Bench.Measured;

/// <summary>
/// Two ways of doing the same work measured side by side in one process: warm-up rounds of each,
/// then rounds that alternate between them, so a busy moment of a shared machine falls on both.
/// Each round reports the mean time of one operation; the figures are the medians of the rounds
/// with their range.
/// </summary>
internal static class Rounds
{
    public static (List<double> A, List<double> B) Alternate(Func<double> a, Func<double> b, int warmup, int rounds)
    {
        for (int i = 0; i < warmup; i++)
        {
            a();
            b();
        }
        var ta = new List<double>();
        var tb = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            // Which one goes first alternates too.
            if (i % 2 == 0)
            {
                ta.Add(a());
                tb.Add(b());
            }
            else
            {
                tb.Add(b());
                ta.Add(a());
            }
        }
        return (ta, tb);
    }

    /// <summary>
    /// Several ways side by side: each round runs every one once, starting from a different one in
    /// turn. The warm-up lasts <paramref name="warmup"/> rounds and at least
    /// <paramref name="warmupSeconds"/>, so that the JIT has finished with short rounds too.
    /// </summary>
    public static List<double>[] Alternate(IReadOnlyList<Func<double>> runs, int warmup, int rounds, double warmupSeconds = 0)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < warmup || System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds < warmupSeconds; i++)
        {
            foreach (var run in runs)
                run();
        }
        var times = runs.Select(_ => new List<double>()).ToArray();
        for (int i = 0; i < rounds; i++)
        {
            for (int k = 0; k < runs.Count; k++)
            {
                int which = (i + k) % runs.Count;
                times[which].Add(runs[which]());
            }
        }
        return times;
    }

    public static double Median(IReadOnlyList<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length == 0 ? double.NaN : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>The value at percentile <paramref name="p"/> (0–100), nearest rank.</summary>
    public static double Percentile(IReadOnlyList<double> xs, double p)
    {
        var s = xs.OrderBy(x => x).ToArray();
        if (s.Length == 0)
            return double.NaN;
        int i = (int)Math.Ceiling(p / 100.0 * s.Length) - 1;
        return s[Math.Clamp(i, 0, s.Length - 1)];
    }

    /// <summary>"median [min..max]".</summary>
    public static string Spread(IReadOnlyList<double> xs, string format) =>
        $"{F(Median(xs), format)} [{F(xs.Min(), format)}..{F(xs.Max(), format)}]";

    public static string F(double x, string format) => x.ToString(format, CultureInfo.InvariantCulture);
}
