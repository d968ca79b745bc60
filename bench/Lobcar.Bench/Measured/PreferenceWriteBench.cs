using System.Diagnostics;
using System.Globalization;
using Lobcar.Engine.Storage;

namespace Lobcar.Bench.Measured;

/// <summary>
/// The delayed write of the saved game, timed on the game thread: a store the size of a saved game a
/// few levels on (its file in a temporary folder on the same disk as the game's), one change at a
/// time, and the frame whose tick writes it. Side by side, alternating write by write: the tick that
/// hands the values to the writer thread as the game does, and the write done on the game thread
/// itself through to the disk (what that frame used to wait for; a flush is that write). Also the
/// time until the writer has the file on the disk, and the bytes the tick allocates on the game thread.
/// <c>dotnet run -c Release --project bench/Lobcar.Bench -- --preference-write [writes]</c>.
/// </summary>
internal static class PreferenceWriteBench
{
    /// <summary>Values a saved game four levels on holds (missions, shop items, progress, settings).</summary>
    private const int SAVED_VALUES = 44;

    public static int Run(int writes)
    {
        string folder = Directory.CreateTempSubdirectory("lobcar-bench-prefs-").FullName;
        try
        {
            var store = PreferenceStore.Open(folder);
            for (int i = 0; i < SAVED_VALUES - 2; i++)
                store.SetInt($"0_Mission_mission_{i}_Started", i);
            store.SetString("Language", "EN");
            store.SetString("LastTimeForDay", "2026-12-25");
            store.Flush();
            double now = 0;
            int money = 0;
            var ticks = new List<double>();
            var onDisk = new List<double>();
            var inFrame = new List<double>();
            long bytes = 0;
            for (int i = -10; i < writes; i++)
            {
                store.SetInt("Money", ++money);
                store.Tick(now);
                now += PreferenceStore.WRITE_DELAY;
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                store.Tick(now);
                double tick = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                long handed = GC.GetAllocatedBytesForCurrentThread() - allocated;
                if (!store.WaitForWrites())
                    throw new InvalidOperationException("The delayed write failed: " + store.SaveProblem);
                double written = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

                store.SetInt("Money", ++money);
                start = Stopwatch.GetTimestamp();
                if (!store.Flush())
                    throw new InvalidOperationException("The write failed: " + store.SaveProblem);
                double flushed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (i < 0)
                    continue;
                ticks.Add(tick);
                onDisk.Add(written);
                inFrame.Add(flushed);
                bytes += handed;
            }
            Console.WriteLine($"The saved game's delayed write, {writes} writes of {SAVED_VALUES} values each way, alternating; load average {LoadAverage()}.");
            Console.WriteLine("                                                p50 ms   p90 ms   max ms");
            Print("the frame's tick, handing over (game thread)", ticks);
            Print("  until the writer has it on the disk", onDisk);
            Print("the write in the frame (game thread)", inFrame);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated by the tick that hands over: {bytes / Math.Max(1, writes)} B a write"));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static void Print(string what, List<double> ms)
    {
        ms.Sort();
        double At(double q) => ms[Math.Min(ms.Count - 1, (int)(q * ms.Count))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what,-46} {At(0.5),8:0.000} {At(0.9),8:0.000} {ms[^1],8:0.000}"));
    }

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
}
