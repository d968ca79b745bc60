using Lobcar.Desktop.Scenes;
using Lobcar.Engine.Diagnostics;

namespace Lobcar.Desktop;

/// <summary>What the desktop host shows in its world.</summary>
public static class GameEntry
{
    /// <summary>Builds the scene of a run: the game's main scene once it is wired in, until then the test scene.</summary>
    public static void Build(DesktopHost host)
    {
        if (!host.Options.TestScene)
            Log.Info("The game's main scene is not wired into the desktop host yet: showing the test scene.");
        TestScene.Build(host.World);
        TestInterface.Build(host.World);
        var overlay = new TestOverlay(host.Text, Lobcar.Engine.Resources.Resources.Root);
        host.DrawInterface = overlay.Draw;
    }
}
