using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using Lobcar.Desktop;
using Lobcar.Desktop.CommandLine;
using Lobcar.Desktop.Rendering;
using Raylib_cs;

namespace Lobcar.Bench.Window;

/// <summary>
/// The first frames after the window shows, each start its own process: a fresh save (the game
/// opens on its story screen) and a saved game a few levels on (the main menu over a later level).
/// Each frame is timed by phase: the world's update up to the drawing, the interface's layout and
/// label pictures, the world's drawing, the interface's drawing, and the end of the frame (the swap);
/// with the code the JIT compiled on the game thread in it, the label pictures drawn whole, and
/// whether the saved game had changes not yet on the disk at the frame's end (the frame in which
/// that turns to 0 after 1 is the one the delayed write ended in).
/// </summary>
internal static class StartFramesBench
{
    public const int FRAMES = 60;

    /// <summary>The figures a child reports for each frame, in this order.</summary>
    private static readonly string[] Columns = ["total", "update", "prepare", "world", "interface", "end", "jit ms", "jitted", "pictures", "unsaved"];

    /// <summary>Levels the saved game has played before its start is measured.</summary>
    private const int SAVED_LEVELS = 4;

    public static int Run(int rounds)
    {
        Console.WriteLine($"The first {FRAMES} frames after the window shows, {rounds} starts of each kind alternating, medians per frame; {StartupBench.LoadAverage()}.");
        string saved = Directory.CreateTempSubdirectory("lobcar-bench-saved-").FullName;
        try
        {
            // The saved game: the bot plays a few levels headless; the start below reads a copy of what it saved.
            var played = GameCommand.Run(GameCommand.Executable, ["--headless", "--autoplay", SAVED_LEVELS.ToString(CultureInfo.InvariantCulture), "--data-dir", saved]);
            if (played.Exit != 0)
            {
                Console.Error.WriteLine($"The headless run that makes the saved game failed ({played.Exit}): {played.Error}");
                return 1;
            }
            var kinds = new[] { "fresh", "saved" };
            var results = kinds.ToDictionary(k => k, _ => new List<double[]>());
            for (int round = -1; round < rounds; round++)
            {
                foreach (string kind in kinds)
                {
                    var r = Child.Run("--start-frames-child", kind, saved);
                    if (r == null)
                        return 1;
                    if (round >= 0)
                        results[kind].Add(r);
                }
            }
            foreach (string kind in kinds)
                Print(kind, results[kind]);
            Console.WriteLine($"({StartupBench.LoadAverage()})");
            return 0;
        }
        finally
        {
            Directory.Delete(saved, true);
        }
    }

    private static void Print(string kind, List<double[]> runs)
    {
        Console.WriteLine();
        Console.WriteLine(kind == "fresh" ? "Fresh save (the story screen):" : $"Saved game after {SAVED_LEVELS} levels (the main menu):");
        Console.WriteLine("frame " + string.Join(' ', Columns.Select(c => $"{c,9}")));
        double Figure(int frame, int column) => Stats.Median(runs.Select(r => r[frame * Columns.Length + column]).ToArray());
        for (int f = 0; f < FRAMES; f++)
        {
            // Every frame of the first ten, and later ones only when slow.
            if (f >= 10 && Figure(f, 0) < 16.7)
                continue;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{f + 1,5} ") + string.Join(' ', Enumerable.Range(0, Columns.Length).Select(c => Figure(f, c).ToString("0.0", CultureInfo.InvariantCulture).PadLeft(9))));
        }
        var totals = runs.Select(r => Enumerable.Range(1, FRAMES - 1).Select(f => r[f * Columns.Length]).ToArray()).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames 2-{FRAMES}: slowest a start {Stats.Spread(totals.Select(t => t.Max()).ToArray(), "0.0")} ms, over 16.7 ms a start {Stats.Spread(totals.Select(t => (double)t.Count(x => x > 16.7)).ToArray(), "0")}; frame 1 {Stats.Spread(runs.Select(r => r[0]).ToArray(), "0.0")} ms"));
    }

    /// <summary>
    /// One start: <paramref name="kind"/> "fresh" (an empty data folder) or "saved" (a copy of
    /// <paramref name="saved"/>). Reports the figures of each frame; with "list" it also prints
    /// each frame's figures and the methods the JIT compiled in it. With <paramref name="finish"/> each
    /// phase waits for the driver to finish its drawing (the rasteriser works behind the game thread,
    /// so otherwise a phase's drawing shows up in a later one).
    /// </summary>
    public static int RunChild(string kind, string saved, bool list, bool finish)
    {
        string data = Directory.CreateTempSubdirectory("lobcar-bench-frames-").FullName;
        using var jit = list ? new JitListener() : null;
        try
        {
            if (kind == "saved")
            {
                foreach (string file in Directory.GetFiles(saved))
                    File.Copy(file, Path.Combine(data, Path.GetFileName(file)));
            }
            var figures = new double[FRAMES * Columns.Length];
            using (var host = DesktopHost.Open(new DesktopOptions { DataDir = data }, GameEntry.Build))
            {
                Raylib.SetTargetFPS(0); // measure the work, not the 60 Hz wait
                var renderer = (RaylibRenderer)host.World.Renderer!;
                long frameStart = 0, prepareStart = 0, prepareEnd = 0, interfaceStart = 0, interfaceEnd = 0;
                var prepare = renderer.PrepareInterface;
                var draw = renderer.Interface;
                long Now()
                {
                    if (finish)
                    {
                        Rlgl.DrawRenderBatchActive();
                        GlFinish();
                    }
                    return Stopwatch.GetTimestamp();
                }
                renderer.PrepareInterface = w => { prepareStart = Now(); prepare?.Invoke(w); prepareEnd = Now(); };
                renderer.Interface = w => { interfaceStart = Now(); draw?.Invoke(w); interfaceEnd = Now(); };
                for (int f = 0; f < FRAMES; f++)
                {
                    long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
                    var jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                    int pictures = host.Text.Pictures.Redrawn;
                    jit?.Frame(f + 1);
                    frameStart = Stopwatch.GetTimestamp();
                    host.RunFrame(1f / 60f);
                    long end = Now();
                    double[] row =
                    [
                        Ms(frameStart, end), Ms(frameStart, prepareStart), Ms(prepareStart, prepareEnd), Ms(prepareEnd, interfaceStart),
                        Ms(interfaceStart, interfaceEnd), Ms(interfaceEnd, end),
                        (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitTime).TotalMilliseconds,
                        System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitted,
                        host.Text.Pictures.Redrawn - pictures,
                        host.Preferences.HasUnsavedChanges ? 1 : 0,
                    ];
                    row.CopyTo(figures, f * Columns.Length);
                    if (list)
                        Console.WriteLine($"frame {f + 1}: " + string.Join(", ", Columns.Select((c, i) => string.Create(CultureInfo.InvariantCulture, $"{c} {row[i]:0.0}"))));
                }
            }
            jit?.Print();
            Child.Report(figures);
            return 0;
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>The runtime's own account of the methods it compiled, sorted by the frame they were compiled in.</summary>
    private sealed class JitListener : EventListener
    {
        private readonly List<(int Frame, string Method)> _methods = new();
        private readonly List<(DateTime Start, int Frame)> _starts = new();

        public void Frame(int frame)
        {
            lock (_starts)
                _starts.Add((DateTime.UtcNow, frame));
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10); // the JIT's events
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName?.StartsWith("MethodJittingStarted", StringComparison.Ordinal) != true || e.Payload == null)
                return;
            string name = $"{e.Payload[e.PayloadNames!.IndexOf("MethodNamespace")]}::{e.Payload[e.PayloadNames.IndexOf("MethodName")]}";
            int frame = 0;
            lock (_starts)
            {
                foreach (var (start, f) in _starts)
                {
                    if (e.TimeStamp.ToUniversalTime() >= start)
                        frame = f;
                }
            }
            lock (_methods)
                _methods.Add((frame, $"[thread {e.OSThreadId}] {name}"));
        }

        public void Print()
        {
            lock (_methods)
            {
                foreach (var (frame, method) in _methods)
                    Console.WriteLine($"JIT frame {frame}: {method}");
            }
        }
    }
}
