/*
 * Checks wheel colliders on a small four-wheeled car: standing under brakes, driving, finding the
 * surface below and finding the body they belong to. Car builds the vehicle for the tests, with
 * wheels as child objects that have no rigidbody of their own, so they act on the body above them.
 * The tests let the host step and then read the car's motion and each wheel's ground hit. The
 * drifting test also casts each wheel's ray itself before a step and expects the wheel to report
 * the same hit after it.
 */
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
        // The first two wheels are at +Z and the last two at −Z, with negative x first in each
        // pair. Tests that use wheels[0] get the one at (−0.8, 1.3).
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

        // The car is set down from above its resting height, so the springs need time to calm
        // before creep can be measured.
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
        // Together the four wheels must carry the car's weight, 1000 · 9.81 = 9810 N, within a
        // tenth: 8829 to 10791.
        Assert.InRange(load, 0.9f * 1000f * 9.81f, 1.1f * 1000f * 9.81f);
        // The body is 0.5 high, so lying on the ground its centre would be at about 0.25. Above
        // 0.5 the suspension must be holding it up.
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
        // Motion is measured along the wheel's own forward axis, so the check does not depend on
        // which world direction that is. Negative torque must give negative speed, distance and
        // rpm alike.
        Assert.True(Vector3.Dot(car.Velocity, forward) < -1f, $"velocity {car.Velocity}");
        Assert.True(Vector3.Dot(car.Transform.Position - start, forward) < -1f);
        Assert.All(wheels, w => Assert.True(w.Rpm < 0f, $"rpm {w.Rpm}"));
        Assert.True(MathF.Abs(car.Transform.Position.X - start.X) < 0.1f, "straight wheels do not steer");

        wheels[0].GetWorldPose(out var pose, out _);
        Assert.True(pose.Y < wheels[0].Transform.Position.Y, "the tyre hangs below its suspension point");
    }

    /// <summary>
    /// A car drifting and turning low over the ground: in every step each wheel stands on what a ray
    /// cast through the tree from its suspension point finds then. On the way: the ground, a kerb in
    /// it, a crate sliding under the car, a block put down under it, and nothing past the edge.
    /// </summary>
    [Fact]
    public void DriftingCar_EveryWheelStandsOnWhatItsRayFinds_EveryStep()
    {
        const float STEP = 0.02f;
        using var host = Host();
        Physics.Gravity = Vector3.Zero;
        var physics = PhysicsScene.For(host.World);
        Ground(host.World, size: 16f);
        var kerb = host.World.CreateObject("Kerb");
        kerb.Transform.Position = new Vector3(-1f, 0.1f, 0f);
        kerb.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.2f, 6f);
        var block = host.World.CreateObject("Block");
        block.Transform.Position = new Vector3(0f, -20f, 0f);
        block.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 0.25f, 4f);
        // The crate's underside is at 0.16 − 0.15 = 0.01, just clear of the ground, so it glides
        // under the car without friction.
        var crate = Box(host.World, new Vector3(1.5f, 0.16f, -6f), new Vector3(0.6f, 0.3f, 0.6f), name: "Crate");
        var (car, wheels) = Car(host.World, new Vector3(-5f, 0.6f, 0f));
        // Without gravity and springs the car drifts as it was sent, its wheels only feeling the way.
        foreach (var w in wheels)
            w.Spring = w.Damper = 0f;
        car.Velocity = new Vector3(3f, 0f, 0f);
        car.AngularVelocity = new Vector3(0f, 0.15f, 0f);
        host.RunFrames(1, STEP);
        crate.Velocity = new Vector3(0f, 0f, 2.5f);

        var stoodOn = new HashSet<string>();
        int airborne = 0;
        for (int step = 0; step < 300; step++)
        {
            if (step == 80)
                block.Transform.Position = car.Transform.Position + new Vector3(0f, -0.475f, 0f);
            // The rays are cast before the step, from the pose in which the wheels will look for
            // ground during it. Cast afterwards they would start where the car has moved to, and
            // the exact comparison of points would fail.
            var expected = new (bool Found, RaycastHit Hit)[wheels.Length];
            for (int w = 0; w < wheels.Length; w++)
            {
                Assert.True(wheels[w].Ray(out var origin, out var down, out float length));
                int mask = physics.Settings.CollisionMask(wheels[w].SceneObject.Layer);
                expected[w].Found = physics.Raycast(origin, down, out expected[w].Hit, length, mask, QueryTriggerInteraction.Ignore, car);
            }
            host.RunFrames(1, STEP);
            if (step == 80)
                continue; // the block reaches the tree within that step
            for (int w = 0; w < wheels.Length; w++)
            {
                bool grounded = wheels[w].GetGroundHit(out var hit);
                Assert.True(expected[w].Found == grounded, $"step {step}, wheel {w}: ray finds {(expected[w].Found ? expected[w].Hit.Collider.SceneObject.Name : "nothing")}, the wheel {(grounded ? hit.Collider.SceneObject.Name : "nothing")}");
                if (!grounded)
                {
                    airborne++;
                    continue;
                }
                Assert.Same(expected[w].Hit.Collider, hit.Collider);
                Assert.Equal(expected[w].Hit.Point, hit.Point);
                stoodOn.Add(hit.Collider.SceneObject.Name);
            }
        }

        // Proves that the path really crossed each of the four surfaces; without this the loop
        // could pass on bare ground alone. The names are sorted because a hash set promises no
        // order.
        Assert.Equal(new[] { "Block", "Crate", "Ground", "Kerb" }, stoodOn.Order());
        Assert.True(airborne > 0, "the car drifts past the ground's edge");
        Assert.Empty(host.Errors);
    }

    /// <summary>A wheel drives the nearest body above it, found again when that changes.</summary>
    [Theory]
    [InlineData("moved under another car")]
    [InlineData("given a body of its own")]
    [InlineData("its car's body removed")]
    public void Wheel_DrivesTheNearestBodyAboveIt_AfterAChange(string change)
    {
        using var host = Host();
        Ground(host.World);
        var (car, wheels) = Car(host.World, new Vector3(0f, 1f, 0f));
        var (other, _) = Car(host.World, new Vector3(6f, 1f, 0f));
        host.RunSeconds(0.5f);
        Assert.Same(car, wheels[0].AttachedRigidbody);

        Rigidbody? expected;
        switch (change)
        {
            case "moved under another car":
                wheels[0].Transform.SetParent(other.Transform);
                expected = other;
                break;
            case "given a body of its own":
                // The search starts at the wheel's own object, so a body there comes before the
                // car's. The sphere gives that new body a shape.
                expected = wheels[0].SceneObject.AddComponent<Rigidbody>();
                wheels[0].SceneObject.AddComponent<SphereCollider>().Radius = 0.3f;
                break;
            default:
                // Only the rigidbody component goes; the car's object and its wheels stay. With no
                // body left above it the wheel must report null, not the destroyed one.
                host.World.Destroy(car);
                expected = null;
                break;
        }
        host.RunSeconds(0.1f);

        Assert.Same(expected, wheels[0].AttachedRigidbody);
        Assert.Empty(host.Errors);
    }
}
