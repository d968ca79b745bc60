using Lobcar.Engine.Physics;
using Lobcar.Engine.Resources;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;

namespace Lobcar.Game.World;

/// <summary>Starts the game in a world: the project's physics settings, then the persistent main scene, which loads the saved level.</summary>
public static class MainScene
{
    public const string PATH = "Scenes/Main";
    public const string PHYSICS_SETTINGS = "Settings/Physics.json";

    /// <summary>Builds the main scene in <paramref name="world"/>; null (with a logged error) when its template is missing or broken.</summary>
    public static SceneObject? Build(Engine.Scene.World world)
    {
        // A missing or broken file is logged by the loader and leaves the built-in layers and gravity.
        Physics.Settings = PhysicsSettings.Load(Path.Combine(Resources.Root, PHYSICS_SETTINGS));
        var template = Resources.Load<ObjectTemplate>(PATH);
        if (template == null)
            return null;
        world.MakeCurrent();
        return world.Instantiate(template);
    }
}
