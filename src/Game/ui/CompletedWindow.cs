using Lobcar.Engine.Scene;
using Lobcar.Game.Presentation;
using Lobcar.Game.World;

namespace Lobcar.Game.UI;

/// <summary>The level-completed window; its restart reloads the saved level and closes the window.</summary>
public sealed partial class CompletedWindow : Behaviour
{
    /// <summary>Reloads the level the saved progress names and closes the window.</summary>
    public void Restart()
    {
        Sounds.Instance?.PlaySound(Sounds.SoundType.Click, 1f);
        MapController.Instance?.LoadLocation();
        SceneObject.SetActive(false);
    }
}
