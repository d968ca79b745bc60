using Lobcar.Engine.Rendering;

namespace Lobcar.Engine.UI;

/// <summary>A piece of label text in one colour (null: the label's colour), or a line break.</summary>
public readonly record struct TextRun(string Text, Color? Color, bool IsLineBreak = false)
{
    public static TextRun Break => new(string.Empty, null, true);
}
