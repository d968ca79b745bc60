using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Lobcar.Engine.Diagnostics;

namespace Lobcar.Engine.Dynamics;

/// <summary>
/// A collider from a mesh: convex (the hull of the vertices; may move with a rigid body) or, for
/// static level geometry, the triangles themselves.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Scene.SerializeField] private Vector3[] _vertices = Array.Empty<Vector3>();
    [Scene.SerializeField] private int[] _triangles = Array.Empty<int>();
    [Scene.SerializeField] private bool _convex;

    /// <summary>Vertices in the object's local space.</summary>
    public Vector3[] Vertices => _vertices;

    /// <summary>Three vertex indices per triangle (used when not convex).</summary>
    public int[] Triangles => _triangles;

    /// <summary>Use the convex hull of the vertices (required on a moving rigid body).</summary>
    public bool Convex
    {
        get => _convex;
        set
        {
            _convex = value;
            Rebuild();
        }
    }

    /// <summary>Replaces the mesh; <paramref name="triangles"/> holds three indices per triangle.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        _vertices = vertices ?? Array.Empty<Vector3>();
        _triangles = triangles ?? Array.Empty<int>();
        Rebuild();
    }

    internal override bool StaticOnly => !_convex && _vertices.Length > 0;

    internal override void CreateShapes(Vector3 scale, List<(RigidBodyShape Shape, Vector3 Offset, Quaternion Rotation)> into)
    {
        if (_vertices.Length == 0)
            return;
        var center = ScaledCenter(scale);
        if (_convex)
        {
            if (_vertices.Length < 4)
            {
                Log.Error($"Convex mesh collider on '{SceneObject.Path}' needs at least 4 vertices, has {_vertices.Length}; it is left out.");
                return;
            }
            var points = new JVector[_vertices.Length];
            for (int i = 0; i < points.Length; i++)
                points[i] = (_vertices[i] * scale).ToJ();
            var hull = new PointCloudShape(points);
            // The point cloud is centred on its own middle; Shift says where that went.
            into.Add((hull, center + hull.Shift.ToN(), Quaternion.Identity));
            return;
        }
        if (_triangles.Length < 3 || _triangles.Length % 3 != 0)
        {
            Log.Error($"Mesh collider on '{SceneObject.Path}' has {_triangles.Length} triangle indices (not a multiple of 3); it is left out.");
            return;
        }
        var tris = new List<JTriangle>(_triangles.Length / 3);
        for (int i = 0; i < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            if ((uint)a >= _vertices.Length || (uint)b >= _vertices.Length || (uint)c >= _vertices.Length)
            {
                Log.Error($"Mesh collider on '{SceneObject.Path}': triangle {i / 3} names a vertex outside 0–{_vertices.Length - 1}; it is left out.");
                return;
            }
            var va = _vertices[a] * scale + center;
            var vb = _vertices[b] * scale + center;
            var vc = _vertices[c] * scale + center;
            if (Vector3.Cross(vb - va, vc - va).LengthSquared() < 1e-12f)
                continue; // degenerate: no face to touch
            tris.Add(new JTriangle(va.ToJ(), vb.ToJ(), vc.ToJ()));
        }
        if (tris.Count == 0)
            return;
        var mesh = new TriangleMesh(tris, true);
        for (int i = 0; i < tris.Count; i++)
            into.Add((new TriangleShape(mesh, i), Vector3.Zero, Quaternion.Identity));
    }
}
