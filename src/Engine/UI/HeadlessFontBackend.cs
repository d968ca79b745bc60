namespace Lobcar.Engine.UI;

/// <summary>
/// A measurer without font files, so that label layout works in tests and tools: every character
/// advances 0.5 of the size (a space 0.25, a wide East Asian character 1.0) and lines are 1.2 sizes apart.
/// </summary>
public sealed class HeadlessFontBackend : IFontBackend
{
    public const float ADVANCE = 0.5f;
    public const float SPACE_ADVANCE = 0.25f;
    public const float WIDE_ADVANCE = 1f;
    public const float LINE_HEIGHT = 1.2f;

    public float MeasureWidth(FontAsset? font, string text, float size)
    {
        float em = 0f;
        foreach (var rune in text.EnumerateRunes())
            em += rune.Value == ' ' ? SPACE_ADVANCE : TextLayoutEngine.IsWide(rune.Value) ? WIDE_ADVANCE : ADVANCE;
        return em * size;
    }

    public float LineHeight(FontAsset? font, float size) => LINE_HEIGHT * size;
}
