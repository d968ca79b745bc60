using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Lobcar.Bench.Window;

/// <summary>
/// The game as a player starts it: the executable of the desktop build (compiled ahead of time, as
/// a Release build is) run in a process of its own, or the README's <c>dotnet run</c> command.
/// </summary>
internal static partial class GameCommand
{
    /// <summary>The repository this benchmark was built from (the folder with Lobcar.sln).</summary>
    public static string Repository
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Lobcar.sln")))
                    return dir.FullName;
            }
            throw new DirectoryNotFoundException($"No Lobcar.sln above {AppContext.BaseDirectory}.");
        }
    }

    /// <summary>The Release build's executable, which building this benchmark builds too.</summary>
    public static string Executable =>
        Path.Combine(Repository, "src", "Desktop", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Lobcar.Desktop.exe" : "Lobcar.Desktop");

    /// <summary>What one run left: its exit code, its error output and its wall time from the start of the process to its end.</summary>
    public readonly record struct Outcome(int Exit, string Error, double WallSeconds, DateTime StartedUtc);

    /// <summary>Runs <paramref name="program"/> with the arguments, its output discarded and its error output kept.</summary>
    public static Outcome Run(string program, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Repository,
        };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        var startedUtc = DateTime.UtcNow;
        long start = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return new Outcome(p.ExitCode, error, Stopwatch.GetElapsedTime(start).TotalSeconds, startedUtc);
    }

    /// <summary>
    /// Starts the game in the window for one frame from a fresh save: the seconds from its process's
    /// start to its first frame (as it logs them), and from <paramref name="program"/> being started to
    /// that frame (from the log file's time stamp); null, reported, when the run failed.
    /// </summary>
    public static (double Process, double Command)? FirstFrame(string program, params string[] before)
    {
        string data = Directory.CreateTempSubdirectory("lobcar-bench-start-").FullName;
        try
        {
            var outcome = Run(program, [.. before, "--frames", "1", "--data-dir", data]);
            var logged = FirstFrameLine().Match(outcome.Error);
            var stamped = File.Exists(Path.Combine(data, "lobcar.log"))
                ? StampedFirstFrame().Match(File.ReadAllText(Path.Combine(data, "lobcar.log")))
                : Match.Empty;
            if (outcome.Exit != 0 || !logged.Success || !stamped.Success)
            {
                Console.Error.WriteLine($"'{program} {string.Join(' ', before)}' ended with {outcome.Exit} without its first frame: {outcome.Error}");
                return null;
            }
            var shown = DateTime.ParseExact(stamped.Groups[1].Value, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            return (double.Parse(logged.Groups[1].Value, CultureInfo.InvariantCulture), (shown - outcome.StartedUtc).TotalSeconds);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>What a headless run told of its frames in its last lines (a build from before it told them has none).</summary>
    public readonly record struct HeadlessFigures(double FrameMicros, double EngineMicros, int Gen0, int Gen1, int Gen2, double PausedMs, double? RunningMicros);

    /// <summary>
    /// Lets the bot play <paramref name="levels"/> levels headless from a fresh save: the frames it
    /// ran, the wall seconds of the whole process and the run's own figures when it told them; null,
    /// reported, when the run failed.
    /// </summary>
    public static (int Frames, double Wall, HeadlessFigures? Figures)? Headless(string program, int levels)
    {
        string data = Directory.CreateTempSubdirectory("lobcar-bench-headless-").FullName;
        try
        {
            var outcome = Run(program, ["--headless", "--autoplay", levels.ToString(CultureInfo.InvariantCulture), "--data-dir", data]);
            var ended = EndedAfter().Match(outcome.Error);
            if (outcome.Exit != 0 || !ended.Success)
            {
                Console.Error.WriteLine($"The headless run of {program} ended with {outcome.Exit}: {outcome.Error}");
                return null;
            }
            var told = FramesTold().Match(outcome.Error);
            var ran = ThreadRan().Match(outcome.Error);
            HeadlessFigures? figures = told.Success
                ? new HeadlessFigures(Number(told, 1), Number(told, 2), (int)Number(told, 3), (int)Number(told, 4), (int)Number(told, 5), Number(told, 6), ran.Success ? Number(ran, 1) : null)
                : null;
            return (int.Parse(ended.Groups[1].Value, CultureInfo.InvariantCulture), outcome.WallSeconds, figures);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [GeneratedRegex(@"First frame ([0-9.]+) s after the process started")]
    private static partial Regex FirstFrameLine();

    [GeneratedRegex(@"(\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3})Z \[Info\] First frame")]
    private static partial Regex StampedFirstFrame();

    [GeneratedRegex(@"Headless run ended after (\d+) frames")]
    private static partial Regex EndedAfter();

    [GeneratedRegex(@"Headless frames: ([0-9.]+) µs a frame, the physics engine's own step ([0-9.]+) µs a frame .*collections gen0 (\d+), gen1 (\d+), gen2 (\d+), paused ([0-9.]+) ms")]
    private static partial Regex FramesTold();

    [GeneratedRegex(@"The game thread ran ([0-9.]+) µs a frame")]
    private static partial Regex ThreadRan();

    private static double Number(Match m, int group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
}
