using Lobcar.Engine.Scene;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Game.Levels;

namespace Lobcar.Game.UI;

/// <summary>The level-completed window. Here: the reload step in which every way out of a level ends.</summary>
public sealed partial class CompletedWindow : Behaviour
{
    /// <summary>
    /// Reloads the level the saved progress names and returns to the menu. The level-change
    /// listeners run once from the load and once more 0.05 s later, when the new level has settled.
    /// </summary>
    public void Restart()
    {
        Sounds.Instance?.PlaySound(Sounds.SoundType.Click, 1f);
        MapController.Instance?.LoadLocation();
        var ui = Interface.Instance;
        // The slow-motion hint belongs to the throw that is being left.
        ui?.Windows.Tutorial?.Hide();
        ui?.Windows.Game?.Show(true);
        ui?.Windows.Menu?.Show();
        ui?.StartWithDelay(Storage.Actions.OnLocationChanged, 0.05f);
        SceneObject.SetActive(false);
    }
}
