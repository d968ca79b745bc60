/*
 * Checks the command line from the parser up to the exit code of the whole program. The parser
 * tests call OptionsParser.Parse directly: a mistake gives null and an error text, anything else a
 * DesktopOptions. The other tests call Program.Main inside the test process, several through
 * RunGame, which collects the logged errors. Console writers, log sinks, engine statics and the
 * DISPLAY variable belong to the whole process, so the tests that change them put them back in
 * finally blocks. Runs of the game get a temporary folder for their data.
 */
using Lobcar.Desktop.CommandLine;

namespace Lobcar.Desktop.Tests;

public sealed class OptionsParserTests
{
    [Fact]
    public void Options_AreReadWithSpacesOrEquals()
    {
        var o = OptionsParser.Parse(new[] { "--data-dir", "/tmp/x", "--windowed=720x1280", "--screenshot", "a.png", "--frames=60" }, out string? error);
        Assert.Null(error);
        // The options are compared by value as a whole, so a property the parser set without being
        // asked would fail here as well.
        Assert.Equal(new DesktopOptions { DataDir = "/tmp/x", Width = 720, Height = 1280, Screenshot = "a.png", Frames = 60 }, o);

        var defaults = OptionsParser.Parse(Array.Empty<string>(), out _)!;
        Assert.Equal((540, 960, false, false), (defaults.Width, defaults.Height, defaults.Fullscreen, defaults.Headless));
        // A screenshot without --frames means a run of one frame, so the program ends by itself
        // once the picture is taken.
        Assert.Equal(1, OptionsParser.Parse(new[] { "--screenshot", "b.png" }, out _)!.Frames);
        // If the parser refused the arguments, the pattern fails and default is compared, which
        // gives a readable failure in place of a null reference.
        Assert.Equal((3, true), OptionsParser.Parse(new[] { "--autoplay", "3", "--autoplay-ads" }, out _) is { } bot ? (bot.Autoplay, bot.AutoplayAds) : default);
        Assert.True(OptionsParser.Parse(new[] { "--autoplay", "3", "--autoplay-shop" }, out _) is { AutoplayShop: true, AutoplayAds: false });
        Assert.False(defaults.AutoplayAds);
    }

    /// <summary>
    /// The first value is a fragment of the expected message and the rest become the arguments. The
    /// sizes sit just past the limits: 269 is one pixel too narrow and 479 one too low for 270x480.
    /// In the row with --autoplay --headless the second option must not be swallowed as the number
    /// of levels. The later rows cover options that exclude or need one another, and switches that
    /// were given a value.
    /// </summary>
    [Theory]
    [InlineData("Unknown option '--fly'", "--fly")]
    [InlineData("Unexpected argument 'now'", "now")]
    [InlineData("--windowed needs a size", "--windowed", "wide")]
    [InlineData("--windowed needs a size", "--windowed", "10x10")]
    [InlineData("--windowed needs a size", "--windowed")]
    [InlineData("--frames needs a whole number", "--frames", "0")]
    [InlineData("--frames needs a whole number", "--frames", "-5")]
    [InlineData("--frames needs a whole number of at least 1. Try", "--frames")] // nothing given: nothing quoted
    [InlineData("--autoplay needs a whole number of levels of at least 1. Try", "--autoplay", "--headless")]
    [InlineData("from 270x480 to 16384 pixels each way, not '10x10'", "--windowed", "10x10")]
    [InlineData("--windowed needs a size", "--windowed", "269x960")] // narrower than the window can be
    [InlineData("--windowed needs a size", "--windowed", "540x479")]
    [InlineData("takes no value", "--version=2")]
    [InlineData("--data-dir needs a folder", "--data-dir")]
    [InlineData("cannot be used together", "--windowed", "540x960", "--fullscreen")]
    [InlineData("cannot be used with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("takes no value", "--headless=yes")]
    [InlineData("--fullscreen sizes the window; it cannot be used with --headless", "--fullscreen", "--headless")]
    [InlineData("--windowed sizes the window; it cannot be used with --headless", "--headless", "--windowed", "720x1280")]
    [InlineData("--autoplay-ads tells the bot what to take; it needs --autoplay", "--autoplay-ads")]
    [InlineData("takes no value", "--autoplay", "3", "--autoplay-ads=1")]
    [InlineData("--autoplay-shop tells the bot to shop; it needs --autoplay", "--autoplay-shop")]
    public void Mistakes_AreNamedForThePlayer(string message, params string[] args)
    {
        Assert.Null(OptionsParser.Parse(args, out string? error));
        Assert.Contains(message, error);
        // Whatever the mistake, the message also has to point the player to --help.
        Assert.Contains("--help", error);
    }

    [Fact]
    public void Main_ExitsWith2OnAMistake_And0ForHelpOrAHeadlessRun()
    {
        var data = Directory.CreateTempSubdirectory("lobcar-cli-").FullName;
        var err = new StringWriter();
        var oldErr = Console.Error;
        var oldOut = Console.Out;
        // Main writes to the process's console. The error text is kept for the check below, and
        // the ordinary output is thrown away so that help and log lines do not fill the test
        // report.
        Console.SetError(err);
        Console.SetOut(TextWriter.Null);
        try
        {
            Assert.Equal(2, Program.Main(new[] { "--bogus" }));
            Assert.Contains("Unknown option '--bogus'", err.ToString());
            Assert.Equal(0, Program.Main(new[] { "--help" }));
            // --frames ends the run after 30 frames. Without it nothing in these arguments would
            // stop the game, and without --data-dir the run would not use the temporary folder.
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "30", "--data-dir", data }));
        }
        finally
        {
            Console.SetError(oldErr);
            Console.SetOut(oldOut);
            Lobcar.Engine.Diagnostics.EngineStatics.ResetAll();
            Directory.Delete(data, true);
        }
    }

    /// <summary>Runs the game from its command line with the log and the console captured; the exit code and the error lines.</summary>
    private static (int Exit, List<string> Errors) RunGame(params string[] args)
    {
        var errors = new List<string>();
        void Sink(Lobcar.Engine.Diagnostics.LogLevel level, string message)
        {
            // Lower levels are dropped, so an empty list says that no error was logged, not that
            // the log was silent.
            if (level >= Lobcar.Engine.Diagnostics.LogLevel.Error)
                errors.Add(message);
        }
        Lobcar.Engine.Diagnostics.Log.AddSink(Sink);
        var oldOut = Console.Out;
        var oldError = Console.Error;
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
        try
        {
            // The tuple holds the same list the sink fills. Main has finished by the time it is
            // returned, so the errors of the run are in it.
            return (Program.Main(args), errors);
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
            // The sink goes before the statics are reset, and this happens even when Main throws.
            // A sink left behind would go on collecting the errors of later tests.
            Lobcar.Engine.Diagnostics.Log.RemoveSink(Sink);
            Lobcar.Engine.Diagnostics.EngineStatics.ResetAll();
        }
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("-?")]
    public void EveryWayToAskForHelp_ShowsItAndIsListedInIt(string option)
    {
        Assert.True(OptionsParser.Parse(new[] { option }, out _)?.ShowHelp);
        // Single throws unless exactly one line of the help starts with --help. That one line must
        // name all three spellings.
        Assert.Contains(option, OptionsParser.HELP.Split('\n').Single(l => l.TrimStart().StartsWith("--help", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheSmallestWindow_IsTheSmallestWindowedSize()
    {
        // The lower limit itself is allowed, and it is tied to the window's own constants. If they
        // were lowered without the parser following, Parse would return null and the test would
        // fail.
        var o = OptionsParser.Parse(new[] { "--windowed", $"{DesktopHost.MIN_WIDTH}x{DesktopHost.MIN_HEIGHT}" }, out _);
        Assert.Equal((DesktopHost.MIN_WIDTH, DesktopHost.MIN_HEIGHT), (o!.Width, o.Height));
    }

    [Fact]
    public void Version_PrintsTheGamesNameAndTheBuildsVersion_AndExitsWith0()
    {
        var output = new StringWriter();
        var oldOut = Console.Out;
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--version" }));
        }
        finally
        {
            Console.SetOut(oldOut);
        }
        string version = typeof(Program).Assembly.GetName().Version!.ToString(3);
        // The version is escaped so that its dots match only dots. A build may add a plus sign and
        // seven hex digits of its commit; the doubled braces are how an interpolated string writes
        // {7}.
        Assert.Matches($"^Lobcar {System.Text.RegularExpressions.Regex.Escape(version)}(\\+[0-9a-f]{{7}})?$", output.ToString().TrimEnd());
    }

    // The log sent with a bug report names the build as --version does, its commit included.
    [Fact]
    public void TheLogOfARun_BeginsWithTheVersionThatVersionPrints()
    {
        var dir = Directory.CreateTempSubdirectory("lobcar-cli-").FullName;
        try
        {
            var (exit, errors) = RunGame("--headless", "--frames", "1", "--data-dir", dir);

            Assert.Equal(0, exit);
            Assert.Empty(errors);
            // ReadLines reads lazily, so only the start of the log is read, and First closes the
            // file again before the folder is deleted.
            string first = File.ReadLines(Path.Combine(dir, Lobcar.Engine.Diagnostics.LogFile.FILE_NAME)).First();
            Assert.Contains($"] {OptionsParser.VersionText} started (process ", first);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void HelpInTheReadme_IsTheHelpTheGamePrints()
    {
        string? root = AppContext.BaseDirectory;
        // Climbs from the test binaries to the folder with the solution. GetDirectoryName gives
        // null above the root, which ends the loop and skips the test.
        while (root != null && !File.Exists(Path.Combine(root, "Lobcar.sln")))
            root = Path.GetDirectoryName(root);
        Skip.If(root == null, "The tests run outside the repository.");
        string readme = File.ReadAllText(Path.Combine(root!, "README.md")).ReplaceLineEndings("\n");
        string help = OptionsParser.HELP.ReplaceLineEndings("\n");

        // The help must stand in the readme word for word inside a text block, so a change to HELP
        // needs the same change there. Line endings are evened out first, because a checkout may
        // turn them into CRLF.
        Assert.Contains("```text\n" + help + "\n```", readme);
    }

    [Fact]
    public void Main_ExitsWith1_WhenTheDataFolderIsAFile_AndLeavesTheFileAlone()
    {
        var dir = Directory.CreateTempSubdirectory("lobcar-cli-").FullName;
        try
        {
            string file = Path.Combine(dir, "file");
            File.WriteAllText(file, "not a folder");

            var (exit, errors) = RunGame("--headless", "--frames", "2", "--data-dir", file);

            Assert.Equal(1, exit);
            // The list is compared whole: exactly this one error, with no follow-up errors from a
            // game that started anyway.
            Assert.Equal(new[] { $"--data-dir {file} is a file, not a folder: the saved game needs a folder there." }, errors);
            Assert.Equal("not a folder", File.ReadAllText(file));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // A folder that is a file, and a picture the game cannot write (raylib chose the format by the
    // name and only said after the whole run that it had failed).
    [Theory]
    [InlineData("file/shot.png", "The screenshot cannot be written to {0}")]
    [InlineData("shot.jpg", "The screenshot is a PNG picture: name a file that ends in .png, not '{0}'.")]
    public void Main_ExitsWith1_WhenTheScreenshotCannotBeWritten_BeforeAWindowOpens(string name, string message)
    {
        var dir = Directory.CreateTempSubdirectory("lobcar-cli-").FullName;
        try
        {
            // The plain file named "file" makes the first row impossible to write, since
            // file/shot.png would need it to be a folder. The second row fails on its ending
            // alone.
            File.WriteAllText(Path.Combine(dir, "file"), "");
            string shot = Path.Combine(dir, name);

            // Run without --headless, because the parser refuses that together with --screenshot.
            // The refusal has to come from the check made before the window opens.
            var (exit, errors) = RunGame("--screenshot", shot, "--frames", "2", "--data-dir", Path.Combine(dir, "data"));

            Assert.Equal(1, exit);
            // Only the start is compared, so the message may go on to give the system's reason.
            Assert.Contains(errors, e => e.StartsWith(string.Format(message, shot), StringComparison.Ordinal));
            Assert.False(File.Exists(shot));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void Main_ExitsWith1_WhenTheDisplayCannotBeReached()
    {
        // The test needs Linux with the X11 library present; elsewhere there is no X display to be
        // refused by.
        Skip.IfNot(OperatingSystem.IsLinux() && System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out _), "X11 is not there to ask.");
        var dir = Directory.CreateTempSubdirectory("lobcar-cli-").FullName;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        // On Linux this changes .NET's own copy of the environment, not the one native code reads
        // with getenv. The expected message quotes the changed value.
        Environment.SetEnvironmentVariable("DISPLAY", ":4242");
        try
        {
            var (exit, errors) = RunGame("--frames", "1", "--data-dir", dir);

            Assert.Equal(1, exit);
            Assert.Contains(errors, e => e.StartsWith("The display ':4242' (DISPLAY) cannot be reached", StringComparison.Ordinal));
        }
        finally
        {
            // When DISPLAY was not set before, display is null, and setting null removes the
            // variable again.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Directory.Delete(dir, true);
        }
    }
}
