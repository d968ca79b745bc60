using System.Numerics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.UI;

/// <summary>What a pointer handler learns about the press: positions in screen pixels (origin bottom-left, y up).</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object the ray cast hit first (may be a child of the handler's object).</summary>
    public SceneObject? Hit { get; internal set; }
}
