using System.Diagnostics;
using Lobcar.Engine.Assets;
using Lobcar.Engine.Audio;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Game.Core;
using Lobcar.Game.Levels;
using Lobcar.Game.Presentation;
using Lobcar.Game.Progression;
using Lobcar.Testing;

namespace Lobcar.Bench.Measured;

/// <summary>
/// (e) Level loads of the real game: the first one (the main scene's start, in this fresh process,
/// after its templates and those of the level the saved game starts on are compiled, its code
/// warmed and the heap collected, as the game does beside the opening window),
/// then <c>loads</c> more, stepping through the shipped levels as the progress does, each measured
/// alone with the collections it caused and the bytes it allocated, once the game has compiled it
/// ahead (while the level before it is played).
/// <c>dotnet run -c Release --project bench/Lobcar.Bench -- --level-load [loads] [--runtime-work]</c>; with
/// <c>-p:CompileAheadOfTime=true</c> the benchmark runs compiled ahead of time, as the game ships.
/// <c>--runtime-work</c> lists each method the JIT compiled and each type loaded on the main thread
/// in the first load (listening slows that load: its time is then not the figure).
/// </summary>
internal static class LevelLoadBench
{
    private const int DEFAULT_LOADS = 200;

    public static int Run(string[] args)
    {
        int loads = DEFAULT_LOADS;
        bool runtimeWork = false;
        foreach (string arg in args)
        {
            if (arg == "--runtime-work")
                runtimeWork = true;
            else if (int.TryParse(arg, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
                loads = n;
            else
            {
                Console.Error.WriteLine($"--level-load: '{arg}' is neither a number of loads (0 or more; {DEFAULT_LOADS} by default) nor --runtime-work.");
                return 2;
            }
        }
        return Run(loads, runtimeWork);
    }

    private static int Run(int loads, bool runtimeWork)
    {
        using var host = new HeadlessHost();
        AudioOutput.Backend = new HeadlessAudioBackend();
        // The game compiles the main scene's templates beside the opening window (or the headless
        // set-up) with the daily missions' row the interface builds as it starts, then the level the
        // saved game starts on; what then stands before the first frame is the scene's start and the
        // level's instantiation.
        long compiling = Stopwatch.GetTimestamp();
        var main = Resources.LoadOrThrow<ObjectTemplate>(MainScene.PATH);
        Resources.LoadOrThrow<ObjectTemplate>(DailyMissionsWindow.ITEM_TEMPLATE);
        double compiled = Stopwatch.GetElapsedTime(compiling).TotalMilliseconds;
        compiling = Stopwatch.GetTimestamp();
        Resources.LoadOrThrow<ObjectTemplate>(MapController.LevelPathIn(main) ?? throw new InvalidOperationException("The main scene has no map controller."));
        double levelCompiled = Stopwatch.GetElapsedTime(compiling).TotalMilliseconds;
        // The game warms its code on a pool thread while its window opens, so its first load finds
        // the pool started; then it starts the translations and collects what those threads made.
        Task.Run(() =>
        {
            WarmStart.Run([typeof(World).Assembly, typeof(MainScene).Assembly]);
            DailyCalendar.Warm();
        }).Wait();
        _ = Localization.CurrentLanguage;
        WarmStart.Settle();
        long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var listening = runtimeWork ? new RuntimeWork() : null;
        var threadBefore = ThreadTimes.Now();
        long start = Stopwatch.GetTimestamp();
        using (host.World.BeginBuild())
            _ = MainScene.Build(host.World) ?? throw new InvalidOperationException("The main scene did not load: " + string.Join("; ", host.Errors));
        double built = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        host.RunFrames(1); // the map controller loads the saved level as it starts
        double first = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var threadAfter = ThreadTimes.Now();
        jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitted;
        jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitTime;
        listening?.Stop();
        var map = MapController.Instance ?? throw new InvalidOperationException("No map controller.");
        int zones = map.Zones.Length;

        var times = new List<double>();
        var names = new List<string>();
        var young = new List<int>();
        long bytes = 0;
        int collections = 0;
        for (int i = 0; i < loads; i++)
        {
            int level = (i + 1) % (zones * LevelProgress.LOCATIONS_PER_ZONE);
            Storage.Saves.ZoneId = level / LevelProgress.LOCATIONS_PER_ZONE;
            Storage.Saves.LocationId = level % LevelProgress.LOCATIONS_PER_ZONE;
            // The game compiles the next level on a pool thread while the player is on this one;
            // the seconds of a level's play give it the time to finish.
            Resources.WaitForAhead();
            int gcBefore = GC.CollectionCount(2);
            int youngBefore = GC.CollectionCount(0);
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            map.LoadLocation();
            times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            names.Add(map.CurrentLevel?.Name ?? "?");
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            collections += GC.CollectionCount(2) - gcBefore;
            young.Add(GC.CollectionCount(0) - youngBefore);
            host.RunFrames(2);
        }
        int levels = zones * LevelProgress.LOCATIONS_PER_ZONE;
        var later = times.Skip(levels).ToList();
        var firsts = times.Take(levels).ToList();
        Console.WriteLine($"Level loads ({zones} zones of {LevelProgress.LOCATIONS_PER_ZONE}), {loads} loads after the first:");
        Console.WriteLine($"  main scene's templates compiled  {Rounds.F(compiled, "0.0")} ms, then the first level's {Rounds.F(levelCompiled, "0.0")} ms (beside the opening window in the game)");
        Console.WriteLine($"  first load with the main scene   {Rounds.F(first, "0.0")} ms (start of the process's first game: the scene built {Rounds.F(built, "0.0")} ms, its first frame, which starts it and loads the level, {Rounds.F(first - built, "0.0")} ms)");
        Console.WriteLine($"  of which compiling by the JIT     {jitted} methods, {Rounds.F(jitTime.TotalMilliseconds, "0.0")} ms (what the compiled images lack)");
        Console.WriteLine($"  the main thread in it            {Rounds.F(threadAfter.Running - threadBefore.Running, "0.0")} ms on a processor, {Rounds.F(threadAfter.Waiting - threadBefore.Waiting, "0.0")} ms waiting for one");
        if (firsts.Count == 0)
        {
            Console.WriteLine("  (no loads after the first were asked for: give a number of loads above 0 for the other levels' figures)");
            return 0;
        }
        int slowest = firsts.IndexOf(firsts.Max());
        // A collection that lands in a load pauses it for longer than the load itself: say so.
        int collected = young.Take(levels).Count(n => n > 0);
        Console.WriteLine($"  first load of each other level   p50 {Rounds.F(Rounds.Median(firsts), "0.0")} ms, max {Rounds.F(firsts[slowest], "0.0")} ms ({names[slowest]}, {young[slowest]} collection(s) in it); {collected} of them had a collection in them");
        if (later.Count == 0)
        {
            Console.WriteLine($"  (no loads after the first of each level: ask for more than {levels})");
            return 0;
        }
        Console.WriteLine($"  loads after that                 p50 {Rounds.F(Rounds.Median(later), "0.00")} ms, p90 {Rounds.F(Rounds.Percentile(later, 90), "0.00")} ms, p99 {Rounds.F(Rounds.Percentile(later, 99), "0.00")} ms, max {Rounds.F(later.Max(), "0.00")} ms; {young.Skip(levels).Count(n => n > 0)} of them had a collection in them");
        Console.WriteLine($"  allocated per load               {Rounds.F(bytes / (double)loads / 1024, "0")} KB; full collections during loads: {collections}");
        return 0;
    }
}
