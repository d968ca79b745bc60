using System.Numerics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Rendering;

/// <summary>
/// What a world shows: its enabled cameras, lights and renderers and its render settings. After
/// each rendered frame it works out which renderers the main camera's view volume holds and calls
/// the became-visible and became-invisible callbacks of their objects, with or without a window.
/// </summary>
public sealed class RenderScene : IWorldSystem
{
    private readonly World _world;
    private readonly List<Renderer> _changed = new();
    private readonly List<Renderer> _heard = new();
    private int _renderersVersion;
    private int _heardRenderersVersion = -1;
    private int _heardListenersVersion = -1;
    private readonly Plane[] _planes = new Plane[6];
    private readonly Plane[] _lastPlanes = new Plane[6];
    private Camera? _lastCamera;

    public RenderSettings Settings { get; } = new();

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public List<Camera> Cameras { get; } = new();

    public List<Light> Lights { get; } = new();

    /// <summary>Enabled renderers on active objects, in the order they were enabled.</summary>
    public List<Renderer> Renderers { get; } = new();

    private RenderScene(World world)
    {
        _world = world;
    }

    public static RenderScene Of(World world) => world.GetOrAddSystem(static w => new RenderScene(w));

    internal void Add(Renderer renderer)
    {
        Renderers.Add(renderer);
        _renderersVersion++;
    }

    internal void Remove(Renderer renderer)
    {
        if (Renderers.Remove(renderer))
            _renderersVersion++;
    }

    /// <summary>The render settings of a world.</summary>
    public static RenderSettings SettingsOf(World world) => Of(world).Settings;

    void IWorldSystem.AfterRender() => UpdateVisibility();

    /// <summary>
    /// Recomputes visibility against the main camera and delivers the callbacks of the renderers that
    /// changed: only renderers whose object hears those callbacks, and while the view holds still only
    /// those that moved (or just joined). Those renderers are listed again only when a renderer joins or
    /// leaves or a listener comes or goes, so a level's hundreds of silent pieces cost nothing a frame.
    /// </summary>
    public void UpdateVisibility()
    {
        var camera = Cameras.Count == 0 ? null : Camera.MainOf(Cameras[0].World);
        if (camera != null)
            camera.GetFrustumPlanes(_planes);
        bool viewMoved = !ReferenceEquals(camera, _lastCamera) || (camera != null && !_planes.AsSpan().SequenceEqual(_lastPlanes));
        _lastCamera = camera;
        _planes.CopyTo(_lastPlanes, 0);
        _changed.Clear();
        if (_heardRenderersVersion != _renderersVersion || _heardListenersVersion != _world.VisibilityListenersVersion)
        {
            _heardRenderersVersion = _renderersVersion;
            _heardListenersVersion = _world.VisibilityListenersVersion;
            _heard.Clear();
            // The others nobody hears: their visibility is worked out if someone asks.
            for (int i = 0; i < Renderers.Count; i++)
            {
                if (Renderers[i].Listened())
                    _heard.Add(Renderers[i]);
            }
        }
        for (int i = 0; i < _heard.Count; i++)
        {
            var r = _heard[i];
            // Asked every time, so the renderer keeps track of what it last reported.
            bool moved = r.BoundsMayHaveChanged();
            if (!viewMoved && !moved && !r.VisibilityUntested)
                continue;
            r.VisibilityUntested = false;
            bool visible = camera != null && Intersects(_planes, r.WorldBounds);
            if (visible != r.IsVisible)
            {
                r.IsVisible = visible;
                _changed.Add(r);
            }
        }
        foreach (var r in _changed)
            r.NotifyVisibility();
    }

    /// <summary>Whether the renderer is inside the main camera's view now.</summary>
    internal bool InViewNow(Renderer renderer)
    {
        var camera = Cameras.Count == 0 ? null : Camera.MainOf(Cameras[0].World);
        if (camera == null)
            return false;
        var planes = new Plane[6];
        camera.GetFrustumPlanes(planes);
        return Intersects(planes, renderer.WorldBounds);
    }

    internal static bool Intersects(Plane[] planes, in Bounds b)
    {
        foreach (var p in planes)
        {
            var n = p.Normal;
            float reach = MathF.Abs(n.X) * b.Extents.X + MathF.Abs(n.Y) * b.Extents.Y + MathF.Abs(n.Z) * b.Extents.Z;
            if (Vector3.Dot(n, b.Center) + p.D + reach < 0f)
                return false;
        }
        return true;
    }
}
