using System.Numerics;

namespace Lobcar.Engine.Rendering;

/// <summary>A strip of connected line segments of one width and colour (the aim arc, tyre marks).</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _points = Array.Empty<Vector3>();

    /// <summary>Width of the line, units.</summary>
    public float Width = 0.1f;

    public Color Color = Color.White;

    /// <summary>Drawn as dashes: every other segment, starting with the first.</summary>
    public bool Dashed;

    /// <summary>The points are world positions; otherwise they are local to this object.</summary>
    public bool UseWorldSpace = true;

    /// <summary>The points as set, in world or local space (see <see cref="UseWorldSpace"/>).</summary>
    public IReadOnlyList<Vector3> Points => _points;

    public int PositionCount
    {
        get => _points.Length;
        set => Array.Resize(ref _points, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position) => _points[index] = position;

    public Vector3 GetPosition(int index) => _points[index];

    public void SetPositions(ReadOnlySpan<Vector3> positions) => _points = positions.ToArray();

    /// <summary>A point in world space.</summary>
    public Vector3 WorldPoint(int index) => UseWorldSpace ? _points[index] : Transform.TransformPoint(_points[index]);

    public override Bounds WorldBounds
    {
        get
        {
            if (_points.Length == 0)
                return new Bounds(Transform.Position, Vector3.Zero);
            var b = new Bounds(WorldPoint(0), new Vector3(Width * 0.5f));
            for (int i = 1; i < _points.Length; i++)
                b = b.Encapsulate(WorldPoint(i));
            return new Bounds(b.Center, b.Extents + new Vector3(Width * 0.5f));
        }
    }
}
