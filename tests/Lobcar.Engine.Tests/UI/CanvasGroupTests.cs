/*
 * Checks how CanvasGroup passes alpha and interactability down a window, panel and control
 * hierarchy. The tests change groups on the outer levels and read the effect on the leaf, through
 * an image's DrawColor or a tapped button. Every change must show on the next read or tap,
 * including when a group is disabled or ignores its parents.
 */
using System.Numerics;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.UI;

namespace Lobcar.Engine.Tests.UI;

public class CanvasGroupTests
{
    [Fact]
    public void Alpha_MultipliesDownTheHierarchy_UntilAGroupIgnoresItsParents()
    {
        using var ui = new UIFixture();
        var window = ui.Rect("Window", Vector2.Zero, new Vector2(800, 800)).SceneObject;
        var panel = ui.Rect("Panel", Vector2.Zero, new Vector2(400, 400), window).SceneObject;
        var icon = ui.Image("Icon", Vector2.Zero, new Vector2(100, 100), panel);
        icon.Color = new Color(1f, 0.5f, 0.25f, 0.8f);

        var outer = window.AddComponent<CanvasGroup>();
        var inner = panel.AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        inner.Alpha = 0.5f;
        // The image's own 0.8 × 0.5 × 0.5 = 0.2; only alpha is multiplied, the other channels stay
        // as set.
        Assert.Equal(0.2f, icon.DrawColor.A, 4);
        Assert.Equal((1f, 0.5f, 0.25f), (icon.DrawColor.R, icon.DrawColor.G, icon.DrawColor.B));

        inner.Enabled = false; // a disabled group counts for nothing
        // Now 0.8 × the outer group's 0.5.
        Assert.Equal(0.4f, icon.DrawColor.A, 4);
        inner.Enabled = true;
        inner.IgnoreParentGroups = true;
        // The same 0.4 by the other route: the inner 0.5 counts and the outer one is cut off.
        Assert.Equal(0.4f, icon.DrawColor.A, 4);

        outer.Alpha = 7f; // clamped
        Assert.Equal(1f, outer.Alpha);
        outer.Alpha = float.NaN; // ignored
        Assert.Equal(1f, outer.Alpha);
    }

    [Fact]
    public void Interactable_IsInherited_AndRestoredWithTheGroup()
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        var window = ui.Rect("Window", Vector2.Zero, new Vector2(800, 800)).SceneObject;
        var panel = ui.Rect("Panel", Vector2.Zero, new Vector2(600, 600), window).SceneObject;
        var button = ui.Button("Retry", Vector2.Zero, new Vector2(200, 100), panel, clicks);
        var group = window.AddComponent<CanvasGroup>();

        group.Interactable = false;
        Assert.False(button.IsInteractable());
        ui.Tap(Vector2.Zero);
        Assert.Empty(clicks);

        // A group below that ignores its parents makes its part usable again.
        var own = panel.AddComponent<CanvasGroup>();
        own.IgnoreParentGroups = true;
        Assert.True(button.IsInteractable());
        own.IgnoreParentGroups = false;

        group.Interactable = true;
        ui.Tap(Vector2.Zero);
        // A single entry shows that the tap made while the group was off was dropped, not held
        // back until it was on again.
        Assert.Equal(new[] { "Retry" }, clicks);
    }
}
