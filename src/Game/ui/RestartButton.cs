using Lobcar.Game.Analytics;
using Lobcar.Game.Car;
using Lobcar.Game.Core;
using Lobcar.Engine.Scene;
using Lobcar.Game.Levels;

namespace Lobcar.Game.UI;

/// <summary>The in-play restart control: starts the level on screen again from the menu.</summary>
public sealed class RestartButton : Behaviour
{
    public void Restart()
    {
        AM_Analytics.Instance?.SendLevelRestart(Storage.Saves.InfinityLocationId, CarController.Instance?.ProgressToFinish ?? 0f);
        LevelFlow.Instance?.Restart();
    }
}
