/*
 * Checks the exit code, the messages and the saved data of runs that are stopped early or cannot
 * go on. Tests that need real signals or a different environment start a child process through
 * GameProcess; the others call Program.Main here through RunGame, or open a DesktopHost directly.
 * What was saved is read back from the preference file with StoredInt, so the result is judged by
 * what reached the disk. UseBrokenContent must come before RunGame, because it points the static
 * content root at the damaged copy.
 */
using System.Text.Json;
using Lobcar.Desktop.CommandLine;
using Lobcar.Engine.Assets;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Storage;

namespace Lobcar.Desktop.Tests;

/// <summary>How a run of the game starts and ends: signals, a second copy, no home, an unwritable folder, broken content.</summary>
public sealed class RunEndingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lobcar-run-").FullName;

    /// <summary>
    /// xUnit makes a new instance for each test case, so the engine's statics are reset before and
    /// after each one and no case inherits another's content root or log state.
    /// </summary>
    public RunEndingTests() => EngineStatics.ResetAll();

    private string Data => Path.Combine(_dir, "data");

    public void Dispose()
    {
        EngineStatics.ResetAll();
        Directory.Delete(_dir, true);
    }

    /// <summary>Runs the game in this process from its command line; the exit code, the error lines and the standard output.</summary>
    private static (int Exit, List<string> Errors, string Output) RunGame(params string[] args)
    {
        // The local sink fills this list while Main runs. It is the same list that is returned, so
        // the caller sees messages of level Error and above in the order they were logged.
        var errors = new List<string>();
        void Sink(LogLevel level, string message)
        {
            if (level >= LogLevel.Error)
                errors.Add(message);
        }
        Log.AddSink(Sink);
        var output = new StringWriter();
        // The console writers belong to the whole process, so they are kept here and put back in
        // the finally block even when Main throws.
        var oldOut = Console.Out;
        var oldError = Console.Error;
        Console.SetOut(output);
        Console.SetError(TextWriter.Null);
        try
        {
            // Tuple elements are evaluated from left to right, so the output is read only after
            // Main has returned.
            return (Program.Main(args), errors, output.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
            Log.RemoveSink(Sink);
        }
    }

    private static async Task WaitFor(Func<bool> condition, string what, double seconds = 30)
    {
        // The condition is tested before the deadline, so one that already holds returns without a
        // delay. Otherwise it is polled about every 20 ms until the time is up, and the assertion
        // then names what was awaited.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, $"waited {seconds} s for {what}");
            await Task.Delay(20);
        }
    }

    /// <summary>
    /// Opens the store from the data folder for each read. A result of -1 means the key is not
    /// there, which keeps it apart from a stored 0.
    /// </summary>
    private int StoredInt(string key) => PreferenceStore.Open(Data).GetInt(key, -1);

    public static TheoryData<int, string> QuitSignals => new()
    {
        { GameProcess.SIGTERM, "SIGTERM" },
        { GameProcess.SIGHUP, "SIGHUP" },
        { GameProcess.SIGINT, "SIGINT" },
    };

    [SkippableTheory]
    [MemberData(nameof(QuitSignals))]
    public async Task QuitSignal_EndsTheRunThroughTheQuit_SavingWhatWasOnlyInMemory(int signal, string name)
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix signals");
        using var game = GameProcess.Start(["--headless", "--data-dir", Data]);
        // The first write (the first-start decision) shows the game is playing; the story flag it set since is only in memory.
        await WaitFor(() => File.Exists(Path.Combine(Data, PreferenceStore.FILE_NAME)), "the first save");
        // The file still holds 0 here; without this check the 1 read at the end could have come
        // from an earlier save and would prove nothing about the quit.
        Assert.Equal(0, StoredInt("StoryShowed"));
        // Tried with one of the three signals only, since the refusal does not depend on which
        // signal follows. The first copy must still be running at this point.
        if (signal == GameProcess.SIGTERM)
        {
            // A second copy on the same folder is refused, naming the folder, and changes nothing.
            var (exit, errors, _) = RunGame("--headless", "--frames", "5", "--data-dir", Data);
            Assert.Equal(1, exit);
            Assert.Contains(errors, e => e.Contains("Another copy") && e.Contains(Data));
        }

        game.Signal(signal);

        // The file and the log are read only after the process has ended, as the save happens on
        // its way out.
        Assert.Equal(0, await game.ExitAsync());
        Assert.Equal(1, StoredInt("StoryShowed"));
        Assert.Contains($"{name} received", File.ReadAllText(Path.Combine(Data, LogFile.FILE_NAME)));
    }

    [SkippableFact]
    public void QuitSignal_InTheWindow_QuitsAsEscDoes_AndTheGameSaves()
    {
        Display.Require();
        using var signals = Platform.QuitSignals.Listen();
        // The inner block disposes the host before the last check reads the file.
        using (var host = DesktopHost.Open(new DesktopOptions { DataDir = Data }, GameEntry.Build))
        {
            host.Signals = signals;
            host.Run(5);
            // Passes for a stored 0 and for a key not yet written, which reads as -1.
            Assert.NotEqual(1, StoredInt("StoryShowed"));

            // What the signal handler does when SIGTERM arrives; the loop sees it on its next frame.
            signals.Request(System.Runtime.InteropServices.PosixSignal.SIGTERM);
            host.Run();

            Assert.True(host.QuitRequested);
        }
        Assert.Equal(1, StoredInt("StoryShowed"));
    }

    [SkippableFact]
    public async Task NoHomeFolder_IsRefused_AskingForADataFolder_AndNothingIsWrittenWhereTheGameStarted()
    {
        Skip.If(OperatingSystem.IsWindows(), "the home folder rules of Unix");
        // An empty folder of its own as the working directory, so a single stray file or folder is
        // enough to fail the last check.
        string cwd = Directory.CreateDirectory(Path.Combine(_dir, "started-here")).FullName;
        using var game = GameProcess.Start(["--headless", "--frames", "5"],
            new Dictionary<string, string?> { ["HOME"] = Path.Combine(_dir, "no-such-home"), ["XDG_DATA_HOME"] = null }, cwd);

        Assert.Equal(1, await game.ExitAsync());
        Assert.Contains("--data-dir", game.Errors);
        Assert.Empty(Directory.EnumerateFileSystemEntries(cwd));
    }

    [Fact]
    public void UnwritableDataFolder_EndsNonZero_SayingTheLastChangesAreLost()
    {
        // A plain file stands where the data folder's parent should be. No folder can be created
        // beneath a file, so saving fails whatever rights the user running the tests has.
        string file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");

        var (exit, errors, _) = RunGame("--headless", "--frames", "60", "--data-dir", Path.Combine(file, "data"));

        Assert.Equal(1, exit);
        Assert.Contains(errors, e => e.Contains("The last changes could not be saved") && e.Contains(file));
    }

    public static TheoryData<string, string> BrokenContent => new()
    {
        // what breaks, and what the message names
        { "missing sound", "Sounds/Blow" },
        { "broken sound", "Sounds/Blow" },
        { "truncated main scene", "Scenes/Main" },
        { "truncated level", "Levels/0/Level_0_0" },
        { "level without its gold goal", "_flipsCount.Gold" },
        { "broken physics settings", "Settings/Physics.json" },
    };

    /// <summary>A copy of the game's content with one thing broken, made the content root.</summary>
    private void UseBrokenContent(string what)
    {
        // The damage is done to a copy inside the temporary folder, which leaves the content used
        // by other tests intact and is deleted by Dispose.
        string copy = Path.Combine(_dir, "content");
        foreach (var source in Directory.EnumerateFiles(Resources.Root, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(Resources.Root, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
        string level = Path.Combine(copy, "Levels", "0", "Level_0_0.json");
        switch (what)
        {
            case "missing sound":
                File.Delete(Path.Combine(copy, "Sounds", "Blow.wav"));
                break;
            case "broken sound":
                // Sixteen bytes: the RIFF size of 4 covers just the WAVE mark, there is no format
                // chunk, and the data chunk ends before its size.
                File.WriteAllBytes(Path.Combine(copy, "Sounds", "Blow.wav"), "RIFF\u0004\0\0\0WAVEdata"u8.ToArray());
                break;
            case "truncated main scene":
                string main = Path.Combine(copy, "Scenes", "Main.json");
                // Keeps the first 300 characters, so the JSON breaks off in the middle. The range
                // throws if the file is ever shorter than that.
                File.WriteAllText(main, File.ReadAllText(main)[..300]);
                break;
            case "broken physics settings":
                File.WriteAllText(Path.Combine(copy, "Settings", "Physics.json"), "{ \"gravity\": [0, -9.81");
                break;
            case "truncated level":
                File.WriteAllText(level, File.ReadAllText(level)[..200]);
                break;
            // Takes the gold goal case and any name not listed above. The file stays valid JSON
            // and lacks one value. The replaced text must match the file's spacing and number
            // exactly, otherwise the level is left whole.
            default:
                File.WriteAllText(level, File.ReadAllText(level).Replace(", \"Gold\": 3", ""));
                break;
        }
        // Set last, because the copy loop reads from the old root.
        Resources.Root = copy;
    }

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void BrokenContent_StopsTheAutoplay_WithAnErrorLineNamingIt_AndANonZeroExit(string what, string named)
    {
        UseBrokenContent(what);

        var (exit, errors, output) = RunGame("--headless", "--autoplay", "3", "--data-dir", Data);

        Assert.Equal(1, exit);
        // Three levels are asked for, yet exactly one line may be printed: the error report, with
        // no level report before it.
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var report = JsonDocument.Parse(line);
        Assert.Equal("error", report.RootElement.GetProperty("result").GetString());
        Assert.Contains(named, report.RootElement.GetProperty("message").GetString());
        Assert.Contains(errors, e => e.Contains(named));
    }

    [SkippableTheory]
    [MemberData(nameof(BrokenContent))]
    public void BrokenContent_ShowsTheErrorPanelInTheWindow_AndExitsNonZero(string what, string named)
    {
        Display.Require();
        UseBrokenContent(what);
        string shot = Path.Combine(_dir, "panel.png");

        // The window size is fixed because the pixel checks below use absolute positions and read
        // rows 0 to 639.
        var (exit, errors, _) = RunGame("--frames", "3", "--screenshot", shot, "--windowed", "360x640", "--data-dir", Data);

        Assert.Equal(1, exit);
        Assert.Contains(errors, e => e.Contains(named));
        using var pixels = new Pixels(shot);
        // The host's own panel, not the game's content: its dark ground and its red bar on the left.
        Assert.True(Pixels.Near(pixels[4, 4], (28, 28, 34), 3), $"the corner is {pixels[4, 4]}");
        // Counts the pixels of column 20 that come close to the bar's red, from top to bottom, so
        // the bar's exact start and height do not matter as long as over 100 rows match.
        var bar = Enumerable.Range(0, 640).Select(y => pixels[20, y]).Count(p => Pixels.Near(p, (230, 90, 80), 12));
        Assert.True(bar > 100, $"the panel's bar is {bar} pixels high");
    }
}
