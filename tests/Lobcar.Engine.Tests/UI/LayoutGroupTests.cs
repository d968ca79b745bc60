/*
 * Checks where the horizontal, vertical and grid layout groups put their children, comparing
 * canvas rectangles with numbers worked out by hand. Each test builds its own UIFixture, adds a
 * parent with children and a group, then triggers a layout pass with UpdateLayout or a frame
 * before reading CanvasRect. Reading earlier would show the authored positions, not the arranged
 * ones. Canvas coordinates have y pointing up and the centre at (540, 960), so the top of a parent
 * is its largest y and stacking downwards subtracts. The comparisons go through
 * RectTransformTests.AssertRect.
 */
using System.Numerics;
using Lobcar.Engine.UI;

namespace Lobcar.Engine.Tests.UI;

public class LayoutGroupTests
{
    private static (RectTransform Parent, RectTransform[] Children) Row(UIFixture ui, params float[] widths)
    {
        // A 500×100 parent centred on the canvas: its rectangle spans canvas x 290…790, y 910…1010.
        var parent = ui.Rect("Row", Vector2.Zero, new Vector2(500, 100));
        // The children start at (999, 999), far from any expected place, so a test can only pass
        // if the group moved them. They keep the given width and a height of 40 unless the group
        // controls their size.
        var children = widths.Select((w, i) => ui.Rect($"C{i}", new Vector2(999, 999), new Vector2(w, 40), parent.SceneObject)).ToArray();
        return (parent, children);
    }

    [Fact]
    public void Horizontal_PlacesChildrenLeftToRight_WithPaddingSpacingAndAlignment()
    {
        using var ui = new UIFixture();
        var (parent, c) = Row(ui, 100, 50, 80);
        var group = parent.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 5, 5);
        group.Spacing = 20;
        ui.UI.UpdateLayout();
        // The left edge is 290 + 10 padding = 300. The top is 1010 - 5 = 1005, less the height of
        // 40 gives y 965. The next child starts at 300 + 100 + 20 = 420.
        RectTransformTests.AssertRect(new Rect(300, 965, 100, 40), c[0].CanvasRect); // upper left
        RectTransformTests.AssertRect(new Rect(420, 965, 50, 40), c[1].CanvasRect);
        RectTransformTests.AssertRect(new Rect(490, 965, 80, 40), c[2].CanvasRect);

        // Middle centre: the block of 200 (the inactive child left out) sits centred in the 480 inside the padding.
        group.ChildAlignment = TextAnchor.MiddleCenter;
        c[1].SceneObject.SetActive(false); // inactive children take no place
        ui.UI.UpdateLayout();
        // The row is 100 + 20 + 80 = 200 wide, so it starts at 300 + (480 - 200) / 2 = 440.
        // Vertically the padded area runs from 915 to 1005 with its middle at 960, and half of 40
        // below that is 940.
        RectTransformTests.AssertRect(new Rect(440, 940, 100, 40), c[0].CanvasRect);
        RectTransformTests.AssertRect(new Rect(560, 940, 80, 40), c[2].CanvasRect);
    }

    [Fact]
    public void Horizontal_ControllingAndExpanding_SharesTheWidthAndTakesTheHeight()
    {
        using var ui = new UIFixture();
        var (parent, c) = Row(ui, 100, 50);
        var group = parent.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = true;
        ui.Host.RunFrames(1); // the frame's layout pass
        // The authored widths of 100 and 50 no longer count: each child gets (500 - 10) / 2 = 245,
        // and the second starts at 290 + 245 + 10 = 545.
        RectTransformTests.AssertRect(new Rect(290, 910, 245, 100), c[0].CanvasRect);
        RectTransformTests.AssertRect(new Rect(545, 910, 245, 100), c[1].CanvasRect);
    }

    [Fact]
    public void Vertical_StacksTopToBottom()
    {
        using var ui = new UIFixture();
        var parent = ui.Rect("Column", Vector2.Zero, new Vector2(200, 400)); // canvas y 760…1160
        var a = ui.Rect("A", Vector2.Zero, new Vector2(200, 100), parent.SceneObject);
        var b = ui.Rect("B", Vector2.Zero, new Vector2(100, 50), parent.SceneObject);
        b.Pivot = new Vector2(0f, 0f); // the pivot does not change where the rectangle goes
        var group = parent.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        group.ChildAlignment = TextAnchor.UpperRight;
        ui.UI.UpdateLayout();
        // The stack starts at the top, 1160 - 100 = 1060, and the next child lies at 1060 - 10 -
        // 50 = 1000. Right alignment shows only on the narrower child, whose x is 640 - 100 = 540.
        RectTransformTests.AssertRect(new Rect(440, 1060, 200, 100), a.CanvasRect);
        RectTransformTests.AssertRect(new Rect(540, 1000, 100, 50), b.CanvasRect);
    }

    [Theory]
    [InlineData(GridConstraint.Flexible, 0, 3)] // (500 + 10) / (150 + 10) = 3 columns
    [InlineData(GridConstraint.FixedColumnCount, 2, 2)]
    [InlineData(GridConstraint.FixedRowCount, 1, 5)]
    public void Grid_FillsRowsFromTheTopLeft(GridConstraint constraint, int count, int columns)
    {
        using var ui = new UIFixture();
        var parent = ui.Rect("Grid", Vector2.Zero, new Vector2(500, 1000)); // canvas x 290…, top 1460
        // The 1×1 size is replaced by the grid's cell size, which the expected rectangles prove.
        var items = Enumerable.Range(0, 5).Select(i => ui.Rect($"Item{i}", Vector2.Zero, new Vector2(1, 1), parent.SceneObject)).ToArray();
        var grid = parent.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(150, 120);
        grid.Spacing = new Vector2(10, 20);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        ui.UI.UpdateLayout();
        for (int i = 0; i < items.Length; i++)
        {
            int col = i % columns, row = i / columns;
            // A column step is 150 + 10 = 160 and a row step 120 + 20 = 140. With three columns,
            // item 4 is in column 1 of row 1, at x 450 and y 1200. With one fixed row the five
            // cells need 790 and run past the parent's width of 500, because the constraint wins
            // over the fit.
            RectTransformTests.AssertRect(new Rect(290 + col * 160, 1460 - 120 - row * 140, 150, 120), items[i].CanvasRect);
        }
    }

    [Fact]
    public void NestedGroups_AreLaidOutOuterFirst()
    {
        using var ui = new UIFixture();
        var outer = ui.Rect("Outer", Vector2.Zero, new Vector2(400, 400));
        var inner = ui.Rect("Inner", Vector2.Zero, new Vector2(100, 100), outer.SceneObject);
        var leaf = ui.Rect("Leaf", Vector2.Zero, new Vector2(50, 50), inner.SceneObject);
        // Added inner first, so only depth order gets the leaf where the inner group's final place says.
        var innerGroup = inner.SceneObject.AddComponent<VerticalLayoutGroup>();
        innerGroup.ChildControlWidth = innerGroup.ChildForceExpandWidth = true;
        var outerGroup = outer.SceneObject.AddComponent<VerticalLayoutGroup>();
        outerGroup.ChildControlWidth = outerGroup.ChildForceExpandWidth = true;
        ui.UI.UpdateLayout();
        RectTransformTests.AssertRect(new Rect(340, 1060, 400, 100), inner.CanvasRect);
        // The leaf is 400 wide only if the outer group has already widened the inner one from 100.
        // Laid out the other way round, it would have taken the old width.
        RectTransformTests.AssertRect(new Rect(340, 1110, 400, 50), leaf.CanvasRect);
    }
}
