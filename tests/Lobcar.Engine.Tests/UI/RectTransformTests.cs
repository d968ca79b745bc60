/*
 * Checks how a RectTransform turns anchors, pivot, position, size, scale and rotation into a
 * canvas rectangle, and how points convert between local, canvas and screen space. The tests set
 * properties on rectangles from a UIFixture and read the results at once, with no frame or layout
 * pass in between. Expected values are worked out by hand from a canvas centred at (540, 960) with
 * y pointing up. AssertRect at the end is also used by the layout and raycast tests.
 */
using System.Numerics;
using Lobcar.Engine.UI;

namespace Lobcar.Engine.Tests.UI;

public class RectTransformTests
{
    // A 400×200 parent centred on the canvas (its lower-left corner at canvas 340, 860).
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → canvas rect
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(490, 935, 100, 50) },
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new Rect(350, 880, 100, 50) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -20), new(100, 50), new Rect(630, 990, 100, 50) },
        { new(0, 1), new(0, 1), new(0, 1), new(0, 0), new(100, 50), new Rect(340, 1010, 100, 50) },
        // Stretched on both axes with margins of 10 (size delta −20).
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), new Rect(350, 870, 380, 180) },
        // Stretched sideways, 30 high, pinned to the top edge by its pivot.
        { new(0, 1), new(1, 1), new(0.5f, 1f), new(0, -5), new(0, 30), new Rect(340, 1025, 400, 30) },
        // Anchors spanning the middle half, pivot at the lower-left corner.
        { new(0.25f, 0.25f), new(0.75f, 0.75f), new(0, 0), new(5, 5), Vector2.Zero, new Rect(445, 915, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CanvasRect_FollowsAnchorsPivotPositionAndSize(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, Rect expected)
    {
        using var ui = new UIFixture();
        var parent = ui.Rect("Parent", Vector2.Zero, new Vector2(400, 200));
        var child = ui.Rect("Child", Vector2.Zero, Vector2.Zero, parent.SceneObject);
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        child.AnchoredPosition = position;
        child.SizeDelta = sizeDelta;

        AssertRect(expected, child.CanvasRect);
    }

    [Fact]
    public void ScaleAndRotation_ActAroundThePivot_AndTheHitTestFollowsThem()
    {
        using var ui = new UIFixture();
        var rt = ui.Rect("Card", Vector2.Zero, new Vector2(200, 100));
        rt.Pivot = new Vector2(0f, 0f); // lower-left corner at the canvas centre (540, 960)
        rt.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
        // The pivot corner stays at (540, 960) while the width doubles to 400 and the height
        // halves to 50.
        AssertRect(new Rect(540, 960, 400, 50), rt.CanvasRect);

        rt.Transform.LocalScale = Vector3.One;
        rt.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f); // counter-clockwise: the card now points up
        // The width of 200 now runs upwards and the height of 100 runs to the left of the pivot,
        // so x covers 440 to 540 and y 960 to 1160.
        AssertRect(new Rect(440, 960, 100, 200), rt.CanvasRect);
        Assert.True(rt.ContainsCanvasPoint(new Vector2(490, 1100)));
        // This point would be inside the unrotated card, so it fails only if the hit test takes
        // the rotation into account.
        Assert.False(rt.ContainsCanvasPoint(new Vector2(600, 980)));

        rt.Transform.LocalScale = Vector3.Zero;
        // A zero scale cannot be inverted to bring the point into local space. The answer must be
        // false even at the pivot itself, where the collapsed card lies.
        Assert.False(rt.ContainsCanvasPoint(new Vector2(540, 960)));
    }

    [Fact]
    public void CanvasToLocal_UndoesLocalToCanvas_ThroughNestedParents()
    {
        using var ui = new UIFixture();
        var outer = ui.Rect("Outer", new Vector2(100, -50), new Vector2(600, 600));
        outer.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        var inner = ui.Rect("Inner", new Vector2(30, 40), new Vector2(100, 100), outer.SceneObject);
        inner.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var local = new Vector2(12, -7);
        // The point passes through a scaled parent and a rotated child, so the round trip holds
        // only if the inverse undoes both in the right order.
        var back = inner.CanvasToLocal(inner.LocalToCanvas(local));
        Assert.Equal(local.X, back.X, 3);
        Assert.Equal(local.Y, back.Y, 3);
        back = inner.ScreenToLocal(inner.LocalToScreen(local));
        Assert.Equal(local.X, back.X, 3);
        Assert.Equal(local.Y, back.Y, 3);

        // The key slot's screen position: canvas centre (540, 960) + 1.5 × (30, 40) + (100, −50), at half a pixel per unit.
        Assert.Equal(new Vector2(342.5f, 485f), inner.ScreenPosition);
    }

    [Fact]
    public void SizeWithCurrentAnchors_And_Offsets_KeepTheOtherValues()
    {
        using var ui = new UIFixture();
        var parent = ui.Rect("Parent", Vector2.Zero, new Vector2(400, 200));
        var child = ui.Rect("Child", Vector2.Zero, Vector2.Zero, parent.SceneObject);
        child.AnchorMin = new Vector2(0, 0);
        child.AnchorMax = new Vector2(1, 0);
        // Axis 0 is the width and 1 the height. The anchors stretch across the parent's 400, so a
        // width of 300 needs a size delta of -100, whereas the height has no anchor span and is
        // simply 40.
        child.SetSizeWithCurrentAnchors(0, 300);
        child.SetSizeWithCurrentAnchors(1, 40);
        Assert.Equal(new Vector2(300, 40), child.Size);

        // Offsets are measured from the anchor corners to the rectangle's own corners. The width
        // becomes 400 - 10 - 10 = 380 and the height 50 - 10 = 40, starting at (340 + 10, 860 +
        // 10).
        child.OffsetMin = new Vector2(10, 10);
        child.OffsetMax = new Vector2(-10, 50);
        Assert.Equal(new Vector2(380, 40), child.Size);
        AssertRect(new Rect(350, 870, 380, 40), child.CanvasRect);
    }

    [Fact]
    public void NonFiniteValues_AreRejectedWithAnError()
    {
        using var ui = new UIFixture();
        var rt = ui.Rect("R", new Vector2(5, 5), new Vector2(10, 10));
        rt.AnchoredPosition = new Vector2(float.NaN, 0);
        rt.SizeDelta = new Vector2(float.PositiveInfinity, 1);
        // The whole vector is refused, not just the bad component: the valid 0 and 1 in the other
        // components are not applied either. Each refused assignment logs one error, hence two.
        Assert.Equal(new Vector2(5, 5), rt.AnchoredPosition);
        Assert.Equal(new Vector2(10, 10), rt.SizeDelta);
        Assert.Equal(2, ui.Host.Errors.Count);
    }

    /// <summary>
    /// Allows less than 0.01 of difference per component, since the values pass through float
    /// matrices. A NaN in any component fails the check, because comparisons with NaN are false.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f &&
                    MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
