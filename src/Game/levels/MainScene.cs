using Lobcar.Engine.Assets;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;

namespace Lobcar.Game.Levels;

/// <summary>Starts the game in a world: the persistent main scene, which loads the saved level (the host has loaded the physics settings).</summary>
public static class MainScene
{
    public const string PATH = "Scenes/Main";

    /// <summary>Builds the main scene in <paramref name="world"/>; null (with a logged error) when its template is missing or broken.</summary>
    public static SceneObject? Build(World world)
    {
        var template = Resources.Load<ObjectTemplate>(PATH);
        if (template == null)
            return null;
        world.MakeCurrent();
        return world.Instantiate(template);
    }
}
