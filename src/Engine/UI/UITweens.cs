using System.Numerics;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Tweens;

namespace Lobcar.Engine.UI;

/// <summary>Tweens of interface values: colours, alphas, fill amounts, sizes and positions. Each dies with its component.</summary>
public static class UITweens
{
    private static bool Finite(Color c) => float.IsFinite(c.R) && float.IsFinite(c.G) && float.IsFinite(c.B) && float.IsFinite(c.A);

    /// <summary>Fades a graphic's colour (all four channels) over seconds.</summary>
    public static Tween<Color> TweenColor(this Graphic g, Color end, float duration) =>
        g.World.Tweens.Add(g, () => g.Color, v => g.Color = v, end, duration, Color.Lerp, Finite(end));

    /// <summary>Fades a graphic's alpha 0–1 over seconds, leaving its colour.</summary>
    public static Tween<float> TweenAlpha(this Graphic g, float end, float duration) =>
        g.World.Tweens.To(g, () => g.Alpha, v => g.Alpha = v, end, duration);

    /// <summary>Fades an opacity group's alpha 0–1 over seconds.</summary>
    public static Tween<float> TweenAlpha(this CanvasGroup group, float end, float duration) =>
        group.World.Tweens.To(group, () => group.Alpha, v => group.Alpha = v, end, duration);

    /// <summary>Moves a filled image's fill amount 0–1 over seconds.</summary>
    public static Tween<float> TweenFill(this Image image, float end, float duration) =>
        image.World.Tweens.To(image, () => image.FillAmount, v => image.FillAmount = v, end, duration);

    /// <summary>Changes a rectangle's size delta (canvas units) over seconds.</summary>
    public static Tween<Vector2> TweenSizeDelta(this RectTransform rt, Vector2 end, float duration) =>
        rt.World.Tweens.To(rt, () => rt.SizeDelta, v => rt.SizeDelta = v, end, duration);

    /// <summary>Changes a rectangle's height (canvas units, anchors kept) over seconds.</summary>
    public static Tween<float> TweenHeight(this RectTransform rt, float end, float duration) =>
        rt.World.Tweens.To(rt, () => rt.Size.Y, v => rt.SetSizeWithCurrentAnchors(1, v), end, duration);

    /// <summary>Changes a rectangle's width (canvas units, anchors kept) over seconds.</summary>
    public static Tween<float> TweenWidth(this RectTransform rt, float end, float duration) =>
        rt.World.Tweens.To(rt, () => rt.Size.X, v => rt.SetSizeWithCurrentAnchors(0, v), end, duration);

    /// <summary>Moves a rectangle's anchored position (canvas units) over seconds.</summary>
    public static Tween<Vector2> TweenAnchoredPosition(this RectTransform rt, Vector2 end, float duration) =>
        rt.World.Tweens.To(rt, () => rt.AnchoredPosition, v => rt.AnchoredPosition = v, end, duration);
}
