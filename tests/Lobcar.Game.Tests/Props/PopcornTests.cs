using System.Numerics;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Game.Levels;
using Lobcar.Testing;
using Res = Lobcar.Engine.Assets.Resources;

namespace Lobcar.Game.Tests.Props;

/// <summary>The popcorn stand on real physics: every kernel pops, and settled pieces are baked in batches into combined meshes.</summary>
public sealed class PopcornTests
{
    private sealed class Stand : IDisposable
    {
        public Stand(bool popEnabled = true)
        {
            Host = new HeadlessHost();
            var world = Host.World;
            var ground = world.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
            var camera = world.CreateObject("Main Camera");
            camera.Tag = "MainCamera";
            camera.Transform.Position = new Vector3(0f, 6f, -16f);
            camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f);
            Camera = camera.AddComponent<Camera>();
            var stand = world.Instantiate(Res.LoadOrThrow<ObjectTemplate>("Prefabs/Level/PopcornStand"), new Vector3(0f, 4.5f, 0f), Quaternion.Identity);
            Popper = stand.GetComponent<PopcornPopper>()!;
            Popper.popEnabled = popEnabled;
        }

        public HeadlessHost Host { get; }
        public Camera Camera { get; }
        public PopcornPopper Popper { get; }

        public int LivePieces => Host.World.FindObjectsOfType<Popcorn>().Count(p => p.Body != null);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Popper_PopsEveryKernel_AndBakesThemInBatches_LeavingNoLiveBody()
    {
        using var stand = new Stand();
        var popper = stand.Popper;
        int mostLive = 0;
        stand.Host.RunUntil(() =>
        {
            mostLive = Math.Max(mostLive, stand.LivePieces);
            return popper.Baked == popper.spawnAmount;
        }, 30f, "every piece is baked");
        stand.Host.RunFrames(2);

        Assert.Equal(popper.spawnAmount, popper.Spawned);
        Assert.Equal(popper.spawnAmount / popper.mergeAmount, popper.Bakes);
        // A combined object per chunk of pieces, each mesh holding exactly its pieces.
        int chunks = (popper.spawnAmount + popper.mergeChunks - 1) / popper.mergeChunks;
        Assert.Equal(chunks, popper.CombinedObjects);
        var combined = popper.Transform.Children.Select(c => c.SceneObject).Where(o => o.Name == "CombinedPopcorn").ToList();
        Assert.Equal(chunks, combined.Count);
        int trianglesPerPiece = Mesh.Primitive(PrimitiveType.Box).TriangleCount;
        Assert.Equal(popper.spawnAmount * trianglesPerPiece, combined.Sum(o => o.GetComponent<MeshRenderer>()!.DrawnMesh.TriangleCount));
        Assert.All(combined, o => Assert.True(o.GetComponent<MeshRenderer>()!.DrawnMesh.TriangleCount <= popper.mergeChunks * trianglesPerPiece));
        // Baked pieces are drawn by the combined meshes only and no piece is a live body any more; they never all were at once.
        var pieces = stand.Host.World.FindObjectsOfType<Popcorn>();
        Assert.Equal(popper.spawnAmount, pieces.Length);
        Assert.All(pieces, p => Assert.Null(p.Body));
        Assert.All(pieces, p => Assert.False(p.PopRenderer!.Enabled));
        Assert.True(mostLive < popper.spawnAmount, $"all {mostLive} pieces were live bodies at once");
        // The frozen pile holds the car up for a while, then the pieces let go of their colliders too.
        stand.Host.RunSeconds(popper.removeCollidersDelay);
        Assert.All(pieces, p => Assert.Empty(p.GetComponentsInChildren<Collider>()));
        Assert.Empty(stand.Host.Errors);
    }

    [Fact]
    public void Popper_WithPoppingOff_WaitsForATapOnTheStand()
    {
        using var stand = new Stand(popEnabled: false);
        stand.Host.RunSeconds(2f);
        Assert.Equal(0, stand.Popper.Spawned);

        // A tap beside the stand does nothing; a tap on its cart starts it.
        stand.Host.Input.Press(new Vector2(20f, 20f));
        stand.Host.RunFrames(2);
        stand.Host.Input.Release();
        stand.Host.RunSeconds(0.5f);
        Assert.Equal(0, stand.Popper.Spawned);

        var cart = stand.Camera.WorldToScreenPoint(stand.Popper.Transform.Position + new Vector3(0f, -3.4f, -1.8f));
        stand.Host.Input.Press(new Vector2(cart.X, cart.Y));
        stand.Host.RunFrames(2);
        stand.Host.Input.Release();
        stand.Host.RunSeconds(1f);
        Assert.True(stand.Popper.popEnabled);
        Assert.True(stand.Popper.Spawned > 0);
    }
}
