/*
 * Runs tweens on interface components in a headless world and checks the values they leave behind.
 * Several tweens with different durations start together, and the clock is then advanced in two
 * steps, so one is seen halfway while the others have ended. A second test destroys a tween's
 * object in mid-flight.
 */
using System.Numerics;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.UI;

namespace Lobcar.Engine.Tests.UI;

public class UITweensTests
{
    [Fact]
    public void Tweens_ReachTheirEndValues_OverTheirDuration()
    {
        using var ui = new UIFixture();
        var bar = ui.Image("Bar", Vector2.Zero, new Vector2(400, 40));
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0f;
        var group = bar.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var panel = ui.Rect("Panel", Vector2.Zero, new Vector2(300, 358));

        // Linear easing makes the halfway value easy to predict: 0.6 × 0.5 = 0.3.
        bar.TweenFill(0.6f, 1f).SetEase(Lobcar.Engine.Tweens.Ease.Linear);
        bar.TweenColor(new Color(1f, 0f, 0f, 0f), 0.3f);
        group.TweenAlpha(1f, 0.2f);
        panel.TweenHeight(0f, 0.4f);
        panel.TweenAnchoredPosition(new Vector2(0, 500), 0.5f);

        ui.Host.RunSeconds(0.5f);
        // Compared to one decimal, as the tween is still running; those below have ended and must
        // match exactly.
        Assert.Equal(0.3f, bar.FillAmount, 1);
        Assert.Equal(new Color(1f, 0f, 0f, 0f), bar.Color);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(0f, panel.Size.Y);
        Assert.Equal(new Vector2(0, 500), panel.AnchoredPosition);
        // 1.1 seconds in all, past the one-second fill.
        ui.Host.RunSeconds(0.6f);
        Assert.Equal(0.6f, bar.FillAmount);
    }

    [Fact]
    public void Tween_DiesWithItsComponent_AndRejectsNonNumbers()
    {
        using var ui = new UIFixture();
        var label = ui.Rect("Title", Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Label>();
        var fade = label.TweenAlpha(0f, 1f);
        ui.Host.RunFrames(2);
        ui.World.Destroy(label.SceneObject);
        ui.Host.RunFrames(2);
        Assert.False(fade.IsActive);
        // The fade was cut off, which is not the same as having reached its end.
        Assert.False(fade.IsComplete);

        var bad = label.TweenColor(new Color(float.NaN, 0f, 0f), 1f);
        Assert.False(bad.IsActive);
    }
}
