using Lobcar.Engine.Scene;
using Lobcar.Game.Levels;

namespace Lobcar.Game.UI;

/// <summary>The in-play restart control: starts the level on screen again from the menu.</summary>
public sealed class RestartButton : Behaviour
{
    public void Restart() => LevelFlow.Instance?.Restart();
}
