/*
 * Turns a kinematic car by hand and checks when its flame lights and goes out. Each test presses
 * the finger, spins the car through whole flips one frame at a time, lifts the finger and reads
 * the flame from the car's booster controller. In one test the combo alone lights the flame; in
 * the other the Rush booster lights it first, and the combo's release must leave it burning at
 * full size.
 */
using System.Numerics;
using Lobcar.Game.Booster;
using Lobcar.Game.Scoring;
using Lobcar.Game.Tests.Car;

namespace Lobcar.Game.Tests.Booster;

/// <summary>The rush flame on the real car held in the air and spun by hand, with the flip congratulations listening as in the game.</summary>
public sealed class RushFlameTests
{
    private static CarYard Floating()
    {
        var yard = new CarYard();
        // A kinematic body neither falls nor tumbles, so the car turns only by the poses Spin
        // sets.
        yard.Body.IsKinematic = true;
        yard.Car.Transform.Position = new Vector3(0f, 20f, 0f);
        yard.World.CreateObject("Congrats").AddComponent<FlipsCongratsHolder>();
        yard.Host.RunFrames(1);
        return yard;
    }

    /// <summary>Holds the finger down and turns the car through <paramref name="flips"/> more whole flips, 100° a frame.</summary>
    private static void Spin(CarYard yard, ref float degrees, int flips)
    {
        float end = degrees + flips * 360f;
        var start = Quaternion.Identity;
        while (degrees < end)
        {
            // Thirteen flips from zero are 4680°: 46 frames of 100° and a last one of 80°, clamped
            // so that the next call goes on from a whole flip.
            degrees = MathF.Min(end, degrees + 100f);
            yard.Car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f) * start;
            yard.Host.RunFrames(1);
        }
    }

    [Fact]
    public void FourteenFlipsOfOnePress_LightTheFlame_NotThirteen_AndTheReleaseShrinksItAway()
    {
        using var yard = Floating();
        var booster = yard.Car.GetComponent<BoosterController>()!;
        yard.Host.Input.Press(new Vector2(100f, 100f));
        float degrees = 0f;
        Spin(yard, ref degrees, 13);
        Assert.Equal(13, yard.Statistics.ComboFlips);
        Assert.False(booster.FlameLit);
        Spin(yard, ref degrees, 1);
        Assert.True(booster.FlameLit);

        yard.Host.Input.Release();
        yard.Host.RunSeconds(0.3f);
        Assert.True(booster.FlameLit); // still shrinking
        yard.Host.RunSeconds(0.4f);
        Assert.False(booster.FlameLit);
    }

    [Fact]
    public void TheRushBoostersFlame_BurnsThroughALongComboAndItsRelease()
    {
        using var yard = Floating();
        var booster = yard.Car.GetComponent<BoosterController>()!;
        booster.ActivateBooster(BoosterType.Rush);
        booster.StartBoosters();
        Assert.True(booster.FlameLit);
        yard.Host.Input.Press(new Vector2(100f, 100f));
        float degrees = 0f;
        Spin(yard, ref degrees, 14);
        yard.Host.Input.Release();
        // One second outlasts the 0.7 s within which the combo's own flame shrinks away in the
        // other test.
        yard.Host.RunSeconds(1f);
        Assert.True(booster.FlameLit);
        Assert.Equal(Vector3.One, booster.Flame!.Transform.LocalScale);
    }
}
