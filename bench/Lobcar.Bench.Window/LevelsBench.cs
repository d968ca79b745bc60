using System.Globalization;

namespace Lobcar.Bench.Window;

/// <summary>
/// (a) The window on the real levels: the bot plays every shipped level in the game's window (no
/// frame cap, 1/60 s a frame), each frame's time sorted by level and by what the screen showed
/// (waiting for the throw, the car thrown and in the air, landing, the level-completed window); one
/// frame of each is recorded, and a bare Raylib-cs program draws that frame again and again. Rounds
/// alternate: the game's play, then the bare replays, then the game again. A replay that fails is
/// reported on its row and the others go on. The frames that come once a level (the completed
/// window opening, the next level loading) are also reported on their own.
/// </summary>
internal static class LevelsBench
{
    private const int WARMUP = 60;
    private const int REPLAY_FRAMES = 240;

    public static int Run(int levels, int rounds)
    {
        string dir = Directory.CreateTempSubdirectory("lobcar-bench-levels-").FullName;
        var game = new Dictionary<string, List<double>>();
        var oneOffs = new Dictionary<string, List<double>>();
        var worse = new List<double>();
        var phases = new Dictionary<string, List<double[]>>();
        var bare = new Dictionary<string, List<double>>();
        var triangles = new Dictionary<string, int>();
        var failed = new Dictionary<string, string>();
        for (int round = 0; round < rounds; round++)
        {
            string times = Path.Combine(dir, $"game-{round}.txt");
            if (Child.Run("--levels-game", levels.ToString(CultureInfo.InvariantCulture), dir, times, round == 0 ? "record" : "") == null)
                return 1;
            foreach (var line in File.ReadAllLines(times))
            {
                var parts = line.Split(' ');
                Add(game, parts[0], parts.Skip(1).Select(p => double.Parse(p, CultureInfo.InvariantCulture)));
            }
            var byLevel = new Dictionary<string, double>();
            foreach (var line in File.ReadAllLines(times + ".oneoff"))
            {
                var parts = line.Split(' ');
                double ms = double.Parse(parts[1], CultureInfo.InvariantCulture);
                Add(oneOffs, parts[0][3..], new[] { ms });
                byLevel[parts[0]] = ms;
            }
            ReadPhases(times + ".phases", phases);
            // The load and the new level's first drawing fall in two frames; the worse of each pair is the hitch a player may see.
            foreach (var (key, ms) in byLevel)
            {
                if (key.EndsWith("-load", StringComparison.Ordinal))
                    worse.Add(Math.Max(ms, byLevel.GetValueOrDefault(key[..^"load".Length] + "next")));
            }
            foreach (var record in Directory.GetFiles(dir, "*.frame").Order())
            {
                string key = Path.GetFileNameWithoutExtension(record);
                var r = Child.Run(out int exit, "--levels-replay", record);
                if (r == null)
                {
                    failed[key] = $"replay failed (exit {exit})";
                    continue;
                }
                Add(bare, key, r.Skip(1));
                triangles[key] = (int)r[0];
            }
        }
        Console.WriteLine($"The game's window on the shipped levels at 540x960, {rounds} round(s) of play (first {WARMUP} frames not counted) and bare replays of one recorded frame each ({REPLAY_FRAMES} frames after {WARMUP}):");
        Console.WriteLine("level state       game frames  p50 ms  p99 ms  >16.7 ms | bare p50  p99   >16.7 ms | triangles");
        foreach (var key in game.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            var g = game[key];
            var b = bare.GetValueOrDefault(key) ?? new List<double>();
            string replay = failed.TryGetValue(key, out var why) ? $"{why,-26}" : string.Create(CultureInfo.InvariantCulture, $"{P(b, 50),6:0.0} {P(b, 99),6:0.0} {Over(b),7:0.0} %");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{key,-17} {g.Count,11}  {P(g, 50),6:0.0}  {P(g, 99),6:0.0}  {Over(g),7:0.0} % | {replay} | {triangles.GetValueOrDefault(key),8}"));
        }
        var all = game.Values.SelectMany(v => v).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"all frames of play: {all.Count}, p50 {P(all, 50):0.0} ms, p99 {P(all, 99):0.0} ms, {Over(all):0.0} % over 16.7 ms"));
        // Counted with the rest above; shown apart because one such frame a level is each level's worst.
        foreach (var (what, frames) in oneOffs.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            string which = what switch
            {
                "next" => "the frame after each level's load (the new level's first drawing)",
                "settled" => "the frame half a second after each level's load (for scale)",
                _ => $"the frame of each level's {what}",
            };
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{which}: {frames.Count} frames, p50 {P(frames, 50):0.0} ms, max {frames.Max():0.0} ms, {Over(frames):0.0} % over 16.7 ms"));
        }
        if (worse.Count > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"the worse of each loading frame and the one after it: {worse.Count}, p50 {P(worse, 50):0.0} ms, max {worse.Max():0.0} ms, {Over(worse):0.0} % over 16.7 ms"));
        }
        PrintPhases(phases);
        if (failed.Count > 0)
        {
            Console.WriteLine($"{failed.Count} replay(s) failed; their recorded frames are kept in {dir}");
            return 1;
        }
        Directory.Delete(dir, true);
        return 0;
    }

    /// <summary>
    /// The one-off frames by phase, with the driver waited for at each phase when <paramref name="finish"/>:
    /// the bot plays <paramref name="levels"/> levels <paramref name="rounds"/> times, no bare replays.
    /// </summary>
    public static int RunPhases(int levels, int rounds, bool finish)
    {
        string dir = Directory.CreateTempSubdirectory("lobcar-bench-phases-").FullName;
        var phases = new Dictionary<string, List<double[]>>();
        var worse = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            string times = Path.Combine(dir, $"game-{round}.txt");
            if (Child.Run("--levels-game", levels.ToString(CultureInfo.InvariantCulture), dir, times, finish ? "finish" : "") == null)
                return 1;
            ReadPhases(times + ".phases", phases);
            worse.AddRange(WorseOfEachLoad(times + ".phases"));
        }
        Console.WriteLine($"The frames that come once a level, by phase, {rounds} round(s) of {levels} levels{(finish ? ", the driver waited for at each phase" : "")}:");
        PrintPhases(phases);
        // The hitch a player may see at a level change: the worse of the loading frame and the one after it.
        if (phases.TryGetValue("load", out var loads) && phases.TryGetValue("next", out var nexts))
        {
            foreach (var (what, frames) in new[] { ("load", loads.Select(r => r[0]).ToList()), ("next", nexts.Select(r => r[0]).ToList()) })
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: {frames.Count} frames, p50 {P(frames, 50):0.0} ms, p90 {P(frames, 90):0.0} ms, max {frames.Max():0.0} ms, {Over(frames):0.0} % over 16.7 ms"));
        }
        if (worse.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the worse of each loading frame and the one after it: {worse.Count}, p50 {P(worse, 50):0.0} ms, p90 {P(worse, 90):0.0} ms, max {worse.Max():0.0} ms, {Over(worse):0.0} % over 16.7 ms"));
        Directory.Delete(dir, true);
        return 0;
    }

    /// <summary>Of one run's phase file: for each level's load, the worse of its loading frame and the frame after it.</summary>
    private static IEnumerable<double> WorseOfEachLoad(string file)
    {
        var byLevel = File.ReadAllLines(file).Select(l => l.Split(' ')).ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
        foreach (var (key, ms) in byLevel)
        {
            if (key.EndsWith("-load", StringComparison.Ordinal))
                yield return Math.Max(ms, byLevel.GetValueOrDefault(key[..^"load".Length] + "next"));
        }
    }

    private static void ReadPhases(string file, Dictionary<string, List<double[]>> into)
    {
        foreach (var line in File.ReadAllLines(file))
        {
            var parts = line.Split(' ');
            string what = parts[0][3..];
            if (!into.TryGetValue(what, out var rows))
                into[what] = rows = new List<double[]>();
            rows.Add(parts.Skip(1).Select(p => double.Parse(p, CultureInfo.InvariantCulture)).ToArray());
        }
    }

    /// <summary>Each kind of one-off frame: the p50 and p90 of each phase over its frames (each column on its own).</summary>
    private static void PrintPhases(Dictionary<string, List<double[]>> phases)
    {
        if (phases.Count == 0)
            return;
        Console.WriteLine("one-off frame  " + string.Join(' ', FramePhases.Columns.Select(c => $"{c,10}")));
        foreach (var (what, rows) in phases.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            foreach (int p in new[] { 50, 90 })
            {
                string figures = string.Join(' ', Enumerable.Range(0, FramePhases.Columns.Length)
                    .Select(c => P(rows.Select(r => r[c]).ToList(), p).ToString("0.0", CultureInfo.InvariantCulture).PadLeft(10)));
                Console.WriteLine($"{what,-8} p{p}  {figures}");
            }
        }
    }

    private static void Add(Dictionary<string, List<double>> into, string key, IEnumerable<double> values)
    {
        if (!into.TryGetValue(key, out var list))
            into[key] = list = new List<double>();
        list.AddRange(values);
    }

    private static double P(List<double> xs, double p)
    {
        if (xs.Count == 0)
            return double.NaN;
        var s = xs.OrderBy(x => x).ToArray();
        return s[Math.Clamp((int)Math.Ceiling(p / 100.0 * s.Length) - 1, 0, s.Length - 1)];
    }

    private static double Over(List<double> xs) => xs.Count == 0 ? double.NaN : 100.0 * xs.Count(x => x > 16.7) / xs.Count;

    /// <summary>The game's side: plays, writes the frame times by level and state, records one frame of each when asked.</summary>
    public static int RunGame(int levels, string dir, string timesFile, bool record, bool finish = false)
    {
        var oneOffs = new Dictionary<(int Level, GameLoop.OneOff What), double>();
        var phases = new Dictionary<(int Level, GameLoop.OneOff What), double[]>();
        var (_, times) = GameLoop.Run(levels, WARMUP, (host, level, shown, before) =>
        {
            // A frame well into the state: the completed window has come in, the car is up, the pop-up is on.
            int at = shown is GameLoop.Shown.Flight or GameLoop.Shown.Landing ? 40 : 45;
            if (record && before == at)
                FrameRecord.Capture(host.World).Write(Path.Combine(dir, $"{Key(level, shown)}.frame"));
        }, oneOffs, phases, finish);
        File.WriteAllLines(timesFile, times.Select(kv =>
            Key(kv.Key.Level, kv.Key.Shown) + " " + string.Join(' ', kv.Value.All.Select(t => t.ToString("R", CultureInfo.InvariantCulture)))));
        File.WriteAllLines(timesFile + ".oneoff", oneOffs.Select(kv =>
            $"{kv.Key.Level + 1:00}-{kv.Key.What.ToString().ToLowerInvariant()} " + kv.Value.ToString("R", CultureInfo.InvariantCulture)));
        File.WriteAllLines(timesFile + ".phases", phases.Select(kv =>
            $"{kv.Key.Level + 1:00}-{kv.Key.What.ToString().ToLowerInvariant()} " + FramePhases.Line(kv.Value)));
        Child.Report(times.Count);
        return 0;
    }

    private static string Key(int level, GameLoop.Shown shown) => $"{level + 1:00}-{shown.ToString().ToLowerInvariant()}";

    /// <summary>
    /// Where a frame's time goes: the bot plays once and records a frame of each (level, state), and
    /// each is drawn again by the bare program whole and in parts (the world alone, its vertex work
    /// alone, the world unshaded, the interface alone), the parts alternating round after round.
    /// </summary>
    public static int RunParts(int levels, int rounds)
    {
        string dir = Directory.CreateTempSubdirectory("lobcar-bench-parts-").FullName;
        if (Child.Run("--levels-game", levels.ToString(CultureInfo.InvariantCulture), dir, Path.Combine(dir, "times.txt"), "record") == null)
            return 1;
        var parts = Enum.GetValues<ReplayLoop.Part>();
        Console.WriteLine($"Recorded frames of the shipped levels drawn by the bare program at 540x960, whole and in parts: p50 ms of {rounds} round(s) of {REPLAY_FRAMES} frames after {WARMUP}");
        Console.WriteLine("level state       triangles " + string.Concat(parts.Select(p => $"{p.ToString().ToLowerInvariant(),10}")));
        foreach (var record in Directory.GetFiles(dir, "*.frame").Order())
        {
            var times = parts.ToDictionary(p => p, _ => new List<double>());
            int triangles = 0;
            for (int round = 0; round < rounds; round++)
            {
                foreach (var part in parts)
                {
                    var r = Child.Run("--levels-replay", record, part.ToString());
                    if (r == null)
                        continue;
                    triangles = (int)r[0];
                    times[part].AddRange(r.Skip(1));
                }
            }
            string row = string.Concat(parts.Select(p => string.Create(CultureInfo.InvariantCulture, $"{P(times[p], 50),10:0.0}")));
            Console.WriteLine($"{Path.GetFileNameWithoutExtension(record),-17} {triangles,9} {row}");
        }
        Directory.Delete(dir, true);
        return 0;
    }

    /// <summary>The bare side: one recorded frame drawn again and again (whole, or the part named); reports its triangles, then every frame time.</summary>
    public static int RunReplay(string record, ReplayLoop.Part part = ReplayLoop.Part.All)
    {
        var frame = FrameRecord.Read(record);
        var times = ReplayLoop.Run(frame, WARMUP, REPLAY_FRAMES, part);
        Child.Report(new[] { (double)frame.Triangles }.Concat(times.All).ToArray());
        return 0;
    }
}
