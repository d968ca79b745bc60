using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Lobcar.Desktop;
using Lobcar.Desktop.CommandLine;
using Lobcar.Engine.Diagnostics;

namespace Lobcar.Bench.Window;

/// <summary>
/// (c) Headless autoplay as the command line runs it (--headless --autoplay N, a fresh save): the bot
/// plays N levels as fast as the machine goes. Figure: simulated seconds (frames of 1/60 s) per wall
/// second, from the run's start to its end, each run in a process of its own.
/// </summary>
internal static partial class HeadlessBench
{
    public static int Run(int[] levels, int rounds)
    {
        Console.WriteLine($"Headless autoplay from a fresh save, simulated seconds per wall second, {rounds} run(s) each, runs alternating:");
        var figures = levels.ToDictionary(n => n, _ => new List<double>());
        var walls = levels.ToDictionary(n => n, _ => new List<double>());
        for (int round = 0; round < rounds; round++)
        {
            foreach (int n in levels)
            {
                var r = Child.Run("--headless-child", n.ToString(CultureInfo.InvariantCulture));
                if (r == null)
                    return 1;
                figures[n].Add(r[0] / 60.0 / r[1]);
                walls[n].Add(r[1]);
            }
        }
        foreach (int n in levels)
            Console.WriteLine($"{n,5} levels  {Stats.Spread(figures[n], "0")}x real time  (wall {Stats.Spread(walls[n], "0.0")} s)");
        return 0;
    }

    public static int RunChild(int levels)
    {
        string data = Directory.CreateTempSubdirectory("lobcar-bench-headless-").FullName;
        int frames = -1;
        Log.AddSink((_, message) =>
        {
            var m = EndedAfter().Match(message);
            if (m.Success)
                frames = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        });
        // The bot's one line per level is not wanted here.
        var output = Console.Out;
        Console.SetOut(TextWriter.Null);
        long start = Stopwatch.GetTimestamp();
        int exit = HeadlessRunner.Run(new DesktopOptions { Headless = true, Autoplay = levels, DataDir = data });
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        Console.SetOut(output);
        Directory.Delete(data, true);
        if (exit != 0 || frames < 0)
        {
            Console.WriteLine($"The headless run ended with {exit} after {frames} frames.");
            return 1;
        }
        Child.Report(frames, wall);
        return 0;
    }

    [GeneratedRegex(@"Headless run ended after (\d+) frames")]
    private static partial Regex EndedAfter();
}
