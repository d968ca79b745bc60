using System.Numerics;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Maths;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;

namespace Lobcar.Game.Car;

/// <summary>
/// A soft blob shadow on the ground below its object, so the player can judge how high the car
/// flies and where it will come down. Every late tick it casts straight down from the object,
/// lays the shadow flat on what it meets, turned with the object's heading, and lets it shrink
/// and fade as the object rises. Nothing below within reach (over the river): no shadow. A world
/// nobody watches (a headless run) leaves the shadow where it is: nothing in play reads it.
/// </summary>
public sealed class GroundShadow : Behaviour
{
    /// <summary>The flat shadow (a plane with a soft texture); kept level whatever its parent does.</summary>
    [SerializeField] private Transform? _shadow;

    /// <summary>The shadow's footprint on the ground at no height (x across, y along the heading), units.</summary>
    [SerializeField] private Vector2 _size = new(2.8f, 5.4f);

    /// <summary>Height above the ground at which the shadow has shrunk and faded the most, units.</summary>
    [SerializeField] private float _fadeHeight = 30f;

    /// <summary>Layers the shadow falls on (the level's ground and props).</summary>
    [SerializeField] private int _groundLayers = Physics.DEFAULT_RAYCAST_LAYERS;

    /// <summary>Where the heading is read from (the visible body); the object itself when none.</summary>
    [SerializeField] private Transform? _heading;

    /// <summary>How far below the object the shadow is looked for, units.</summary>
    public const float REACH = 120f;

    /// <summary>Lifted this far off the ground so it never flickers into it, units.</summary>
    public const float LIFT = 0.05f;

    private MeshRenderer? _renderer;
    private Color _baseColor;

    /// <summary>Whether the shadow is on the ground in this frame.</summary>
    public bool Showing => _renderer is { Enabled: true };

    /// <summary>Where the shadow lies (its centre on the ground).</summary>
    public Vector3 Point => _shadow?.Position ?? Vector3.Zero;

    protected override void Awake()
    {
        _renderer = _shadow?.SceneObject.GetComponent<MeshRenderer>();
        if (_renderer != null)
            _baseColor = _renderer.Material.Color;
    }

    protected override void LateUpdate()
    {
        // Only the picture shows the shadow: an unwatched run casts no ray for it.
        if (_shadow == null || _renderer == null || !World.Watched)
            return;
        var p = Transform.Position;
        if (!Physics.Raycast(p + Vector3.UnitY, -Vector3.UnitY, out var hit, REACH, _groundLayers))
        {
            _renderer.Enabled = false;
            return;
        }
        _renderer.Enabled = true;
        float height = MathF.Max(0f, p.Y - hit.Point.Y);
        float near = 1f - MathF.Min(1f, height / MathF.Max(0.01f, _fadeHeight));
        var forward = (_heading ?? Transform).Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        var heading = flat.LengthSquared() > 1e-6f ? MathUtil.LookRotation(flat, Vector3.UnitY) : Quaternion.Identity;
        _shadow.SetPositionAndRotation(hit.Point + Vector3.UnitY * LIFT, heading);
        float size = 0.55f + 0.45f * near;
        var parentScale = _shadow.Parent?.LossyScale ?? Vector3.One;
        _shadow.LocalScale = new Vector3(_size.X * size / parentScale.X, 1f, _size.Y * size / parentScale.Z);
        _renderer.Material.Color = _baseColor with { A = _baseColor.A * (0.35f + 0.65f * near) };
    }
}
