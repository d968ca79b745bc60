using System.Numerics;
using Lobcar.Engine.UI;
using Lobcar.Game.Tests.Levels;
using Lobcar.Game.UI;

namespace Lobcar.Game.Tests.UI;

/// <summary>The interface of a running game session: its windows, and taps on their controls where they sit on the screen.</summary>
internal static class Windows
{
    public static WindowsObjects Of(GameSession game) =>
        Interface.Instance?.Windows ?? throw new InvalidOperationException("No window registry in the scene.");

    /// <summary>The screen point in the middle of the control named <paramref name="name"/> under <paramref name="window"/>.</summary>
    public static Vector2 ControlCentre(Engine.Scene.Behaviour window, string name)
    {
        var button = window.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault(b => b.Name == name)
            ?? throw new InvalidOperationException($"No control '{name}' under {window.SceneObject.Path}.");
        var rect = button.GetComponent<RectTransform>()!;
        return rect.LocalToScreen(rect.Rect.Center);
    }

    /// <summary>Presses and releases the finger on <paramref name="at"/> over two frames, as a tap.</summary>
    public static void Tap(GameSession game, Vector2 at)
    {
        game.Host.Input.Press(at);
        game.Host.RunFrames(1);
        game.Host.Input.Release();
        game.Host.RunFrames(1);
    }

    /// <summary>Where a player's thumb starts an aim: low on the screen, clear of the controls.</summary>
    public static Vector2 AimPoint(GameSession game) => new(game.World.Screen.Width * 0.5f, game.World.Screen.Height * 0.15f);
}
