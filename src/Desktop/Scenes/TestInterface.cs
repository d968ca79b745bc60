using Lobcar.Engine.Assets;
using System.Numerics;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;

namespace Lobcar.Desktop.Scenes;

/// <summary>
/// The test scene's interface, built from the interface model: a see-through panel (a canvas group)
/// with an outlined label using rich-text tags and a bar filled to 60 %.
/// </summary>
public static class TestInterface
{
    public static readonly Color BarColor = new(1f, 0.8f, 0.1f);
    public static readonly Color BarBackColor = new(0.15f, 0.15f, 0.2f);
    public const float FILL = 0.6f;

    /// <summary>The bar's centre and size in canvas units from the canvas centre (1080×1920).</summary>
    public static readonly Vector2 BarCentre = new(0f, -700f);
    public static readonly Vector2 BarSize = new(800f, 60f);

    public static void Build(World world)
    {
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        var panel = Rect(world, "Panel", canvas.SceneObject, new Vector2(0f, -600f), new Vector2(920f, 380f));
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
        panel.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);

        var label = Rect(world, "Score", panel.SceneObject, new Vector2(0f, 70f), new Vector2(880f, 200f)).SceneObject.AddComponent<Label>();
        label.Font = Resources.Load<FontAsset>("Fonts/EN_Outline");
        label.FontSize = 64f;
        label.Text = "Coins 1 250<br><color=#FFD700>Perfect landing!</color>";

        Rect(world, "Bar Back", panel.SceneObject, BarCentre - new Vector2(0f, -600f), BarSize).SceneObject.AddComponent<Image>().Color = BarBackColor;
        var bar = Rect(world, "Bar", panel.SceneObject, BarCentre - new Vector2(0f, -600f), BarSize).SceneObject.AddComponent<Image>();
        bar.Color = BarColor;
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = FILL;
    }

    private static RectTransform Rect(World world, string name, SceneObject parent, Vector2 centre, Vector2 size)
    {
        var rt = RectTransform.Of(world.CreateObject(name, parent.Transform));
        rt.AnchoredPosition = centre;
        rt.SizeDelta = size;
        return rt;
    }
}
