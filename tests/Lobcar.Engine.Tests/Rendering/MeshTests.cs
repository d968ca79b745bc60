/*
 * Checks the geometry of the built-in primitives and of meshes built in code, and with them the
 * sharing of materials and the fog formula. Primitives are shared, read-only objects, each linked
 * through Coarser to a simpler version of itself. Meshes built in code can be changed, but only as
 * a whole: SetGeometry either replaces everything or throws and changes nothing.
 */
using System.Numerics;
using Lobcar.Engine.Rendering;
using Lobcar.Testing;

namespace Lobcar.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// The full extents expected of each shape. The capsule is twice as tall as it is wide, the
    /// torus is 1.3 across and 0.3 thick, and the plane has no height at all.
    /// </summary>
    public static TheoryData<PrimitiveType, Vector3> Primitives => new()
    {
        { PrimitiveType.Box, new Vector3(1f, 1f, 1f) },
        { PrimitiveType.Sphere, new Vector3(1f, 1f, 1f) },
        { PrimitiveType.Cylinder, new Vector3(1f, 1f, 1f) },
        { PrimitiveType.Capsule, new Vector3(1f, 2f, 1f) },
        { PrimitiveType.Cone, new Vector3(1f, 1f, 1f) },
        { PrimitiveType.Torus, new Vector3(1.3f, 0.3f, 1.3f) },
        { PrimitiveType.Plane, new Vector3(1f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_AtEveryLevelOfDetail_HasItsSize_AndEveryTriangleFacesAlongItsVertexNormals(PrimitiveType type, Vector3 size)
    {
        int levels = 0;
        // Follows the chain from the finest mesh to the coarsest, whose Coarser is null.
        for (var mesh = Mesh.Primitive(type); mesh != null; mesh = mesh.Coarser)
        {
            CheckShape(type, size, mesh);
            Assert.True(mesh.IsReadOnly);
            if (mesh.Coarser is { } coarser)
            {
                Assert.True(coarser.TriangleCount < mesh.TriangleCount, $"{type}: {coarser.TriangleCount} triangles, no fewer than {mesh.TriangleCount}");
                // The size on screen under which the coarser mesh takes over has to be a modest
                // number of pixels.
                Assert.InRange(mesh.CoarserBelowPixels, 5f, 40f);
                // The radius must be the same at each level, so a size on screen worked out from
                // it does not depend on which level is asked.
                Assert.Equal(mesh.RoundRadius, coarser.RoundRadius);
            }
            levels++;
        }
        // Boxes and planes have no round outline to simplify, so their chain is one mesh long; the
        // other shapes have three.
        Assert.Equal(type is PrimitiveType.Box or PrimitiveType.Plane ? 1 : 3, levels);
    }

    private static void CheckShape(PrimitiveType type, Vector3 size, Mesh mesh)
    {
        Assert.True(Vector3.Distance(size, mesh.Bounds.Size) < 1e-3f, $"{type} is {mesh.Bounds.Size}");
        Assert.True(Vector3.Distance(Vector3.Zero, mesh.Bounds.Center) < 1e-3f, $"{type} is centred at {mesh.Bounds.Center}");
        for (int t = 0; t < mesh.Triangles.Count; t += 3)
        {
            int a = mesh.Triangles[t], b = mesh.Triangles[t + 1], c = mesh.Triangles[t + 2];
            // The cross product points to the side the triangle faces and is twice its area long.
            // A length near zero therefore means a triangle with no area, and a negative dot
            // product with the summed vertex normals means one wound the wrong way round.
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            Assert.True(face.LengthSquared() > 1e-12f, $"{type} triangle {t / 3} is empty");
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{type} triangle {t / 3} is wound against its normals");
        }
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Fact]
    public void Primitive_IsSharedAndRefusesChanges_WhileAMeshBuiltInCodeTakesThem()
    {
        Assert.Same(Mesh.Primitive(PrimitiveType.Box), Mesh.Primitive(PrimitiveType.Box));
        Assert.Throws<InvalidOperationException>(() => Mesh.Primitive(PrimitiveType.Box).SetGeometry(Array.Empty<Vector3>(), Array.Empty<int>()));

        // No normals are given, so they come from the winding: 0, 2, 1 yields Z × X = +Y, and the
        // reversed order 0, 1, 2 below yields X × Z = -Y.
        var mesh = new Mesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 2, 1 });
        Assert.Equal(Vector3.UnitY, mesh.Normals[0]);
        mesh.SetGeometry(new[] { Vector3.Zero, Vector3.UnitX * 4f, Vector3.UnitZ }, new[] { 0, 1, 2 });
        // The version starts at 0 and rises with an accepted change, while the refused changes in
        // the next test leave it at 0.
        Assert.Equal(1, mesh.Version);
        Assert.Equal(-Vector3.UnitY, mesh.Normals[0]);
        Assert.Equal(4f, mesh.Bounds.Size.X);
    }

    /// <summary>
    /// Two indices do not make a triangle; with three vertices the valid indices are 0 to 2, so
    /// both 3 and -1 are outside.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, "multiple of 3")]
    [InlineData(new[] { 0, 1, 3 }, "outside")]
    [InlineData(new[] { 0, 1, -1 }, "outside")]
    public void MeshWithBrokenTriangles_IsRefusedWithTheReason(int[] triangles, string reason)
    {
        var e = Assert.Throws<ArgumentException>(() => new Mesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, triangles, name: "Broken"));
        Assert.Contains(reason, e.Message);
        Assert.Contains("Broken", e.Message);

        // A refused change leaves the mesh as it was, for the renderer that still draws it.
        var mesh = new Mesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 2, 1 }, name: "Kept");
        // The new vertices are valid and would widen the bounds to 4, so a size still at 1 proves
        // that they were not stored before the triangles were checked.
        e = Assert.Throws<ArgumentException>(() => mesh.SetGeometry(new[] { Vector3.Zero, Vector3.UnitX * 4f, Vector3.UnitZ }, triangles));
        Assert.Contains(reason, e.Message);
        Assert.Equal(0, mesh.Version);
        Assert.Equal(new[] { 0, 2, 1 }, mesh.Triangles);
        Assert.Equal(1f, mesh.Bounds.Size.X);
    }

    [Fact]
    public void RendererMaterial_IsCopiedOnFirstUse_SoTheSharedOneStaysAsItWas()
    {
        using var host = new HeadlessHost();
        var shared = new Material(Color.Red);
        var a = host.World.CreateObject("A").AddComponent<MeshRenderer>();
        var b = host.World.CreateObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material gives this renderer its own copy and puts it in SharedMaterial as well,
        // which is why a.SharedMaterial is blue below. Further reads return the same copy.
        a.Material.Color = Color.Blue;

        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Blue, a.SharedMaterial!.Color);
        Assert.Same(a.Material, a.Material);
    }

    [Theory]
    [InlineData(true, 10f, 0f)]
    [InlineData(true, 30f, 0.2f)]
    [InlineData(true, 500f, 1f)]
    [InlineData(false, 500f, 0f)]
    public void FogFactor_IsLinearBetweenStartAndEnd(bool enabled, float distance, float expected)
    {
        // The factor is (distance - start) / (end - start), kept between 0 and 1: at 30 it is (30
        // - 20) / (70 - 20) = 0.2, at 10 it is held at 0 and at 500 at 1. With fog off it is 0 at
        // any distance.
        var s = new RenderSettings { FogEnabled = enabled, FogStart = 20f, FogEnd = 70f };
        Assert.Equal(expected, s.FogFactor(distance), 4);
    }
}
