using System.Numerics;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Game.Car;
using Lobcar.Game.Presentation;
using Lobcar.Game.Scoring;
using Lobcar.Testing;
using Res = Lobcar.Engine.Assets.Resources;

namespace Lobcar.Game.Tests.Car;

/// <summary>
/// A flat yard with the real launcher and the real car on its pad, aimed along the track (+z):
/// the aim point runs from z 30 to z 80 and a release is accepted from z 35 to z 75.
/// </summary>
internal sealed class CarYard : IDisposable
{
    public const float MIN_Z = 30f;
    public const float MAX_Z = 80f;
    public const float ZONE_OFFSET = 5f;
    public const float THROW_ANGLE = 45f;

    /// <param name="beforeLevel">Runs once the engine is up and before the level is built (saved selections, flags).</param>
    public CarYard(Action? beforeLevel = null, string? dataFolder = null)
    {
        Host = new HeadlessHost(dataFolder);
        beforeLevel?.Invoke();
        Launcher = World.Instantiate(Res.LoadOrThrow<ObjectTemplate>("Prefabs/Car/Launcher")).GetComponent<CustomPhysics>()!;
        // The game's sound player, as the main scene has it: the car hands it its engine loop.
        Sounds = World.Instantiate(Res.LoadOrThrow<ObjectTemplate>("Prefabs/Sounds")).GetComponent<Sounds>()!;
        Level = World.CreateObject("Yard");
        var ground = World.CreateObject("Ground", Level.Transform);
        ground.Tag = "City";
        ground.Transform.Position = new Vector3(0f, -0.5f, 100f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 400f);
        var car = World.Instantiate(Res.LoadOrThrow<ObjectTemplate>("Prefabs/Car/Car"), Level.Transform);
        car.Transform.Position = new Vector3(0f, 0.1f, 0f);
        Car = car.GetComponent<CarController>()!;
        Aim = World.CreateObject("Aim", Level.Transform).AddComponent<CarAim>();
        Aim.Configure(new Vector3(0f, 0f, MIN_Z), new Vector3(0f, 0f, MAX_Z), THROW_ANGLE, ZONE_OFFSET);
        Statistics = Car.GetComponent<StatisticsCounting>()!;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public SceneObject Level { get; }
    public CarController Car { get; }
    public CarAim Aim { get; }
    public CustomPhysics Launcher { get; }
    public Sounds Sounds { get; }
    public StatisticsCounting Statistics { get; }
    public Rigidbody Body => Car.MyRigidbody!;

    /// <summary>Lets the car settle on its wheels and the aim routine arm (it waits half a second).</summary>
    public CarYard Settle()
    {
        Host.RunSeconds(1f);
        return this;
    }

    /// <summary>Presses the finger and drags it up until the aim point reaches at least <paramref name="z"/>; the finger stays down.</summary>
    public void PressAndAim(float z, float pixelsPerFrame = 8f)
    {
        var at = new Vector2(270f, 300f);
        Host.Input.Press(at);
        Host.RunFrames(1);
        Host.RunUntil(() =>
        {
            if (Aim.CurrentThrowPoint.Z >= z)
                return true;
            Host.Input.MoveBy(new Vector2(0f, pixelsPerFrame));
            return false;
        }, 10f, "the aim point reaches the target");
    }

    /// <summary>Aims at <paramref name="z"/> and lets go: a throw when z is inside the accepted zone.</summary>
    public void Throw(float z)
    {
        PressAndAim(z);
        Release();
    }

    public void Release()
    {
        Host.Input.Release();
        Host.RunFrames(1);
    }

    public void Dispose() => Host.Dispose();
}
