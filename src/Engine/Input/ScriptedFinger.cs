using System.Numerics;

namespace Lobcar.Engine.Input;

/// <summary>
/// One finger played by code: pressed, moved and released in screen pixels (origin bottom-left).
/// The finger is also the primary pointer, as the desktop's mouse is. Used by the autoplay bot and
/// by tests.
/// </summary>
public class ScriptedFinger : IInputSource
{
    private Vector2? _finger;
    private bool _pressed;
    private bool _released;

    /// <summary>Where the pointer is, held or not.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>True while the finger is down.</summary>
    public bool IsHeld => _finger != null;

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

    /// <summary>Presses and lifts the finger at one point in the same frame: a click on whatever control is there.</summary>
    public void TapAt(Vector2 position)
    {
        _finger = null;
        Position = position;
        _pressed = true;
        _released = true;
    }

    public virtual void Poll(RawInput input)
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
