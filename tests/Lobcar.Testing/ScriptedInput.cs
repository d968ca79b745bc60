using System.Numerics;
using Lobcar.Engine.Input;

namespace Lobcar.Testing;

/// <summary>
/// Touches a test plays: one finger pressed, moved and released, in screen pixels (origin
/// bottom-left). The finger is also the primary pointer, as the desktop's mouse is.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private Vector2? _finger;
    private bool _pressed;
    private bool _released;

    public Vector2 Position { get; private set; }

    public void Press(Vector2 position)
    {
        _finger = position;
        Position = position;
        _pressed = true;
    }

    public void MoveTo(Vector2 position)
    {
        Position = position;
        if (_finger != null)
            _finger = position;
    }

    public void MoveBy(Vector2 delta) => MoveTo(Position + delta);

    public void Release()
    {
        if (_finger == null)
            return;
        _finger = null;
        _released = true;
    }

    public void Poll(RawInput input)
    {
        input.PointerPosition = Position;
        input.PointerHeld = _finger != null;
        input.PointerPressed = _pressed;
        input.PointerReleased = _released;
        if (_finger is { } f)
            input.Touches.Add((0, f));
        _pressed = false;
        _released = false;
    }
}
