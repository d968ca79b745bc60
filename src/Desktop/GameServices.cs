using Lobcar.Engine.Physics;
using Lobcar.Engine.Platform;

namespace Lobcar.Desktop;

/// <summary>What every run of the game installs before its world is built, in the window and headless.</summary>
public static class GameServices
{
    /// <summary>Loads the physics layers and the service settings from content and installs the machine's clock.</summary>
    public static void Install()
    {
        string content = Engine.Resources.Resources.Root;
        Physics.Settings = PhysicsSettings.Load(Path.Combine(content, "Settings", "Physics.json"));
        Services.Settings = ServiceSettings.LoadFromContent(content);
        Services.Clock = SystemClock.Instance;
    }
}
