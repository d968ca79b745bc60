using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Tests.Scene;

public sealed class PhysicsCodeWarmUpTests
{
    /// <summary>
    /// The physics library numbers every body from one counter, and the order of those numbers
    /// decides the order contacts are solved in: a warm-up that made a body would change how the
    /// window's game plays.
    /// </summary>
    [Fact]
    public void Run_TakesNoBodyNumber()
    {
        var world = new Jitter2.World();
        ulong first = world.CreateRigidBody().RigidBodyId;
        ulong second = world.CreateRigidBody().RigidBodyId;

        PhysicsCodeWarmUp.Run();

        Assert.Equal(second + (second - first), world.CreateRigidBody().RigidBodyId);
        world.Dispose();
    }
}
