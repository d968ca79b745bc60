using System.Numerics;
using Lobcar.Autoplay;
using Lobcar.Engine.Platform;
using Lobcar.Game.Car;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;
using Lobcar.Game.Levels;
using Lobcar.Game.UI;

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
    [InlineData(1, 2, 6, 32, 3, true)]
    [InlineData(1, 2, 6, 32, 2, false)]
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

    // Where the car comes down beside an edge of the painted spot: `inside` is how far its body
    // reaches over the paint (negative: the gap between them).
    [Theory]
    [InlineData("middle", 0f, true)]
    [InlineData("side", 0.3f, true)]
    [InlineData("side", -0.3f, false)]
    [InlineData("far end", 0.4f, true)]
    [InlineData("far end", -0.4f, false)]
    [InlineData("near end", 0.4f, true)]
    [InlineData("near end", -0.4f, false)]
    public void Park_IsJudgedByThePaintedSpot(string edge, float inside, bool parks)
    {
        using var game = new GameSession(new LevelProgress(0, 0, 0, 0), () => Storage.Saves.StoryShown = true);
        var parking = game.Parking;
        var pad = parking.Transform.Find("Lines/Pad")!;
        // The paint and the trigger agree: the pad is the trigger's footprint.
        Assert.Equal(Parking.TriggerSize.X, pad.LocalScale.X, 3);
        Assert.Equal(Parking.TriggerSize.Z, pad.LocalScale.Z, 3);
        var chassis = game.Car.GetComponentsInChildren<BoxCollider>().Single(c => c.SceneObject.CompareTag("Car"));
        float reachX = pad.LocalScale.X / 2f + chassis.Size.X / 2f - inside;
        float reachZ = pad.LocalScale.Z / 2f + chassis.Size.Z / 2f - inside;
        var offset = edge switch
        {
            "middle" => Vector3.Zero,
            "side" => new Vector3(reachX, 0f, 0f),
            "far end" => new Vector3(0f, 0f, reachZ),
            _ => new Vector3(0f, 0f, -reachZ),
        };

        // The house behind the spot would push a car back onto it: the open ground is what is judged here.
        foreach (var house in game.Map.CurrentLevel!.Transform.Find("City")!.Children.Where(t => t.SceneObject.Name.StartsWith("Building")).ToList())
            house.SceneObject.SetActive(false);
        // One flip high above the level meets its goal; then the thrown car comes down gently, upright, at that place.
        Flip(game);
        game.Car.MyStatus = CarController.Status.Thrown;
        LetWheelsRoll(game);
        game.Car.Transform.SetPositionAndRotation(parking.Transform.Position + offset + new Vector3(0f, 0.3f, 0f), game.Car.Transform.Rotation);
        game.Car.MyRigidbody!.Velocity = Vector3.Zero;
        game.Host.RunSeconds(Parking.REST_SECONDS + 3f);

        Assert.NotNull(ThrowEnd.Last);
        Assert.True(parks == ThrowEnd.Last!.Won, $"{ThrowEnd.Last} with the car at {game.Car.Transform.Position - parking.Transform.Position} from the parking");
        Assert.Equal(parks, ThrowEnd.Last!.Won);
        if (parks)
        {
            Assert.Equal(CarController.Status.OnParking, game.Car.MyStatus);
            // The celebration bursts where the car came down.
            var confetti = parking.Transform.Find("Confetti")!.Position;
            Assert.InRange(confetti.Z - game.Car.Transform.Position.Z, -1.5f, 1.5f);
            return;
        }
        // Beside the paint the car comes to rest: the throw has missed, with a cause of its own.
        Assert.Equal(ThrowFailCause.Missed, ThrowEnd.Last.Cause);
        Assert.Equal(CarController.Status.Destroyed, game.Car.MyStatus);
        Assert.True(Interface.Instance!.Windows.Fail!.IsShown);
        Assert.Equal("Missed the parking!", Interface.Instance.Windows.Fail.Transform.Find("Card/FallPanel/Title")!.SceneObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void CarStillRocking_OutsideTheParking_MissesOnlyAfterTheRestTime()
    {
        using var game = new GameSession(new LevelProgress(0, 0, 0, 0), () => Storage.Saves.StoryShown = true);
        game.Car.MyStatus = CarController.Status.Thrown;
        LetWheelsRoll(game);
        // On the grass before the river: moving slowly at first, then still.
        game.Car.Transform.SetPositionAndRotation(new Vector3(0f, 1.5f, -6f), game.Car.Transform.Rotation);
        game.Car.MyRigidbody!.Velocity = new Vector3(0f, 0f, 3f);
        game.Host.RunSeconds(1f);
        Assert.Null(ThrowEnd.Last);

        game.Host.RunUntil(() => ThrowEnd.Last != null, Parking.REST_SECONDS + 3f, "the throw ends");
        Assert.Equal(ThrowFailCause.Missed, ThrowEnd.Last!.Cause);
    }

    // A thrown car drives on by itself once it is down; these cases judge where it comes to rest, so its wheels only roll.
    private static void LetWheelsRoll(GameSession game)
    {
        foreach (var wheel in game.Car.Wheels)
        {
            wheel.Enabled = false;
            wheel.TargetWheel!.MotorTorque = 0f;
            wheel.TargetWheel.BrakeTorque = 0f;
        }
    }

    // A whole flip counted with the car far above the level: turned over for a frame and back.
    private static void Flip(GameSession game)
    {
        var car = game.Car.Transform;
        var upright = car.Rotation;
        car.SetPositionAndRotation(new Vector3(0f, 60f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI) * upright);
        game.Host.RunFrames(1);
        car.SetPositionAndRotation(new Vector3(0f, 60f, 0f), upright);
        game.Host.RunFrames(1);
        Assert.Equal(1, game.Car.GetComponent<Lobcar.Game.Scoring.StatisticsCounting>()!.flips);
    }

    [Fact]
    public void AfterParking_FlipsStop_AndAFailZoneDoesNothing_InThisLevelOrTheNext()
    {
        using var game = new GameSession(new LevelProgress(0, 0, 0, 0));
        var won = Assert.Single(game.Autoplay(1));
        Assert.True(won.Won);
        Assert.Equal(CarController.Status.OnParking, game.Car.MyStatus);
        var reports = new List<ThrowOutcome>();
        ThrowEnd.Reported += reports.Add;
        int flipEvents = 0;
        Storage.Actions.OnCarFlip += () => flipEvents++;
        var statistics = game.Car.GetComponent<Lobcar.Game.Scoring.StatisticsCounting>()!;
        float halfFlips = statistics.HalfFlips;

        // The parked car is knocked over the canal, tumbling, and drops into the water.
        game.Car.Transform.SetPositionAndRotation(new Vector3(0f, 3f, 14f), game.Car.Transform.Rotation);
        game.Car.MyRigidbody!.Velocity = Vector3.Zero;
        game.Car.MyRigidbody.AngularVelocity = new Vector3(12f, 0f, 0f);
        game.Host.RunSeconds(2f);

        Assert.Equal(CarController.Status.OnParking, game.Car.MyStatus);
        Assert.Empty(reports);
        Assert.Equal(halfFlips, statistics.HalfFlips);
        Assert.Equal(0, flipEvents);
        var windows = Interface.Instance!.Windows;
        Assert.False(windows.Fail!.IsShown);
        Assert.True(windows.Completed!.IsShown);

        // The reward is taken: the next level starts clean.
        LevelFlow.Instance!.Advance();
        game.Host.RunSeconds(1f);
        Assert.Equal(1, Storage.Saves.LocationId);
        Assert.False(windows.Fail.IsShown);
        Assert.Null(ThrowEnd.Last);
        Assert.Empty(reports);
        Assert.Equal(CarController.Status.Preparing, game.Car.MyStatus);
    }

    [Fact]
    public void FailBody_FallingIntoAFailZone_DuringTheThrow_FailsIt()
    {
        using var game = new GameSession(new LevelProgress(0, 0, 0, 0), () => Storage.Saves.StoryShown = true);
        var reports = new List<ThrowOutcome>();
        ThrowEnd.Reported += reports.Add;

        game.Car.MyStatus = CarController.Status.Thrown;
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
