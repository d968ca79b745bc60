using System.Numerics;
using Lobcar.Engine.Audio;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Templates;
using Lobcar.Game.Car;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Testing.Audio;
using Res = Lobcar.Engine.Assets.Resources;

namespace Lobcar.Game.Tests.Car;

/// <summary>What the car sounds like in the yard: the launch, knocks and crashes, and the engine loop it hands to the sound player.</summary>
public sealed class CarSoundsTests
{
    private const string ENGINE = "Sounds/EngineLoop";

    private static RecordingAudioBackend.Voice Engine(CarYard yard) =>
        yard.Host.Audio.LastOf(ENGINE) ?? throw new InvalidOperationException("The car started no engine loop.");

    /// <summary>Puts the car upside down 3.5 units above the pad, at rest, to fall onto its roof.</summary>
    private static void HoldUpsideDown(CarYard yard, Quaternion upright)
    {
        yard.Car.Transform.SetPositionAndRotation(new Vector3(0f, 3.5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI) * upright);
        yard.Body.Velocity = Vector3.Zero;
        yard.Body.AngularVelocity = Vector3.Zero;
    }

    [Fact]
    public void Throw_PlaysTheJump_FadesTheEngineIn_AndTheWheelsSetItsPitch()
    {
        using var yard = new CarYard().Settle();
        var engine = Engine(yard);
        Assert.True(engine.Loop);
        Assert.Equal(0f, engine.Volume); // silent on the launch pad
        Assert.Equal(Sounds.ENGINE_AIR_PITCH, engine.Pitch, 0.01f);

        // A short throw: the car rolls a little in a long flight and may come down on its side.
        yard.Throw(45f);
        var jump = Assert.Single(yard.Host.Audio.Of("Sounds/Jump"));
        Assert.Equal(1f, jump.Volume, 1e-5f);
        yard.Host.RunSeconds(0.5f);
        Assert.Equal(Sounds.ENGINE_FLIGHT_VOLUME, engine.Volume, 1e-4f);

        // In the air the top pitch is the low one; the wheels that touch down and roll raise it.
        float airPitch = 0f, groundPitch = 0f;
        int groundedFrames = 0;
        yard.Host.RunUntil(() =>
        {
            if (yard.Car.Wheels.Any(w => w.Grounded))
            {
                groundPitch = MathF.Max(groundPitch, engine.Pitch);
                groundedFrames++;
            }
            else if (groundPitch == 0f)
            {
                airPitch = MathF.Max(airPitch, engine.Pitch);
            }
            // Landed, the thrown car drives on: half a second of rolling.
            return groundedFrames >= 30;
        }, 8f, "the car lands and rolls on");
        Assert.InRange(airPitch, Sounds.ENGINE_AIR_PITCH - 0.001f, Sounds.ENGINE_AIR_PITCH + 0.01f);
        Assert.InRange(groundPitch, 0.92f, Sounds.ENGINE_GROUND_PITCH);
        Assert.Same(engine, Engine(yard)); // one loop for the whole throw
        Assert.Empty(yard.Host.Errors);
    }

    [Theory]
    [InlineData(0f, 2f, 0.9f)]
    [InlineData(-300f, 2f, 1.45f)]
    [InlineData(-600f, 1.1f, 1.1f)]
    [InlineData(-2000f, 2f, 2f)]
    [InlineData(250f, 1.1f, 0.9f)] // rolling backwards is the standing pitch
    public void EnginePitch_RisesWithTheForwardWheelSpeed(float rpm, float maxPitch, float expected) =>
        Assert.Equal(expected, Wheel.EnginePitch(rpm, maxPitch), 1e-5f);

    [Fact]
    public void KnocksBeforeTheLaunch_SoundAsHits_ButLeaveTheEngineSilent()
    {
        using var yard = new CarYard().Settle();
        var upright = yard.Car.Transform.Rotation;
        var audio = yard.Host.Audio;

        // Half the knocks on the city sound (with sparks); a few falls make sure some do.
        for (int drop = 0; drop < 12 && audio.Of("Sounds/Hit").Count < 2; drop++)
        {
            HoldUpsideDown(yard, upright);
            yard.Host.RunSeconds(1.5f);
        }

        var hits = audio.Of("Sounds/Hit");
        Assert.True(hits.Count >= 2, $"{hits.Count} hit sounds in twelve falls");
        Assert.All(hits, h => Assert.Equal(0.2f, h.Volume, 1e-5f));
        Assert.Equal(CarController.Status.Preparing, yard.Car.MyStatus);
        // The last knock's fade runs out once the car has stopped rocking on its roof.
        yard.Host.RunUntil(() => yard.Body.Velocity.Length() < 0.05f && yard.Body.AngularVelocity.Length() < 0.05f, 5f, "the car comes to rest");
        yard.Host.RunSeconds(1f);
        Assert.Equal(0f, Engine(yard).Volume);
    }

    [Theory]
    [InlineData(10, 1)]
    [InlineData(9, 0)] // the first ten levels never fail this way: no blow
    public void CrashOnTheRoof_Blows(int levelsCompleted, int blows)
    {
        using var yard = new CarYard(() =>
        {
            Storage.Saves.InfinityLocationId = levelsCompleted;
            Storage.Saves.WithFellOnRoofLogic = true;
        });
        HoldUpsideDown(yard, yard.Car.Transform.Rotation);

        yard.Host.RunSeconds(2f);

        var blow = yard.Host.Audio.Of("Sounds/Blow");
        Assert.Equal(blows, blow.Count);
        Assert.All(blow, b => Assert.Equal(0.5f, b.Volume, 1e-5f));
    }

    [Fact]
    public void ObstacleBox_IsSilentUntilTheCarTouchesIt_ThenKnocksOnTheCityToo()
    {
        using var yard = new CarYard().Settle();
        var audio = yard.Host.Audio;
        var crate = yard.World.Instantiate(Res.LoadOrThrow<ObjectTemplate>("Prefabs/Level/Crate"), new Vector3(8f, 2f, 0f), Quaternion.Identity);

        yard.Host.RunSeconds(1.5f); // falls onto the city ground beside the car
        Assert.Empty(audio.Of("Sounds/Hit"));

        // Dropped onto the car's bonnet it knocks; dropped onto the ground again it knocks from now on too.
        var body = crate.GetComponent<Rigidbody>()!;
        crate.Transform.Position = yard.Car.Transform.Position + new Vector3(0.6f, 5f, 2f);
        body.Velocity = Vector3.Zero;
        yard.Host.RunSeconds(1.5f);
        int onTheCar = audio.Of("Sounds/Hit").Count;
        crate.Transform.Position = new Vector3(8f, 2f, 0f);
        body.Velocity = Vector3.Zero;
        yard.Host.RunSeconds(1.5f);

        var hits = audio.Of("Sounds/Hit");
        Assert.True(onTheCar >= 1, "no knock on the car");
        Assert.True(hits.Count > onTheCar, "no knock on the ground after the car touched the box");
        Assert.All(hits, h => Assert.Equal(0.2f, h.Volume, 1e-5f));
        Assert.True(crate.GetComponent<Lobcar.Game.Levels.Obstacle_Box>()!.HitByCar);
    }
}
