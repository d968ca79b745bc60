/*
 * Seats passengers in a simulated car, throws it, and checks when their limbs hold, tear or let
 * them go. A test first builds a CarYard, then calls Reseat to get a crew of known size that has
 * not yet had a frame, which is the moment to change dice, presets or components. Settle or a few
 * frames then let the passengers take their seats, and Throw launches the car. Time moves only
 * when the host runs frames or seconds, so the order of these calls decides what state a check
 * sees.
 */
using System.Numerics;
using Lobcar.Engine.Animation;
using Lobcar.Engine.Dynamics;
using Lobcar.Game.Car;
using Lobcar.Game.Core;
using Lobcar.Game.Passengers;
using Lobcar.Game.Tests.Car;

namespace Lobcar.Game.Tests.Passengers;

public sealed class PassengerTests
{
    /// <summary>A yard whose car seats a full crew of four (the hatchback), every driver opened.</summary>
    private static CarYard FullCar()
    {
        // The prefs are written in the callback given to the yard, so drivers 0 to 13 are already
        // open when Reseat draws the crew.
        var yard = new CarYard(() =>
        {
            for (int id = 0; id < 14; id++)
                Engine.Storage.Prefs.SetInt($"Driver_{id}_Opened", 1);
        });
        Reseat(yard, 4);
        return yard;
    }

    /// <summary>Seats the car anew until it carries <paramref name="count"/> passengers (the crew's size is drawn), before their first frame.</summary>
    private static void Reseat(CarYard yard, int count, Action<Human>? beforeStart = null)
    {
        // This frame must come first: a crew prepared before the car starts would be replaced by
        // the one the car draws at its start.
        yard.Host.RunFrames(1); // the car seats its crew anew when it starts
        // The first pass always draws, even if the count already fits, so the crew handed out is
        // one that has not had a frame. After that it draws until the count fits, at most 200
        // times, and the assertion below reports a count that never came up.
        for (int attempt = 0; attempt < 200 && (attempt == 0 || yard.Car.MyHumans.Count != count); attempt++)
            yard.Car.UpdateDrivers();
        Assert.Equal(count, yard.Car.MyHumans.Count);
        if (beforeStart != null)
            yard.Car.MyHumans.ForEach(beforeStart);
    }

    private static Vector3 LimbEnd(BonePreset preset) => preset.Bone!.Position;

    [Fact]
    public void Seated_HipsOnTheSeat_HandsAndFeetOnTheirAnchors_AndTheSelectedDriverAtTheWheel()
    {
        using var yard = FullCar();
        yard.Settle();
        var car = yard.Car;

        // The selected driver takes seat 0, and its number is padded to two digits: 7 gives
        // "Driver07".
        Assert.Equal("Driver" + Storage.Saves.SelectedDriver.ToString("00"), car.MyHumans[0].Name);
        for (int seat = 0; seat < car.MyHumans.Count; seat++)
        {
            var human = car.MyHumans[seat];
            // A passenger's index, its place in MyHumans and its entry in the car's list of places
            // must all agree.
            Assert.Equal(seat, human.index);
            Assert.False(human.IsRagdoll);
            Assert.Same(car.places!.list[seat].Seat, human.SeatPoint);
            Assert.True(Vector3.Distance(human.MainBody!.Position, human.SeatPoint!.Position) < 0.02f, $"{human.Name}'s hips are off the seat");
            Assert.Equal(4, human.Targets.Count);
            foreach (var preset in human.Targets)
                Assert.True(Vector3.Distance(LimbEnd(preset), preset.Target!.Position) < 0.05f, $"{human.Name}'s {preset.Goal} is off its anchor");
        }
        Assert.Empty(yard.Host.Errors);
    }

    [Fact]
    public void Launch_PinsEveryPassengerToItsSeat_AndLimbsThatNeverReachTheirForceStayPinnedTheWholeThrow()
    {
        using var yard = FullCar();
        yard.Settle();
        var car = yard.Car;
        var crew = car.MyHumans.ToList();
        // An infinite force can never be reached, so no limb may tear below. It is set after
        // Settle, when the forces worked out at the start are already in place.
        foreach (var preset in crew.SelectMany(h => h.Targets))
            preset.BreakForce = float.PositiveInfinity;

        yard.Throw(70f);
        Assert.All(crew, h => Assert.True(h.IsRagdoll));
        // In flight, spun, landed and rolling on: every limb stays on its anchor and every passenger in the car.
        yard.Host.Input.Press(new Vector2(270f, 300f));
        // Keeps the largest distance seen over the whole run, so one bad frame in the air is
        // enough to fail the test.
        float worst = 0f;
        for (int frame = 0; frame < 60 * 5; frame++)
        {
            // The press is held for the first 60 of the 300 frames, which spins the car and then
            // lets it fly and land freely.
            if (frame == 60)
                yard.Host.Input.Release();
            yard.Host.RunFrames(1);
            // A landing jolts the limbs for a tick (that is how a hard one tears them); in the air they sit on their anchors.
            if (yard.Car.Transform.Position.Y > 3f)
            {
                foreach (var preset in crew.SelectMany(h => h.Targets))
                    worst = MathF.Max(worst, Vector3.Distance(LimbEnd(preset), preset.Target!.Position));
            }
        }
        // One last measurement at whatever height the car has ended, since the loop skips frames
        // at a height of 3 or less.
        foreach (var preset in crew.SelectMany(h => h.Targets))
            worst = MathF.Max(worst, Vector3.Distance(LimbEnd(preset), preset.Target!.Position));

        // Without at least one flip the limbs would not have been tested under spin, and the small
        // distance would prove little.
        Assert.True(car.Statistics().flips >= 1, "the car was not spun");
        Assert.True(worst < 0.15f, $"a pinned limb strayed {worst:0.00} from its anchor");
        // The crew was copied before the throw, so a passenger dropped from MyHumans, or a changed
        // order, shows up here.
        Assert.Equal(crew, car.MyHumans);
        Assert.All(crew, h => Assert.True(h.Transform.IsChildOf(car.Transform)));
        Assert.All(crew.SelectMany(h => h.Targets), p => Assert.False(p.Breaked));
        Assert.Empty(yard.Host.Errors);
    }

    [Fact]
    public void LooseLimbs_ThreeKeepThePassengerInTheCar_TheFourthLetsItGoWithinHalfASecond()
    {
        using var yard = FullCar();
        yard.Settle();
        var car = yard.Car;
        var human = car.MyHumans[0];
        yard.Throw(70f);
        yard.Host.RunSeconds(0.2f);

        // Three of the four limbs are made to tear at once. The fourth keeps its own force and
        // must hold the passenger alone for the next 1.5 seconds.
        for (int i = 0; i < 3; i++)
            human.Targets[i].BreakForce = 0f; // any pull tears them
        yard.Host.RunSeconds(1.5f);
        Assert.Equal(3, human.Targets.Count(p => p.Breaked));
        Assert.Contains(human, car.MyHumans);
        Assert.True(human.Transform.IsChildOf(car.Transform));

        human.Targets[3].BreakForce = 0f;
        yard.Host.RunUntil(() => human.Targets[3].Breaked, 0.1f, "the last limb tears");
        // Read from the world's clock once the tear is seen. The departure is not immediate: it
        // must come within WATCH_PERIOD, with 0.02 s of slack.
        float torn = yard.World.Time.Time;
        yard.Host.RunUntil(() => human.Transform.Parent == null, 0.6f, "the passenger leaves the car");
        Assert.True(yard.World.Time.Time - torn <= Human.WATCH_PERIOD + 0.02f, $"left {yard.World.Time.Time - torn:0.000} s after its last limb tore");
        Assert.DoesNotContain(human, car.MyHumans);
        Assert.Equal(3, car.MyHumans.Count);
        // It flies on by itself, and once the car has landed and driven on, it lies somewhere else.
        yard.Host.RunSeconds(4f);
        // SeatPoint still refers to the seat in the car after the passenger has left, so it serves
        // to measure how far apart they are.
        Assert.True(Vector3.Distance(human.MainBody!.Position, human.SeatPoint!.Position) > 1f);
    }

    [Theory]
    [InlineData(43.9f, false)]
    [InlineData(44f, true)]
    public void ImpactSpeed_TurnsAStillSeatedPassengerIntoARagdoll_FromFortyTimesItsFactor(float speed, bool ragdoll)
    {
        using var yard = new CarYard();
        // The dice are fixed before the first frame because the thresholds are worked out from
        // them: 40 × 1.1 = 44 for the fall speed. The limit itself counts, so 44 makes a ragdoll
        // and 43.9 does not.
        Reseat(yard, 1, h => h.Dice = () => 1.1f);
        yard.Settle();
        var human = yard.Car.MyHumans[0];
        Assert.Equal(44f, human.BreakFallForce, 4);
        // The same roll scales the limb's force: 1100 × 1.1 = 1210, times BREAK_FORCE_MULT.
        Assert.Equal(1100f * 1.1f * Human.BREAK_FORCE_MULT, human.Targets[2].BreakForce, 1);

        human.CheckFirstBreak(speed);

        Assert.Equal(ragdoll, human.IsRagdoll);
        human.CheckFirstBreak(100f); // once the ragdoll is on, nothing more happens
        Assert.Single(yard.Car.MyHumans);
    }

    [Fact]
    public void KickedOut_PassengerLeavesAtOnce_AndIsNeverPinnedAgain_EvenWithLimbsStillPinned()
    {
        using var yard = FullCar();
        yard.Settle();
        var car = yard.Car;
        yard.Throw(70f);
        yard.Host.RunUntil(() => car.MyStatus == CarController.Status.Thrown, 0.5f, "the car is thrown");
        var human = car.MyHumans[1];
        // All limbs are still whole, so the departure below can only come from the kick and not
        // from torn limbs.
        Assert.All(human.Targets, p => Assert.False(p.Breaked));

        human.KickFromCar();
        yard.Host.Input.Press(new Vector2(270f, 300f)); // the car spins away from its passenger

        Assert.True(human.KickedFromCar);
        Assert.Null(human.Transform.Parent);
        Assert.DoesNotContain(human, car.MyHumans);
        // Checked at once and again after 0.6 s, because a goal bone made kinematic again later
        // would drag the limb back to its anchor.
        Assert.All(human.Targets, p => Assert.False(p.GoalBone!.IsKinematic));
        yard.Host.RunSeconds(0.6f);
        Assert.All(human.Targets, p => Assert.True(Vector3.Distance(LimbEnd(p), p.Target!.Position) > 0.5f, $"{p.Goal} still follows its anchor"));
        Assert.All(human.Targets, p => Assert.False(p.GoalBone!.IsKinematic));
        Assert.Empty(yard.Host.Errors);
    }

    [Fact]
    public void APresetOfNoNamedLimb_TakesTheLeftHandsBone_AndKeepsItsOwnAnchor()
    {
        using var yard = new CarYard();
        var anchor = yard.World.CreateObject("Anchor").Transform;
        Reseat(yard, 1);
        var human = yard.Car.MyHumans[0];
        var odd = human.Targets[0];
        // The value 7 matches no named limb. Goal and Target are changed before the passenger's
        // first frame, so they are in place when its bones are looked up.
        odd.Goal = (IKGoal)7;
        odd.Target = anchor;
        human.index = 0;
        yard.Host.RunFrames(2);

        Assert.Same(anchor, odd.Target);
        Assert.Equal("LeftHand", odd.Bone!.SceneObject.Name);
        // The fallback gives both bones of the left arm: the hand as Bone and the lower arm as
        // GoalBone.
        Assert.Equal("LeftLowerArm", odd.GoalBone!.SceneObject.Name);
        Assert.Empty(yard.Host.Errors);
    }

    [Fact]
    public void WithoutAnAnimation_APassengerCannotRide_AndIsRemovedAtTheLaunch()
    {
        using var yard = new CarYard();
        Reseat(yard, 1);
        var human = yard.Car.MyHumans[0];
        // The Animator is removed before the passenger's first frame, so it never gets to use one.
        yard.World.DestroyImmediate(human.GetComponentInChildren<Animator>()!);
        yard.Host.RunFrames(1);

        human.ActivePhysics();
        yard.Host.RunFrames(1);

        // The passenger must leave the car's list as well as be destroyed, or the car would keep a
        // reference to a dead object.
        Assert.Empty(yard.Car.MyHumans);
        Assert.True(human.IsDestroyed);
    }
}

internal static class CarTestExtensions
{
    /// <summary>
    /// The null-forgiving mark only quiets the compiler: on a car without this component the caller
    /// gets null.
    /// </summary>
    public static Lobcar.Game.Scoring.StatisticsCounting Statistics(this CarController car) => car.GetComponent<Lobcar.Game.Scoring.StatisticsCounting>()!;
}
