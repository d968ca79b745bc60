using Lobcar.Desktop.Scenes;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Resources;
using Lobcar.Engine.Templates;

namespace Lobcar.Desktop;

/// <summary>What the desktop host shows in its world.</summary>
public static class GameEntry
{
    /// <summary>The template of the game's one persistent scene.</summary>
    public const string MAIN_SCENE = "Scenes/Main";

    /// <summary>Builds the window's scene, with the test scene's text drawn over it when that is what it shows.</summary>
    public static void Build(DesktopHost host)
    {
        if (!BuildWorld(host.World, host.Options.TestScene))
            return;
        var overlay = new TestOverlay(host.Text, Resources.Root);
        host.DrawInterface = overlay.Draw;
    }

    /// <summary>
    /// Builds the scene of a run: the game's main scene from content, or the test scene when asked for
    /// or when content has none. True when it built the test scene.
    /// </summary>
    public static bool BuildWorld(World world, bool testScene)
    {
        if (!testScene)
        {
            if (Resources.Exists<ObjectTemplate>(MAIN_SCENE))
            {
                var main = Resources.Load<ObjectTemplate>(MAIN_SCENE);
                if (main != null)
                {
                    world.Instantiate(main);
                    return false;
                }
                Log.Error($"The main scene '{MAIN_SCENE}' could not be loaded (see above): showing the test scene.");
            }
            else
            {
                Log.Info($"Content has no main scene ('{MAIN_SCENE}') yet: showing the test scene.");
            }
        }
        TestScene.Build(world);
        TestInterface.Build(world);
        return true;
    }
}
