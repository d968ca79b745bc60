using System.Numerics;

namespace Lobcar.Engine.Input;

/// <summary>
/// What an input source reports for one frame: the fingers down now and the primary pointer.
/// Positions are screen pixels, origin bottom-left, y up.
/// </summary>
public sealed class RawInput
{
    /// <summary>Fingers touching the screen now, by id.</summary>
    public readonly List<(int Id, Vector2 Position)> Touches = new();

    public Vector2 PointerPosition;

    /// <summary>The primary button (left mouse button or the first finger) is held now.</summary>
    public bool PointerHeld;

    /// <summary>The primary button went down during this frame (also when it came up again in the same frame).</summary>
    public bool PointerPressed;

    /// <summary>The primary button came up during this frame.</summary>
    public bool PointerReleased;

    public void Clear()
    {
        Touches.Clear();
        PointerPressed = false;
        PointerReleased = false;
    }
}
