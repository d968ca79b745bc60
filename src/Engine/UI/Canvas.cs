using System.Numerics;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.UI;

/// <summary>
/// A screen overlay holding interface objects. Its rectangle is the reference resolution in canvas
/// units (origin at the lower-left corner, y up); the canvas is scaled uniformly to the largest size
/// that fits the screen and centred, so the bars left over are empty (letterboxing) and nothing is
/// ever stretched. A canvas that expands to the screen (<see cref="ExpandToScreen"/>) keeps that
/// scale but grows its rectangle along the longer side to the whole screen: what is anchored to the
/// middle stays centred and readable, what stretches covers the whole window, and what is anchored
/// to an edge sits at the window's edge. Canvases draw in rising <see cref="SortingOrder"/>, those of equal order in the
/// order they were enabled; inside a canvas the hierarchy order is the draw order.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>The portrait size the windows are laid out for.</summary>
    public static readonly Vector2 DEFAULT_REFERENCE_RESOLUTION = new(1080f, 1920f);

    [SerializeField] private Vector2 _referenceResolution = DEFAULT_REFERENCE_RESOLUTION;
    [SerializeField] private int _sortingOrder;
    [SerializeField] private bool _expandToScreen;
    internal int _enableSerial;

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Log.Error($"Reference resolution of canvas '{SceneObject.Path}' must be positive, got {value}; the value is ignored.");
                return;
            }
            _referenceResolution = value;
        }
    }

    /// <summary>Whether the canvas's rectangle grows from the reference resolution to fill the whole screen.</summary>
    public bool ExpandToScreen
    {
        get => _expandToScreen;
        set => _expandToScreen = value;
    }

    /// <summary>
    /// The canvas's rectangle in canvas units: the reference resolution, or with
    /// <see cref="ExpandToScreen"/> the whole screen at the reference's scale (never smaller than the reference).
    /// </summary>
    public Vector2 Size
    {
        get
        {
            if (!_expandToScreen)
                return _referenceResolution;
            var screen = World.Screen;
            float s = ComputeScale(screen.Width, screen.Height, _referenceResolution);
            if (s <= 0f)
                return _referenceResolution;
            return Vector2.Max(_referenceResolution, new Vector2(screen.Width, screen.Height) / s);
        }
    }

    /// <summary>Higher orders draw above lower ones and take the pointer first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            UISystem.Of(World).MarkSortDirty();
        }
    }

    /// <summary>True unless a parent object carries a canvas too (a nested canvas draws as part of its parent).</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() != null)
                    return false;
            }
            return true;
        }
    }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>Screen pixels per canvas unit for the world's current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = World.Screen;
            return ComputeScale(screen.Width, screen.Height, _referenceResolution);
        }
    }

    /// <summary>The part of the screen the canvas covers, in screen pixels (origin bottom-left, y up).</summary>
    public Rect ScreenRect
    {
        get
        {
            var screen = World.Screen;
            float s = ComputeScale(screen.Width, screen.Height, _referenceResolution);
            var size = Size * s;
            return new Rect((screen.Width - size.X) * 0.5f, (screen.Height - size.Y) * 0.5f, size.X, size.Y);
        }
    }

    /// <summary>A point in canvas units to screen pixels (both origin bottom-left, y up).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        var r = ScreenRect;
        return r.Min + canvasPoint * ScaleFactor;
    }

    /// <summary>A point in screen pixels to canvas units (both origin bottom-left, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        float s = ScaleFactor;
        if (s <= 0f)
            return Vector2.Zero;
        return (screenPoint - ScreenRect.Min) / s;
    }

    /// <summary>The uniform scale that fits a reference size into a screen without cropping; 0 for an empty screen.</summary>
    public static float ComputeScale(float screenWidth, float screenHeight, Vector2 reference)
    {
        if (screenWidth <= 0f || screenHeight <= 0f || reference.X <= 0f || reference.Y <= 0f)
            return 0f;
        return MathF.Min(screenWidth / reference.X, screenHeight / reference.Y);
    }

    protected internal override void Awake() => RectTransform.Of(SceneObject);

    protected internal override void OnEnable() => UISystem.Of(World).Register(this);

    protected internal override void OnDisable() => UISystem.Of(World).Unregister(this);

    /// <summary>Every frame: the first canvas to tick delivers the frame's pointer events for all canvases.</summary>
    protected internal override void Update() => UISystem.Of(World).ProcessFrame();
}
