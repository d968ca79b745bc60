using System.Numerics;
using Lobcar.Engine.Rendering;

namespace Lobcar.Engine.UI;

/// <summary>
/// Text the renderer draws in one go: one colour on one line. <see cref="Position"/> is the top-left
/// corner of the run's line box in the label rectangle's own space (pivot at the origin, canvas units,
/// y up), so the run occupies x … x + <see cref="Width"/> and y − line height … y.
/// </summary>
public readonly record struct GlyphRun(string Text, Color Color, Vector2 Position, float Width);
