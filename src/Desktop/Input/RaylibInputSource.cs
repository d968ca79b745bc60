using System.Numerics;
using Lobcar.Engine.Input;
using Raylib_cs;

namespace Lobcar.Desktop.Input;

/// <summary>
/// The window's input as the game's one finger: the held left mouse button is touch 0 at the
/// pointer; further touches of a touch screen join with their own ids. Raylib counts pixels from the
/// top-left, the game from the bottom-left.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    public const int MOUSE_FINGER_ID = 0;

    public void Poll(RawInput input)
    {
        int height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        var pointer = new Vector2(mouse.X, height - mouse.Y);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.PointerPosition = pointer;
        input.PointerHeld = held;
        input.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        input.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (held)
            input.Touches.Add((MOUSE_FINGER_ID, pointer));
        int touches = Raylib.GetTouchPointCount();
        // With one point raylib is reporting the mouse (or the touch it turned into the mouse).
        for (int i = 1; i < touches; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            input.Touches.Add((Raylib.GetTouchPointId(i) + 1, new Vector2(p.X, height - p.Y)));
        }
    }
}
