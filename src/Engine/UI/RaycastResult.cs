using System.Numerics;

namespace Lobcar.Engine.UI;

/// <summary>One interface graphic under a screen point, with the point in its canvas's units.</summary>
public readonly record struct RaycastResult(Graphic Graphic, Canvas Canvas, Vector2 CanvasPoint);
