using System.Numerics;
using Lobcar.Engine.Input;
using Raylib_cs;

namespace Lobcar.Desktop.Input;

/// <summary>
/// The window's input as the game's one finger: the held left mouse button is touch 0 at the
/// pointer; further touches of a touch screen join with their own ids. Raylib counts pixels from the
/// top-left, the game from the bottom-left.
/// </summary>
/// <remarks>
/// With <see cref="ButtonEvents"/> fed by the window (see <see cref="MouseButtonHook"/>) every press
/// and release reaches the game, one edge per frame: a press and a release that came in between two
/// frames are a press in this frame and a release in the next, as a click held for one frame. Once
/// the queue is empty the button's state as raylib sees it holds again.
/// </remarks>
internal sealed class RaylibInputSource : IInputSource
{
    public const int MOUSE_FINGER_ID = 0;

    private readonly ButtonEvents? _events;
    private bool _held;

    /// <param name="events">The window's button edges in order; null reads raylib's per-frame edges only.</param>
    public RaylibInputSource(ButtonEvents? events = null)
    {
        _events = events;
    }

    public void Poll(RawInput input)
    {
        int height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        var pointer = new Vector2(mouse.X, height - mouse.Y);
        bool wasHeld = _held;
        bool pressed, released;
        if (_events != null)
        {
            _held = NextButtonState(_events, wasHeld, Raylib.IsMouseButtonDown(MouseButton.Left));
            pressed = _held && !wasHeld;
            released = wasHeld && !_held;
        }
        else
        {
            _held = Raylib.IsMouseButtonDown(MouseButton.Left);
            pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        }
        input.PointerPosition = pointer;
        input.PointerHeld = _held;
        input.PointerPressed = pressed;
        input.PointerReleased = released;
        if (_held)
            input.Touches.Add((MOUSE_FINGER_ID, pointer));
        int touches = Raylib.GetTouchPointCount();
        // With one point raylib is reporting the mouse (or the touch it turned into the mouse).
        for (int i = 1; i < touches; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            input.Touches.Add((Raylib.GetTouchPointId(i) + 1, new Vector2(p.X, height - p.Y)));
        }
    }

    /// <summary>
    /// The button's state for this frame: the first queued edge that changes it, or, with none
    /// waiting, the state the window reports now (which also mends an edge the queue never got).
    /// </summary>
    internal static bool NextButtonState(ButtonEvents events, bool held, bool windowSaysDown)
    {
        while (events.TryTake(out bool down))
        {
            if (down != held)
                return down;
        }
        return windowSaysDown;
    }
}
