using Lobcar.Engine.Rendering;

namespace Lobcar.Engine.UI;

/// <summary>
/// The rich-text tags of labels: <c>&lt;br&gt;</c> (also a newline character) breaks the line,
/// <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c>, <c>&lt;color=#RGB&gt;</c> or a colour
/// name (black, blue, green, orange, purple, red, white, yellow; quotes allowed) colours the text up to
/// the matching <c>&lt;/color&gt;</c>; colours nest. Anything else in angle brackets, including a
/// colour that cannot be read, stays in the text as written, so no word of a translation is lost; a
/// <c>&lt;/color&gt;</c> without an open colour is dropped.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> NAMED = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new Color(0f, 0f, 0f),
        ["blue"] = new Color(0f, 0f, 1f),
        ["green"] = new Color(0f, 1f, 0f),
        ["orange"] = new Color(1f, 128f / 255f, 0f),
        ["purple"] = new Color(160f / 255f, 32f / 255f, 240f / 255f),
        ["red"] = new Color(1f, 0f, 0f),
        ["white"] = new Color(1f, 1f, 1f),
        ["yellow"] = new Color(1f, 1f, 0f),
    };

    /// <summary>Splits text into coloured runs and line breaks; with <paramref name="richText"/> false only newlines count.</summary>
    public static List<TextRun> Parse(string? text, bool richText = true)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text))
            return runs;
        var colours = new Stack<Color>();
        var sb = new System.Text.StringBuilder();

        void Flush()
        {
            if (sb.Length == 0)
                return;
            runs.Add(new TextRun(sb.ToString(), colours.Count > 0 ? colours.Peek() : null));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\r')
            {
                i++;
                continue;
            }
            if (c == '\n')
            {
                Flush();
                runs.Add(TextRun.Break);
                i++;
                continue;
            }
            if (c == '<' && richText)
            {
                int close = text.IndexOf('>', i + 1);
                int reopen = text.IndexOf('<', i + 1);
                if (close > i && (reopen < 0 || reopen > close))
                {
                    var tag = text.AsSpan(i + 1, close - i - 1).Trim();
                    if (IsBreak(tag))
                    {
                        Flush();
                        runs.Add(TextRun.Break);
                        i = close + 1;
                        continue;
                    }
                    if (tag.StartsWith("color", StringComparison.OrdinalIgnoreCase) && TryParseColorTag(tag, out var colour))
                    {
                        Flush();
                        colours.Push(colour);
                        i = close + 1;
                        continue;
                    }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush();
                        if (colours.Count > 0)
                            colours.Pop();
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(c);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text without the tags this parser understands (line breaks become '\n').</summary>
    public static string StripTags(string? text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var run in Parse(text))
            sb.Append(run.IsLineBreak ? "\n" : run.Text);
        return sb.ToString();
    }

    /// <summary>Reads "#RRGGBB", "#RRGGBBAA", "#RGB" or a colour name.</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        var v = value.Trim().Trim('"', '\'');
        if (v.StartsWith('#'))
            return Color.TryParseHex(v, out color);
        return NAMED.TryGetValue(v, out color);
    }

    private static bool IsBreak(ReadOnlySpan<char> tag)
    {
        if (!tag.StartsWith("br", StringComparison.OrdinalIgnoreCase))
            return false;
        var rest = tag[2..].Trim();
        return rest.IsEmpty || rest.SequenceEqual("/");
    }

    private static bool TryParseColorTag(ReadOnlySpan<char> tag, out Color color)
    {
        color = default;
        var rest = tag[5..].TrimStart();
        if (rest.IsEmpty || rest[0] != '=')
            return false;
        return TryParseColor(rest[1..].ToString(), out color);
    }
}
