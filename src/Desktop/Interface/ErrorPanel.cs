using Lobcar.Engine.Diagnostics;
using Raylib_cs;

namespace Lobcar.Desktop.Interface;

/// <summary>
/// The plain message the window shows when content the game needs could not be loaded: drawn by the
/// host with raylib's built-in font and nothing from content (which is what is broken), it names the
/// file and what is wrong, and says how to close the window.
/// </summary>
internal static class ErrorPanel
{
    public const string TITLE = "Lobcar cannot go on";
    public const string CLOSING = "Press Esc or close the window to quit.";

    private static readonly Color Background = new(28, 28, 34, 255);
    private static readonly Color Panel = new(52, 40, 44, 255);
    private static readonly Color Accent = new(230, 90, 80, 255);
    private static readonly Color Text = new(240, 240, 240, 255);

    /// <summary>Fills the window with the panel for <paramref name="error"/>.</summary>
    public static void Draw(ContentError error, int width, int height)
    {
        Raylib.ClearBackground(Background);
        int margin = Math.Max(12, width / 20);
        int textSize = Math.Clamp(width / 28, 10, 22);
        int titleSize = textSize * 3 / 2;
        int inner = width - 4 * margin;
        var lines = new List<string>();
        lines.AddRange(Wrap("Some of the game's files could not be loaded:", textSize, inner));
        lines.Add("");
        lines.AddRange(Wrap(error.Message, textSize, inner));
        lines.Add("");
        lines.AddRange(Wrap("Reinstalling the game should bring them back. " + CLOSING, textSize, inner));

        int lineHeight = textSize + textSize / 2;
        int panelHeight = Math.Min(height - 2 * margin, titleSize * 2 + lines.Count * lineHeight + 2 * margin);
        int top = Math.Max(margin, (height - panelHeight) / 2);
        Raylib.DrawRectangle(margin, top, width - 2 * margin, panelHeight, Panel);
        Raylib.DrawRectangle(margin, top, 6, panelHeight, Accent);
        int y = top + margin;
        Raylib.DrawText(TITLE, 2 * margin, y, titleSize, Accent);
        y += titleSize * 2;
        foreach (var line in lines)
        {
            if (y + textSize > top + panelHeight)
                break;
            Raylib.DrawText(line, 2 * margin, y, textSize, Text);
            y += lineHeight;
        }
    }

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="width"/> pixels at this size; a word too long for a line (a path) is cut.</summary>
    internal static IEnumerable<string> Wrap(string text, int size, int width)
    {
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (Raylib.MeasureText(candidate, size) <= width)
            {
                line = candidate;
                continue;
            }
            if (line.Length > 0)
                yield return line;
            line = word;
            while (line.Length > 1 && Raylib.MeasureText(line, size) > width)
            {
                int cut = line.Length - 1;
                while (cut > 1 && Raylib.MeasureText(line[..cut], size) > width)
                    cut--;
                yield return line[..cut];
                line = line[cut..];
            }
        }
        if (line.Length > 0)
            yield return line;
    }
}
