/*
 * Checks which graphics lie under a point, in what order they are hit and drawn, and what makes
 * one let the pointer through. Tests build small hierarchies in a UIFixture around the canvas
 * centre, then ask for hit names with HitsAt or for a yes or no with IsPointOverUI. Hits come
 * topmost first, while the collected graphics and draw items come back to front, so the two lists
 * run in opposite directions. Masks, canvas groups and enabled flags are changed in place and
 * queried again without rebuilding the scene.
 */
using System.Numerics;
using Lobcar.Engine.UI;

namespace Lobcar.Engine.Tests.UI;

public class RaycastTests
{
    private static readonly Vector2 BIG = new(800, 800);
    private static readonly Vector2 SMALL = new(200, 200);

    [Fact]
    public void Hits_AreTopMostFirst_ByHierarchyOrderAndCanvasSortingOrder()
    {
        using var ui = new UIFixture();
        var back = ui.Image("Back", Vector2.Zero, BIG);
        ui.Image("BackChild", Vector2.Zero, SMALL, back.SceneObject);
        ui.Image("Front", Vector2.Zero, BIG);
        // A child lies above its parent, and a later sibling lies above an earlier one together
        // with all its children. That puts Front over BackChild although BackChild is deeper in
        // the tree.
        Assert.Equal(new[] { "Front", "BackChild", "Back" }, ui.HitsAt(Vector2.Zero));

        // Moving an object to the end of its siblings brings it to the front.
        back.Transform.SetAsLastSibling();
        // The whole subtree moves, so BackChild comes to the front along with Back.
        Assert.Equal(new[] { "BackChild", "Back", "Front" }, ui.HitsAt(Vector2.Zero));

        // A second canvas with a higher sorting order lies above the first, wherever it sits in the scene.
        var popup = ui.World.CreateObject("Popup").AddComponent<Canvas>();
        popup.SortingOrder = 5;
        ui.Image("PopupPanel", Vector2.Zero, SMALL, popup.SceneObject);
        Assert.Equal("PopupPanel", ui.HitsAt(Vector2.Zero)[0]);
        popup.SortingOrder = -1;
        // With -1 the popup falls below the fixture's canvas, so its panel becomes the last hit
        // although it was created later.
        Assert.Equal("PopupPanel", ui.HitsAt(Vector2.Zero)[^1]);
    }

    [Fact]
    public void DrawOrder_IsTheReverseOfTheHitOrder()
    {
        using var ui = new UIFixture();
        var back = ui.Image("Back", Vector2.Zero, BIG);
        ui.Image("BackChild", Vector2.Zero, SMALL, back.SceneObject);
        ui.Image("Front", Vector2.Zero, BIG);
        var hidden = ui.Image("Hidden", Vector2.Zero, BIG);
        // An inactive object must not be collected at all, so Hidden is missing from the expected
        // names even though it would be drawn last.
        hidden.SceneObject.SetActive(false);
        var graphics = new List<Graphic>();
        ui.UI.CollectGraphics(graphics);
        Assert.Equal(new[] { "Back", "BackChild", "Front" }, graphics.Select(g => g.Name));
    }

    [Fact]
    public void DrawItems_AgreeWithEachGraphicsOwnGeometryColourAndClip()
    {
        // The one-pass draw list must give what each graphic computes on its own, through scale,
        // rotation, stretched anchors, an object without a rectangle, nested groups and masks.
        using var ui = new UIFixture();
        var window = ui.Image("Window", new Vector2(50, -30), BIG);
        window.Transform.LocalScale = new Vector3(0.8f, 1.2f, 1f);
        window.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // Plain has no RectTransform, so the walk must carry transform, alpha and clip from Window
        // through it to List.
        var plain = ui.World.CreateObject("Plain", window.Transform);
        var list = ui.Image("List", new Vector2(0, 10), new Vector2(600, 300), plain);
        list.SceneObject.AddComponent<RectMask2D>();
        list.Transform.LocalEulerAngles = new Vector3(0, 0, 15);
        var row = ui.Image("Row", Vector2.Zero, Vector2.Zero, list.SceneObject);
        // The anchors span the full width and the upper half of List, 600 by 150. The size delta
        // takes that down to 580 by 140, so Row's rectangle depends on its parent's size.
        row.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        row.RectTransform.AnchorMax = new Vector2(1, 1);
        row.RectTransform.SizeDelta = new Vector2(-20, -10);
        var icon = ui.Image("Icon", new Vector2(400, 0), SMALL, row.SceneObject);
        icon.SceneObject.AddComponent<RectMask2D>();
        var inner = icon.SceneObject.AddComponent<CanvasGroup>();
        inner.Alpha = 0.5f;
        var badge = ui.Image("Badge", new Vector2(20, 20), SMALL, icon.SceneObject);
        var ignoring = ui.Image("Ignoring", Vector2.Zero, SMALL, badge.SceneObject);
        var own = ignoring.SceneObject.AddComponent<CanvasGroup>();
        // Cuts off the alpha of the groups above, so only its own 0.9 counts.
        own.IgnoreParentGroups = true;
        own.Alpha = 0.9f;

        var items = new List<UIDrawItem>();
        ui.UI.CollectDrawItems(items);
        // Plain has no graphic and yields no item. The others come parent before child, which is
        // the order in which they must be painted.
        Assert.Equal(new[] { "Window", "List", "Row", "Icon", "Badge", "Ignoring" }, items.Select(i => i.Graphic.Name));
        foreach (var item in items)
        {
            var g = item.Graphic;
            var expected = g.RectTransform.LocalToCanvasMatrix;
            // Walks the six entries of the 3×2 matrix: k / 2 is the row and k % 2 the column, so k
            // = 5 reads [2, 1], the vertical translation. Two decimals leave room for rounding
            // between the two ways of multiplying.
            for (int k = 0; k < 6; k++)
                Assert.Equal(expected[k / 2, k % 2], item.LocalToCanvas[k / 2, k % 2], 2);
            Assert.Equal(g.RectTransform.Rect, item.Rect);
            Assert.Equal(g.DrawColor.A, item.DrawColor.A, 5);
            Assert.Equal(g.TryGetClipRect(out var clip), item.HasClip);
            if (item.HasClip)
                RectTransformTests.AssertRect(clip, item.Clip);
        }
        Assert.Equal(0.9f, items[^1].DrawColor.A, 5);
        // Badge is under both groups, so its alpha is 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, items[^2].DrawColor.A, 5);
    }

    /// <summary>
    /// Each name selects a case in the switch below, and "canvas disabled" is the one handled by
    /// its default branch. A name added here needs its own case, or it would disable the canvas.
    /// </summary>
    public static TheoryData<string> Blockers => new() { "inactive", "graphic disabled", "not a target", "group lets through", "outside mask", "canvas disabled" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void Overlay_ThatDoesNotTakeThePointer_LetsItThroughToWhatIsBelow(string how)
    {
        using var ui = new UIFixture();
        ui.Image("Below", Vector2.Zero, BIG);
        var holder = ui.Rect("Holder", Vector2.Zero, BIG);
        var overlay = ui.Image("Overlay", Vector2.Zero, BIG, holder.SceneObject);
        // Proves that the overlay does take the pointer before the change, so its absence
        // afterwards is due to the change alone.
        Assert.Equal("Overlay", ui.HitsAt(Vector2.Zero)[0]);

        switch (how)
        {
            case "inactive":
                holder.SceneObject.SetActive(false);
                break;
            case "graphic disabled":
                overlay.Enabled = false;
                break;
            case "not a target":
                overlay.RaycastTarget = false;
                break;
            case "group lets through":
                holder.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "outside mask":
                holder.SizeDelta = new Vector2(100, 100);
                holder.AnchoredPosition = new Vector2(300, 300);
                holder.SceneObject.AddComponent<RectMask2D>();
                // The holder's mask covers 250 to 350 on both axes. The overlay's offset of -300
                // cancels the holder's +300, so its rectangle still covers the centre while the
                // mask leaves it out.
                overlay.RectTransform.AnchoredPosition = new Vector2(-300, -300); // drawn over the centre, but clipped
                break;
            default:
                ui.Canvas.Enabled = false;
                break;
        }
        string[] hits = ui.HitsAt(Vector2.Zero);
        Assert.DoesNotContain("Overlay", hits);
        // Disabling the canvas takes Below away as well, since both are on it, so here nothing is
        // hit.
        if (how != "canvas disabled")
            Assert.Equal("Below", hits[0]);
        else
            Assert.Empty(hits);
    }

    [Fact]
    public void InvisibleButBlocking_StillCountsAsOverTheInterface()
    {
        // A window faded to alpha 0 whose group still blocks: the pointer is over the interface
        // (a throw must not start through it) until the group stops blocking.
        using var ui = new UIFixture();
        var window = ui.Image("Window", Vector2.Zero, BIG);
        var group = window.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        Assert.True(ui.UI.IsPointOverUI(ui.Screen(Vector2.Zero)));
        group.BlocksRaycasts = false;
        Assert.False(ui.UI.IsPointOverUI(ui.Screen(Vector2.Zero)));
        // The window reaches only 400 from the centre, so x 500 is outside it.
        Assert.False(ui.UI.IsPointOverUI(ui.Screen(new Vector2(500, 0))));
    }

    [Fact]
    public void GroupThatIgnoresItsParents_BlocksAgainBelowAPassThroughGroup()
    {
        using var ui = new UIFixture();
        var root = ui.Rect("Root", Vector2.Zero, BIG);
        root.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var inner = ui.Image("Inner", Vector2.Zero, SMALL, root.SceneObject);
        Assert.Empty(ui.HitsAt(Vector2.Zero));
        // Only IgnoreParentGroups is set: the new group blocks raycasts by default, and ignoring
        // its parents stops Root's pass-through setting from reaching it.
        inner.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        Assert.Equal(new[] { "Inner" }, ui.HitsAt(Vector2.Zero));
    }

    [Fact]
    public void PointerOverUI_FollowsThePrimaryPointer()
    {
        using var ui = new UIFixture();
        ui.Image("Button", new Vector2(0, -800), SMALL);
        ui.Host.Input.MoveTo(ui.Screen(new Vector2(0, -800)));
        // IsPointerOverUI takes no point and answers for the pointer itself, so a frame must run
        // after each move for the new position to count.
        ui.Host.RunFrames(1);
        Assert.True(ui.UI.IsPointerOverUI());
        ui.Host.Input.MoveTo(ui.Screen(Vector2.Zero));
        ui.Host.RunFrames(1);
        Assert.False(ui.UI.IsPointerOverUI());
    }
}
