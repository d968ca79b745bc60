using System.Numerics;
using System.Text;
using Lobcar.Engine.Rendering;

namespace Lobcar.Engine.UI;

/// <summary>
/// Breaks parsed label text into lines and places them: greedy word wrapping that keeps closing
/// punctuation off the start of a line and opening brackets off its end, a last line of a single
/// word pulled into company when the paragraph can be balanced without another line, alignment.
/// </summary>
internal static class TextLayoutEngine
{
    private const float EPSILON = 0.001f;

    private readonly record struct Piece(string Text, Color Color);

    private sealed class LineBuilder
    {
        public readonly List<Piece> Pieces = new();
        public float Width;

        /// <summary>Words (or Chinese and Japanese characters with their punctuation) on the line.</summary>
        public int Tokens;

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
            brokeWord |= WrapBalanced(paragraph, font, size, maxWidth, backend, built);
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

    /// <summary>
    /// Wraps one paragraph greedily; when that leaves a single word on the last of several lines, it
    /// looks for the narrowest width that keeps the number of lines (so every line gives a little)
    /// and takes it if the last line then holds more than one word. Returns true when a word had to be split.
    /// </summary>
    private static bool WrapBalanced(List<(string Rune, Color Color)> chars, FontAsset? font, float size, float maxWidth,
        IFontBackend backend, List<LineBuilder> lines)
    {
        var greedy = new List<LineBuilder>();
        bool broke = WrapParagraph(chars, font, size, maxWidth, backend, greedy);
        if (broke || greedy.Count < 2 || greedy[^1].Tokens > 1 || float.IsInfinity(maxWidth))
        {
            lines.AddRange(greedy);
            return broke;
        }
        List<LineBuilder>? best = null;
        float lo = 0f, hi = maxWidth;
        var attempt = new List<LineBuilder>();
        for (int step = 0; step < 12 && hi - lo > 0.5f; step++)
        {
            float mid = (lo + hi) * 0.5f;
            attempt.Clear();
            if (!WrapParagraph(chars, font, size, mid, backend, attempt) && attempt.Count == greedy.Count)
            {
                hi = mid;
                best = new List<LineBuilder>(attempt);
            }
            else
            {
                lo = mid;
            }
        }
        lines.AddRange(best is { } b && b[^1].Tokens > 1 ? b : greedy);
        return broke;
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
            // A token: a run of spaces, one Chinese or Japanese character, or a run of other characters
            // (a Korean word among them: Korean breaks its lines between words, as the Latin scripts do).
            bool space = chars[i].Rune == " ";
            int end = i + 1;
            if (!space && !BreaksAround(char.ConvertToUtf32(chars[i].Rune, 0)))
            {
                while (end < chars.Count && chars[end].Rune != " " && !BreaksAround(char.ConvertToUtf32(chars[end].Rune, 0)))
                    end++;
            }
            else if (space)
            {
                while (end < chars.Count && chars[end].Rune == " ")
                    end++;
            }
            if (!space)
                end = ExtendToBreak(chars, i, end);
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
                line.Tokens++;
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
                line.Tokens++;
            }
        }
        lines.Add(line);
        return broke;
    }

    /// <summary>
    /// Where a token that starts at <paramref name="start"/> and would end at <paramref name="end"/>
    /// may really end: it takes along the punctuation that must not start a line ("。", "！", "、", ")",
    /// "!" …) and, when it is an opening bracket, the token after it.
    /// </summary>
    private static int ExtendToBreak(List<(string Rune, Color Color)> chars, int start, int end)
    {
        if (end - start == 1 && IsOpening(char.ConvertToUtf32(chars[start].Rune, 0)) && end < chars.Count && chars[end].Rune != " ")
        {
            int cp = char.ConvertToUtf32(chars[end].Rune, 0);
            end++;
            if (!BreaksAround(cp))
            {
                while (end < chars.Count && chars[end].Rune != " " && !BreaksAround(char.ConvertToUtf32(chars[end].Rune, 0)))
                    end++;
            }
        }
        while (end < chars.Count && IsClosing(char.ConvertToUtf32(chars[end].Rune, 0)))
            end++;
        return end;
    }

    /// <summary>Characters that never start a line: closing punctuation and brackets, small kana, the long-vowel mark.</summary>
    public static bool IsClosing(int cp) => cp switch
    {
        '!' or '?' or ',' or '.' or ':' or ';' or ')' or ']' or '}' or '\u00BB' or '\u2026' or '\u2019' or '\u201D' => true,
        '\u3001' or '\u3002' or '\u30FB' or '\u30FC' or '\u3005' or '\u301C' => true,
        '\u3009' or '\u300B' or '\u300D' or '\u300F' or '\u3011' or '\u3015' or '\u3017' or '\u3019' => true,
        '\uFF01' or '\uFF09' or '\uFF0C' or '\uFF0E' or '\uFF1A' or '\uFF1B' or '\uFF1F' or '\uFF3D' or '\uFF5D' => true,
        '\u3041' or '\u3043' or '\u3045' or '\u3047' or '\u3049' or '\u3063' or '\u3083' or '\u3085' or '\u3087' or '\u308E' => true,
        '\u30A1' or '\u30A3' or '\u30A5' or '\u30A7' or '\u30A9' or '\u30C3' or '\u30E3' or '\u30E5' or '\u30E7' or '\u30EE' or '\u30F5' or '\u30F6' => true,
        _ => false,
    };

    /// <summary>Characters that never end a line: opening brackets and quotes.</summary>
    public static bool IsOpening(int cp) => cp switch
    {
        '(' or '[' or '{' or '\u00AB' or '\u2018' or '\u201C' => true,
        '\u3008' or '\u300A' or '\u300C' or '\u300E' or '\u3010' or '\u3014' or '\u3016' or '\u3018' => true,
        '\uFF08' or '\uFF3B' or '\uFF5B' => true,
        _ => false,
    };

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

    /// <summary>
    /// Characters a line may break before or after without a space: the wide characters of Chinese and
    /// Japanese. Korean syllables are as wide, but a Korean line breaks at the spaces between words.
    /// </summary>
    public static bool BreaksAround(int cp) => IsWide(cp) && !IsHangul(cp);

    /// <summary>Hangul syllables and jamo.</summary>
    public static bool IsHangul(int cp) =>
        (cp >= 0x1100 && cp <= 0x11FF) || (cp >= 0x3130 && cp <= 0x318F) || (cp >= 0xA960 && cp <= 0xA97F) ||
        (cp >= 0xAC00 && cp <= 0xD7AF);

    /// <summary>East Asian wide characters, drawn a full em wide.</summary>
    public static bool IsWide(int cp) =>
        (cp >= 0x1100 && cp <= 0x115F) || (cp >= 0x2E80 && cp <= 0xA4CF) || (cp >= 0xAC00 && cp <= 0xD7A3) ||
        (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFF60) ||
        (cp >= 0xFFE0 && cp <= 0xFFE6) || (cp >= 0x20000 && cp <= 0x3FFFD);
}
