/*
 * Runs a car in a simulated yard and checks its wheels, breakable parts and tyre marks from
 * standing still to a crash. A test builds a CarYard, usually lets it settle, puts the car into a
 * state by a throw, a status change or a direct change of position and velocity, then advances the
 * host and reads the result. Time passes only through the host's Run calls, so values set on the
 * body take effect in the run that follows. Limits are mostly tolerance bands, because the
 * outcomes come from physics.
 */
using System.Numerics;
using Lobcar.Engine.Dynamics;
using Lobcar.Game.Car;
using Lobcar.Game.Core;
using Lobcar.Game.Passengers;

namespace Lobcar.Game.Tests.Car;

public sealed class WheelsAndPartsTests
{
    /// <summary>
    /// The brake holds without any throw: motor torque is 0 and brake torque is full while the
    /// status is Preparing. The closing status check shows that neither the shove nor the move to
    /// the slope counted as a throw.
    /// </summary>
    [Fact]
    public void BeforeTheThrow_TheWheelsHoldTheCar_WhenPushed_AndOnASlope()
    {
        using var yard = new CarYard().Settle();
        var car = yard.Car;
        var wheels = car.Wheels.Select(w => w.TargetWheel!).ToArray();
        Assert.All(wheels, w => Assert.Equal((0f, Wheel.BRAKE_TORQUE), (w.MotorTorque, w.BrakeTorque)));

        // A shove along the track: the locked tyres drag the car to a stop within a car's length.
        var standing = car.Transform.Position;
        yard.Body.Velocity = new Vector3(0f, 0f, 4f);
        yard.Host.RunSeconds(1.5f);
        // The lower bound of 0 also fails a car that is pushed back past its starting point.
        Assert.InRange(car.Transform.Position.Z - standing.Z, 0f, 1.5f);
        var stopped = car.Transform.Position;
        yard.Host.RunSeconds(1f);
        Assert.True(Vector3.Distance(stopped, car.Transform.Position) < 0.05f, $"the shoved car rolled on from {stopped} to {car.Transform.Position}");

        // On a 10° slope it stands where it was put.
        var slope = yard.World.CreateObject("Slope", yard.Level.Transform);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 10f * MathF.PI / 180f);
        slope.Transform.SetPositionAndRotation(new Vector3(0f, 3f, -40f), tilt);
        slope.AddComponent<BoxCollider>().Size = new Vector3(12f, 1f, 40f);
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        // The box is 1 unit thick, so its top lies 0.5 from its centre along the tilted up axis;
        // 0.7 puts the car's origin 0.2 above the surface. Multiplying by the tilt on the left
        // applies it after the car's own rotation, which keeps its heading.
        car.Transform.SetPositionAndRotation(slope.Transform.Position + up * 0.7f, tilt * car.Transform.Rotation);
        // Both velocities are cleared because moving the transform is no guarantee that the body's
        // motion is gone, and leftover speed would look like rolling.
        yard.Body.Velocity = Vector3.Zero;
        yard.Body.AngularVelocity = Vector3.Zero;
        // This second lets the car drop onto the slope and settle; only the drift after it is
        // measured.
        yard.Host.RunSeconds(1f);
        Assert.All(car.Wheels, w => Assert.True(w.Grounded, $"{w.Name} is off the slope"));
        var parked = car.Transform.Position;
        yard.Host.RunSeconds(2f);
        Assert.True(Vector3.Distance(parked, car.Transform.Position) < 0.05f, $"the braked car rolled from {parked} to {car.Transform.Position}");
        Assert.Equal(CarController.Status.Preparing, car.MyStatus);
    }

    [Fact]
    public void ThrownCar_SpinsItsWheelsTo600RpmInTheAirWithoutTurning_AndOnceDownDrivesOnUpright()
    {
        using var yard = new CarYard().Settle();
        var car = yard.Car;
        var wheels = car.Wheels.Select(w => w.TargetWheel!).ToArray();
        // ENGINE_FULL_RPM is negative, hence the minus sign. Rpm × 2π / 60 gives radians per
        // second, and times the radius it is the road speed of a wheel that rolls without
        // slipping.
        float topSpeed = -Wheel.ENGINE_FULL_RPM * 2f * MathF.PI / 60f * wheels[0].Radius;

        // In flight the motor spins the wheels up to 600 rpm, not past it, and the car's own turn stays as the launch left it.
        yard.Throw(45f);
        // Both conditions are needed: the status alone could hold while the wheels still touch,
        // and ground contact would affect both the spin and the car's turn.
        yard.Host.RunUntil(() => car.MyStatus == CarController.Status.Thrown && wheels.All(w => !w.IsGrounded), 2f, "the car flies");
        yard.Host.RunFrames(2);
        var turn = yard.Body.AngularVelocity;
        yard.Host.RunSeconds(0.5f);
        // Guards the measurement: if a wheel had landed within the half second, the rpm and turn
        // checks below would no longer describe free flight.
        Assert.All(wheels, w => Assert.False(w.IsGrounded));
        // The bounds look swapped but are in order, because the constant is negative: at -600 rpm
        // the range runs from -660 to -540.
        Assert.All(wheels, w => Assert.InRange(w.Rpm, Wheel.ENGINE_FULL_RPM * 1.1f, Wheel.ENGINE_FULL_RPM * 0.9f));
        Assert.True(Vector3.Distance(turn, yard.Body.AngularVelocity) < 0.05f, $"the spinning wheels turned the car from {turn} to {yard.Body.AngularVelocity}");

        // Down on the yard it drives on along the track on its wheels, up to the speed of its wheels at 600 rpm.
        yard.Host.RunUntil(() => wheels.Any(w => w.IsGrounded), 5f, "the car comes down");
        float fastest = 0f;
        // The car is checked after each single frame, so a short rear-up or burst of speed that is
        // over by the end still fails. Up.Y above 0.9 allows a lean of about 26°.
        for (int frame = 0; frame < 6 * 60; frame++)
        {
            yard.Host.RunFrames(1);
            Assert.True(car.Transform.Up.Y > 0.9f, $"the driving car reared up to {car.Transform.Up} {frame} frames after landing");
            fastest = MathF.Max(fastest, yard.Body.Velocity.Length());
        }
        Assert.True(fastest < topSpeed * 1.1f, $"the car reached {fastest} units/s, its wheels at 600 rpm roll {topSpeed}");
        // The upper limit uses the highest speed in any direction, while this one uses only the
        // final speed along the track, so a car that slides sideways or ends up turned round
        // fails.
        Assert.True(yard.Body.Velocity.Z > topSpeed * 0.9f, $"the car drives at only {yard.Body.Velocity}, its wheels at 600 rpm roll {topSpeed}");
        Assert.Equal(CarController.Status.Thrown, car.MyStatus);
        Assert.Empty(yard.Host.Errors);
    }

    [Theory]
    [InlineData(CarController.Status.OnParking)]
    [InlineData(CarController.Status.Destroyed)]
    public void OnceTheThrowIsOver_TheWheelsBrakeTheCarToAStop(CarController.Status end)
    {
        using var yard = new CarYard().Settle();
        var car = yard.Car;
        // Setting the status without a launch leaves the car on the ground, where the motor alone
        // has to bring it up to speed. That gives the brakes something to stop.
        car.SetThrownStatus();
        yard.Host.RunSeconds(2f);
        Assert.True(yard.Body.Velocity.Z > 5f, $"the car drives on at only {yard.Body.Velocity}");

        car.MyStatus = end;
        yard.Host.RunSeconds(4f);
        // The rpm must be exactly 0, so the wheels are locked and not just slowing down.
        Assert.All(car.Wheels.Select(w => w.TargetWheel!), w => Assert.Equal((0f, Wheel.BRAKE_TORQUE, 0f), (w.MotorTorque, w.BrakeTorque, w.Rpm)));
        var stopped = car.Transform.Position;
        yard.Host.RunSeconds(1f);
        Assert.True(Vector3.Distance(stopped, car.Transform.Position) < 0.05f, $"the braked car rolled from {stopped} to {car.Transform.Position}");
    }

    [Fact]
    public void HardLanding_TearsParts_AndAPartThatFallsOffMakesTheCarHeavier()
    {
        using var yard = new CarYard().Settle();
        var car = yard.Car;
        // The mass is read before the crash, because it grows with every part that falls off.
        float mass = yard.Body.Mass;
        // The list is taken while all parts are attached; searching the body's children afterwards
        // would miss those that have fallen off.
        var parts = car.MyBody!.GetComponentsInChildren<BreakDetail>();
        Assert.All(parts, p => Assert.Equal((JointMotion.Locked, JointMotion.Locked, JointMotion.Locked),
            (p.Joint!.AngularXMotion, p.Joint.AngularYMotion, p.Joint.AngularZMotion)));

        // Dropped from high up, nose first, onto the yard.
        car.Transform.SetPositionAndRotation(new Vector3(0f, 14f, 20f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f) * car.Transform.Rotation);
        car.SetThrownStatus();
        yard.Host.RunFrames(1);
        yard.Body.Velocity = new Vector3(0f, -25f, 12f);
        yard.Host.RunSeconds(3f);

        var torn = parts.Where(p => p.Broken).ToArray();
        Assert.NotEmpty(torn);
        // Parts marked ForcedBreak stay whole in a hard landing, however strong the impact.
        Assert.All(parts.Where(p => p.ForcedBreak), p => Assert.False(p.Broken));
        // Tearing opens the locked angular axes to the part's StartAngularLimits. Where the joint
        // is already gone, the fallback compares the limits with themselves, so only parts that
        // still hang on a joint are really tested.
        Assert.All(torn, p => Assert.Equal(p.StartAngularLimits, new AngularLimit(p.Joint?.AngularXMotion ?? p.StartAngularLimits.X,
            p.Joint?.AngularYMotion ?? p.StartAngularLimits.Y, p.Joint?.AngularZMotion ?? p.StartAngularLimits.Z)));
        var fallen = car.FreeParts.Where(p => p.GetComponent<Rigidbody>() is { } b && p.Transform.Parent == null).ToArray();
        Assert.NotEmpty(fallen);
        // The car's body gains the mass of each fallen part instead of losing it. For example, a
        // 100 unit car that drops parts of 2 and 3 ends at 105.
        Assert.Equal(mass + fallen.Sum(p => p.GetComponent<Rigidbody>()!.Mass), yard.Body.Mass, 3);
        Assert.All(fallen, p => Assert.Null(p.GetComponent<BreakDetail>()));
        Assert.Empty(yard.Host.Errors);
    }

    [Fact]
    public void RoofCrash_ThrowsEveryPassengerOut_TearsEveryPart_AndTheWheelsRollAwayAsWheels()
    {
        // The roof rule is off by default in the saves, so this test has to switch it on.
        using var yard = new CarYard(() =>
        {
            Storage.Saves.InfinityLocationId = 12;
            Storage.Saves.WithFellOnRoofLogic = true;
        });
        var car = yard.Car;
        yard.Host.RunFrames(1);
        // One call may not seat two passengers, so it is repeated; the cap of 200 keeps a failure
        // from looping forever and leaves it to the assertion below.
        for (int i = 0; i < 200 && car.MyHumans.Count < 2; i++)
            car.UpdateDrivers();
        // A copy is needed because the crash empties MyHumans, and the same people are checked
        // afterwards.
        var crew = car.MyHumans.ToList();
        Assert.True(crew.Count >= 2);
        car.Transform.SetPositionAndRotation(new Vector3(0f, 3.5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI) * car.Transform.Rotation);

        yard.Host.RunSeconds(2f);

        Assert.Equal(CarController.Status.Destroyed, car.MyStatus);
        Assert.Empty(car.MyHumans);
        Assert.All(crew, h => Assert.True(h.KickedFromCar && h.IsRagdoll && h.Transform.Parent == null));
        Assert.All(car.MyBody!.GetComponentsInChildren<BreakDetail>(), p => Assert.True(p.Broken && (p.Joint == null || p.Joint.IsDestroyed)));
        // Each loose wheel keeps its Wheel component but trades its sphere collider for a convex
        // mesh, so it collides with its own shape as it rolls away.
        var wheels = car.FreeParts.Where(p => p.GetComponent<Wheel>() != null).ToArray();
        Assert.Equal(4, wheels.Length);
        Assert.All(wheels, w => Assert.True(w.GetComponent<MeshCollider>() is { Convex: true } c && c.Vertices.Length >= 16));
        Assert.All(wheels, w => Assert.Null(w.GetComponent<SphereCollider>()));
        Assert.Empty(yard.Host.Errors);
    }

    [Fact]
    public void Tracks_AreLaidOnlyByTheRearWheels_OnTheGround_InARingOfThePoolsLength()
    {
        using var yard = new CarYard().Settle();
        var rear = yard.Car.Wheels.Where(w => w.RearWheel).ToArray();
        Assert.Equal(2, rear.Length);
        Assert.All(yard.Car.Wheels.Where(w => !w.RearWheel), w => Assert.Null(w.TireTrack));
        var tracks = rear.Select(w => w.TireTrack!).ToArray();
        // The marks hang under the level and not under the car; otherwise they would move along
        // with it.
        Assert.All(tracks, t => Assert.Same(yard.Level.Transform, t.Transform.Parent));
        Assert.All(tracks, t => Assert.Equal(0, t.Index)); // standing: nothing laid

        yard.Throw(45f);
        yard.Host.RunUntil(() => yard.Car.Transform.Position.Y > 3f, 2f, "the car is in the air");
        int inFlight = tracks[0].Index;
        for (int frame = 0; frame < 30; frame++)
        {
            yard.Host.RunFrames(1);
            Assert.True(rear.All(w => !w.Grounded));
            Assert.Equal(inFlight, tracks[0].Index); // airborne: nothing laid
        }

        // Down on the yard again and fast (a mark each tick it rolls more than 0.35 units): the marks wrap around their pool.
        var car = yard.Car;
        // The car is repositioned only after the launcher's guide is gone, so that it is flying
        // freely when its position and velocity are overwritten.
        yard.Host.RunUntil(() => yard.Launcher.Guide == null, 5f, "the car flies on its own");
        car.Transform.SetPositionAndRotation(new Vector3(0f, 0.2f, 20f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        yard.Body.AngularVelocity = Vector3.Zero;
        yard.Body.Velocity = new Vector3(0f, 0f, 24f);
        // Index keeps counting past the pool's length instead of returning to 0, so exceeding
        // Length by more than 2 proves that old marks have been reused.
        yard.Host.RunUntil(() => tracks.All(t => t.Index > t.Length + 2), 6f, "the marks wrap around their pool");
        for (int i = 0; i < rear.Length; i++)
        {
            var track = tracks[i];
            // Index points to the next mark, so the newest is one before it, wrapped by the
            // length. With a pool of 10 and Index 13 that is item (13 - 1) % 10 = 2.
            var newest = track.Items[(track.Index - 1) % track.Length];
            Assert.True(Vector3.Distance(newest.Transform.Position, rear[i].Transform.Position) < 2.5f, "the newest mark is not under its wheel");
            Assert.True(newest.SceneObject.ActiveSelf);
        }
    }
}
