using System.Numerics;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Tests.Animation;

/// <summary>A component with the member kinds tracks can drive, as interface components have them.</summary>
public sealed class Glow : Behaviour
{
    public Color Tint = Color.White;

    public float Alpha { get; set; } = 1f;

    public Vector2 Offset;

    public bool Lit;

    public float ReadOnlyLevel => 1f;

    public int Count;
}
