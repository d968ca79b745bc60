using System.Diagnostics;
using Lobcar.Autoplay;
using Lobcar.Engine.Audio;
using Lobcar.Engine.Dynamics;
using Lobcar.Game.Car;
using Lobcar.Game.Levels;
using Lobcar.Game.View;
using Lobcar.Testing;

namespace Lobcar.Bench.Measured;

/// <summary>
/// (b) The physics step of the real game's first level against Jitter2's own step of the same
/// world (the same bodies, shapes, joints and settings, without the adapter's work around it):
/// the car alone in flight (its four ray-cast wheels, the level's triggers, the car's collision
/// listener), the car with a full crew of four ragdoll passengers pinned to their seats in flight,
/// and that crew tumbling just after a hard landing. Every round starts both sides from the same
/// moment (every body's pose and velocities put back); rounds alternate. Only the step is timed:
/// the pinned limbs are moved before it, the game's way for the engine and by the car's velocity
/// for bare Jitter2, and the game's wheels read their colliders' places before it as they do in
/// their fixed update. Bare Jitter2 is measured twice: its step alone, and its step with the four
/// suspension rays the game's wheels ask for each step cast through its tree (bare Jitter2 has no
/// wheels; the car needs them).
/// <c>dotnet run -c Release --project bench/Lobcar.Bench -- --physics-level</c>
/// </summary>
internal static class LevelPhysicsBench
{
    private const int STEPS = 20;
    private const float STEP = 0.02f;
    private const int WARMUP = 200;
    private const double WARMUP_SECONDS = 3;
    private const int ROUNDS = 400;

    private enum Moment
    {
        Flight,
        AfterLanding,
    }

    public static int Run()
    {
        Console.WriteLine($"{STEPS} steps of {STEP} s per round, {ROUNDS} alternating rounds after {WARMUP} (and {WARMUP_SECONDS} s at least) of warm-up; medians [min..max] of the rounds' mean step.");
        Measure("car alone, in flight", crew: false, Moment.Flight);
        Measure("car and a crew of four, pinned, in flight", crew: true, Moment.Flight);
        Measure("car and a crew of four, tumbling after a hard landing", crew: true, Moment.AfterLanding);
        return 0;
    }

    private static void Measure(string name, bool crew, Moment moment)
    {
        using var host = new HeadlessHost();
        using var view = Prepare(host, crew, moment, out var car);
        var physics = PhysicsScene.For(host.World);
        var jworld = physics.JitterWorld;
        var snapshot = new WorldSnapshot(jworld);
        var limbs = new PinnedLimbs(car);
        var wheels = new WheelRays(car, physics);
        var wheelColliders = car.SceneObject.GetComponentsInChildren<WheelCollider>();
        int joints = Constraints(jworld);

        double Engine()
        {
            snapshot.Restore(transforms: true);
            long ticks = 0;
            for (int i = 0; i < STEPS; i++)
            {
                limbs.MoveForEngine(STEP);
                // The car's wheels read their colliders' places in their fixed update, before the
                // step, so the step finds those transforms worked out, as in play.
                for (int w = 0; w < wheelColliders.Length; w++)
                    _ = wheelColliders[w].Transform.Position;
                long start = Stopwatch.GetTimestamp();
                physics.FixedStep(STEP);
                ticks += Stopwatch.GetTimestamp() - start;
            }
            return ticks * 1e6 / Stopwatch.Frequency / STEPS;
        }

        double Bare(bool rays)
        {
            snapshot.Restore(transforms: false);
            long ticks = 0;
            for (int i = 0; i < STEPS; i++)
            {
                limbs.MoveForBare();
                long start = Stopwatch.GetTimestamp();
                if (rays)
                    wheels.Cast();
                jworld.Step(STEP, false);
                ticks += Stopwatch.GetTimestamp() - start;
            }
            return ticks * 1e6 / Stopwatch.Frequency / STEPS;
        }

        // Bytes per step, after everything has run once.
        Engine();
        Bare(rays: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Engine();
        double engineBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)STEPS;
        before = GC.GetAllocatedBytesForCurrentThread();
        Bare(rays: false);
        double bareBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)STEPS;

        var times = Rounds.Alternate(new Func<double>[] { Engine, () => Bare(rays: false), () => Bare(rays: true) }, WARMUP, ROUNDS, WARMUP_SECONDS);
        var (engine, bare, bareRays) = (times[0], times[1], times[2]);
        Console.WriteLine();
        Console.WriteLine($"Level 1, {name}: {snapshot.Count} moving Jitter2 bodies ({snapshot.Awake} awake), {jworld.RigidBodies.Count} in all, "
            + $"{joints / 2} constraints, {physics.TriggerCount} triggers, {car.MyHumans.Count} passengers aboard, {limbs.Count} limbs pinned");
        if (Constraints(jworld) != joints)
            Console.WriteLine($"  (the rounds broke joints: {joints} constraint ends before, {Constraints(jworld)} after; the figures are not of one world)");
        Console.WriteLine($"  bare Jitter2 step                {Rounds.Spread(bare, "0.0")} us, {Rounds.F(bareBytes, "0")} B per step");
        Console.WriteLine($"  bare Jitter2 step + {wheels.Count} wheel rays  {Rounds.Spread(bareRays, "0.0")} us");
        Console.WriteLine($"  engine FixedStep                 {Rounds.Spread(engine, "0.0")} us, {Rounds.F(engineBytes, "0")} B per step");
        Console.WriteLine($"  engine / bare step               {Ratios(engine, bare)}");
        Console.WriteLine($"  engine / bare step with the rays {Ratios(engine, bareRays)}");
    }

    /// <summary>
    /// The ratio of the medians, and the median of the rounds' own ratios: the sides of one round run
    /// within milliseconds of each other, so the second holds better while the machine's load moves.
    /// </summary>
    private static string Ratios(List<double> engine, List<double> bare)
    {
        var own = engine.Zip(bare, (e, b) => e / b).ToList();
        return $"{Rounds.F(Rounds.Median(engine) / Rounds.Median(bare), "0.00")}x (medians), {Rounds.F(Rounds.Median(own), "0.00")}x (median of the rounds' ratios)";
    }

    /// <summary>Constraint ends over all bodies (twice the constraints between two bodies).</summary>
    private static int Constraints(Jitter2.World world) => world.RigidBodies.Sum(b => b.Constraints.Count);

    /// <summary>The main scene on level 1 (with no passenger, or a crew of four), the car thrown by the bot and spun, at the chosen moment of the throw.</summary>
    private static GameView Prepare(HeadlessHost host, bool crew, Moment moment, out CarController car)
    {
        using (host.World.BeginBuild())
            _ = MainScene.Build(host.World) ?? throw new InvalidOperationException("The main scene did not load: " + string.Join("; ", host.Errors));
        host.RunFrames(1);
        car = CarController.Instance ?? throw new InvalidOperationException("No car.");
        if (crew)
        {
            SeatFullCrew(host, car);
        }
        else
        {
            car.RemovePassengers();
            host.RunFrames(1);
        }
        AudioOutput.Backend = new HeadlessAudioBackend();
        var view = new GameView(host.World);
        var bot = new AutoplayBot(view, 1, _ => { }, BotStyle.Careful with { Flips = 1, HoldUntilLanding = true });
        host.World.InputSource = bot;
        host.RunUntil(() => bot.Phase == BotPhase.Spinning, 20f, "the bot spins the thrown car");
        host.World.InputSource = host.Input;
        host.Input.Press(bot.PressPoint);
        host.RunSeconds(0.15f);
        if (moment == Moment.AfterLanding)
        {
            var c = car;
            host.RunUntil(() => c.MyHumans.Count == 0, 10f, "the crew leaves the car");
            host.RunSeconds(0.1f);
        }
        // One fixed tick a frame from here.
        host.RunFrames(2, STEP);
        return view;
    }

    private static void SeatFullCrew(HeadlessHost host, CarController car)
    {
        for (int id = 0; id < 14; id++)
            Lobcar.Engine.Storage.Prefs.SetInt($"Driver_{id}_Opened", 1);
        int seats = car.places?.list.Length ?? 0;
        for (int attempt = 0; attempt < 200 && car.MyHumans.Count != seats; attempt++)
            car.UpdateDrivers();
        if (seats < 4 || car.MyHumans.Count != seats)
            throw new InvalidOperationException($"The car seats {car.MyHumans.Count} of {seats}; the crew scenes need four.");
        host.RunFrames(1);
    }
}
