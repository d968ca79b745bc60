using System.Diagnostics;
using System.Globalization;
using Lobcar.Desktop.CommandLine;
using Raylib_cs;

namespace Lobcar.Bench.Window;

/// <summary>
/// Process start to the first frame on screen: the game from a fresh save (the first screen the
/// player sees), as its Release executable and as the README's <c>dotnet run</c> command, against a
/// bare Raylib-cs window that clears and shows one frame. Each start is its own process; they
/// alternate, round after round. More game executables (another build, to compare) can be named.
/// </summary>
internal static class StartupBench
{
    public static int Run(int rounds, IReadOnlyList<string> others)
    {
        Console.WriteLine($"Start to first frame, {rounds} rounds alternating a bare Raylib-cs window and the game (fresh save), one warm-up start each; {LoadAverage()}.");
        var games = new List<string> { GameCommand.Executable };
        games.AddRange(others.Select(Path.GetFullPath));
        var bare = new List<double>();
        var game = games.ToDictionary(g => g, _ => new List<double>());
        var command = new List<double>();
        var commandProcess = new List<double>();
        for (int round = -1; round < rounds; round++)
        {
            var b = Child.Run("--start-child", "bare");
            if (b == null)
                return 1;
            var starts = new List<double>();
            foreach (string g in games)
            {
                if (GameCommand.FirstFrame(g) is not { } start)
                    return 1;
                starts.Add(start.Process);
            }
            // The player's command: the SDK checks the build is up to date, then starts the game.
            if (GameCommand.FirstFrame("dotnet", "run", "--project", "src/Desktop", "--") is not { } run)
                return 1;
            if (round < 0)
                continue; // the disk cache, the shader cache and the build warm up
            bare.Add(b[0]);
            for (int i = 0; i < games.Count; i++)
                game[games[i]].Add(starts[i]);
            command.Add(run.Command);
            commandProcess.Add(run.Process);
        }
        Console.WriteLine($"bare window                   {Stats.Spread(bare, "0.000")} s");
        foreach (string g in games)
            Console.WriteLine($"game {(g == GameCommand.Executable ? "(Release executable)" : g),-24} {Stats.Spread(game[g], "0.000")} s   game / bare {Ratio(game[g], bare)}");
        Console.WriteLine($"dotnet run --project src/Desktop: the command {Stats.Spread(command, "0.000")} s, of which the game's own process {Stats.Spread(commandProcess, "0.000")} s");
        Console.WriteLine($"({LoadAverage()})");
        return 0;
    }

    /// <summary>One start of a bare window in this process; reports the seconds from process start to the end of the first frame.</summary>
    public static int RunChild(string which)
    {
        if (which != "bare")
        {
            Console.Error.WriteLine($"Unknown start '{which}'.");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(DesktopOptions.DEFAULT_WIDTH, DesktopOptions.DEFAULT_HEIGHT, "Lobcar bare start");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        double first = SinceStart();
        Raylib.CloseWindow();
        Child.Report(first);
        return 0;
    }

    private static string Ratio(IReadOnlyList<double> a, IReadOnlyList<double> b) =>
        string.Create(CultureInfo.InvariantCulture, $"{Stats.Median(a) / Stats.Median(b):0.00}x (medians)");

    /// <summary>The machine's load average (1, 5, 15 minutes) where the system tells it: the figures scatter with it.</summary>
    public static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? "load average " + string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "load average unknown";

    private static double SinceStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalSeconds;
    }
}
