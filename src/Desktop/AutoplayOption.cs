using Lobcar.Autoplay;
using Lobcar.Engine.Scene;

namespace Lobcar.Desktop;

/// <summary>--autoplay N: the bot becomes the world's finger and each level it plays is printed as one JSON line.</summary>
public static class AutoplayOption
{
    /// <summary>Installs the bot as the input of <paramref name="world"/>; null when the command line did not ask for it.</summary>
    public static AutoplayBot? Install(World world, int? levels)
    {
        if (levels is not int n)
            return null;
        var bot = new AutoplayBot(world, n, report =>
        {
            Console.Out.WriteLine(report.ToJson());
            Console.Out.Flush();
        });
        world.InputSource = bot;
        return bot;
    }
}
