using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Tests.Scene;

public sealed class WarmStartTests
{
    /// <summary>
    /// The warm-up makes collections of the kinds the engine's types hold, some over the physics
    /// library's values: none of it may take a number from the library's body counter, whose order
    /// decides how contacts are solved.
    /// </summary>
    [Fact]
    public void Run_TakesNoBodyNumber()
    {
        var world = new Jitter2.World();
        ulong first = world.CreateRigidBody().RigidBodyId;
        ulong second = world.CreateRigidBody().RigidBodyId;

        WarmStart.PrepareHeldCollections([typeof(World).Assembly]);
        WarmStart.Run([typeof(World).Assembly]);

        Assert.Equal(second + (second - first), world.CreateRigidBody().RigidBodyId);
        world.Dispose();
    }
}
