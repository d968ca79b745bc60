/*
 * Lines up the active children along one main axis, which the subclass picks through IsVertical.
 * ApplyLayout maps width, height and their flags onto main and cross axes, gives each child a cell
 * along the main axis, then sizes and aligns the child in its cell and hands the result to Place.
 * The setters only store values, so a change shows at the next ApplyLayout.
 */
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.UI;

/// <summary>Children in one row or one column, with spacing between them.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] private float _spacing;
    [SerializeField] private bool _childControlWidth;
    [SerializeField] private bool _childControlHeight;
    [SerializeField] private bool _childForceExpandWidth;
    [SerializeField] private bool _childForceExpandHeight;

    /// <summary>Canvas units between two neighbours.</summary>
    public float Spacing
    {
        get => _spacing;
        set => _spacing = value;
    }

    /// <summary>The group sets the children's widths (to their share when expanding, else leaving their own).</summary>
    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set => _childControlWidth = value;
    }

    public bool ChildControlHeight
    {
        get => _childControlHeight;
        set => _childControlHeight = value;
    }

    /// <summary>The children share the free width (along a row) or take the whole width (in a column).</summary>
    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => _childForceExpandWidth = value;
    }

    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => _childForceExpandHeight = value;
    }

    protected abstract bool IsVertical { get; }

    public override void ApplyLayout()
    {
        var children = LayoutChildren();
        if (children.Count == 0)
            return;
        var size = RectTransform.Size;
        var pad = Padding;
        float innerW = size.X - pad.Horizontal, innerH = size.Y - pad.Vertical;
        bool vertical = IsVertical;
        float innerMain = vertical ? innerH : innerW;
        float innerCross = vertical ? innerW : innerH;
        bool controlMain = vertical ? ChildControlHeight : ChildControlWidth;
        bool controlCross = vertical ? ChildControlWidth : ChildControlHeight;
        bool expandMain = vertical ? ChildForceExpandHeight : ChildForceExpandWidth;
        bool expandCross = vertical ? ChildForceExpandWidth : ChildForceExpandHeight;

        int n = children.Count;
        // The gaps come off before dividing: an inner length of 320, spacing 10 and three children
        // give (320 − 20) / 3 = 100.
        float share = (innerMain - Spacing * (n - 1)) / n;
        var mains = new float[n];
        float total = Spacing * (n - 1);
        for (int i = 0; i < n; i++)
        {
            var own = children[i].Size;
            float main = vertical ? own.Y : own.X;
            // Expanding only grows a cell: with a share of 100, own lengths 50, 50 and 160 give
            // cells 100, 100 and 160, so the total with gaps is 380.
            mains[i] = expandMain ? MathF.Max(main, share) : main;
            total += mains[i];
        }
        var align = AlignmentFractions;
        float alignMain = vertical ? align.Y : align.X;
        float alignCross = vertical ? align.X : align.Y;
        // If the cells overrun the inner length, the free space counts as 0 and the children start
        // at the padding edge, whatever the alignment.
        float cursor = (vertical ? pad.Top : pad.Left) + MathF.Max(0f, innerMain - total) * alignMain;
        for (int i = 0; i < n; i++)
        {
            var child = children[i];
            var own = child.Size;
            float cell = mains[i];
            float main = controlMain ? cell : (vertical ? own.Y : own.X);
            float cross = vertical ? own.X : own.Y;
            // Both flags are needed to stretch a child across; otherwise its own size is passed
            // back to Place unchanged.
            if (controlCross && expandCross)
                cross = innerCross;
            float mainPos = cursor + (cell - main) * alignMain;
            // Unlike the main axis this is not clamped: a centred child 20 units too large sticks
            // out 10 on each side.
            float crossPos = (vertical ? pad.Left : pad.Top) + (innerCross - cross) * alignCross;
            if (vertical)
                Place(child, crossPos, mainPos, cross, main);
            else
                Place(child, mainPos, crossPos, main, cross);
            cursor += cell + Spacing;
        }
    }
}
