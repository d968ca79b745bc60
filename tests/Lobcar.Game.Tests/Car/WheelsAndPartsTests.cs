using System.Numerics;
using Lobcar.Engine.Dynamics;
using Lobcar.Game.Car;
using Lobcar.Game.Core;
using Lobcar.Game.Passengers;

namespace Lobcar.Game.Tests.Car;

public sealed class WheelsAndPartsTests
{
    [Fact]
    public void HardLanding_TearsParts_AndAPartThatFallsOffMakesTheCarHeavier()
    {
        using var yard = new CarYard().Settle();
        var car = yard.Car;
        float mass = yard.Body.Mass;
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
        Assert.All(parts.Where(p => p.ForcedBreak), p => Assert.False(p.Broken));
        Assert.All(torn, p => Assert.Equal(p.StartAngularLimits, new AngularLimit(p.Joint?.AngularXMotion ?? p.StartAngularLimits.X,
            p.Joint?.AngularYMotion ?? p.StartAngularLimits.Y, p.Joint?.AngularZMotion ?? p.StartAngularLimits.Z)));
        var fallen = car.FreeParts.Where(p => p.GetComponent<Rigidbody>() is { } b && p.Transform.Parent == null).ToArray();
        Assert.NotEmpty(fallen);
        Assert.Equal(mass + fallen.Sum(p => p.GetComponent<Rigidbody>()!.Mass), yard.Body.Mass, 3);
        Assert.All(fallen, p => Assert.Null(p.GetComponent<BreakDetail>()));
        Assert.Empty(yard.Host.Errors);
    }

    [Fact]
    public void RoofCrash_ThrowsEveryPassengerOut_TearsEveryPart_AndTheWheelsRollAwayAsWheels()
    {
        using var yard = new CarYard(() =>
        {
            Storage.Saves.InfinityLocationId = 12;
            Storage.Saves.WithFellOnRoofLogic = true;
        });
        var car = yard.Car;
        yard.Host.RunFrames(1);
        for (int i = 0; i < 200 && car.MyHumans.Count < 2; i++)
            car.UpdateDrivers();
        var crew = car.MyHumans.ToList();
        Assert.True(crew.Count >= 2);
        car.Transform.SetPositionAndRotation(new Vector3(0f, 3.5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI) * car.Transform.Rotation);

        yard.Host.RunSeconds(2f);

        Assert.Equal(CarController.Status.Destroyed, car.MyStatus);
        Assert.Empty(car.MyHumans);
        Assert.All(crew, h => Assert.True(h.KickedFromCar && h.IsRagdoll && h.Transform.Parent == null));
        Assert.All(car.MyBody!.GetComponentsInChildren<BreakDetail>(), p => Assert.True(p.Broken && (p.Joint == null || p.Joint.IsDestroyed)));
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
        yard.Host.RunUntil(() => yard.Launcher.Guide == null, 5f, "the car flies on its own");
        car.Transform.SetPositionAndRotation(new Vector3(0f, 0.2f, 20f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        yard.Body.AngularVelocity = Vector3.Zero;
        yard.Body.Velocity = new Vector3(0f, 0f, 24f);
        yard.Host.RunUntil(() => tracks.All(t => t.Index > t.Length + 2), 6f, "the marks wrap around their pool");
        for (int i = 0; i < rear.Length; i++)
        {
            var track = tracks[i];
            var newest = track.Items[(track.Index - 1) % track.Length];
            Assert.True(Vector3.Distance(newest.Transform.Position, rear[i].Transform.Position) < 2.5f, "the newest mark is not under its wheel");
            Assert.True(newest.SceneObject.ActiveSelf);
        }
    }
}
