using System.Numerics;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.UI;

/// <summary>
/// The rectangle of an interface object inside its parent's rectangle, in canvas units (y up).
/// The anchors are fractions of the parent's rectangle; the anchored position places the pivot
/// relative to the anchor point (the anchors blended by the pivot); the size delta is the size
/// minus the span between the anchors. The object's <see cref="Transform"/> contributes its local
/// scale (x, y) and its rotation about z, both around the pivot; its local position is not used.
/// </summary>
public sealed class RectTransform : Component
{
    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchoredPosition;
    [SerializeField] private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>Lower-left anchor as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value, nameof(AnchorMin));
    }

    /// <summary>Upper-right anchor as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value, nameof(AnchorMax));
    }

    /// <summary>The point that stays put when the size changes, and the centre of scale and rotation, as fractions of the own rectangle.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value, nameof(Pivot));
    }

    /// <summary>The pivot's offset from the anchor point, canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value, nameof(AnchoredPosition));
    }

    /// <summary>The size minus the span between the anchors, canvas units (the size itself when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value, nameof(SizeDelta));
    }

    /// <summary>Lower-left corner's offset from the lower-left anchor, canvas units.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + _sizeDelta * _pivot;
        }
    }

    /// <summary>Upper-right corner's offset from the upper-right anchor, canvas units.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + _sizeDelta * _pivot;
        }
    }

    /// <summary>Rises on every change of this rectangle's own values.</summary>
    public int Version { get; private set; }

    /// <summary>The rectangle in its own space, whose origin is the pivot (canvas units, y up).</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in canvas units, before the transform's scale.</summary>
    public Vector2 Size => ComputeSize();

    /// <summary>The nearest rectangle above this one, or null at the top of the interface.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var rt = t.SceneObject.GetComponent<RectTransform>();
                if (rt != null)
                    return rt;
            }
            return null;
        }
    }

    /// <summary>The canvas this rectangle belongs to: the top-most canvas among this object and its parents.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null)
                    found = c;
            }
            return found;
        }
    }

    /// <summary>Maps points of this rectangle's own space to canvas units (origin at the canvas's lower-left corner, y up).</summary>
    public Matrix3x2 LocalToCanvasMatrix
    {
        get
        {
            var own = GetComponent<Canvas>();
            if (own != null && own.IsRootCanvas)
                return RootMatrix(own);
            var parent = ParentRect;
            var local = LocalToParent(parent?.Rect ?? default);
            return parent == null ? local : local * parent.LocalToCanvasMatrix;
        }
    }

    /// <summary>The rectangle's own space to its parent rectangle's own space, given the parent's rectangle.</summary>
    internal Matrix3x2 LocalToParent(Rect parentRect)
    {
        var anchorPoint = parentRect.PointAt(Vector2.Lerp(_anchorMin, _anchorMax, _pivot));
        var pivotInParent = anchorPoint + _anchoredPosition;
        var scale = Transform.LocalScale;
        var local = Matrix3x2.CreateScale(scale.X, scale.Y);
        var q = Transform.LocalRotation;
        if (q != Quaternion.Identity)
        {
            // A turn about z alone (the usual case) reads straight off the quaternion.
            float angle = q.X == 0f && q.Y == 0f
                ? 2f * MathF.Atan2(q.Z, q.W)
                : Transform.LocalEulerAngles.Z * (MathF.PI / 180f);
            local *= Matrix3x2.CreateRotation(angle);
        }
        return local * Matrix3x2.CreateTranslation(pivotInParent);
    }

    /// <summary>The own rectangle inside a parent of the given size.</summary>
    internal Rect RectIn(Vector2 parentSize)
    {
        var size = parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>The own space of a root canvas's rectangle to canvas units.</summary>
    internal Matrix3x2 RootMatrix(Canvas canvas) => Matrix3x2.CreateTranslation(canvas.Size * _pivot);

    /// <summary>The rectangle of a root canvas's object: the whole canvas around the pivot.</summary>
    internal Rect RootRect(Canvas canvas)
    {
        var size = canvas.Size;
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>A point of this rectangle's own space in canvas units.</summary>
    public Vector2 LocalToCanvas(Vector2 local) => Vector2.Transform(local, LocalToCanvasMatrix);

    /// <summary>A point in canvas units in this rectangle's own space; the pivot when the transform's scale is zero.</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(LocalToCanvasMatrix, out var inverse))
            return Vector2.Zero;
        return Vector2.Transform(canvasPoint, inverse);
    }

    /// <summary>A point of this rectangle's own space in screen pixels (origin bottom-left, y up); the origin when not under a canvas.</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        var canvas = Canvas;
        return canvas == null ? Vector2.Zero : canvas.CanvasToScreen(LocalToCanvas(local));
    }

    /// <summary>A screen point (pixels, origin bottom-left) in this rectangle's own space.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        var canvas = Canvas;
        return canvas == null ? Vector2.Zero : CanvasToLocal(canvas.ScreenToCanvas(screenPoint));
    }

    /// <summary>Where the pivot is on the screen, in pixels (origin bottom-left, y up): the point a world object flies to.</summary>
    public Vector2 ScreenPosition => LocalToScreen(Vector2.Zero);

    /// <summary>The four corners in canvas units: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        var m = LocalToCanvasMatrix;
        var r = Rect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>The axis-aligned bounds of the rectangle in canvas units.</summary>
    public Rect CanvasRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetCanvasCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>True when a canvas point falls inside the (possibly rotated or scaled) rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(LocalToCanvasMatrix, out var inverse))
            return false;
        return Rect.Contains(Vector2.Transform(canvasPoint, inverse));
    }

    /// <summary>Sets the width (axis 0) or height (axis 1) in canvas units, keeping anchors and pivot.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var d = _sizeDelta;
        if (axis == 0)
            d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else
            d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Makes the rectangle fill its parent exactly (anchors at the corners, no offsets).</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    private Vector2 ComputeSize()
    {
        var own = GetComponent<Canvas>();
        if (own != null && own.IsRootCanvas)
            return own.Size;
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    private void Set(ref Vector2 field, Vector2 value, string what)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
        {
            Log.Error($"{what} of '{SceneObject.Path}' must be finite, got {value}; the value is ignored.");
            return;
        }
        if (field == value)
            return;
        field = value;
        Version++;
    }

    /// <summary>The rectangle of an object, added when it has none yet.</summary>
    public static RectTransform Of(SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
}
