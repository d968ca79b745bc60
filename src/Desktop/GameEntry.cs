using Lobcar.Autoplay;
using Lobcar.Desktop.CommandLine;
using Lobcar.Desktop.Scenes;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Storage;
using Lobcar.Game.World;

namespace Lobcar.Desktop;

/// <summary>What the desktop host shows in its world.</summary>
public static class GameEntry
{
    /// <summary>Builds the scene of a windowed run: the game (or the test scene when asked); with --autoplay the bot plays and the window closes after its last level.</summary>
    public static void Build(DesktopHost host)
    {
        var bot = BuildGame(host.World, host.Options);
        if (bot != null)
            bot.Done += host.RequestQuit;
    }

    /// <summary>Builds the game's main scene in <paramref name="world"/>, or the test scene; returns the autoplay bot when one was asked for.</summary>
    public static AutoplayBot? BuildGame(World world, DesktopOptions options)
    {
        if (options.TestScene)
        {
            TestScene.Build(world);
            return null;
        }
        if (Prefs.Current == null)
        {
            var store = PreferenceStore.Open(Engine.Storage.DataFolder.Resolve(options.DataDir));
            Prefs.Current = store;
            PreferenceSystem.Attach(world, store);
        }
        MainScene.Build(world);
        return AutoplayOption.Install(world, options.Autoplay);
    }
}
