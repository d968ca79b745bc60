using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Lobcar.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex positions, normals and texture coordinates, in the local space of the
/// object that draws it. A triangle's front side is the one its normal
/// cross(b − a, c − a) points to. The built-in primitives are shared and read-only; a mesh built in
/// code may be changed, and the renderer uploads it again after each change.
/// </summary>
public sealed class Mesh
{
    private static readonly Dictionary<PrimitiveType, Mesh> _primitives = new();
    private static readonly object _primitivesLock = new();

    private Vector3[] _vertices;
    private Vector3[] _normals;
    private Vector2[] _uvs;
    private int[] _triangles;

    public Mesh(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uvs = null, string name = "Mesh")
    {
        Name = name;
        Assign(vertices, triangles, normals, uvs);
    }

    public string Name { get; }

    /// <summary>Built-in meshes refuse changes: every renderer that shows a primitive shares it.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Grows by one with every change; the renderer re-uploads a mesh whose version moved.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<Vector3> Vertices => _vertices;

    public IReadOnlyList<Vector3> Normals => _normals;

    public IReadOnlyList<Vector2> Uvs => _uvs;

    /// <summary>Three vertex indices per triangle.</summary>
    public IReadOnlyList<int> Triangles => _triangles;

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>The local-space box around every vertex.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Replaces the geometry; normals are computed from the triangles when none are given.</summary>
    public void SetGeometry(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uvs = null)
    {
        if (IsReadOnly)
            throw new InvalidOperationException($"The built-in mesh '{Name}' is shared and cannot be changed; build a mesh of your own.");
        Assign(vertices, triangles, normals, uvs);
        Version++;
    }

    /// <summary>Takes new geometry once it is checked: a refused one leaves the mesh as it was.</summary>
    [MemberNotNull(nameof(_vertices), nameof(_triangles), nameof(_normals), nameof(_uvs))]
    private void Assign(Vector3[] vertices, int[] triangles, Vector3[]? normals, Vector2[]? uvs)
    {
        normals ??= ComputeNormals(vertices, triangles);
        uvs ??= new Vector2[vertices.Length];
        Validate(vertices, triangles, normals, uvs);
        _vertices = vertices;
        _triangles = triangles;
        _normals = normals;
        _uvs = uvs;
        Bounds = ComputeBounds(vertices);
    }

    /// <summary>
    /// A coarser mesh of the same shape, drawn in this one's place while the piece is small on screen
    /// (the round built-in primitives have two); null when there is none.
    /// </summary>
    public Mesh? Coarser { get; private set; }

    /// <summary>
    /// The screen size under which <see cref="Coarser"/> looks the same as this mesh: the radius of
    /// its round outline (<see cref="RoundRadius"/>) in pixels. Below it the coarser outline strays
    /// from the round one by under <see cref="MAX_OUTLINE_ERROR"/> of a pixel.
    /// </summary>
    public float CoarserBelowPixels { get; private set; }

    /// <summary>How far a coarser level's outline may stray from the round shape, in pixels.</summary>
    public const float MAX_OUTLINE_ERROR = 0.5f;

    /// <summary>
    /// The radius of a round primitive's outline in its own units, round the y axis (a sphere's in
    /// every direction, see <see cref="RoundAlongY"/>); 0 for the others.
    /// </summary>
    public float RoundRadius { get; private set; }

    /// <summary>The outline is round seen from any side (a sphere), not only round the y axis.</summary>
    public bool RoundAlongY { get; private set; }

    /// <summary>The shared built-in mesh of a primitive.</summary>
    public static Mesh Primitive(PrimitiveType type)
    {
        lock (_primitivesLock)
        {
            if (!_primitives.TryGetValue(type, out var mesh))
            {
                // The coarsest first, each finer level pointing at the next coarser.
                Mesh? coarser = null;
                for (int detail = PrimitiveMeshes.Levels(type) - 1; detail >= 0; detail--)
                {
                    mesh = PrimitiveMeshes.Build(type, detail);
                    mesh.IsReadOnly = true;
                    mesh.RoundRadius = PrimitiveMeshes.RoundRadius(type);
                    mesh.RoundAlongY = type == PrimitiveType.Sphere;
                    if (coarser != null)
                    {
                        // A circle drawn as an n-gon falls short of it by r (1 − cos(π / n)) between corners.
                        int n = PrimitiveMeshes.SegmentsAt(detail + 1);
                        mesh.Coarser = coarser;
                        mesh.CoarserBelowPixels = MAX_OUTLINE_ERROR / (1f - MathF.Cos(MathF.PI / n));
                    }
                    coarser = mesh;
                }
                mesh = coarser!;
                _primitives[type] = mesh;
            }
            return mesh;
        }
    }

    private void Validate(Vector3[] vertices, int[] triangles, Vector3[] normals, Vector2[] uvs)
    {
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}': {triangles.Length} triangle indices is not a multiple of 3.");
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{Name}': {vertices.Length} vertices but {normals.Length} normals and {uvs.Length} texture coordinates.");
        foreach (int i in triangles)
        {
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh '{Name}': triangle index {i} is outside the {vertices.Length} vertices.");
        }
    }

    private static Bounds ComputeBounds(Vector3[] vertices)
    {
        if (vertices.Length == 0)
            return default;
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return Bounds.FromMinMax(min, max);
    }

    private static Vector3[] ComputeNormals(Vector3[] vertices, int[] triangles)
    {
        var normals = new Vector3[vertices.Length];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
                continue; // reported by Validate
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }

    public override string ToString() => Name;
}
