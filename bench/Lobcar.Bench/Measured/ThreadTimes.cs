using System.Globalization;

namespace Lobcar.Bench.Measured;

/// <summary>
/// Milliseconds the calling thread has run on a processor and waited for one, as Linux counts them
/// (zero where the system does not say): on a busy machine the first shows the work itself, which
/// the wall time hides under the waiting.
/// </summary>
internal static class ThreadTimes
{
    private const string PATH = "/proc/thread-self/schedstat";

    public static (double Running, double Waiting) Now()
    {
        try
        {
            if (!File.Exists(PATH))
                return (0, 0);
            var parts = File.ReadAllText(PATH).Split(' ');
            return (long.Parse(parts[0], CultureInfo.InvariantCulture) / 1e6, long.Parse(parts[1], CultureInfo.InvariantCulture) / 1e6);
        }
        catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException or UnauthorizedAccessException)
        {
            return (0, 0);
        }
    }
}
