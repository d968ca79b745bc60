using Lobcar.Game.Core;

namespace Lobcar.Game.UI;

/// <summary>The short story shown once, on the first start; its close control hides it.</summary>
public sealed class StoryWindow : Window
{
    /// <summary>Marks the story as seen (saved with the next save of the progress) and shows it.</summary>
    public override void Show()
    {
        Storage.Saves.StoryShown = true;
        base.Show();
    }
}
