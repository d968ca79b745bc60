/*
 * Picks a benchmark by the first argument and, when none matches, compares the bare loop with the
 * desktop host. For that comparison Main starts this same program once per loop and box count with
 * --child. The child runs its loop and prints one RESULT line, which RunChild turns back into
 * numbers for the table and the ratios.
 */
using System.Diagnostics;
using System.Globalization;

namespace Lobcar.Bench.Window;

/// <summary>
/// Frame time and start-up of the desktop host next to a bare Raylib-cs loop drawing the same
/// boxes, ground and text at 540×960. Each run is its own process, so start-up is measured from a
/// cold start. Run under a display (xvfb-run on a machine without one).
/// </summary>
public static class Program
{
    private const int WARMUP = 60;
    private const int FRAMES = 300;
    /// <summary>
    /// Handed to both loops, so that they draw the same amount of text.
    /// </summary>
    private const int LABELS = 40;

    public static int Main(string[] args)
    {
        // A mode given too few arguments fails its length test and falls through to the default
        // comparison, as an unknown switch does. Here "--headless 10,50 3 path" plays 10 and 50
        // levels, three rounds each, with the executable at that path alongside the Release one.
        if (args.Length >= 1 && args[0] == "--headless")
            return HeadlessBench.Run(args.Length > 1 ? args[1].Split(',').Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : new[] { 10, 50, 1000 },
                args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1, args.Skip(3).ToArray());
        if (args.Length >= 2 && args[0] == "--start-child")
            return StartupBench.RunChild(args[1]);
        if (args.Length >= 3 && args[0] == "--start-frames-child")
            return StartFramesBench.RunChild(args[1], args[2], args.Skip(3).Contains("list"), args.Skip(3).Contains("finish"));
        if (args.Length >= 1 && args[0] == "--start-frames")
            return StartFramesBench.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 6);
        if (args.Length >= 1 && args[0] == "--startup")
            return StartupBench.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10, args.Skip(2).ToArray());
        // Started by LevelsBench as a child process. It passes an empty last argument when it
        // wants neither option, which matches neither word.
        if (args.Length >= 4 && args[0] == "--levels-game")
            return LevelsBench.RunGame(int.Parse(args[1], CultureInfo.InvariantCulture), args[2], args[3], args.Skip(4).Contains("record"), args.Skip(4).Contains("finish"));
        if (args.Length >= 1 && args[0] == "--levels-phases")
            return LevelsBench.RunPhases(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 30, args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1, args.Skip(3).Contains("finish"));
        if (args.Length >= 2 && args[0] == "--levels-replay")
            return LevelsBench.RunReplay(args[1], args.Length > 2 ? Enum.Parse<ReplayLoop.Part>(args[2]) : ReplayLoop.Part.All);
        if (args.Length >= 1 && args[0] == "--levels-parts")
            return LevelsBench.RunParts(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10, args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 2);
        if (args.Length >= 1 && args[0] == "--levels")
            return LevelsBench.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10, args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 2);
        // RunChild passes no fourth argument, so a screenshot is taken only when this mode is
        // started by hand with a path.
        if (args.Length >= 3 && args[0] == "--child")
            return Child(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), args.Length > 3 ? args[3] : null);

        Console.WriteLine($"Window benchmark at 540x960, {LABELS} lines of text, {FRAMES} frames after {WARMUP} of warm-up.");
        Console.WriteLine("loop  boxes  p50 ms  p99 ms  first frame s  draws  instances");
        var results = new Dictionary<(string, int), double[]>();
        foreach (int boxes in new[] { 300, 1500 })
        {
            foreach (string loop in new[] { "bare", "host" })
            {
                var r = RunChild(loop, boxes);
                // One failed run ends the whole comparison, so the ratios below can count on all
                // four results being there.
                if (r == null)
                    return 1;
                results[(loop, boxes)] = r;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{loop,-5} {boxes,5}  {r[0],6:0.00}  {r[1],6:0.00}  {r[2],13:0.000}  {(loop == "host" ? r[3].ToString(CultureInfo.InvariantCulture) : "-"),5}  {(loop == "host" ? r[4].ToString(CultureInfo.InvariantCulture) : "-"),9}"));
            }
        }
        // These box counts must be among those run above, or the lookup throws. Above 1 the host
        // is slower: 3 ms against 2 ms prints 1.50x.
        foreach (int boxes in new[] { 300, 1500 })
        {
            var bare = results[("bare", boxes)];
            var host = results[("host", boxes)];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{boxes} boxes: host/bare p50 {host[0] / bare[0]:0.00}x, p99 {host[1] / bare[1]:0.00}x, first frame {host[2] / bare[2]:0.00}x"));
        }
        return 0;
    }

    /// <summary>
    /// Returns the child's five figures in the order Child prints them (p50, p99, first frame,
    /// draws, instances), or null when it exits with an error or prints no RESULT line.
    /// </summary>
    private static double[]? RunChild(string loop, int boxes)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string self = typeof(Program).Assembly.Location;
        // Started through the dotnet command, the process path is dotnet itself, which needs the
        // assembly as its first argument; a native executable takes the switches directly.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            psi.ArgumentList.Add(self);
        psi.ArgumentList.Add("--child");
        psi.ArgumentList.Add(loop);
        psi.ArgumentList.Add(boxes.ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(psi)!;
        // Standard error is read and dropped in the background; left unread, a full pipe would
        // block the child while this side waits on its output.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        // Read to the end before waiting for exit: the other way round, a child with a full output
        // pipe would never finish.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // Other output on the same stream is skipped, and the last RESULT line counts.
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
        if (p.ExitCode != 0 || line == null)
        {
            Console.Error.WriteLine($"The {loop} run with {boxes} boxes failed (exit {p.ExitCode}): {output}");
            return null;
        }
        // Cuts the seven characters of "RESULT ", so "RESULT 2.5 4 0.8 12 300" gives 2.5, 4, 0.8,
        // 12, 300.
        return line[7..].Split(' ').Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
    }

    /// <summary>
    /// Any name other than "bare" runs the host. The bare loop has no draw figures, so its two
    /// zeros show as dashes in the table.
    /// </summary>
    private static int Child(string loop, int boxes, string? screenshot)
    {
        double first, p50, p99;
        int draws = 0, instances = 0;
        if (loop == "bare")
        {
            var (f, t) = BareLoop.Run(boxes, LABELS, WARMUP, FRAMES, screenshot);
            (first, p50, p99) = (f, t.Percentile(50), t.Percentile(99));
        }
        else
        {
            var (f, t, d, n) = HostLoop.Run(boxes, LABELS, WARMUP, FRAMES, screenshot);
            (first, p50, p99, draws, instances) = (f, t.Percentile(50), t.Percentile(99), d, n);
        }
        // RunChild and Main read these by position and in the invariant culture, so order and
        // format must change on both sides together.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RESULT {p50} {p99} {first} {draws} {instances}"));
        return 0;
    }
}
