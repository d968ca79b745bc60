using System.Numerics;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Input;
using Lobcar.Engine.Maths;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;
using Lobcar.Game.Car;
using Lobcar.Game.Core;
using Lobcar.Game.Passengers;

namespace Lobcar.Desktop.Tests;

/// <summary>
/// The car's ride seen up close in the real window: the crew in their seats, pinned in flight,
/// thrown out by a crash on the roof, the tyre tracks behind the car and a door torn off. The
/// camera leaves the car's follow for a close look from the side; everything else is the game.
/// Pictures go to the folder named by LOBCAR_SCREENSHOTS (when set) so they can be looked at.
/// </summary>
public sealed class RideScreensTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lobcar-ride-").FullName;

    /// <summary>Places among the shop's cars: the jeep is open on top, so its crew shows from above as the game's camera sees it.</summary>
    private const int HATCHBACK = 0;
    private const int JEEP = 5;

    public RideScreensTests() => EngineStatics.ResetAll();

    public void Dispose()
    {
        EngineStatics.ResetAll();
        Directory.Delete(_dir, true);
    }

    [SkippableFact]
    public void Crew_SitsInTheSeats_ThenRidesPinnedThroughTheFlight()
    {
        using var game = ScreenSession.Start(_dir);
        // A closed car shows its crew through its tinted windows.
        var car = FullCrew(game, HATCHBACK);
        Look(game, car, new Vector3(-9f, 1.2f, 1f));
        Picture(game, "ride-seated-closed.png");

        car = FullCrew(game, JEEP);
        Look(game, car, new Vector3(-9f, 7f, 3f));
        Picture(game, "ride-seated.png");

        Throw(game, car);
        game.Host.Run(1);
        for (int i = 0; i < 30; i++)
        {
            Look(game, car, new Vector3(-11f, 5f, 3f));
            game.Host.Run(1);
        }
        Assert.Equal(CarController.Status.Thrown, car.MyStatus);
        Assert.Equal(car.places!.list.Length, car.MyHumans.Count);
        Assert.All(car.MyHumans, h => Assert.True(h.IsRagdoll && h.Targets.All(t => !t.Breaked)));
        Picture(game, "ride-pinned.png");
    }

    [SkippableFact]
    public void RoofCrash_ThrowsTheCrewOut()
    {
        using var game = ScreenSession.Start(_dir);
        var car = FullCrew(game, JEEP);
        var crew = car.MyHumans.ToList();
        Storage.Saves.InfinityLocationId = 12;
        Storage.Saves.WithFellOnRoofLogic = true;
        car.Transform.SetPositionAndRotation(car.Transform.Position + new Vector3(0f, 3.5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI) * car.Transform.Rotation);
        var at = car.Transform.Position;
        for (int i = 0; i < 90 && car.MyStatus != CarController.Status.Destroyed; i++)
        {
            Look(game, at, new Vector3(-14f, 7f, 5f));
            game.Host.Run(1);
        }
        // Once the blast has cleared the crew is seen tumbling away from the wreck.
        for (int i = 0; i < 50; i++)
        {
            Look(game, at, new Vector3(-16f, 10f, 6f));
            game.Host.Run(1);
        }
        Assert.Equal(CarController.Status.Destroyed, car.MyStatus);
        Assert.All(crew, h => Assert.True(h.KickedFromCar && h.Transform.Parent == null));
        Picture(game, "ride-roof-crash.png");
    }

    [SkippableTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Trail_LiesBehindTheCar(int trail)
    {
        using var game = ScreenSession.Start(_dir);
        Storage.Saves.SelectedTrail = trail;
        Storage.Actions.Raise(Storage.Actions.OnTrailChanged);
        var car = CarController.Instance!;
        // Set down on the road before the parking at the speed of a landing, driving on as after a throw.
        var parking = Game.Levels.Parking.Instance!.Transform.Position;
        car.Transform.Position = Ground(parking - new Vector3(0f, 0f, 10f)) + new Vector3(0f, 0.3f, 0f);
        car.SetThrownStatus();
        game.Host.Run(1);
        car.MyRigidbody!.Velocity = new Vector3(0f, 0f, 24f);
        var rear = car.Wheels.Where(w => w.RearWheel).ToArray();
        for (int i = 0; i < 16; i++)
        {
            Look(game, car, new Vector3(-6f, 9f, -14f));
            game.Host.Run(1);
        }
        Picture(game, $"ride-trail-{trail}.png");
        Assert.All(rear, w => Assert.True(w.TireTrack!.Index >= 6, $"{w.Name} laid {w.TireTrack.Index} marks "));
    }

    [SkippableFact]
    public void HardLandings_TearADoorOpen_ThenOff()
    {
        using var game = ScreenSession.Start(_dir);
        var car = CarController.Instance!;
        var upright = car.Transform.Rotation;
        car.SetThrownStatus();
        var doors = car.MyBody!.GetComponentsInChildren<BreakDetail>().Where(p => p.Name.StartsWith("Door", StringComparison.Ordinal)).ToArray();

        // The first hard landing tears the doors: they swing open on weakened hinges.
        DropNoseFirst(game, car, upright);
        Assert.Contains(doors, d => d.Broken);
        Picture(game, "ride-door-open.png");

        // The next one pulls a torn door off: it falls away from the car, still drawn.
        SceneObject[] off = [];
        DropNoseFirst(game, car, upright, () =>
        {
            off = car.FreeParts.Where(p => p.Name.StartsWith("Door", StringComparison.Ordinal) && p.Transform.Parent == null).ToArray();
            return off.Length > 0;
        });
        Assert.NotEmpty(off);
        for (int i = 0; i < 15; i++)
        {
            Look(game, car, new Vector3(-13f, 7f, 4f));
            game.Host.Run(1);
        }
        Assert.All(off, d => Assert.True(Vector3.Distance(d.Transform.Position, car.Transform.Position) > 1f && d.GetComponentsInChildren<MeshRenderer>().Length > 0,
            $"{d.Name} at {d.Transform.Position}, the car at {car.Transform.Position}"));
        Picture(game, "ride-door.png");
    }

    /// <summary>Drops the car nose first from high up onto the road beyond the parking, the open field ahead, and lets it land.</summary>
    private static void DropNoseFirst(ScreenSession game, CarController car, Quaternion upright, Func<bool>? until = null)
    {
        var body = car.MyRigidbody!;
        car.Transform.SetPositionAndRotation(Ground(new Vector3(0f, 0f, 64f)) + new Vector3(0f, 12f, 0f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.45f) * upright);
        body.AngularVelocity = Vector3.Zero;
        game.Host.Run(1);
        body.Velocity = new Vector3(0f, -25f, 4f);
        for (int i = 0; i < 60 && until?.Invoke() != true; i++)
        {
            Look(game, car, new Vector3(-13f, 7f, 4f));
            game.Host.Run(1);
        }
    }

    /// <summary>The level's ground below a point.</summary>
    private static Vector3 Ground(Vector3 at)
    {
        Assert.True(Physics.Raycast(at + new Vector3(0f, 30f, 0f), -Vector3.UnitY, out var hit, 60f), $"no ground below {at}");
        return hit.Point;
    }

    /// <summary>Puts the car with this id under the car, and seats the selected driver and a crew in every other seat.</summary>
    private static CarController FullCrew(ScreenSession game, int body)
    {
        var car = CarController.Instance!;
        Storage.Saves.SelectedCar = body;
        Storage.Actions.Raise(Storage.Actions.OnCarChanged);
        for (int id = 0; id < 14; id++)
            Engine.Storage.Prefs.Current!.SetInt($"Driver_{id}_Opened", 1);
        for (int i = 0; i < 200 && car.MyHumans.Count < car.places!.list.Length; i++)
            car.UpdateDrivers();
        game.Host.Run(3);
        Assert.Equal(car.places!.list.Length, car.MyHumans.Count);
        return car;
    }

    /// <summary>Drags the finger up from the middle of the field until the aim point is on the parking, and lets go.</summary>
    private static void Throw(ScreenSession game, CarController car)
    {
        var finger = (ScriptedFinger)game.Host.World.InputSource!;
        var aim = CarAim.Instance!;
        float goal = Game.Levels.Parking.Instance!.Transform.Position.Z;
        var at = new Vector2(game.Host.World.Screen.Width / 2f, game.Host.World.Screen.Height * 0.4f);
        finger.Press(at);
        game.Host.Run(2);
        for (int i = 0; i < 600 && aim.CurrentThrowPoint.Z < goal; i++)
        {
            finger.MoveBy(new Vector2(0f, 4f));
            game.Host.Run(1);
        }
        finger.Release();
        game.Host.Run(1);
        Assert.True(aim.Thrown, "the throw was not taken");
    }

    /// <summary>A picture of the scene alone: the interface is put away first.</summary>
    private static void Picture(ScreenSession game, string name)
    {
        foreach (var canvas in game.Host.World.FindObjectsOfType<Canvas>())
            canvas.Enabled = false;
        game.Screenshot(name);
    }

    private static void Look(ScreenSession game, CarController car, Vector3 offset) => Look(game, car.MyRigidbody!.WorldCenterOfMass, offset);

    /// <summary>Holds the main camera at an offset from a point, looking at it.</summary>
    private static void Look(ScreenSession game, Vector3 target, Vector3 offset)
    {
        if (CameraController.Instance is { } follow)
            follow.Enabled = false;
        var camera = Camera.MainOf(game.Host.World)!;
        camera.Transform.SetPositionAndRotation(target + offset, MathUtil.LookRotation(Vector3.Normalize(-offset)));
    }
}
