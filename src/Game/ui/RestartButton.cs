using Lobcar.Engine.Scene;

namespace Lobcar.Game.UI;

/// <summary>The in-play restart control: starts the level on screen again from the menu.</summary>
public sealed class RestartButton : Behaviour
{
    public void Restart() => Interface.Instance?.Windows.Completed?.Restart();
}
