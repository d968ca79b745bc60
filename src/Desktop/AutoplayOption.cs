using Lobcar.Autoplay;
using Lobcar.Engine.Scene;
using Lobcar.Game.View;

namespace Lobcar.Desktop;

/// <summary>--autoplay N: the bot becomes the world's finger and each level it plays is printed as one JSON line.</summary>
public static class AutoplayOption
{
    /// <summary>
    /// Installs the bot as the input of <paramref name="world"/>, seeing the game through a <see cref="GameView"/> of it;
    /// null when the command line did not ask for it.
    /// </summary>
    public static AutoplayBot? Install(World world, int? levels)
    {
        if (levels is not int n)
            return null;
        var view = new GameView(world);
        var bot = new AutoplayBot(view, n, report =>
        {
            Console.Out.WriteLine(report.ToJson());
            Console.Out.Flush();
        });
        bot.Done += view.Dispose;
        world.InputSource = bot;
        return bot;
    }
}
