using System.Diagnostics;
using System.Numerics;
using Lobcar.Autoplay;
using Lobcar.Engine.Audio;
using Lobcar.Engine.Dynamics;
using Lobcar.Game.Car;
using Lobcar.Game.Levels;
using Lobcar.Game.View;
using Lobcar.Testing;

namespace Lobcar.Bench.Measured;

/// <summary>
/// (b) The physics step of the real game's first level, with the car thrown and in the air, its
/// wheels, the level's triggers and the car's listeners, against Jitter2's own step of the same
/// world (the same bodies, shapes and settings, without the adapter's work around it). Both start
/// each round from the same moment of the flight; rounds alternate.
/// <c>dotnet run -c Release --project bench/Lobcar.Bench -- --physics-level</c>
/// </summary>
internal static class LevelPhysicsBench
{
    private const int STEPS = 20;
    private const float STEP = 0.02f;

    public static int Run()
    {
        using var host = new HeadlessHost();
        using (host.World.BeginBuild())
            _ = MainScene.Build(host.World) ?? throw new InvalidOperationException("The main scene did not load: " + string.Join("; ", host.Errors));
        host.RunFrames(1);
        AudioOutput.Backend = new HeadlessAudioBackend();
        using var view = new GameView(host.World);
        var bot = new AutoplayBot(view, 1, _ => { }, BotStyle.Careful with { Flips = 1, HoldUntilLanding = true });
        host.World.InputSource = bot;
        host.RunUntil(() => bot.Phase == BotPhase.Spinning, 20f, "the bot spins the thrown car");
        host.World.InputSource = host.Input;
        host.Input.Press(bot.PressPoint);
        host.RunSeconds(0.15f);

        var car = CarController.Instance ?? throw new InvalidOperationException("No car.");
        var rb = car.MyRigidbody!;
        var physics = PhysicsScene.For(host.World);
        var jworld = physics.JitterWorld;
        var jb = rb._body!;
        var position = rb.Transform.Position;
        var rotation = rb.Transform.Rotation;
        var velocity = rb.Velocity;
        var spin = rb.AngularVelocity;
        var jPosition = jb.Position;
        var jOrientation = jb.Orientation;

        double Engine()
        {
            rb.Transform.Position = position;
            rb.Transform.Rotation = rotation;
            rb.Velocity = velocity;
            rb.AngularVelocity = spin;
            physics.FixedStep(STEP); // the teleport's step, not measured
            rb.Velocity = velocity;
            rb.AngularVelocity = spin;
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < STEPS; i++)
                physics.FixedStep(STEP);
            return Stopwatch.GetElapsedTime(start).TotalMicroseconds / STEPS;
        }

        double Bare()
        {
            jb.Position = jPosition;
            jb.Orientation = jOrientation;
            jb.Velocity = velocity.ToJ();
            jb.AngularVelocity = spin.ToJ();
            jworld.Step(STEP, false);
            jb.Velocity = velocity.ToJ();
            jb.AngularVelocity = spin.ToJ();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < STEPS; i++)
                jworld.Step(STEP, false);
            return Stopwatch.GetElapsedTime(start).TotalMicroseconds / STEPS;
        }

        // Bytes per step in steady flight, after everything has run once.
        Engine();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Engine();
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)(STEPS + 1);

        var (engine, bare) = Rounds.Alternate(Engine, Bare, warmup: 200, rounds: 400);
        Console.WriteLine($"Level 1, car in flight ({jworld.RigidBodies.Count} Jitter2 bodies, {physics.TriggerCount} triggers), {STEPS} steps of {STEP} s per round, 400 alternating rounds after 200 of warm-up:");
        Console.WriteLine($"  bare Jitter2 step   {Rounds.Spread(bare, "0.0")} us");
        Console.WriteLine($"  engine FixedStep    {Rounds.Spread(engine, "0.0")} us");
        Console.WriteLine($"  engine / bare       {Rounds.F(Rounds.Median(engine) / Rounds.Median(bare), "0.00")}x (medians); allocated {Rounds.F(bytes, "0")} B per engine step");
        return 0;
    }
}
