/*
 * Drops a ball and a crate onto a floor made of triangles, and checks that a mesh with a bad index
 * is logged instead of throwing. The floor has no rigid body and uses an indexed triangle list,
 * while the crate moves and takes the convex path, which gets points and no indices.
 */
using System.Numerics;
using Lobcar.Engine.Dynamics;
using static Lobcar.Engine.Tests.Dynamics.PhysicsFixture;

namespace Lobcar.Engine.Tests.Dynamics;

public class MeshColliderTests
{
    private static readonly Vector3[] _cube =
    {
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
    };

    [Fact]
    public void TriangleMeshFloor_HoldsABall_AndConvexHullBodyRestsOnIt()
    {
        using var host = Host();
        var floor = host.World.CreateObject("Road");
        // The mesh only reaches from -1 to 1, so the bodies at x = -3 and x = 3 land on it only if
        // the collider applies this scale.
        floor.Transform.LocalScale = new Vector3(20f, 1f, 20f);
        floor.AddComponent<MeshCollider>().SetMesh(
            new[] { new Vector3(-1f, 0f, -1f), new Vector3(1f, 0f, -1f), new Vector3(1f, 0f, 1f), new Vector3(-1f, 0f, 1f) },
            new[] { 0, 2, 1, 0, 3, 2 });
        var ball = Ball(host.World, new Vector3(-3f, 3f, 2f));
        var crate = host.World.CreateObject("Crate");
        crate.Transform.Position = new Vector3(3f, 3f, -2f);
        crate.AddComponent<Rigidbody>();
        var hull = crate.AddComponent<MeshCollider>();
        hull.Convex = true;
        hull.SetMesh(_cube, Array.Empty<int>());

        host.RunSeconds(2f);

        // Ball radius and half the cube's edge are both 0.5, so both centres settle at that
        // height.
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void BrokenMesh_IsLoggedAndLeftOut()
    {
        using var host = Host();
        var o = host.World.CreateObject("Bad");
        // Three vertices allow the indices 0 to 2, so the 7 puts the first triangle, number 0, out
        // of range.
        o.AddComponent<MeshCollider>().SetMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 1, 7 });
        host.RunFrames(2);
        Assert.Contains(host.Errors, e => e.Contains("Bad") && e.Contains("triangle 0"));
    }
}
