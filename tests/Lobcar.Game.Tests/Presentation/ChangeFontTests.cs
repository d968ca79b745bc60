/*
 * Gives a label a font by name, calls ChangeFont and checks that the label now has the current
 * set's font of the same style. The style is carried by the part of the name after the set's
 * prefix, and the current language decides the new set. Each test creates a HeadlessHost before it
 * touches the language or the fonts.
 */
using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;
using Lobcar.Testing;
using static Lobcar.Game.Presentation.Localization;

namespace Lobcar.Game.Tests.Presentation;

/// <summary>A label keeps its look across scripts: its font is swapped for the same style of the current set.</summary>
public class ChangeFontTests
{
    /// <summary>
    /// "ZHS_Congrats" must become "JA_Congrats", and Outline must not be confused with
    /// HappyOutline. A name without a known style, or no font at all, gives Normal.
    /// </summary>
    [Theory]
    [InlineData("EN_HappyOutline", FontType.HappyOutline)]
    [InlineData("RU_Happy", FontType.Happy)]
    [InlineData("EN_Outline", FontType.Outline)]
    [InlineData("ZHS_Congrats", FontType.Congrats)]
    [InlineData("KO_Excellent", FontType.Excellent)]
    [InlineData("JA_ParkFire", FontType.ParkFire)]
    [InlineData("EN_Normal", FontType.Normal)]
    [InlineData("Arial", FontType.Normal)]
    [InlineData(null, FontType.Normal)]
    public void Label_GetsTheCurrentSetsFontOfItsStyle(string? fontName, FontType style)
    {
        using var host = new HeadlessHost();
        CurrentLanguage = Languages.JA;
        var label = host.World.CreateObject("Title").AddComponent<Label>();
        label.Font = fontName == null ? null : new FontAsset(fontName, "/nowhere/" + fontName + ".ttf");

        var same = ChangeFont(label);

        Assert.Same(label, same);
        Assert.Same(CurrentFont[style], label.Font);
        Assert.Equal($"JA_{style}", label.Font!.Name);
    }

    [Fact]
    public void LanguageOfAnotherScript_SwapsTheFontAgain()
    {
        using var host = new HeadlessHost();
        CurrentLanguage = Languages.DE;
        var label = host.World.CreateObject("Title").AddComponent<Label>();
        label.Font = CurrentFont.HappyOutline;

        CurrentLanguage = Languages.KO;
        ChangeFont(label);
        Assert.Equal("KO_HappyOutline", label.Font?.Name);

        CurrentLanguage = Languages.FR;
        ChangeFont(label);
        // German and French share the EN set, so the label returns to the font it started with.
        Assert.Equal("EN_HappyOutline", label.Font?.Name);
    }
}
