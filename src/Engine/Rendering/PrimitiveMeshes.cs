using System.Numerics;

namespace Lobcar.Engine.Rendering;

/// <summary>
/// Builds the geometry of the built-in primitives (see <see cref="PrimitiveType"/> for their sizes).
/// The round ones come in levels of detail: the full mesh turns its profile in 24 segments (a sphere
/// in 16 rings), each coarser level in fewer, for pieces that are small on screen.
/// </summary>
internal static class PrimitiveMeshes
{
    /// <summary>Segments round the axis at each level of detail, the full mesh first.</summary>
    private static readonly int[] Segments = { 24, 12, 8 };

    /// <summary>Rings from pole to pole of a sphere (a capsule's two ends share them) at each level.</summary>
    private static readonly int[] Rings = { 16, 8, 6 };

    /// <summary>Steps round a torus's tube at each level (a multiple of four: one step on its outermost line).</summary>
    private static readonly int[] TubeSteps = { 12, 8, 8 };

    private readonly record struct ProfilePoint(float R, float Y, float Nr, float Ny);

    /// <summary>How many levels of detail a primitive has (1: only the full mesh).</summary>
    public static int Levels(PrimitiveType type) => type is PrimitiveType.Box or PrimitiveType.Plane ? 1 : Segments.Length;

    /// <summary>The radius round the y axis of a primitive's round outline (a torus's outer edge), 0 for the flat-sided ones.</summary>
    public static float RoundRadius(PrimitiveType type) => type switch
    {
        PrimitiveType.Box or PrimitiveType.Plane => 0f,
        PrimitiveType.Torus => 0.65f,
        _ => 0.5f,
    };

    /// <summary>The segments round the axis of a round primitive at a level of detail.</summary>
    public static int SegmentsAt(int detail) => Segments[detail];

    /// <param name="detail">0 for the full mesh, up to <see cref="Levels"/> − 1 for the coarsest.</param>
    public static Mesh Build(PrimitiveType type, int detail = 0)
    {
        int n = Segments[detail], rings = Rings[detail];
        return type switch
        {
            PrimitiveType.Box => Box(),
            PrimitiveType.Plane => Plane(),
            PrimitiveType.Sphere => Revolve("Sphere", n, Arc(0f, MathF.PI, 0.5f, 0f, rings)),
            PrimitiveType.Capsule => Revolve("Capsule", n, Arc(0f, MathF.PI / 2f, 0.5f, 0.5f, rings / 2).Concat(Arc(MathF.PI / 2f, MathF.PI, 0.5f, -0.5f, rings / 2)).ToArray()),
            PrimitiveType.Cylinder => Revolve("Cylinder", n,
                new[] { new ProfilePoint(0f, 0.5f, 0f, 1f), new ProfilePoint(0.5f, 0.5f, 0f, 1f) },
                new[] { new ProfilePoint(0.5f, 0.5f, 1f, 0f), new ProfilePoint(0.5f, -0.5f, 1f, 0f) },
                new[] { new ProfilePoint(0.5f, -0.5f, 0f, -1f), new ProfilePoint(0f, -0.5f, 0f, -1f) }),
            PrimitiveType.Cone => Cone(n),
            PrimitiveType.Torus => Torus(n, TubeSteps[detail]),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown primitive."),
        };
    }

    private static Mesh Box()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        Vector3[] faceNormals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in faceNormals)
        {
            // u × v = n, so the corners below run counter-clockwise around the normal.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ * MathF.Sign(n.Y) : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            u = Vector3.Cross(v, n);
            var c = n * 0.5f;
            int start = vertices.Count;
            vertices.Add(c - u * 0.5f - v * 0.5f);
            vertices.Add(c + u * 0.5f - v * 0.5f);
            vertices.Add(c + u * 0.5f + v * 0.5f);
            vertices.Add(c - u * 0.5f + v * 0.5f);
            uvs.Add(new Vector2(0f, 0f));
            uvs.Add(new Vector2(1f, 0f));
            uvs.Add(new Vector2(1f, 1f));
            uvs.Add(new Vector2(0f, 1f));
            for (int i = 0; i < 4; i++)
                normals.Add(n);
            triangles.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }
        return new Mesh(vertices.ToArray(), triangles.ToArray(), normals.ToArray(), uvs.ToArray(), "Box");
    }

    private static Mesh Plane()
    {
        var vertices = new[] { new Vector3(-0.5f, 0f, -0.5f), new Vector3(-0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, -0.5f) };
        var normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var uvs = new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) };
        return new Mesh(vertices, new[] { 0, 1, 2, 0, 2, 3 }, normals, uvs, "Plane");
    }

    private static Mesh Cone(int segments)
    {
        var slant = Vector2.Normalize(new Vector2(1f, 0.5f));
        return Revolve("Cone", segments,
            new[] { new ProfilePoint(0f, 0.5f, slant.X, slant.Y), new ProfilePoint(0.5f, -0.5f, slant.X, slant.Y) },
            new[] { new ProfilePoint(0.5f, -0.5f, 0f, -1f), new ProfilePoint(0f, -0.5f, 0f, -1f) });
    }

    private static Mesh Torus(int segments, int tube)
    {
        var profile = new ProfilePoint[tube + 1];
        for (int k = 0; k <= tube; k++)
        {
            // Clockwise round the tube in the (r, y) plane, starting on top: the outside faces out.
            float a = MathF.PI / 2f - 2f * MathF.PI * k / tube;
            profile[k] = new ProfilePoint(0.5f + 0.15f * MathF.Cos(a), 0.15f * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a));
        }
        return Revolve("Torus", segments, profile);
    }

    /// <summary>Points of a circle arc of radius r about (0, centreY), from polar angle a0 to a1 (0 = top).</summary>
    private static ProfilePoint[] Arc(float a0, float a1, float r, float centreY, int steps)
    {
        var points = new ProfilePoint[steps + 1];
        for (int k = 0; k <= steps; k++)
        {
            float a = a0 + (a1 - a0) * k / steps;
            float s = MathF.Sin(a), c = MathF.Cos(a);
            points[k] = new ProfilePoint(r * s, centreY + r * c, s, c);
        }
        return points;
    }

    /// <summary>
    /// Turns profile strips about the y axis. Each strip runs over the outside of the shape from top to
    /// bottom, so the triangles below face outwards; separate strips give hard edges.
    /// </summary>
    private static Mesh Revolve(string name, int segments, params ProfilePoint[][] strips)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var strip in strips)
        {
            int start = vertices.Count;
            for (int k = 0; k < strip.Length; k++)
            {
                var p = strip[k];
                for (int j = 0; j <= segments; j++)
                {
                    float phi = 2f * MathF.PI * j / segments;
                    float cos = MathF.Cos(phi), sin = MathF.Sin(phi);
                    vertices.Add(new Vector3(p.R * cos, p.Y, p.R * sin));
                    normals.Add(Vector3.Normalize(new Vector3(p.Nr * cos, p.Ny, p.Nr * sin)));
                    uvs.Add(new Vector2((float)j / segments, 1f - (float)k / (strip.Length - 1)));
                }
            }
            int row = segments + 1;
            for (int k = 0; k + 1 < strip.Length; k++)
            {
                for (int j = 0; j < segments; j++)
                {
                    int a = start + k * row + j, b = a + row, c = b + 1, d = a + 1;
                    // Where a ring shrinks to a point (a pole, a cap's centre) one triangle of the quad is empty.
                    if (strip[k + 1].R > 0f)
                        triangles.AddRange(new[] { a, c, b });
                    if (strip[k].R > 0f)
                        triangles.AddRange(new[] { a, d, c });
                }
            }
        }
        return new Mesh(vertices.ToArray(), triangles.ToArray(), normals.ToArray(), uvs.ToArray(), name);
    }
}
