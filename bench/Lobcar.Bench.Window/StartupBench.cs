using System.Diagnostics;
using System.Globalization;
using Lobcar.Desktop;
using Lobcar.Desktop.CommandLine;
using Raylib_cs;

namespace Lobcar.Bench.Window;

/// <summary>
/// Process start to the first frame on screen: the game from a fresh save (the first screen the
/// player sees) against a bare Raylib-cs window that clears and shows one frame. Each start is its
/// own process; the two alternate, round after round.
/// </summary>
internal static class StartupBench
{
    public static int Run(int rounds)
    {
        Console.WriteLine($"Start to first frame, {rounds} rounds alternating a bare Raylib-cs window and the game (fresh save), one warm-up start each.");
        var bare = new List<double>();
        var game = new List<double>();
        for (int round = -1; round < rounds; round++)
        {
            var b = Child.Run("--start-child", "bare");
            var g = Child.Run("--start-child", "game");
            if (b == null || g == null)
                return 1;
            if (round < 0)
                continue; // the disk cache and the shader cache warm up
            bare.Add(b[0]);
            game.Add(g[0]);
        }
        Console.WriteLine($"bare window  {Stats.Spread(bare, "0.000")} s");
        Console.WriteLine($"game         {Stats.Spread(game, "0.000")} s");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"game / bare  {Stats.Median(game) / Stats.Median(bare):0.00}x (medians)"));
        return 0;
    }

    /// <summary>One start in this process; reports the seconds from process start to the end of the first frame.</summary>
    public static int RunChild(string which)
    {
        if (which == "bare")
        {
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
        string data = Directory.CreateTempSubdirectory("lobcar-bench-start-").FullName;
        double seconds;
        using (var host = DesktopHost.Open(new DesktopOptions { DataDir = data }, GameEntry.Build))
        {
            host.RunFrame(1f / 60f);
            seconds = SinceStart();
        }
        Directory.Delete(data, true);
        Child.Report(seconds);
        return 0;
    }

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
}
