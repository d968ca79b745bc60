/*
 * Runs level props against the car in a live CarYard and checks the results: statistics, saved
 * money and keys, sounds played and objects destroyed. A test builds and settles a yard, puts a
 * template into it with Place, then brings the car to the prop with Fly or Throw. The host steps
 * the simulation until a condition holds or a time has passed, and only then are the counters
 * read. Storage.Saves is static, so the money test compares with a reading taken at its start,
 * while the key test sets its starting values in the callback given to the yard.
 */
using System.Numerics;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Game.Car;
using Lobcar.Game.Core;
using Lobcar.Game.Levels;
using Lobcar.Game.Tests.Car;
using Lobcar.Testing;
using Lobcar.Testing.Audio;
using Res = Lobcar.Engine.Assets.Resources;

namespace Lobcar.Game.Tests.Props;

/// <summary>The level props on the real car and physics: trampolines, fans, rings, coins, keys and glass.</summary>
public sealed class PropsTests
{
    /// <summary>
    /// Hangs the prop under the yard's level, unrotated. LoadOrThrow makes a missing template fail
    /// here instead of as a null further on.
    /// </summary>
    private static SceneObject Place(CarYard yard, string template, Vector3 at) =>
        yard.World.Instantiate(Res.LoadOrThrow<ObjectTemplate>(template), at, Quaternion.Identity, yard.Level.Transform);

    /// <summary>Puts the car at <paramref name="at"/> moving at <paramref name="velocity"/>, without gravity, as if thrown.</summary>
    private static void Fly(CarYard yard, Vector3 at, Vector3 velocity, bool gravity = false)
    {
        // Written on each call, so a plain Fly also switches off gravity that an earlier call left
        // on.
        yard.Body.UseGravity = gravity;
        yard.Car.Transform.Position = at;
        // The same quarter turn each time: the car meets the prop in one known pose, whatever
        // tumbling came before.
        yard.Car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        yard.Body.Velocity = velocity;
        // Spin from an earlier contact would otherwise carry over and turn the car on its way to
        // the prop.
        yard.Body.AngularVelocity = Vector3.Zero;
    }

    [Fact]
    public void Trampoline_RelaunchesTheCarOntoItsTarget_OncePerBounce()
    {
        using var yard = new CarYard().Settle();
        var trampoline = Place(yard, "Tests/TrampolineYard", Vector3.Zero).GetComponentInChildren<Trampoline>()!;
        yard.Throw(50f);

        // Bounces is read as soon as it leaves zero; the check after the flight then shows that
        // the same contact was not counted again.
        yard.Host.RunUntil(() => trampoline.Bounces > 0, 10f, "the car reaches the trampoline");
        Assert.Single(yard.Host.Audio.Of("Sounds/Trampoline"));
        // Off the pad and down again, far along: the second arc ends on the target.
        yard.Host.RunUntil(() => yard.Car.Transform.Position.Y > 6f, 5f, "the car rises again");
        // Low height alone could also match a car on its way up, so falling is required too. The
        // wait for 6 units before this rules out the approach to the pad.
        yard.Host.RunUntil(() => yard.Car.Transform.Position.Y < 3f && yard.Body.Velocity.Y < 0f, 10f, "the car comes down");

        Assert.InRange(yard.Car.Transform.Position.Z, trampoline.TargetPosition.Z - 4f, trampoline.TargetPosition.Z + 4f);
        Assert.Equal(1, trampoline.Bounces);
        Assert.Equal(1, yard.Statistics.bounces);
        Assert.Single(yard.Host.Audio.Of("Sounds/Trampoline"));
        Assert.Empty(yard.Host.Errors);
    }

    [Fact]
    public void Trampoline_BouncesAgainOnlyAfterItsRest()
    {
        using var yard = new CarYard().Settle();
        var trampoline = Place(yard, "Tests/TrampolineYard", Vector3.Zero).GetComponentInChildren<Trampoline>()!;
        void EnterPad()
        {
            // Two frames at height 12 take the car off the pad, so that the drop to 1.2 is a fresh
            // entry. Without them the second call would start from wherever the bounce had left
            // the car.
            Fly(yard, new Vector3(0f, 12f, 50f), Vector3.Zero);
            yard.Host.RunFrames(2);
            Fly(yard, new Vector3(0f, 1.2f, 50f), Vector3.Zero);
            yard.Host.RunFrames(2);
        }

        EnterPad();
        Assert.Equal(1, trampoline.Bounces);
        // Back onto the pad at once: it rests.
        EnterPad();
        Assert.Equal(1, trampoline.Bounces);

        // The full delay runs after the refused entry, so the time since the counted bounce is
        // longer than REARM_DELAY by the frames EnterPad used.
        yard.Host.RunSeconds(Trampoline.REARM_DELAY);
        EnterPad();
        Assert.Equal(2, trampoline.Bounces);
    }

    [Fact]
    public void Fan_LiftsTheCar_InProportionToItsBodysFanFactor()
    {
        // Builds a yard of its own per call, so the heavy run inherits no speed or body from the
        // normal one.
        float Lift(bool heavy)
        {
            using var yard = new CarYard().Settle();
            // The heavy body's object is parked 50 units below the ground, away from the fan; only
            // its CarBody is handed to the car.
            if (heavy)
                yard.Car.MyBody = Place(yard, "Tests/HeavyBody", new Vector3(0f, -50f, 0f)).GetComponent<CarBody>();
            var fan = Place(yard, "Prefabs/Level/Fan", new Vector3(0f, 0f, 50f)).GetComponent<Fan>()!;
            Fly(yard, new Vector3(0f, 6f, 50f), Vector3.Zero, gravity: true);
            // Elapsed physics time is measured, because the simulated span need not be exactly 0.2
            // seconds. Rounding then turns the quotient into whole ticks despite float error.
            float start = yard.World.Time.FixedTime;
            yard.Host.RunSeconds(0.2f);
            float seconds = yard.World.Time.FixedTime - start;
            int ticks = (int)MathF.Round(seconds / yard.World.Time.FixedDeltaTime);
            // What the fan gave beyond gravity, per tick, as a share of its power.
            return (yard.Body.Velocity.Y + 9.81f * seconds) / ticks / fan.PowerMult;
        }

        float normal = Lift(heavy: false), heavy = Lift(heavy: true);
        Assert.InRange(normal, 0.85f, 1.1f);
        // Dividing the two lifts cancels what both runs share, which leaves the ratio of the
        // bodies' fan factors, expected near 2.
        Assert.InRange(heavy / normal, 1.9f, 2.1f);
    }

    [Fact]
    public void Ring_CountsOnce_AndShowsItsEffectOnlyPastItsPlane()
    {
        using var yard = new CarYard().Settle();
        var ring = Place(yard, "Prefabs/Level/Ring", new Vector3(0f, 10f, 50f)).GetComponent<CircleHandle>()!;
        var effect = ring.Transform.Children.First(c => c.SceneObject.Name == "Effect").SceneObject;

        Fly(yard, new Vector3(0f, 10f, 44f), new Vector3(0f, 0f, 10f));
        yard.Host.RunUntil(() => ring.Used, 2f, "the car enters the ring");
        Assert.Equal(1, yard.Statistics.circleCount);
        // Used can turn true while the car's centre is still short of the ring's plane at z = 50.
        // The effect must agree with the side the car is on at that moment, whichever it is.
        Assert.Equal(yard.Car.Transform.Position.Z >= 50f, effect.ActiveSelf);
        yard.Host.RunUntil(() => yard.Car.Transform.Position.Z > 52f, 2f, "the car passes the ring");
        Assert.True(effect.ActiveSelf);

        // Through it again: still one ring.
        Fly(yard, new Vector3(0f, 10f, 44f), new Vector3(0f, 0f, 20f));
        // At 20 units a second the car gets from z = 44 to about 64, well through the ring, before
        // the count is read again.
        yard.Host.RunSeconds(1f);
        Assert.Equal(1, yard.Statistics.circleCount);
    }

    [Fact]
    public void Coin_TakenByTheCarOrAPassenger_CountsByWhoTookIt_AndPaysOnce()
    {
        using var yard = new CarYard().Settle();
        // Baseline for the three pickups, each of which must add exactly 1.
        int money = Storage.Saves.Money;
        var byCar = Place(yard, "Prefabs/Level/Coin", new Vector3(0f, 10f, 50f)).GetComponent<Coin>()!;
        // The coins stand 10 units apart on X, so a run at one cannot touch its neighbours.
        var byPassenger = Place(yard, "Prefabs/Level/Coin", new Vector3(10f, 10f, 50f)).GetComponent<Coin>()!;
        var both = Place(yard, "Prefabs/Level/Coin", new Vector3(-10f, 10f, 50f)).GetComponent<Coin>()!;

        Fly(yard, new Vector3(0f, 10f, 46f), new Vector3(0f, 0f, 10f));
        yard.Host.RunUntil(() => byCar.Collected, 2f, "the car takes the coin");
        Assert.Equal(1, yard.Statistics.coins);
        Assert.Equal(money + 1, Storage.Saves.Money);
        // Collected is set first and the object goes later, so destruction is checked after a
        // short wait.
        yard.Host.RunSeconds(0.3f);
        Assert.True(byCar.IsDestroyed);

        // A passenger thrown out of the car: a loose body tagged "Human".
        var passenger = Passenger(yard, new Vector3(10f, 12f, 50f));
        // This passenger gets no velocity; it starts 2 units above the coin and falls onto it.
        yard.Host.RunUntil(() => byPassenger.Collected, 2f, "the passenger takes the coin");
        Assert.Equal(1, yard.Statistics.coinByHuman);
        Assert.Equal(1, yard.Statistics.coins);
        Assert.Equal(money + 2, Storage.Saves.Money);

        // The car and a passenger reach a coin in the same tick: it is taken once.
        Passenger(yard, new Vector3(-10f, 10f, 51.5f)).Velocity = new Vector3(0f, 0f, -10f);
        // Car and passenger close in from opposite sides of z = 50, the car from 47 and the
        // passenger from 51.5, both at 10 units a second.
        Fly(yard, new Vector3(-10f, 10f, 47f), new Vector3(0f, 0f, 10f));
        yard.Host.RunUntil(() => both.Collected, 2f, "the third coin is taken");
        yard.Host.RunSeconds(0.5f);
        Assert.Equal(money + 3, Storage.Saves.Money);
        // Who wins the shared coin is left open, so only the sum of the two counters is fixed.
        Assert.Equal(3, yard.Statistics.coins + yard.Statistics.coinByHuman);
        Assert.Equal(3, yard.Host.Audio.Of("Sounds/PickUpCoin").Count);
        Assert.NotNull(passenger);
    }

    /// <summary>
    /// Returns the body so that a caller can throw it; left alone, it starts at rest.
    /// </summary>
    private static Rigidbody Passenger(CarYard yard, Vector3 at)
    {
        var human = yard.World.CreateObject("Human", yard.Level.Transform);
        human.Tag = "Human";
        human.Layer = 9;
        human.Transform.Position = at;
        human.AddComponent<SphereCollider>().Radius = 0.4f;
        var body = human.AddComponent<Rigidbody>();
        body.Mass = 60f;
        return body;
    }

    /// <summary>
    /// Holding 2 gives 3, and holding 3 stays at 3. The level is remembered in the capped case as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    public void Key_Taken_IsCountedUpToThree_AndRemembersTheLevel(int held, int after)
    {
        using var yard = new CarYard(() =>
        {
            Storage.Saves.Keys = held;
            Storage.Saves.InfinityLocationId = 7;
        }).Settle();
        var key = Place(yard, "Prefabs/Level/Key", new Vector3(0f, 10f, 50f)).GetComponent<Key>()!;

        Fly(yard, new Vector3(0f, 10f, 44f), new Vector3(0f, 0f, 10f));
        yard.Host.RunUntil(() => key.Collected, 2f, "the car takes the key");
        yard.Host.RunFrames(2);

        Assert.Equal(after, Storage.Saves.Keys);
        Assert.Equal(7, Storage.Saves.LastLevelWithKey);
        Assert.Equal(1, yard.Statistics.keys);
        Assert.True(key.IsDestroyed);
        Assert.Single(yard.Host.Audio.Of("Sounds/Key"));
    }

    /// <summary>
    /// Rows straddle the limits: 2 against 3 levels done, 2 against 3 keys held, and 8 against 9
    /// levels done when the last key came from level 8.
    /// </summary>
    [Theory]
    // Fourth level on, fewer than three keys held, not where one was taken.
    [InlineData(2, 0, 0, false)]
    [InlineData(3, 0, 0, true)]
    [InlineData(3, 2, 0, true)]
    [InlineData(3, 3, 0, false)]
    [InlineData(8, 1, 8, false)]
    [InlineData(9, 1, 8, true)]
    public void KeyPlacement_PlacesAKeyOnlyWhenThePlayerMayGetOne(int levelsDone, int keysHeld, int lastLevelWithKey, bool placed) =>
        Assert.Equal(placed, KeyPlacement.MayPlace(levelsDone, keysHeld, lastLevelWithKey));

    [Theory]
    [InlineData(25f, true)]
    [InlineData(3f, false)]
    public void Glass_BreaksOnlyAboveItsSpeed(float speed, bool breaks)
    {
        using var yard = new CarYard().Settle();
        var pane = Place(yard, "Prefabs/Level/Glass", new Vector3(0f, 10f, 50f)).GetComponent<BreakGlass>()!;
        // Guards the test data: the pane's threshold must lie between the two speeds, or neither
        // case would prove anything.
        Assert.InRange(pane.BreakVelocity, 3.1f, 24.9f);

        // Starts the centre at z = 46. In the one second that follows, an unhindered car covers 25
        // units in the fast case and 3 in the slow one.
        Fly(yard, new Vector3(0f, 10f, 50f - 1.4f - 2.6f), new Vector3(0f, 0f, speed));
        yard.Host.RunSeconds(1f);

        Assert.Equal(breaks, pane.IsDestroyed);
        // The pane's component is still read after its object is destroyed; it holds the reference
        // to the shards.
        Assert.Equal(breaks, pane.BrokenGlassInstance != null);
        Assert.Equal(breaks ? 1 : 0, yard.Host.Audio.Of("Sounds/BrokenGlass").Count);
        if (breaks)
        {
            // The car went on through with a share of its speed; the shards fly loose and are gone after their lifetime.
            Assert.True(yard.Car.Transform.Position.Z > 52f, $"car at {yard.Car.Transform.Position}");
            Assert.All(pane.BrokenGlassInstance!.Transform.Children, s => Assert.NotNull(s.SceneObject.GetComponent<Rigidbody>()));
            yard.Host.RunSeconds(pane.ShardsLifetime);
            Assert.True(pane.BrokenGlassInstance.IsDestroyed);
        }
        Assert.Empty(yard.Host.Errors);
    }
}
