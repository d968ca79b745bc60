using System.Numerics;
using Lobcar.Engine.Maths;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;

namespace Lobcar.Game.Car;

/// <summary>
/// The aim preview: a line along the ballistic arc from the launch point to the aim point, drawn
/// in this object's space. The object sits at the launch point, under the launch base.
/// </summary>
public sealed class ProjectileArc : Behaviour
{
    /// <summary>Segments of the preview; the line has one point more.</summary>
    public int Iterations = 20;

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
    }

    public void Show()
    {
        if (_lineRenderer != null)
            _lineRenderer.Enabled = true;
    }

    public void Hide()
    {
        if (_lineRenderer != null)
            _lineRenderer.Enabled = false;
    }
}
