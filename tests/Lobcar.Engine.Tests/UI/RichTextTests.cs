/*
 * Checks how markup text is turned into text runs, plain text or a colour. The parsing cases pass
 * through Describe, which flattens the runs into one string joined by spaces, so an expected value
 * shows run boundaries and colours together. The tests share no state and need no world.
 */
using Lobcar.Engine.Rendering;
using Lobcar.Engine.UI;

namespace Lobcar.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>Runs written compactly: text, "|" for a break, "[#RRGGBBAA]text" for a coloured run.</summary>
    private static string Describe(IEnumerable<TextRun> runs) =>
        string.Join(" ", runs.Select(r => r.IsLineBreak ? "|" : r.Color is { } c ? $"[{c.ToHex()}]{r.Text}" : r.Text));

    /// <summary>
    /// The joining space adds to blanks inside a run: "Red" and " rest" are two runs, so two blanks
    /// stand between them in the expected text.
    /// </summary>
    [Theory]
    [InlineData("Level completed", "Level completed")]
    [InlineData("GREAT<br>x5 flips!", "GREAT | x5 flips!")]
    [InlineData("a<BR/>b<br />c\nd", "a | b | c | d")]
    [InlineData("<br><br>", "| |")]
    [InlineData("<color=#FF0000>Red</color> rest", "[#FF0000FF]Red  rest")]
    [InlineData("<color=#00FF0080>half</color>", "[#00FF0080]half")]
    [InlineData("<color=\"#F00\">r</color>", "[#FF0000FF]r")]
    [InlineData("<color=yellow>Gold</color>", "[#FFFF00FF]Gold")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>d", "[#FF0000FF]a [#0000FFFF]b [#FF0000FF]c d")]
    [InlineData("<color=red>open to the end", "[#FF0000FF]open to the end")]
    [InlineData("stray</color>end", "stray end")]
    // Unknown or unreadable tags stay as written: no word of a translation disappears.
    [InlineData("<b>bold</b>", "<b>bold</b>")]
    [InlineData("<color=notacolour>x", "<color=notacolour>x")]
    [InlineData("3 < 5 and 7 > 2", "3 < 5 and 7 > 2")]
    [InlineData("a <<br> b", "a < |  b")]
    [InlineData("unclosed <br", "unclosed <br")]
    public void Parse_SplitsColouredRunsAndBreaks(string text, string expected)
    {
        Assert.Equal(expected, Describe(RichText.Parse(text)));
    }

    [Fact]
    public void Parse_WithoutRichText_OnlyBreaksOnNewlines()
    {
        // With markup off the tags stay as plain characters, while the newline still splits the
        // text.
        Assert.Equal("<color=red>a<br>b | c", Describe(RichText.Parse("<color=red>a<br>b\nc", richText: false)));
        Assert.Empty(RichText.Parse(null));
    }

    [Fact]
    public void StripTags_GivesThePlainText()
    {
        // A break tag turns into a newline, and a tag the parser does not know is kept.
        Assert.Equal("Perfect\nparking <b>", RichText.StripTags("<color=#FFD700>Perfect</color><br>parking <b>"));
    }

    [Fact]
    public void TryParseColor_ReadsNamesAndHex()
    {
        Assert.True(RichText.TryParseColor("ORANGE", out var orange));
        Assert.Equal("#FF8000FF", orange.ToHex());
        Assert.True(RichText.TryParseColor("#11223344", out var c));
        // Each pair of hex digits is one channel divided by 255, alpha last.
        Assert.Equal(new Color(0x11 / 255f, 0x22 / 255f, 0x33 / 255f, 0x44 / 255f), c);
        Assert.False(RichText.TryParseColor("#12345", out _));
    }
}
