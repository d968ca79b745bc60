using System.Numerics;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.UI;

/// <summary>
/// The interface of one world: its canvases in draw order, the text measurer, the layout pass, the
/// pointer ray cast and the delivery of pointer events. Reached through <see cref="Of"/>.
/// Pointer events are delivered once per frame, in the update phase (the first canvas to tick runs
/// them): down on the nearest handler above the top-most hit, up on the object pressed, and a click
/// when press and release land on the same click handler.
/// </summary>
public sealed class UISystem : IWorldSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<LayoutGroup> _layoutGroups = new();
    private readonly List<RaycastResult> _hits = new();
    private readonly List<RaycastResult> _probe = new();
    private readonly List<UIDrawItem> _drawScratch = new();
    private readonly List<LayoutGroup> _layoutScratch = new();
    private bool _sortDirty;
    private int _serial;
    private long _lastFrame = -1;
    private readonly PointerEventData _event = new();
    private SceneObject? _pressObject;
    private IPointerClickHandler? _pressClick;
    private IPointerUpHandler? _pressUp;
    private IPointerEnterHandler? _hovered;

    private UISystem(World world)
    {
        _world = world;
    }

    /// <summary>The interface of a world, created at first use.</summary>
    public static UISystem Of(World world) => world.GetOrAddSystem(static w => new UISystem(w));

    /// <summary>Measures text for label layout; the desktop sets one that reads the real fonts.</summary>
    public IFontBackend FontBackend { get; set; } = new HeadlessFontBackend();

    /// <summary>The focused control's object (the last control pressed, or one given focus by the game).</summary>
    public SceneObject? SelectedObject { get; set; }

    /// <summary>Enabled root canvases, bottom-most first.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            if (_sortDirty)
            {
                _sorted.Clear();
                foreach (var c in _canvases)
                {
                    if (c.IsRootCanvas)
                        _sorted.Add(c);
                }
                _sorted.Sort(static (a, b) => a.SortingOrder != b.SortingOrder
                    ? a.SortingOrder.CompareTo(b.SortingOrder)
                    : a._enableSerial.CompareTo(b._enableSerial));
                _sortDirty = false;
            }
            return _sorted;
        }
    }

    internal void Register(Canvas canvas)
    {
        canvas._enableSerial = ++_serial;
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
        _sortDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _sortDirty = true;
    }

    internal void Register(LayoutGroup group)
    {
        if (!_layoutGroups.Contains(group))
            _layoutGroups.Add(group);
    }

    internal void Unregister(LayoutGroup group) => _layoutGroups.Remove(group);

    /// <summary>Tells the system that a canvas's sorting order changed (or a canvas was moved under another).</summary>
    public void MarkSortDirty() => _sortDirty = true;

    // ---- layout ----

    /// <summary>Places the children of every enabled layout group, outer groups first. The renderer runs it before drawing.</summary>
    public void UpdateLayout()
    {
        if (_layoutGroups.Count == 0)
            return;
        // A copy: a layout may switch groups on or off while the pass runs.
        var groups = _layoutScratch;
        groups.Clear();
        groups.AddRange(_layoutGroups);
        groups.Sort(static (a, b) => a.Transform.Depth.CompareTo(b.Transform.Depth));
        for (int i = 0; i < groups.Count; i++)
        {
            if (groups[i].IsActiveAndEnabled)
                groups[i].ApplyLayout();
        }
        groups.Clear();
    }

    // ---- drawing ----

    /// <summary>
    /// Every graphic to draw this frame, bottom-most first: canvases in sorting order, inside each the
    /// hierarchy order (a parent before its children, children in sibling order). Inactive objects and
    /// disabled graphics are left out; the renderer skips what its <see cref="Graphic.DrawColor"/> makes invisible.
    /// </summary>
    public void CollectGraphics(List<Graphic> results)
    {
        _drawScratch.Clear();
        CollectDrawItems(_drawScratch);
        foreach (var item in _drawScratch)
            results.Add(item.Graphic);
    }

    /// <summary>
    /// The draw list of <see cref="CollectGraphics"/> with each graphic's matrix, rectangle, colour and
    /// clip computed in one pass over the hierarchy.
    /// </summary>
    public void CollectDrawItems(List<UIDrawItem> results)
    {
        var canvases = Canvases;
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            var canvas = canvases[ci];
            if (!canvas.IsActiveAndEnabled || canvas.IsDestroying)
                continue;
            var top = new Frame(Matrix3x2.Identity, default, 1f, true, false, default);
            CollectIn(canvas.SceneObject, canvas, top, root: true, results);
        }
    }

    /// <summary>What an object passes down to its children while walking a canvas.</summary>
    private readonly record struct Frame(Matrix3x2 Matrix, Rect Rect, float Alpha, bool Blocks, bool HasClip, Rect Clip);

    /// <summary>The object's own frame: its rectangle and matrix (its parent's when it has no rectangle) and its group's alpha and blocking.</summary>
    private static Frame Enter(SceneObject o, Canvas canvas, in Frame parent, bool root, out RectTransform? rt, out RectMask2D? mask)
    {
        var m = parent.Matrix;
        var r = parent.Rect;
        float alpha = parent.Alpha;
        bool blocks = parent.Blocks;
        rt = null;
        mask = null;
        CanvasGroup? group = null;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
                continue;
            if (c is RectTransform found)
                rt ??= found;
            else if (c is CanvasGroup g && g.Enabled)
                group ??= g;
            else if (c is RectMask2D rm && rm.Enabled)
                mask ??= rm;
        }
        if (rt != null)
        {
            if (root)
            {
                m = rt.RootMatrix(canvas);
                r = rt.RootRect(canvas);
            }
            else
            {
                m = rt.LocalToParent(parent.Rect) * parent.Matrix;
                r = rt.RectIn(parent.Rect.Size);
            }
        }
        if (group != null)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }
        if (rt == null)
            mask = null;
        return new Frame(m, r, alpha, blocks, parent.HasClip, parent.Clip);
    }

    private static void CollectIn(SceneObject o, Canvas canvas, in Frame parent, bool root, List<UIDrawItem> results)
    {
        if (!o.ActiveInHierarchy || o._pendingDestroy)
            return; // the parents were checked on the way down
        var frame = Enter(o, canvas, parent, root, out _, out var mask);
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled && !g._pendingDestroy)
                results.Add(new UIDrawItem(g, canvas, frame.Matrix, frame.Rect, g.ComposeDrawColor(frame.Alpha), frame.HasClip, frame.Clip));
        }
        if (mask != null)
        {
            var bounds = Bounds(frame.Rect, frame.Matrix);
            frame = frame with { HasClip = true, Clip = frame.HasClip ? frame.Clip.Intersect(bounds) : bounds };
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            CollectIn(children[i].SceneObject, canvas, frame, false, results);
    }

    private static Rect Bounds(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    // ---- ray cast ----

    /// <summary>
    /// The graphics under a screen point (pixels, origin bottom-left, y up), top-most first. A graphic
    /// counts when it is a ray cast target, enabled and on an active object, the point lies in its
    /// rectangle and inside every rectangle mask above it, and no opacity group above it lets the pointer through.
    /// </summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var canvases = Canvases;
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            if (!canvas.IsActiveAndEnabled || canvas.ScaleFactor <= 0f)
                continue; // a canvas on an empty (minimised) screen is nowhere
            int start = results.Count;
            var top = new Frame(Matrix3x2.Identity, default, 1f, true, false, default);
            Walk(canvas.SceneObject, canvas, canvas.ScreenToCanvas(screenPoint), top, true, results, stopAtFirst: false);
            results.Reverse(start, results.Count - start);
        }
    }

    /// <summary>True when any interface graphic is under a screen point: the cheap question the aiming asks.</summary>
    public bool IsPointOverUI(Vector2 screenPoint)
    {
        var canvases = Canvases;
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            if (!canvas.IsActiveAndEnabled || canvas.ScaleFactor <= 0f)
                continue;
            _probe.Clear();
            var top = new Frame(Matrix3x2.Identity, default, 1f, true, false, default);
            if (Walk(canvas.SceneObject, canvas, canvas.ScreenToCanvas(screenPoint), top, true, _probe, stopAtFirst: true))
                return true;
        }
        return false;
    }

    /// <summary>True when any interface graphic is under the primary pointer now.</summary>
    public bool IsPointerOverUI() => IsPointOverUI(_world.Input.PointerPosition);

    /// <summary>Collects hits in draw order below <paramref name="o"/>; returns true once one is found when <paramref name="stopAtFirst"/>.</summary>
    private static bool Walk(SceneObject o, Canvas canvas, Vector2 p, in Frame parent, bool root, List<RaycastResult> results, bool stopAtFirst)
    {
        if (!o.ActiveInHierarchy || o._pendingDestroy)
            return false; // the parents were checked on the way down
        var frame = Enter(o, canvas, parent, root, out var rt, out var mask);
        var components = o.Components;
        bool inside = false, tested = false;
        if (mask != null)
        {
            inside = Contains(frame, p);
            tested = true;
            if (!inside)
                return false; // nothing below a mask is hit outside it, not even the mask's own graphic
        }
        if (frame.Blocks && rt != null)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic g || !g.RaycastTarget || !g.IsActiveAndEnabled || g._pendingDestroy)
                    continue;
                if (!tested)
                {
                    inside = Contains(frame, p);
                    tested = true;
                }
                if (!inside)
                    break;
                results.Add(new RaycastResult(g, canvas, p));
                if (stopAtFirst)
                    return true;
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (Walk(children[i].SceneObject, canvas, p, frame, false, results, stopAtFirst) && stopAtFirst)
                return true;
        }
        return false;
    }

    private static bool Contains(in Frame frame, Vector2 canvasPoint) =>
        Matrix3x2.Invert(frame.Matrix, out var inverse) && frame.Rect.Contains(Vector2.Transform(canvasPoint, inverse));

    // ---- pointer events ----

    internal void ProcessFrame()
    {
        long frame = _world.Time.FrameCount;
        if (frame == _lastFrame)
            return;
        _lastFrame = frame;
        UpdateLayout();

        var input = _world.Input;
        var pos = input.PointerPosition;
        // The pointer's hover only lights controls up: in a world nobody watches, the interface is
        // searched only in the frames the pointer is pressed or released.
        if (!_world.Watched && !input.PointerDown && !(input.PointerUp && _pressObject != null))
            return;
        Raycast(pos, _hits);
        var top = _hits.Count > 0 ? _hits[0].Graphic.SceneObject : null;
        _event.Position = pos;
        _event.Hit = top;

        if (_world.Watched)
        {
            var hover = FindHandler<IPointerEnterHandler>(top);
            if (!ReferenceEquals(hover, _hovered))
            {
                if (_hovered is IPointerExitHandler exit && _hovered is Component { IsDestroyed: false })
                    Deliver(static (h, e) => h.OnPointerExit(e), exit, _event);
                _hovered = hover;
                if (hover != null)
                    Deliver(static (h, e) => h.OnPointerEnter(e), hover, _event);
            }
        }

        if (input.PointerDown)
        {
            _event.PressPosition = pos;
            _pressObject = top;
            _pressClick = FindHandler<IPointerClickHandler>(top);
            _pressUp = FindHandler<IPointerUpHandler>(top);
            var down = FindHandler<IPointerDownHandler>(top);
            if (down != null)
                Deliver(static (h, e) => h.OnPointerDown(e), down, _event);
        }

        if (input.PointerUp && _pressObject != null)
        {
            var up = _pressUp;
            var click = _pressClick;
            _pressObject = null;
            _pressUp = null;
            _pressClick = null;
            if (up is Component { IsDestroyed: false })
                Deliver(static (h, e) => h.OnPointerUp(e), up, _event);
            if (click is Component { IsDestroyed: false } && ReferenceEquals(FindHandler<IPointerClickHandler>(top), click))
                Deliver(static (h, e) => h.OnPointerClick(e), click, _event);
        }
    }

    /// <summary>The nearest enabled component of type T on the object or above it.</summary>
    private static T? FindHandler<T>(SceneObject? o) where T : class
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler && components[i] is not Behaviour { IsActiveAndEnabled: false } && !components[i].IsDestroying)
                    return handler;
            }
        }
        return null;
    }

    // The handler and the event go in as arguments: a static lambda captures nothing, so a frame allocates nothing.
    private static void Deliver<T>(Action<T, PointerEventData> call, T handler, PointerEventData data) where T : class
    {
        try
        {
            call(handler, data);
        }
        catch (Exception e)
        {
            string where = handler is Component c ? $"'{c.SceneObject.Path}' ({c.GetType().Name})" : handler.GetType().Name;
            Log.Error($"Pointer handler of {where} failed: {e}");
        }
    }
}
