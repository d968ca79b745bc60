using Lobcar.Engine.Assets;
using System.Numerics;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Game.Car;
using Lobcar.Game.Core;

namespace Lobcar.Game.Tests.Car;

public sealed class CarControllerTests
{
    /// <summary>Throws far and high, then holds the finger down again at once to spin.</summary>
    private static CarYard ThrowAndHold()
    {
        var yard = new CarYard().Settle();
        yard.Throw(70f);
        Assert.True(yard.Aim.Thrown);
        yard.Host.Input.Press(new Vector2(270f, 300f));
        return yard;
    }

    /// <summary>Turns of the car about world x since the last call, from its up axis.</summary>
    private sealed class TurnWatch(Transform car)
    {
        private float _last = Angle(car);

        public float Turns { get; private set; }

        public void Sample()
        {
            float now = Angle(car);
            float delta = now - _last;
            if (delta > MathF.PI)
                delta -= 2f * MathF.PI;
            else if (delta < -MathF.PI)
                delta += 2f * MathF.PI;
            Turns += delta / (2f * MathF.PI);
            _last = now;
        }

        private static float Angle(Transform t) => MathF.Atan2(t.Up.Z, t.Up.Y);
    }

    [Fact]
    public void Spin_WaitsForTheFlight_ThenCountsEveryFullTurn_AndLightsTheFireAfterTheThird()
    {
        using var yard = ThrowAndHold();
        var car = yard.Car;

        // Held from the launch: no spin until the car is thrown, 0.2 s after the release.
        yard.Host.RunFrames(6);
        Assert.Equal(CarController.Status.Preparing, car.MyStatus);
        Assert.True(MathF.Abs(yard.Body.AngularVelocity.X) < 0.2f, $"spinning already at {yard.Body.AngularVelocity}");
        yard.Host.RunUntil(() => car.MyStatus == CarController.Status.Thrown, 0.3f, "the car is thrown");

        var watch = new TurnWatch(car.Transform);
        bool fireSeenEarly = false;
        yard.Host.RunUntil(() =>
        {
            watch.Sample();
            float frac = watch.Turns - MathF.Floor(watch.Turns);
            if (frac is > 0.1f and < 0.9f)
                Assert.Equal((int)MathF.Floor(watch.Turns), car.LastFlipsCount);
            Assert.True(yard.Body.AngularVelocity.Length() <= 7f + 6f * MathF.Min(1f, car.LastFlipsCount / 20f) + 0.5f);
            fireSeenEarly |= car.isFire && car.LastFlipsCount < 3;
            return car.LastFlipsCount >= 3;
        }, 4f, "three turns");
        Assert.False(fireSeenEarly);
        yard.Host.RunFrames(1);
        Assert.True(car.isFire);
        Assert.All(car.Wheels, w => Assert.Contains(w.Transform.Children, c => c.SceneObject.Name == "ComboEffect"));

        // Lifting the finger stops the spin at once, starts the count again and puts the fire out.
        yard.Host.Input.Release();
        yard.Host.RunFrames(1);
        Assert.Equal(0, car.LastFlipsCount);
        Assert.False(car.InRotation);
        yard.Host.RunSeconds(0.4f);
        Assert.False(car.isFire);
        yard.Host.RunSeconds(0.6f);
        Assert.All(car.Wheels, w => Assert.DoesNotContain(w.Transform.Children, c => c.SceneObject.Name == "ComboEffect"));
    }

    [Fact]
    public void Spin_WithTheWheelsGone_LightsNoLastingFire_AndTheGameGoesOn()
    {
        using var yard = ThrowAndHold();
        var car = yard.Car;
        yard.Host.RunUntil(() => car.MyStatus == CarController.Status.Thrown, 0.5f, "the car is thrown");
        car.DisconnectAllParts(); // the wheels fly off, the car spins on

        yard.Host.RunUntil(() => car.LastFlipsCount >= 4, 4f, "four turns");
        yard.Host.RunFrames(2);

        Assert.False(car.isFire); // no wheel to burn: the fire goes out at once and waits for the next spin
        Assert.Equal(CarController.Status.Thrown, car.MyStatus);
        Assert.Empty(yard.Host.Errors);
    }

    [Theory]
    [InlineData(0.5f, 2.25f, 0f, 0f)]  // the whole flame grows with the turns
    [InlineData(1.5f, 1f, 0.35f, 0f)] // fifteen turns: the second layer at half size
    [InlineData(2.5f, 1f, 0f, 0.5f)]  // twenty-five turns: the third layer grows
    public void Fire_GrowsInLayers(float a, float trail, float second, float third)
    {
        using var yard = new CarYard();
        var fire = yard.World.Instantiate(Resources.LoadOrThrow<ObjectTemplate>("Effects/ComboEffect"));
        fire.Transform.GetChild(1).LocalScale = Vector3.Zero;
        fire.Transform.GetChild(2).LocalScale = Vector3.Zero;
        fire.Transform.LocalScale = Vector3.One;

        CarController.ScaleFire(fire.Transform, a);

        Assert.Equal(trail, fire.Transform.LocalScale.X, 4);
        Assert.Equal(second, fire.Transform.GetChild(1).LocalScale.X, 4);
        Assert.Equal(third, fire.Transform.GetChild(2).LocalScale.X, 4);
        Assert.NotNull(fire.GetComponent<ParticleSystem>());
    }

    [Theory]
    [InlineData(9, true, false)]
    [InlineData(10, true, true)]
    [InlineData(25, true, true)]
    [InlineData(10, false, false)]
    public void CrashOnTheRoof_FailsOnlyFromTheEleventhLevel_WithTheRoofRule(int levelsCompleted, bool roofRule, bool fails)
    {
        using var yard = new CarYard(() =>
        {
            Storage.Saves.InfinityLocationId = levelsCompleted;
            Storage.Saves.WithFellOnRoofLogic = roofRule;
        });
        var car = yard.Car;
        // Upside down, a little above the ground, falling flat onto its roof.
        car.Transform.SetPositionAndRotation(new Vector3(0f, 3.5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI) * car.Transform.Rotation);

        yard.Host.RunSeconds(2f);

        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) < -0.9f, "the car did not come to lie on its roof");
        Assert.Equal(fails ? CarController.Status.Destroyed : CarController.Status.Preparing, car.MyStatus);
        Assert.Equal(fails, yard.Host.Haptics.Pulses.Contains(HapticPulse.Failure));
        // On a failure every wheel breaks off and tumbles away as debris, and every breakable part comes loose.
        int parts = car.MyBody!.GetComponentsInChildren<BreakDetail>().Length;
        Assert.Equal(fails ? 4 + parts : 0, car.FreeParts.Count);
        Assert.All(car.FreeParts.Where(p => p.GetComponent<Wheel>() != null), p => Assert.Null(p.Transform.Parent));
        Assert.Empty(yard.Host.Errors);
    }

    [Fact]
    public void WithoutAShop_TheCarTakesItsDefaultBody_AndRebuildsItWhole()
    {
        using var yard = new CarYard(() => Storage.Saves.SelectedCar = 1);
        var car = yard.Car;
        Assert.Equal("Hatchback", car.MyBody!.Name);

        Storage.Actions.Raise(Storage.Actions.OnCarChanged);
        yard.Host.RunFrames(1);
        Assert.Equal("Hatchback", car.MyBody!.Name);
        Assert.Single(car.GetComponentsInChildren<CarBody>());
        Assert.Equal(4, car.Wheels.Length);
        Assert.All(car.Wheels, w => Assert.False(w.IsDestroyed));
        Assert.Empty(yard.Host.Problems);
    }
}
