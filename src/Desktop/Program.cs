/*
 * Turns the command line into one run and its exit code: usage errors, help and version end early,
 * otherwise the headless runner or the desktop host supplies the code.
 */
using Lobcar.Desktop.CommandLine;
using Lobcar.Engine.Diagnostics;

namespace Lobcar.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = OptionsParser.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            return OptionsParser.EXIT_USAGE;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(OptionsParser.HELP);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine(OptionsParser.VersionText);
            return 0;
        }
        // Checked after help and version, so both still answer when the data directory is
        // unusable.
        if (DataDirCheck.Problem(options.DataDir) is { } problem)
        {
            Log.Error(problem);
            return 1;
        }
        return options.Headless ? HeadlessRunner.Run(options) : DesktopHost.Run(options);
    }
}
