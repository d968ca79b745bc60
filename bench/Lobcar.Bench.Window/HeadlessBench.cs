using System.Globalization;

namespace Lobcar.Bench.Window;

/// <summary>
/// (c) Headless autoplay as the command line runs it (--headless --autoplay N, a fresh save), with
/// the game's Release executable: the bot plays N levels as fast as the machine goes. Figure:
/// simulated seconds (frames of 1/60 s) per wall second of the whole process, start-up included;
/// and the game's own account of its frames once built: wall time a frame, the physics engine's
/// step alone, the collections and their pauses. More game executables (another build, to compare)
/// can be named; runs alternate.
/// </summary>
internal static class HeadlessBench
{
    public static int Run(int[] levels, int rounds, IReadOnlyList<string> others)
    {
        Console.WriteLine($"Headless autoplay from a fresh save, simulated seconds per wall second, {rounds} run(s) each, runs alternating; {StartupBench.LoadAverage()}:");
        var games = new List<string> { GameCommand.Executable };
        games.AddRange(others.Select(Path.GetFullPath));
        var figures = new Dictionary<(string, int), List<double>>();
        var walls = new Dictionary<(string, int), List<double>>();
        var told = new Dictionary<(string, int), List<GameCommand.HeadlessFigures>>();
        for (int round = 0; round < rounds; round++)
        {
            foreach (int n in levels)
            {
                foreach (string g in games)
                {
                    if (GameCommand.Headless(g, n) is not { } r)
                        return 1;
                    figures.TryAdd((g, n), new List<double>());
                    walls.TryAdd((g, n), new List<double>());
                    figures[(g, n)].Add(r.Frames / 60.0 / r.Wall);
                    walls[(g, n)].Add(r.Wall);
                    told.TryAdd((g, n), new List<GameCommand.HeadlessFigures>());
                    if (r.Figures is { } f)
                        told[(g, n)].Add(f);
                }
            }
        }
        foreach (string g in games)
        {
            if (games.Count > 1)
                Console.WriteLine(g == GameCommand.Executable ? "Release executable:" : g + ":");
            foreach (int n in levels)
            {
                Console.WriteLine($"{n,5} levels  {Stats.Spread(figures[(g, n)], "0")}x real time  (wall {Stats.Spread(walls[(g, n)], "0.00")} s)");
                // The game's own account of its frames, start-up left out: how much of a frame the
                // physics engine's step alone takes, and what the collections cost.
                if (told[(g, n)] is { Count: > 0 } runs)
                {
                    Console.WriteLine($"             {Stats.Spread(runs.Select(f => f.FrameMicros).ToList(), "0.0")} µs a frame, the physics engine's own step {Stats.Spread(runs.Select(f => f.EngineMicros).ToList(), "0.0")} µs of it"
                        + $" ({Stats.Spread(runs.Select(f => 100 * f.EngineMicros / f.FrameMicros).ToList(), "0")} %)");
                    Console.WriteLine($"             collections gen0 {Stats.Spread(runs.Select(f => (double)f.Gen0).ToList(), "0")}, gen1 {Stats.Spread(runs.Select(f => (double)f.Gen1).ToList(), "0")}, gen2 {Stats.Spread(runs.Select(f => (double)f.Gen2).ToList(), "0")},"
                        + $" paused {Stats.Spread(runs.Select(f => f.PausedMs).ToList(), "0")} ms in all");
                    // Time on a processor scatters less than wall time on a busy machine.
                    if (runs.All(f => f.RunningMicros != null))
                        Console.WriteLine($"             the game thread on a processor {Stats.Spread(runs.Select(f => f.RunningMicros!.Value).ToList(), "0.0")} µs a frame");
                }
            }
        }
        Console.WriteLine($"({StartupBench.LoadAverage()})");
        return 0;
    }
}
