using Lobcar.Desktop.CommandLine;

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
        return options.Headless ? HeadlessRunner.Run(options) : DesktopHost.Run(options);
    }
}
