using System.Numerics;
using Lobcar.Engine.Rendering;

namespace Lobcar.Engine.UI;

/// <summary>
/// One graphic of the frame's draw list with everything the renderer needs computed in one pass:
/// its canvas, the matrix from its rectangle's own space to canvas units, that rectangle, its draw
/// colour (as <see cref="Graphic.DrawColor"/>), and the clip rectangle of the masks above it in canvas
/// units (<see cref="HasClip"/> false when nothing clips it).
/// </summary>
public readonly record struct UIDrawItem(Graphic Graphic, Canvas Canvas, Matrix3x2 LocalToCanvas, Rect Rect, Color DrawColor, bool HasClip, Rect Clip);
