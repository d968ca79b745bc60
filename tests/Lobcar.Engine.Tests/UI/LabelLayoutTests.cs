/*
 * Checks how Label breaks, sizes, aligns and colours its text, and when it reuses an earlier
 * result. MakeLabel puts a label of known size into a UIFixture, the test sets properties, and
 * GetLayout returns lines made of runs with positions, widths and colours. Character widths are
 * fixed fractions of the font size, so expected breaks and positions can be worked out by hand.
 * Changing a label's default size or the measurer's widths would shift nearly every number here.
 */
using System.Numerics;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.UI;

namespace Lobcar.Engine.Tests.UI;

/// <summary>
/// Label layout with the headless measurer at size 20: a letter is 10 wide, a space 5, a wide East
/// Asian character 20, and lines are 24 apart.
/// </summary>
public class LabelLayoutTests
{
    /// <summary>
    /// Sets the size to 20 because the widths in the test rows assume it. The default height of 200
    /// leaves room for eight lines, so height matters only where a test passes its own.
    /// </summary>
    private static Label MakeLabel(UIFixture ui, string text, float width, float height = 200f)
    {
        var label = ui.Rect("Label", Vector2.Zero, new Vector2(width, height)).SceneObject.AddComponent<Label>();
        label.FontSize = 20f;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// Joins the runs of each line, so colour runs do not affect the comparison; a line without
    /// runs becomes an empty string.
    /// </summary>
    private static string[] Lines(TextLayout layout) => layout.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))).ToArray();

    /// <summary>
    /// Widths count as fitting up to and including the limit: "one  two" is 30 + 10 + 30 = 70 in a
    /// box of 70. Two Chinese characters take 40 of 45 and a third would need 60. The Korean text
    /// needs 60 + 5 + 60 = 125, so it breaks at its space. An empty paragraph between two breaks
    /// keeps its line, while an empty text has no lines.
    /// </summary>
    [Theory]
    [InlineData("one two three", 100f, new[] { "one two", "three" })] // "one two" = 65, "+ three" would be 120
    [InlineData("one two three", 1000f, new[] { "one two three" })]
    [InlineData("one  two", 70f, new[] { "one  two" })] // spaces inside a line are kept
    [InlineData("one two", 40f, new[] { "one", "two" })] // the space at a wrap is dropped
    [InlineData("abcdefghij", 40f, new[] { "abcd", "efgh", "ij" })] // a word longer than the line is split
    [InlineData("关卡完成了", 45f, new[] { "关卡", "完成", "了" })] // Chinese and Japanese break between characters
    [InlineData("코인도 많아요", 100f, new[] { "코인도", "많아요" })] // Korean breaks between words
    [InlineData("a<br><br>b", 100f, new[] { "a", "", "b" })]
    [InlineData("", 100f, new string[0])]
    public void Wrap_BreaksAtSpacesAndFitsTheWidth(string text, float width, string[] expected)
    {
        using var ui = new UIFixture();
        var layout = MakeLabel(ui, text, width).GetLayout();
        Assert.Equal(expected, Lines(layout));
        // A line may be wider than the box only if it is one run of a single character, since that
        // cannot be split further.
        foreach (var line in layout.Lines)
            Assert.True(line.Width <= width + 0.01f || line.Runs.Count == 1 && line.Runs[0].Text.Length == 1);
    }

    // Closing punctuation goes down with the character before it; a last word alone is given company
    // when the lines can share the text out without one more line.
    [Theory]
    [InlineData("关卡完成了。", 100f, new[] { "关卡完", "成了。" })]
    [InlineData("关卡完成！了", 80f, new[] { "关卡完", "成！了" })]
    [InlineData("「关卡」完成了", 80f, new[] { "「关卡」", "完成了" })]
    [InlineData("aaaa bb cc dddd", 100f, new[] { "aaaa bb", "cc dddd" })]
    [InlineData("aaaa bb cc\u00A0!", 100f, new[] { "aaaa bb", "cc\u00A0!" })]
    [InlineData("aaaaaaaa bbbbbbbb", 90f, new[] { "aaaaaaaa", "bbbbbbbb" })] // two words on two lines: nothing to share
    public void Wrap_NeverStartsALineWithClosingPunctuation_NorLeavesOneWordAlone(string text, float width, string[] expected)
    {
        using var ui = new UIFixture();
        var layout = MakeLabel(ui, text, width).GetLayout();
        // In "aaaa bb cc dddd", the first three words fill 90 of 100 and would leave "dddd" alone;
        // moving "cc" down gives two lines of 65. In "关卡完成！了" four characters fill the 80, but the
        // mark may not start a line, so the character before it moves down too. The no-break space
        // keeps "cc" and "!" together.
        Assert.Equal(expected, Lines(layout));
        // Stricter than the check in the test above: no row here needs a line wider than its box.
        Assert.All(layout.Lines, line => Assert.True(line.Width <= width + 0.01f));
    }

    [Fact]
    public void AutoSizeGroup_GivesItsParagraphsTheSmallestSizeAnyOfThemNeeds()
    {
        using var ui = new UIFixture();
        var card = ui.Rect("Card", Vector2.Zero, new Vector2(400f, 400f));
        var shortText = MakeLabel(ui, "short", 200f, 30f);
        var longText = MakeLabel(ui, "a much longer paragraph that has to shrink", 200f, 30f);
        foreach (var label in new[] { shortText, longText })
        {
            // The group is added to the card, so the labels have to be below it to be included.
            label.Transform.SetParent(card.Transform, false);
            label.AutoSize = true;
            label.FontSizeMin = 5f;
            label.FontSizeMax = 20f;
        }
        // Measured before the group exists, as the reference for the size the group must later
        // share.
        float alone = longText.GetLayout().FontSize;
        Assert.True(alone < 20f && shortText.GetLayout().FontSize == 20f);

        var group = card.SceneObject.AddComponent<AutoSizeGroup>();
        // The shared size is settled while frames run, not at the moment the group is added, so
        // reading it at once would be too early.
        ui.Host.RunFrames(2);

        Assert.Equal(alone, group.SharedSize, 1);
        Assert.Equal(alone, shortText.GetLayout().FontSize, 1);
        Assert.Equal(alone, longText.GetLayout().FontSize, 1);

        // New words (another language) that fit at full size: both grow back together.
        longText.Text = "brief";
        ui.Host.RunFrames(1);
        // Growing back shows that the group measures what each text needs afresh and does not
        // start from the size it had shrunk to.
        Assert.Equal(20f, shortText.GetLayout().FontSize, 1);
        Assert.Equal(20f, longText.GetLayout().FontSize, 1);
    }

    [Fact]
    public void NoWrap_KeepsOneLinePerParagraph()
    {
        using var ui = new UIFixture();
        var label = MakeLabel(ui, "one two three<br>four", 50f);
        label.WordWrap = false;
        // The first paragraph is 120 wide in a box of 50 and still stays whole; only the explicit
        // break starts a new line.
        Assert.Equal(new[] { "one two three", "four" }, Lines(label.GetLayout()));
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Top, -100f, 100f)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Middle, -20f, 24f)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Bottom, 60f, -52f)]
    public void Alignment_PlacesTheLinesInTheRectangle(HorizontalAlignment h, VerticalAlignment v, float firstX, float firstTop)
    {
        // Rectangle 200×200 around the pivot: x −100…100, y −100…100. Two lines: "abcd" (40) and "ef" (20), 48 high.
        using var ui = new UIFixture();
        var label = MakeLabel(ui, "abcd<br>ef", 200f);
        label.HorizontalAlignment = h;
        label.VerticalAlignment = v;
        var layout = label.GetLayout();
        // The block is as wide as its widest line, and as high as two lines of 24.
        Assert.Equal(new Vector2(40f, 48f), layout.Size);
        // Centred, the first line starts at −40 / 2 = −20 and the block's top is at 48 / 2 = 24.
        // At the bottom right these are 100 − 40 = 60 and −100 + 48 = −52.
        Assert.Equal(firstX, layout.Lines[0].Runs[0].Position.X, 3);
        Assert.Equal(firstTop, layout.Lines[0].Top, 3);
        // Y points up, so the next line's top is 24 lower.
        Assert.Equal(firstTop - 24f, layout.Lines[1].Top, 3);
        // Each line is aligned by its own width: "ef" is 20 wide, so it starts at −10 when centred
        // and at 100 − 20 = 80 on the right.
        float secondX = h switch { HorizontalAlignment.Left => -100f, HorizontalAlignment.Center => -10f, _ => 80f };
        Assert.Equal(secondX, layout.Lines[1].Runs[0].Position.X, 3);
    }

    [Fact]
    public void ColourTags_SplitALineIntoRunsSideBySide()
    {
        using var ui = new UIFixture();
        var label = MakeLabel(ui, "ab<color=#FF0000>cd</color>ef", 200f);
        label.HorizontalAlignment = HorizontalAlignment.Left;
        label.Color = new Color(1f, 1f, 1f, 0.5f);
        var runs = label.GetLayout().Lines.Single().Runs;
        Assert.Equal(new[] { "ab", "cd", "ef" }, runs.Select(r => r.Text));
        // The box is 200 wide, so its left edge is at −100; each run of two letters moves the next
        // one on by 20.
        Assert.Equal(new[] { -100f, -80f, -60f }, runs.Select(r => r.Position.X));
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), runs[1].Color); // the tag's colour keeps the label's alpha
        Assert.Equal(label.Color, runs[0].Color);
    }

    [Fact]
    public void FontSizeScale_MultipliesTheSizeTheTextIsMeasuredAndDrawnAt()
    {
        using var ui = new UIFixture();
        var label = MakeLabel(ui, "abcd", 500f);
        label.Font = new FontAsset("Wide", "/nowhere.ttf", sizeScale: 1.5f);
        var layout = label.GetLayout();
        // 20 × 1.5 = 30, and a letter is half the size, so four letters take 4 × 15 = 60.
        Assert.Equal(30f, layout.FontSize);
        Assert.Equal(60f, layout.Size.X);
    }

    [Fact]
    public void AutoSize_PicksTheLargestSizeThatFits_WithoutSplittingWords()
    {
        using var ui = new UIFixture();
        var label = MakeLabel(ui, "Congratulations", 150f, 100f); // 15 letters: fits at size 20, not at 21
        label.AutoSize = true;
        label.FontSizeMin = 10f;
        label.FontSizeMax = 60f;
        var layout = label.GetLayout();
        // The lower bound lets the size search stop just short of the exact answer, while the
        // upper one hardly allows an overflow: 15 letters fill the 150 exactly at size 20.
        Assert.InRange(layout.FontSize, 19.9f, 20.001f);
        Assert.Single(layout.Lines);

        label.Text = "Hi";
        // At the maximum of 60, two letters take 60 of 150 and the line is 72 of 100 high, so the
        // upper limit decides.
        Assert.Equal(60f, label.GetLayout().FontSize);

        label.Text = new string('w', 100); // too long even at the minimum: the minimum
        // At size 10 the word is still 100 × 5 = 500 wide in a box of 150. The lower limit holds
        // even though the text does not fit.
        Assert.Equal(10f, label.GetLayout().FontSize);
    }

    [Fact]
    public void Layout_IsRecomputedWhenTheRectangleOrTextChanges()
    {
        using var ui = new UIFixture();
        var label = MakeLabel(ui, "one two", 200f);
        Assert.Single(label.GetLayout().Lines);
        label.RectTransform.SizeDelta = new Vector2(40f, 200f);
        // "one two" needs 65, so it no longer fits on one line of 40.
        Assert.Equal(2, label.GetLayout().Lines.Count);
        label.Text = "x";
        Assert.Single(label.GetLayout().Lines);
    }

    [Fact]
    public void GradientAndOutline_ComeFromTheFont_UnlessTheLabelSetsThem()
    {
        using var ui = new UIFixture();
        var label = MakeLabel(ui, "x", 100f);
        Assert.False(label.TryGetGradient(out _, out _));
        Assert.Equal(0f, label.OutlineWidth);

        label.Font = new FontAsset("EN_HappyOutline", "/f.ttf", outlineWidth: 0.08f, outlineColor: Color.Blue,
            gradientTop: Color.Yellow, gradientBottom: Color.Red);
        Assert.True(label.TryGetGradient(out var top, out var bottom));
        Assert.Equal((Color.Yellow, Color.Red), (top, bottom));
        // With nothing set on the label, its outline properties return the font's values.
        Assert.Equal((0.08f, Color.Blue), (label.OutlineWidth, label.OutlineColor));

        label.SetGradient(Color.White, Color.Green);
        // From here the label's own values hide the font's. The outline width of 0 is a real
        // setting and must switch off the font's 0.08, not count as unset.
        label.SetOutline(0f, Color.Black);
        Assert.True(label.TryGetGradient(out top, out bottom));
        Assert.Equal((Color.White, Color.Green), (top, bottom));
        Assert.Equal(0f, label.OutlineWidth);
        // Removes only the label's gradient, so the font's shows again.
        label.ClearGradient();
        label.TryGetGradient(out top, out _);
        Assert.Equal(Color.Yellow, top);
    }

    /// <summary>Each thing that shapes the lines, changed once: the label lays its text out again.</summary>
    public static TheoryData<string> Changes => new() { "text", "size", "auto size", "min size", "max size", "box", "wrap", "rich text", "horizontal", "vertical", "spacing", "colour" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void GetLayout_IsCachedUntilSomethingThatShapesItChanges(string change)
    {
        using var ui = new UIFixture();
        var label = MakeLabel(ui, "one two three", 100f);
        var first = label.GetLayout();
        // Compares references, not content: without a change the very same object comes back.
        Assert.Same(first, label.GetLayout());

        // Each case must really change its value, which is why wrap, rich text and the alignments
        // are set relative to what they are now. There is no default branch: a name added to
        // Changes without a case here alters nothing, and the last assertion then fails.
        switch (change)
        {
            case "text": label.Text = "one two four"; break;
            case "size": label.FontSize = 22f; break;
            case "auto size": label.AutoSize = true; break;
            // The size limits must drop the cached layout even though this case does not turn
            // AutoSize on.
            case "min size": label.FontSizeMin = 12f; break;
            case "max size": label.FontSizeMax = 30f; break;
            case "box": label.RectTransform.SizeDelta = new Vector2(120f, 200f); break;
            case "wrap": label.WordWrap = !label.WordWrap; break;
            case "rich text": label.RichText = !label.RichText; break;
            case "horizontal": label.HorizontalAlignment = label.HorizontalAlignment == HorizontalAlignment.Left ? HorizontalAlignment.Right : HorizontalAlignment.Left; break;
            case "vertical": label.VerticalAlignment = label.VerticalAlignment == VerticalAlignment.Top ? VerticalAlignment.Bottom : VerticalAlignment.Top; break;
            case "spacing": label.LineSpacing = 1.5f; break;
            // Colour moves no line, but each run stores its colour, so a cached layout would go on
            // showing the old one.
            case "colour": label.Color = new Color(1f, 0f, 0f); break;
        }

        Assert.NotSame(first, label.GetLayout());
    }
}
