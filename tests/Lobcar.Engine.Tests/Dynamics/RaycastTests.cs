/*
 * Casts rays along +Z through four objects in a row and checks which colliders come back, at what
 * distance and in what order. Build lays out that row in a new host for each test, so the expected
 * distances follow from its positions and the one-unit shapes. Moving an object, or changing its
 * layer or trigger flag in Build, shifts the expected values in the tests.
 */
using Lobcar.Engine.Scene;
using System.Numerics;
using Lobcar.Engine.Dynamics;
using static Lobcar.Engine.Tests.Dynamics.PhysicsFixture;
using P = Lobcar.Engine.Dynamics.Physics;

namespace Lobcar.Engine.Tests.Dynamics;

public class RaycastTests
{
    /// <summary>
    /// Each distance is the object's centre less half a unit: the wall at z = 5 is met at 4.5, the
    /// car box at 10 is met at 9.5 and the coin at 3 is met at 2.5. A null name means the ray must
    /// miss.
    /// </summary>
    public static TheoryData<string, int, QueryTriggerInteraction, string?, float> Cases => new()
    {
        { "default layers hit the nearest solid", P.DEFAULT_RAYCAST_LAYERS, QueryTriggerInteraction.UseGlobal, "Wall", 4.5f },
        { "a car-only mask skips the wall", 1 << 8, QueryTriggerInteraction.UseGlobal, "CarBox", 9.5f },
        { "a mask of an empty layer misses", 1 << 4, QueryTriggerInteraction.UseGlobal, null, 0f },
        { "triggers when asked", P.DEFAULT_RAYCAST_LAYERS, QueryTriggerInteraction.Collide, "Coin", 2.5f },
        { "ignore-raycast layer only with an explicit mask", 1 << 2, QueryTriggerInteraction.UseGlobal, "Hidden", 1.5f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Raycast_FollowsLayerMaskAndTriggers(string why, int mask, QueryTriggerInteraction triggers, string? expected, float distance)
    {
        using var host = Host();
        Build(host.World);

        bool hit = P.Raycast(Vector3.Zero, Vector3.UnitZ, out var info, 100f, mask, triggers);

        Assert.True(hit == (expected != null), why);
        if (expected == null)
            return;
        Assert.Equal(expected, info.Collider.Name);
        Assert.Equal(distance, info.Distance, 3);
        Assert.Equal(distance, info.Point.Z, 3);
        Assert.Equal(-1f, info.Normal.Z, 3);
    }

    [Fact]
    public void RaycastAll_ListsEveryColliderNearestFirst_AndStopsAtMaxDistance()
    {
        using var host = Host();
        Build(host.World);

        var all = P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, P.ALL_LAYERS, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "Hidden", "Coin", "Wall", "CarBox" }, all.Select(h => h.Collider.Name));
        Assert.NotNull(all[3].Rigidbody);

        // The wall at 4.5 lies within 5 and the car box at 9.5 does not. Hidden and Coin are
        // nearer, but the default mask and trigger setting leave them out.
        Assert.Equal("Wall", Assert.Single(P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 5f)).Collider.Name);
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 4f));
        Assert.False(P.Raycast(Vector3.Zero, Vector3.Zero), "a ray without a direction hits nothing");
    }

    [Fact]
    public void RayStartingInsideACollider_DoesNotReportIt()
    {
        using var host = Host();
        Build(host.World);
        // The ray starts at the wall's centre and leaves through its far face at 5.5, so the next
        // solid is the car box.
        Assert.True(P.Raycast(new Vector3(0f, 0f, 5f), Vector3.UnitZ, out var hit, 100f, P.DEFAULT_RAYCAST_LAYERS));
        Assert.Equal("CarBox", hit.Collider.Name);
    }

    private static void Build(World world)
    {
        var hidden = world.CreateObject("Hidden");
        hidden.Layer = 2;
        hidden.Transform.Position = new Vector3(0f, 0f, 2f);
        hidden.AddComponent<BoxCollider>();

        var coin = world.CreateObject("Coin");
        coin.Transform.Position = new Vector3(0f, 0f, 3f);
        coin.AddComponent<SphereCollider>().IsTrigger = true;

        var wall = world.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 5f);
        wall.AddComponent<BoxCollider>();

        var car = Box(world, new Vector3(0f, 0f, 10f), Vector3.One, name: "CarBox");
        car.SceneObject.Layer = 8;
        car.UseGravity = false;
    }
}
