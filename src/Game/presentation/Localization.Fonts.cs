using Lobcar.Engine.Assets;
using Lobcar.Engine.UI;

namespace Lobcar.Game.Presentation;

public static partial class Localization
{
    /// <summary>The resource path of a font: {0} the set ("EN"), {1} the style ("HappyOutline").</summary>
    public const string FONT_PATH_FORMAT = "Fonts/{0}_{1}";

    // HappyOutline before Happy and Outline: the first name found in a font's name is its style.
    private static readonly FontType[] StyleMatchOrder =
    [
        FontType.Normal, FontType.Congrats, FontType.Excellent, FontType.HappyOutline, FontType.Happy, FontType.Outline,
        FontType.ParkFire,
    ];

    private static readonly string[] StyleNames = StyleMatchOrder.Select(t => t.ToString()).ToArray();

    private static FontPreset _currentFont = new(FontSetOf(Languages.EN));

    /// <summary>The seven fonts of the current language's script.</summary>
    public static FontPreset CurrentFont
    {
        get
        {
            EnsureStarted();
            return _currentFont;
        }
    }

    /// <summary>The font set a language is drawn with: EN for the Latin languages, its own for RU, ZHS, ZHT, JA and KO.</summary>
    public static string FontSetOf(Languages language) => language switch
    {
        Languages.RU or Languages.ZHS or Languages.ZHT or Languages.JA or Languages.KO => language.ToString(),
        _ => nameof(Languages.EN),
    };

    /// <summary>The style a font plays, read from its name ("EN_HappyOutline" → HappyOutline); Normal when none is named.</summary>
    public static FontType StyleOf(FontAsset? font)
    {
        string name = font?.Name ?? string.Empty;
        for (int i = 0; i < StyleMatchOrder.Length; i++)
        {
            if (name.Contains(StyleNames[i], StringComparison.Ordinal))
                return StyleMatchOrder[i];
        }
        return FontType.Normal;
    }

    /// <summary>
    /// Gives the label the current set's font of the style its font has now, so that a label keeps
    /// its look in every script. When that font failed to load the label keeps its font.
    /// </summary>
    public static Label ChangeFont(Label label)
    {
        ArgumentNullException.ThrowIfNull(label);
        var font = CurrentFont[StyleOf(label.Font)];
        if (font != null)
            label.Font = font;
        return label;
    }

    private static FontPreset LoadFontSet(string setName)
    {
        var preset = new FontPreset(setName);
        foreach (var type in Enum.GetValues<FontType>())
            preset[type] = Resources.Load<FontAsset>(string.Format(FONT_PATH_FORMAT, setName, type));
        return preset;
    }
}
