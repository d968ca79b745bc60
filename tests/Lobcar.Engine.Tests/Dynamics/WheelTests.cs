using Lobcar.Engine.Scene;
using System.Numerics;
using Lobcar.Engine.Dynamics;
using Lobcar.Testing;
using static Lobcar.Engine.Tests.Dynamics.PhysicsFixture;

namespace Lobcar.Engine.Tests.Dynamics;

public class WheelTests
{
    internal static (Rigidbody Body, WheelCollider[] Wheels) Car(World world, Vector3 position)
    {
        var body = Box(world, position, new Vector3(1.6f, 0.5f, 3.6f), mass: 1000f, name: "Car");
        body.ContinuousCollision = true;
        var wheels = new List<WheelCollider>();
        foreach (var (x, z) in new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) })
        {
            var o = world.CreateObject($"Wheel {x} {z}", body.Transform);
            o.Transform.LocalPosition = new Vector3(x, -0.2f, z);
            var w = o.AddComponent<WheelCollider>();
            w.Radius = 0.35f;
            w.SuspensionDistance = 0.3f;
            wheels.Add(w);
        }
        return (body, wheels.ToArray());
    }

    [Fact]
    public void BrakedCar_StandsStill_OnItsSuspension()
    {
        using var host = Host();
        Ground(host.World);
        var (car, wheels) = Car(host.World, new Vector3(0f, 1f, 0f));
        foreach (var w in wheels)
            w.BrakeTorque = 99999f;

        host.RunSeconds(1.5f);
        var settled = car.Transform.Position;
        host.RunSeconds(2f);

        Assert.True(Vector3.Distance(settled, car.Transform.Position) < 0.02f, $"car crept from {settled} to {car.Transform.Position}");
        Assert.True(car.Velocity.Length() < 0.05f);
        float load = 0f;
        foreach (var w in wheels)
        {
            Assert.True(w.GetGroundHit(out var hit), "every wheel is on the ground");
            Assert.Equal("City", hit.Collider.Tag);
            load += hit.Force;
            Assert.Equal(0f, w.Rpm, 2);
        }
        Assert.InRange(load, 0.9f * 1000f * 9.81f, 1.1f * 1000f * 9.81f);
        Assert.True(car.Transform.Position.Y > 0.5f, "the body rides on the wheels, not on the ground");
    }

    [Fact]
    public void NegativeMotorTorque_RollsTheCarAgainstTheWheelsForwardAxis()
    {
        using var host = Host();
        Ground(host.World);
        var (car, wheels) = Car(host.World, new Vector3(0f, 1f, 0f));
        host.RunSeconds(1f);
        var start = car.Transform.Position;
        foreach (var w in wheels)
            w.MotorTorque = -20000f;

        host.RunSeconds(1.5f);

        var forward = wheels[0].Transform.Forward;
        Assert.True(Vector3.Dot(car.Velocity, forward) < -1f, $"velocity {car.Velocity}");
        Assert.True(Vector3.Dot(car.Transform.Position - start, forward) < -1f);
        Assert.All(wheels, w => Assert.True(w.Rpm < 0f, $"rpm {w.Rpm}"));
        Assert.True(MathF.Abs(car.Transform.Position.X - start.X) < 0.1f, "straight wheels do not steer");

        wheels[0].GetWorldPose(out var pose, out _);
        Assert.True(pose.Y < wheels[0].Transform.Position.Y, "the tyre hangs below its suspension point");
    }
}
