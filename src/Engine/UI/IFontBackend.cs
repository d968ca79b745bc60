namespace Lobcar.Engine.UI;

/// <summary>
/// Measures text for the label layout. Sizes are the font size already multiplied by the font's
/// size scale, in canvas units; the results are in the same units. The desktop measures with the real
/// font files; headless runs estimate.
/// </summary>
public interface IFontBackend
{
    /// <summary>The advance width of a run of text (no line breaks) at a size; null font = the default font.</summary>
    float MeasureWidth(FontAsset? font, string text, float size);

    /// <summary>The distance between two lines' tops at a size.</summary>
    float LineHeight(FontAsset? font, float size);
}
