using Lobcar.Engine.Rendering;

namespace Lobcar.Desktop.Interface;

/// <summary>How a run of text is drawn: its font file (null = raylib's default font), size in pixels, colours and effects.</summary>
internal readonly record struct TextStyle(
    string? FontFile,
    float Size,
    Color Color,
    float OutlineWidth = 0f,
    Color OutlineColor = default,
    Color? GradientTop = null,
    Color? GradientBottom = null);
