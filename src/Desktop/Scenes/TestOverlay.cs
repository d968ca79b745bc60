using System.Numerics;
using Lobcar.Desktop.Interface;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;

namespace Lobcar.Desktop.Scenes;

/// <summary>
/// The test scene's text: one line in each of the game's scripts with the fonts the game ships,
/// and a title with an outline and a gradient. Checks fonts and glyph coverage by eye and by test.
/// </summary>
internal sealed class TestOverlay
{
    public static readonly (string Font, string Text)[] Lines =
    {
        ("EN_Normal", "Level complete!"),
        ("RU_Normal", "Уровень пройден!"),
        ("ZHS_Normal", "关卡完成！"),
        ("ZHT_Normal", "關卡完成！"),
        ("JA_Normal", "レベルクリア！"),
        ("KO_Normal", "레벨 완료!"),
    };

    public const float LINE_SIZE = 40f;
    public static readonly Color TextColor = new(1f, 1f, 1f);

    private readonly TextPainter _painter;
    private readonly FontFiles _fonts;

    public TestOverlay(TextPainter painter, string contentRoot)
    {
        _painter = painter;
        _fonts = new FontFiles(contentRoot);
    }

    /// <summary>Top of the first line, pixels from the top of the window.</summary>
    public const float FIRST_LINE_TOP = 120f;

    public const float LINE_STEP = 56f;

    public void Draw(World world)
    {
        float width = world.Screen.Width;
        var title = "LOBCAR";
        var titleStyle = new TextStyle(_fonts.File("EN_Outline", out float titleScale), 72f * titleScale, Color.White, 4f, new Color(0.1f, 0.1f, 0.2f),
            new Color(1f, 0.9f, 0.3f), new Color(1f, 0.45f, 0.1f));
        float tw = _painter.MeasureWidth(titleStyle.FontFile, title, titleStyle.Size);
        _painter.Draw(title, new Vector2((width - tw) * 0.5f, 24f), titleStyle);
        for (int i = 0; i < Lines.Length; i++)
        {
            var (font, text) = Lines[i];
            var style = new TextStyle(_fonts.File(font, out float scale), LINE_SIZE * scale, TextColor, 2f, new Color(0f, 0f, 0f, 0.8f));
            float w = _painter.MeasureWidth(style.FontFile, text, style.Size);
            _painter.Draw(text, new Vector2((width - w) * 0.5f, FIRST_LINE_TOP + i * LINE_STEP), style);
        }
    }
}
