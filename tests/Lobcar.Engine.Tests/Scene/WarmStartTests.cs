using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Tests.Scene;

public sealed class WarmStartTests
{
    /// <summary>
    /// The warm-up runs the physics library's static set-up and compiles its tree and world code:
    /// none of it may take a number from the library's body counter, whose order decides how
    /// contacts are solved.
    /// </summary>
    [Fact]
    public void Run_TakesNoBodyNumber()
    {
        var world = new Jitter2.World();
        ulong first = world.CreateRigidBody().RigidBodyId;
        ulong second = world.CreateRigidBody().RigidBodyId;

        WarmStart.Run([typeof(World).Assembly]);

        Assert.Equal(second + (second - first), world.CreateRigidBody().RigidBodyId);
        world.Dispose();
    }
}
