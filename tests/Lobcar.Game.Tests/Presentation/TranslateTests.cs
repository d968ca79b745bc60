/*
 * Checks the component that writes a translated text, and the font that goes with it, into the
 * Label on its own object. Setting Key fills the label at once, and a change of the static
 * CurrentLanguage refills it without a frame being run. Failures are logged to host.Errors instead
 * of thrown.
 */
using Lobcar.Engine.UI;
using Lobcar.Game.Presentation;
using Lobcar.Testing;
using static Lobcar.Game.Presentation.Localization;

namespace Lobcar.Game.Tests.Presentation;

/// <summary>The component that keeps a label in the player's language.</summary>
public class TranslateTests
{
    [Fact]
    public void Label_ShowsTheFormattedTranslation_AndFollowsEveryLanguageChange()
    {
        using var host = new HeadlessHost();
        CurrentLanguage = Languages.EN;
        var o = host.World.CreateObject("DayLabel");
        var label = o.AddComponent<Label>();
        label.Font = CurrentFont.Outline;
        var translate = o.AddComponent<Translate>();
        // The values come before the key, because setting the key already writes the text with
        // them.
        translate.SetFormatValues("4");
        translate.Key = "day_{0}";

        Assert.Equal("Day 4", label.Text);

        CurrentLanguage = Languages.RU;
        Assert.Equal("День 4", label.Text);
        // The font follows the language but keeps its style: Outline stays Outline.
        Assert.Equal("RU_Outline", label.Font?.Name);

        CurrentLanguage = Languages.ZHT;
        Assert.Equal("第4天", label.Text);
        Assert.Equal("ZHT_Outline", label.Font?.Name);
    }

    [Fact]
    public void DestroyedLabel_StopsListening()
    {
        using var host = new HeadlessHost();
        var o = host.World.CreateObject("Title");
        var label = o.AddComponent<Label>();
        o.AddComponent<Translate>().Key = "lvl";
        host.World.Destroy(o);
        // The frame lets the destruction finish before the language changes.
        host.RunFrames(1);

        CurrentLanguage = Languages.IT;

        // A component that was still listening would have replaced the English text with the
        // Italian one.
        Assert.Equal("Level", label.Text);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void TextThatDoesNotFitItsValues_IsShownUnformatted_AndLogged()
    {
        using var host = new HeadlessHost();
        var o = host.World.CreateObject("Goal");
        var label = o.AddComponent<Label>();
        var translate = o.AddComponent<Translate>();
        translate.SetFormatValues("Bronze");
        translate.Key = "min_goal"; // asks for {0} and {1}

        // One value cannot fill two placeholders, so the raw pattern is shown with its braces.
        Assert.Equal("Minimum goal is<br>{0} ({1} flips)", label.Text);
        Assert.Contains(host.Errors, e => e.Contains("\"min_goal\"") && e.Contains("Goal"));
    }

    [Fact]
    public void WithoutALabel_TheObjectIsNamedInTheLog()
    {
        using var host = new HeadlessHost();
        host.World.CreateObject("Lonely").AddComponent<Translate>().Key = "lvl";

        Assert.Contains(host.Errors, e => e.Contains("'Lonely'") && e.Contains("no label"));
    }
}
