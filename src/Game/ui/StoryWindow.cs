using Lobcar.Engine.Scene;
using Lobcar.Game.Core;

namespace Lobcar.Game.UI;

/// <summary>The short story shown once, on the first start; its close control hides it.</summary>
public sealed class StoryWindow : Behaviour
{
    public bool Opened => SceneObject.ActiveSelf;

    /// <summary>Marks the story as seen (saved with the next save of the progress) and shows it.</summary>
    public void Show()
    {
        Storage.Saves.StoryShowed = true;
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);
}
