using System.Numerics;

namespace Lobcar.Engine.UI;

/// <summary>
/// A label's text broken into lines and placed in its rectangle: everything the renderer needs
/// besides the font, the gradient and the outline.
/// </summary>
public sealed class TextLayout
{
    public static readonly TextLayout Empty = new(Array.Empty<TextLine>(), 0f, 0f, false);

    internal TextLayout(IReadOnlyList<TextLine> lines, float fontSize, float lineHeight, bool brokeWord)
    {
        Lines = lines;
        FontSize = fontSize;
        LineHeight = lineHeight;
        BrokeWord = brokeWord;
        float w = 0f;
        foreach (var line in lines)
            w = MathF.Max(w, line.Width);
        Size = new Vector2(w, lines.Count * lineHeight);
    }

    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>The size to draw glyphs at, canvas units: the label's (or the auto size's) size × the font's size scale.</summary>
    public float FontSize { get; }

    /// <summary>Distance between the tops of two lines, canvas units.</summary>
    public float LineHeight { get; }

    /// <summary>Width of the widest line and height of all lines, canvas units.</summary>
    public Vector2 Size { get; }

    /// <summary>True when a word longer than the rectangle's width had to be split.</summary>
    public bool BrokeWord { get; }
}
