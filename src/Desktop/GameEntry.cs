using Lobcar.Autoplay;
using Lobcar.Desktop.CommandLine;
using Lobcar.Desktop.Scenes;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Assets;
using Lobcar.Engine.Scene;
using Lobcar.Game.Levels;

namespace Lobcar.Desktop;

/// <summary>What the desktop host shows in its world.</summary>
public static class GameEntry
{
    /// <summary>
    /// Builds the scene of a windowed run: the game (or the test scene with its text when asked); with
    /// --autoplay the bot plays and the window closes after its last level.
    /// </summary>
    public static void Build(DesktopHost host)
    {
        var bot = BuildGame(host.World, host.Options, out bool testScene);
        if (testScene)
            host.DrawInterface = new TestOverlay(host.Text, Resources.Root).Draw;
        if (bot != null)
            bot.Done += host.RequestQuit;
    }

    /// <summary>
    /// Builds the game's main scene in <paramref name="world"/>, or the test scene when asked for or when
    /// the main scene cannot be loaded; returns the autoplay bot when one was asked for.
    /// </summary>
    public static AutoplayBot? BuildGame(World world, DesktopOptions options, out bool testScene)
    {
        testScene = options.TestScene;
        if (!testScene && MainScene.Build(world) == null)
        {
            Log.Error($"The main scene '{MainScene.PATH}' could not be loaded (see above): showing the test scene.");
            testScene = true;
        }
        if (testScene)
        {
            TestScene.Build(world);
            TestInterface.Build(world);
            return null;
        }
        return AutoplayOption.Install(world, options.Autoplay);
    }
}
