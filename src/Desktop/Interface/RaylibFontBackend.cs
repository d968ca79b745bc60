using Lobcar.Engine.UI;

namespace Lobcar.Desktop.Interface;

/// <summary>Measures label text with the real font files, as they will be drawn.</summary>
internal sealed class RaylibFontBackend : IFontBackend
{
    /// <summary>Lines sit this many font sizes apart.</summary>
    public const float LINE_HEIGHT = 1.2f;

    private readonly TextPainter _painter;

    public RaylibFontBackend(TextPainter painter)
    {
        _painter = painter;
    }

    public float MeasureWidth(FontAsset? font, string text, float size) => _painter.MeasureWidth(font?.FilePath, text, size);

    public float LineHeight(FontAsset? font, float size) => size * LINE_HEIGHT;
}
