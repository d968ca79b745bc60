using System.Numerics;
using System.Text;
using Lobcar.Engine.Rendering;

namespace Lobcar.Engine.UI;

/// <summary>Breaks parsed label text into lines and places them: greedy word wrapping, alignment.</summary>
internal static class TextLayoutEngine
{
    private const float EPSILON = 0.001f;

    private readonly record struct Piece(string Text, Color Color);

    private sealed class LineBuilder
    {
        public readonly List<Piece> Pieces = new();
        public float Width;

        public bool IsEmpty => Pieces.Count == 0;
    }

    /// <summary>
    /// Lays out runs in a rectangle given in the label's own space. <paramref name="size"/> is the
    /// effective size (already scaled by the font); <paramref name="baseColor"/> colours the runs without a tag.
    /// </summary>
    public static TextLayout Layout(IReadOnlyList<TextRun> runs, FontAsset? font, float size, Rect rect, bool wrap,
        HorizontalAlignment horizontal, VerticalAlignment vertical, float lineSpacing, Color baseColor, IFontBackend backend)
    {
        if (runs.Count == 0 || !(size > 0f))
            return TextLayout.Empty;
        float lineHeight = backend.LineHeight(font, size) * lineSpacing;
        float maxWidth = wrap ? MathF.Max(0f, rect.Width) : float.PositiveInfinity;
        var built = new List<LineBuilder>();
        bool brokeWord = false;

        // Paragraphs are split by line breaks; each is wrapped on its own.
        var paragraph = new List<(string Rune, Color Color)>();
        void EndParagraph()
        {
            brokeWord |= WrapParagraph(paragraph, font, size, maxWidth, backend, built);
            paragraph.Clear();
        }
        foreach (var run in runs)
        {
            if (run.IsLineBreak)
            {
                EndParagraph();
                continue;
            }
            var colour = run.Color is { } tag ? tag.WithAlpha(tag.A * baseColor.A) : baseColor;
            foreach (var rune in run.Text.EnumerateRunes())
                paragraph.Add((rune.ToString(), colour));
        }
        EndParagraph();

        float total = built.Count * lineHeight;
        float top = vertical switch
        {
            VerticalAlignment.Top => rect.YMax,
            VerticalAlignment.Bottom => rect.Y + total,
            _ => rect.Center.Y + total * 0.5f,
        };
        var lines = new List<TextLine>(built.Count);
        for (int i = 0; i < built.Count; i++)
        {
            var b = built[i];
            float y = top - i * lineHeight;
            float x = horizontal switch
            {
                HorizontalAlignment.Left => rect.X,
                HorizontalAlignment.Right => rect.XMax - b.Width,
                _ => rect.Center.X - b.Width * 0.5f,
            };
            var glyphRuns = new List<GlyphRun>();
            var sb = new StringBuilder();
            Color current = default;
            foreach (var p in b.Pieces)
            {
                if (sb.Length > 0 && p.Color != current)
                {
                    x = AddRun(glyphRuns, sb, current, x, y, font, size, backend);
                }
                current = p.Color;
                sb.Append(p.Text);
            }
            if (sb.Length > 0)
                AddRun(glyphRuns, sb, current, x, y, font, size, backend);
            lines.Add(new TextLine(glyphRuns, b.Width, y));
        }
        return new TextLayout(lines, size, lineHeight, brokeWord);
    }

    private static float AddRun(List<GlyphRun> runs, StringBuilder sb, Color colour, float x, float y, FontAsset? font, float size, IFontBackend backend)
    {
        string text = sb.ToString();
        sb.Clear();
        float w = backend.MeasureWidth(font, text, size);
        runs.Add(new GlyphRun(text, colour, new Vector2(x, y), w));
        return x + w;
    }

    /// <summary>Greedy wrapping of one paragraph; returns true when a word had to be split.</summary>
    private static bool WrapParagraph(List<(string Rune, Color Color)> chars, FontAsset? font, float size, float maxWidth,
        IFontBackend backend, List<LineBuilder> lines)
    {
        var line = new LineBuilder();
        var pendingSpaces = new List<Piece>();
        float pendingWidth = 0f;
        bool broke = false;

        int i = 0;
        while (i < chars.Count)
        {
            // A token: a run of spaces, one wide character, or a run of other characters.
            bool space = chars[i].Rune == " ";
            int end = i + 1;
            if (!space && !IsWide(char.ConvertToUtf32(chars[i].Rune, 0)))
            {
                while (end < chars.Count && chars[end].Rune != " " && !IsWide(char.ConvertToUtf32(chars[end].Rune, 0)))
                    end++;
            }
            else if (space)
            {
                while (end < chars.Count && chars[end].Rune == " ")
                    end++;
            }
            var token = Pieces(chars, i, end);
            i = end;
            float w = Measure(token, font, size, backend);
            if (space)
            {
                pendingSpaces.AddRange(token);
                pendingWidth += w;
                continue;
            }
            if (!line.IsEmpty && line.Width + pendingWidth + w > maxWidth + EPSILON)
            {
                lines.Add(line);
                line = new LineBuilder();
                pendingSpaces.Clear();
                pendingWidth = 0f;
            }
            if (pendingSpaces.Count > 0)
            {
                line.Pieces.AddRange(pendingSpaces);
                line.Width += pendingWidth;
                pendingSpaces.Clear();
                pendingWidth = 0f;
            }
            if (line.Width + w <= maxWidth + EPSILON)
            {
                line.Pieces.AddRange(token);
                line.Width += w;
                continue;
            }
            // Longer than a whole line: split it between characters.
            broke = true;
            foreach (var piece in token)
            {
                float cw = backend.MeasureWidth(font, piece.Text, size);
                if (!line.IsEmpty && line.Width + cw > maxWidth + EPSILON)
                {
                    lines.Add(line);
                    line = new LineBuilder();
                }
                line.Pieces.Add(piece);
                line.Width += cw;
            }
        }
        lines.Add(line);
        return broke;
    }

    private static List<Piece> Pieces(List<(string Rune, Color Color)> chars, int start, int end)
    {
        var list = new List<Piece>(end - start);
        for (int k = start; k < end; k++)
            list.Add(new Piece(chars[k].Rune, chars[k].Color));
        return list;
    }

    private static float Measure(List<Piece> token, FontAsset? font, float size, IFontBackend backend)
    {
        if (token.Count == 1)
            return backend.MeasureWidth(font, token[0].Text, size);
        var sb = new StringBuilder();
        foreach (var p in token)
            sb.Append(p.Text);
        return backend.MeasureWidth(font, sb.ToString(), size);
    }

    /// <summary>East Asian wide characters: a line may break between any two of them.</summary>
    public static bool IsWide(int cp) =>
        (cp >= 0x1100 && cp <= 0x115F) || (cp >= 0x2E80 && cp <= 0xA4CF) || (cp >= 0xAC00 && cp <= 0xD7A3) ||
        (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFF60) ||
        (cp >= 0xFFE0 && cp <= 0xFFE6) || (cp >= 0x20000 && cp <= 0x3FFFD);
}
