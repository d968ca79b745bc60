/*
 * Plays a scripted crash from a seed and compares the car's pose after each of 240 frames, so that
 * a result depending on anything but the seed shows up as a difference. Each run builds and
 * disposes its own host, and the pose lists are compared exactly, without tolerance.
 */
using System.Numerics;
using Lobcar.Engine.Dynamics;
using static Lobcar.Engine.Tests.Dynamics.PhysicsFixture;

namespace Lobcar.Engine.Tests.Dynamics;

public class DeterminismTests
{
    [Fact]
    public void ScriptedThrow_RepeatsExactly()
    {
        var first = Throw(seed: 7);
        var second = Throw(seed: 7);
        var other = Throw(seed: 8);

        // The third run proves that the seed reaches the car; without it, a car that never moved
        // would pass.
        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
    }

    /// <summary>A car with a loose passenger thrown over a pile of props; the car's poses, one per frame.</summary>
    private static List<(Vector3, Quaternion)> Throw(int seed)
    {
        using var host = Host();
        // The order of draws is part of the script: two for each of the 12 boxes, then a 25th for
        // the car's spin. A draw added in between changes the whole throw.
        var random = new Random(seed);
        Ground(host.World);
        for (int i = 0; i < 12; i++)
            Box(host.World, new Vector3(random.NextSingle() * 4f - 2f, 0.5f + i * 1.1f, 12f + random.NextSingle()), Vector3.One, 5f);
        var (car, wheels) = WheelTests.Car(host.World, new Vector3(0f, 1f, 0f));
        var passenger = Box(host.World, new Vector3(0f, 1.6f, 0f), new Vector3(0.3f, 0.6f, 0.3f), 40f, car.Transform, "Passenger");
        var seat = passenger.SceneObject.AddComponent<CharacterJoint>();
        seat.ConnectedBody = car;
        seat.BreakForce = 6000f;
        host.RunSeconds(0.5f);

        car.Velocity = new Vector3(0f, 7f, 9f);
        car.AngularVelocity = new Vector3(3f + random.NextSingle(), 0f, 0f);
        wheels[0].MotorTorque = 500f;
        var poses = new List<(Vector3, Quaternion)>();
        for (int frame = 0; frame < 240; frame++)
        {
            host.RunFrames(1);
            poses.Add((car.Transform.Position, car.Transform.Rotation));
        }
        Assert.Empty(host.Errors);
        return poses;
    }
}
