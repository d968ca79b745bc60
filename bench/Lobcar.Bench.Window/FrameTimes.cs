namespace Lobcar.Bench.Window;

/// <summary>Frame times of one run, in milliseconds.</summary>
internal sealed class FrameTimes
{
    private readonly List<double> _ms = new();

    public void Add(double ms) => _ms.Add(ms);

    public int Count => _ms.Count;

    public IReadOnlyList<double> All => _ms;

    /// <summary>The share of frames (0–1) that took longer than <paramref name="ms"/>.</summary>
    public double ShareOver(double ms) => _ms.Count == 0 ? double.NaN : _ms.Count(x => x > ms) / (double)_ms.Count;

    public double Percentile(double p)
    {
        var sorted = _ms.OrderBy(x => x).ToArray();
        if (sorted.Length == 0)
            return double.NaN;
        int i = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}
