using System.Numerics;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Maths;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;

namespace Lobcar.Game.Car;

/// <summary>
/// The aim preview: a line along the ballistic arc from the launch point to the aim point, drawn
/// in this object's space, and a marker lying on whatever is below the arc's end, where the car
/// will come down. The object sits at the launch point, under the launch base.
/// </summary>
public sealed class ProjectileArc : Behaviour
{
    /// <summary>Segments of the preview; the line has one point more.</summary>
    public int Iterations = 20;

    /// <summary>The landing marker (flat, facing up); shown and hidden with the line.</summary>
    public Transform? Marker;

    /// <summary>Layers the landing marker lies on (the level's ground and props).</summary>
    public int MarkerLayers = Physics.DEFAULT_RAYCAST_LAYERS;

    /// <summary>How far above the arc's end the marker looks down for the ground, units.</summary>
    public const float MARKER_SEARCH_HEIGHT = 20f;

    private LineRenderer? _lineRenderer;
    private Vector3[] _points = Array.Empty<Vector3>();

    public LineRenderer? LineRenderer => _lineRenderer;

    protected override void Awake()
    {
        _lineRenderer = GetComponent<LineRenderer>();
        if (_lineRenderer != null)
            _lineRenderer.UseWorldSpace = false;
        Hide(); // shown while the player aims
    }

    /// <summary>Draws the arc of a throw at <paramref name="speed"/> (units/s) and <paramref name="angle"/> (radians) that travels <paramref name="distance"/> horizontally along <paramref name="direction"/>.</summary>
    public void UpdateArc(float speed, float distance, float gravity, float angle, Vector3 direction)
    {
        if (_lineRenderer == null)
            return;
        int count = Math.Max(1, Iterations) + 1;
        if (_points.Length != count)
            _points = new Vector3[count];
        if (float.IsFinite(speed) && speed > 0f)
            LaunchMath.Arc(speed, distance, gravity, angle, _points);
        else
            Array.Clear(_points);
        if (_lineRenderer.PositionCount != count)
            _lineRenderer.PositionCount = count;
        for (int i = 0; i < count; i++)
            _lineRenderer.SetPosition(i, _points[i]);
        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (flat.LengthSquared() > 1e-12f)
            Transform.Rotation = MathUtil.LookRotation(flat, Vector3.UnitY);
        PlaceMarker(Transform.TransformPoint(_points[count - 1]));
    }

    /// <summary>Where the landing marker lies now (on the ground below the arc's end).</summary>
    public Vector3 MarkerPoint => Marker?.Position ?? Vector3.Zero;

    // On the first surface below the arc's end (a roof, the pavement), or at the end itself over the river.
    private void PlaceMarker(Vector3 end)
    {
        if (Marker == null)
            return;
        var at = Physics.Raycast(end + Vector3.UnitY * MARKER_SEARCH_HEIGHT, -Vector3.UnitY, out var hit, MARKER_SEARCH_HEIGHT * 2f, MarkerLayers)
            ? hit.Point
            : end;
        Marker.SetPositionAndRotation(at + Vector3.UnitY * GroundShadow.LIFT * 2f, Quaternion.Identity);
    }

    public void Show()
    {
        if (_lineRenderer != null)
            _lineRenderer.Enabled = true;
        Marker?.SceneObject.SetActive(true);
    }

    public void Hide()
    {
        if (_lineRenderer != null)
            _lineRenderer.Enabled = false;
        Marker?.SceneObject.SetActive(false);
    }
}
