using Lobcar.Engine.Scene;

namespace Lobcar.Game.Core;

/// <summary>Saves the progress whenever the player leaves the game: pause, focus lost or quit.</summary>
public sealed class GameCycleEvents : Behaviour
{
    protected override void OnApplicationQuit() => Storage.Saves.Save();

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused)
            Storage.Saves.Save();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            Storage.Saves.Save();
    }
}
