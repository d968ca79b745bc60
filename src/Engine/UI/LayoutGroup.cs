using System.Numerics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.UI;

/// <summary>
/// Places the active children of its object in its rectangle. The layout pass of
/// <see cref="UISystem.UpdateLayout"/> runs it before each ray cast and before drawing; the children's
/// anchors, positions and (where the group controls them) sizes are then the group's to set.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private readonly List<RectTransform> _children = new();

    /// <summary>Inner margins: x left, y right, z top, w bottom (canvas units).</summary>
    [SerializeField] private Vector4 _padding;
    [SerializeField] private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    public RectOffset Padding
    {
        get => new(_padding.X, _padding.Y, _padding.Z, _padding.W);
        set => _padding = new Vector4(value.Left, value.Right, value.Top, value.Bottom);
    }

    /// <summary>Where the block of children sits when they do not fill the rectangle.</summary>
    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => _childAlignment = value;
    }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>Places the children now.</summary>
    public abstract void ApplyLayout();

    /// <summary>The active children with a rectangle, in sibling order.</summary>
    protected List<RectTransform> LayoutChildren()
    {
        _children.Clear();
        // By index: the layout runs every frame, and an enumerator of the read-only list would be boxed.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].SceneObject;
            if (!o.ActiveSelf || o.IsDestroying)
                continue;
            var rt = o.GetComponent<RectTransform>();
            if (rt != null)
                _children.Add(rt);
        }
        return _children;
    }

    /// <summary>The alignment as fractions: x 0 left … 1 right, y 0 top … 1 bottom.</summary>
    protected Vector2 AlignmentFractions => ChildAlignment switch
    {
        TextAnchor.UpperLeft => new(0f, 0f),
        TextAnchor.UpperCenter => new(0.5f, 0f),
        TextAnchor.UpperRight => new(1f, 0f),
        TextAnchor.MiddleLeft => new(0f, 0.5f),
        TextAnchor.MiddleCenter => new(0.5f, 0.5f),
        TextAnchor.MiddleRight => new(1f, 0.5f),
        TextAnchor.LowerLeft => new(0f, 1f),
        TextAnchor.LowerCenter => new(0.5f, 1f),
        _ => new(1f, 1f),
    };

    /// <summary>Puts a child's rectangle at x from the group's left edge and y down from its top edge, with a size.</summary>
    protected static void Place(RectTransform child, float x, float yFromTop, float width, float height)
    {
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
        child.SizeDelta = new Vector2(width, height);
        var pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(x + pivot.X * width, -(yFromTop + (1f - pivot.Y) * height));
    }

    protected internal override void OnEnable() => UISystem.Of(World).Register(this);

    protected internal override void OnDisable() => UISystem.Of(World).Unregister(this);
}
