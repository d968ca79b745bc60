using System.Numerics;
using Lobcar.Autoplay;
using Lobcar.Engine.Platform;
using Lobcar.Game.Car;
using Lobcar.Game.Levels;

namespace Lobcar.Game.Tests.Levels;

/// <summary>How a throw ends on the real levels: the parking's completion and flip goal, and the fail zones.</summary>
public sealed class ParkingTests
{
    private static readonly Dictionary<string, BotStyle> Styles = new()
    {
        ["upright"] = BotStyle.Careful,
        ["tilted"] = new BotStyle { ReleaseTilt = 45f },
        // Still spinning as it lands: more than three turns in one press set the wheels on fire.
        ["spinning"] = new BotStyle { HoldUntilLanding = true, Flips = 3 },
    };

    private static bool HasChild(Parking parking, string name) =>
        parking.Transform.Children.Any(c => c.SceneObject.Name == name);

    [Theory]
    [InlineData(0, 0, "upright", Parking.ParkingType.Perfect)]
    [InlineData(0, 0, "tilted", Parking.ParkingType.Normal)]
    [InlineData(0, 4, "spinning", Parking.ParkingType.OnFire)]
    public void Completion_RecordsHowTheCarArrived(int zone, int location, string style, Parking.ParkingType expected)
    {
        using var game = new GameSession(new LevelProgress(zone, location, 0, zone * 5 + location));

        var report = Assert.Single(game.Autoplay(1, Styles[style]));

        Assert.True(report.Won, report.ToJson());
        Assert.Equal(expected.ToString(), report.Parking);
        Assert.Equal(expected, game.Parking.LastParkingType);
        Assert.Equal(CarController.Status.OnParking, game.Car.MyStatus);
        Assert.Equal(expected == Parking.ParkingType.OnFire, HasChild(game.Parking, "Fire"));
        Assert.Equal(expected == Parking.ParkingType.Perfect, HasChild(game.Parking, "PerfectParking"));
        Assert.Contains(HapticPulse.Success, game.Host.Haptics.Pulses);
        Assert.True(game.Parking.CelebrationDone);
        // The flight is over: the fire on the wheels is out, even with the finger still down.
        Assert.False(game.Car.isFire);
        Assert.All(game.Car.Wheels, w => Assert.DoesNotContain(w.Transform.Children, c => c.SceneObject.Name == "ComboEffect"));
        Assert.Empty(game.Host.Errors);
    }

    [Theory]
    // Level_0_3 asks for Bronze 2, used as authored from the eleventh level on.
    [InlineData(0, 3, 0, 10, 2, true)]
    [InlineData(0, 3, 0, 10, 1, false)]
    // Past the first pass through the zones, Level_1_2's Silver 3 is the minimum.
    [InlineData(1, 2, 2, 12, 3, true)]
    [InlineData(1, 2, 2, 12, 2, false)]
    public void FlipGoal_MetExactly_Completes_OneShort_FailsWithGoals(int zone, int location, int zonesDone, int levelsDone, int flips, bool won)
    {
        using var game = new GameSession(new LevelProgress(zone, location, zonesDone, levelsDone));
        var goals = game.Map.CurrentLocation!.Goals;
        Assert.Equal(won ? flips : flips + 1, Parking.RequiredFlips());
        Assert.Equal(game.Map.FirstGameCycle ? goals.Bronze : goals.Silver, Parking.RequiredFlips());

        var report = Assert.Single(game.Autoplay(1, new BotStyle { Flips = flips }));

        Assert.Equal(flips, report.Flips);
        Assert.Equal(won, report.Won);
        if (won)
        {
            Assert.Equal(CarController.Status.OnParking, game.Car.MyStatus);
            return;
        }
        Assert.Equal(nameof(ThrowFailCause.Goals), report.Cause);
        Assert.Equal(CarController.Status.Destroyed, game.Car.MyStatus);
        // No completion: no parking type, no effects, no celebration.
        Assert.Equal(Parking.ParkingType.Normal, game.Parking.LastParkingType);
        Assert.False(HasChild(game.Parking, "PerfectParking") || HasChild(game.Parking, "Fire"));
        Assert.DoesNotContain(HapticPulse.Success, game.Host.Haptics.Pulses);
        Assert.False(game.Parking.CelebrationDone);
    }

    [Fact]
    public void FailBody_FallingIntoAFailZone_FailsTheThrow_EvenAfterParking()
    {
        using var game = new GameSession(new LevelProgress(0, 0, 0, 0));
        Assert.True(Assert.Single(game.Autoplay(1)).Won);
        Assert.Equal(CarController.Status.OnParking, game.Car.MyStatus);
        var reports = new List<ThrowOutcome>();
        ThrowEnd.Reported += reports.Add;

        // The parked car is knocked back over the canal and drops into the water.
        game.Car.Transform.SetPositionAndRotation(new Vector3(0f, 3f, 14f), game.Car.Transform.Rotation);
        game.Car.MyRigidbody!.Velocity = Vector3.Zero;
        game.Host.RunSeconds(2f);

        Assert.Equal(CarController.Status.Destroyed, game.Car.MyStatus);
        var fall = Assert.Single(reports); // the chassis and the roof both fall in; one failure
        Assert.False(fall.Won);
        Assert.Equal(ThrowFailCause.Fall, fall.Cause);
        Assert.Same(fall, ThrowEnd.Last);
        Assert.Contains(HapticPulse.Failure, game.Host.Haptics.Pulses);
    }
}
