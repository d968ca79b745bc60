/*
 * Builds a whole game session from a given level progress, then finds labels in its main scene by
 * path to check both their text and their font. The language is set either while the session is
 * being created or later, on the running scene. CurrentLanguage is static state of Localization,
 * so the labels and the expected strings from GetTranslate depend on the same value.
 */
using Lobcar.Engine.UI;
using Lobcar.Game.Levels;
using static Lobcar.Game.Presentation.Localization;

namespace Lobcar.Game.Tests.Levels;

/// <summary>The zone and level widgets and the captions of the main scene speak the player's language in its script's fonts.</summary>
public sealed class WidgetLanguageTests
{
    private static Label LabelAt(GameSession game, string path) =>
        game.Scene.Transform.Find(path)?.SceneObject.GetComponent<Label>() ?? throw new InvalidOperationException($"No label at '{path}'.");

    private static Label ZoneName(GameSession game) => LabelAt(game, "Interface/Menu/Zone/ZoneName");

    private static Label LevelLabel(GameSession game) => LabelAt(game, "Interface/Menu/Level/Value");

    [Theory]
    [InlineData(Languages.EN, 0, 0, "Sunny Suburbs", "Level 1")]
    [InlineData(Languages.RU, 0, 2, "Солнечный пригород", "Уровень 3")]
    [InlineData(Languages.JA, 1, 6, "港のドック", "レベル 7")]
    [InlineData(Languages.FR, 1, 13, "Docks du port", "Niveau 14")]
    public void ZoneAndLevel_ShowTheirNamesInTheSavedLanguage(Languages language, int zone, int levelsDone, string zoneName, string level)
    {
        // The last number counts from zero, so 13 is shown as "Niveau 14".
        using var game = new GameSession(new LevelProgress(zone, 1, zone, levelsDone), () => CurrentLanguage = language);

        Assert.Equal(zoneName, ZoneName(game).Text);
        Assert.Equal(level, LevelLabel(game).Text);
        // Languages can share a font set: French is drawn with the EN set, so the expected prefix
        // comes from FontSetOf and not from the language's name.
        string set = FontSetOf(language);
        Assert.Equal($"{set}_HappyOutline", ZoneName(game).Font!.Name);
        Assert.Equal($"{set}_HappyOutline", LevelLabel(game).Font!.Name);
        Assert.Empty(game.Host.Problems);
    }

    [Fact]
    public void ChangingTheLanguage_RedrawsTheWidgetsAndCaptionsAtOnce()
    {
        using var game = new GameSession(new LevelProgress(0, 4, 0, 4)); // the bonus level shows the bonus caption
        var bonus = LabelAt(game, "Interface/Menu/Zone/BonusPanel/Text");
        var hint = LabelAt(game, "Interface/Menu/TapAndDragHint/Text");
        Assert.Equal(("Sunny Suburbs", "Level 5", "Bonus level", "Press and drag to aim"), (ZoneName(game).Text, LevelLabel(game).Text, bonus.Text, hint.Text));

        // No frame is run after this assignment, so the labels must be redrawn within it.
        CurrentLanguage = Languages.KO;

        Assert.Equal(GetTranslate("zone_0"), ZoneName(game).Text);
        Assert.Equal($"{GetTranslate("lvl")} 5", LevelLabel(game).Text);
        Assert.Equal(GetTranslate("bonus_level"), bonus.Text);
        Assert.Equal(GetTranslate("tap_and_drag"), hint.Text);
        Assert.All(new[] { ZoneName(game), LevelLabel(game), bonus, hint }, l => Assert.StartsWith("KO_", l.Font!.Name));
        // The expected texts above come from GetTranslate as well, so this line rules out an
        // English name on both sides.
        Assert.DoesNotContain("Sunny", ZoneName(game).Text);

        // A new level keeps the language.
        game.Map.AdvanceProgress();
        // The labels are read after the load and one frame. From the fifth level, in zone_0,
        // progress moves on to level 6 in zone_2.
        game.Map.LoadLocation();
        game.Host.RunFrames(1);
        Assert.Equal(GetTranslate("zone_2"), ZoneName(game).Text);
        Assert.Equal($"{GetTranslate("lvl")} 6", LevelLabel(game).Text);
        Assert.Empty(game.Host.Problems);
    }

    [Fact]
    public void EveryZoneOfTheMap_IsNamedByATranslatedKey()
    {
        using var game = new GameSession();

        Assert.All(game.Map.Zones, z => Assert.True(HasTranslation(z.Name), $"zone name '{z.Name}' has no translation"));
    }
}
