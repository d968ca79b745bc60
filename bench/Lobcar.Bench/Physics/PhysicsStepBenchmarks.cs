using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Scene;
using JWorld = Jitter2.World;

namespace Lobcar.Bench.Physics;

/// <summary>
/// Cost of physics steps, engine adapter next to bare Jitter2 on the same scenes. Each operation
/// runs <see cref="STEPS"/> (car: <see cref="CAR_STEPS"/>) fixed steps of 0.02 s from a freshly
/// built scene (built outside the measurement): divide for the cost of one step. A falling pile is
/// chaotic (Jitter2's shape ids, and so its pair order, differ between the two builds), so single
/// pile figures scatter by some 20 %.
/// <c>dotnet run -c Release --project bench/Lobcar.Bench -- --filter '*PhysicsStep*'</c>
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 12, invocationCount: 1)]
public class PhysicsStepBenchmarks
{
    public const int STEPS = 100;

    /// <summary>Steps the car scenes run per operation (a car step is cheap; more steps, less noise).</summary>
    public const int CAR_STEPS = 500;

    /// <summary>Steps before the settled-pile operations: long enough for every piece to fall asleep.</summary>
    public const int SETTLE = 600;

    private World? _world;
    private PhysicsScene? _physics;
    private WheelCollider[]? _wheels;
    private JWorld? _bare;
    private PhysicsScenes.BareCar? _bareCar;

    [IterationSetup(Targets = new[] { nameof(Pile_Engine) })]
    public void SetupEnginePile() => (_world, _physics) = PhysicsScenes.EnginePile();

    [IterationSetup(Targets = new[] { nameof(Pile_Bare) })]
    public void SetupBarePile() => _bare = PhysicsScenes.BarePile();

    [IterationSetup(Targets = new[] { nameof(Car_Engine) })]
    public void SetupEngineCar()
    {
        (_world, _physics, _wheels) = PhysicsScenes.EngineCar();
        for (int i = 0; i < 25; i++)
            _physics.FixedStep(PhysicsScenes.STEP); // settle on the suspension
        foreach (var w in _wheels)
            w.MotorTorque = 400f;
    }

    [IterationSetup(Targets = new[] { nameof(Car_Bare) })]
    public void SetupBareCar()
    {
        (_bare, _bareCar) = PhysicsScenes.BareCarScene();
        for (int i = 0; i < 25; i++)
            BareCarStep();
        _bareCar.MotorTorque = 400f;
    }

    [IterationSetup(Targets = new[] { nameof(Settled_Engine) })]
    public void SetupSettledEngine()
    {
        (_world, _physics) = PhysicsScenes.EnginePile();
        for (int i = 0; i < SETTLE; i++)
            _physics.FixedStep(PhysicsScenes.STEP);
    }

    [IterationSetup(Targets = new[] { nameof(Settled_Bare) })]
    public void SetupSettledBare()
    {
        _bare = PhysicsScenes.BarePile();
        for (int i = 0; i < SETTLE; i++)
            _bare.Step(PhysicsScenes.STEP, false);
    }

    [BenchmarkCategory("Settled"), Benchmark(Baseline = true, Description = "settled pile (steady state), bare Jitter2")]
    public void Settled_Bare()
    {
        for (int i = 0; i < STEPS; i++)
            _bare!.Step(PhysicsScenes.STEP, false);
    }

    [BenchmarkCategory("Settled"), Benchmark(Description = "settled pile (steady state), engine")]
    public void Settled_Engine()
    {
        for (int i = 0; i < STEPS; i++)
            _physics!.FixedStep(PhysicsScenes.STEP);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _world?.Dispose();
        _world = null;
        _bare?.Dispose();
        _bare = null;
    }

    [BenchmarkCategory("Pile"), Benchmark(Baseline = true, Description = "300 bodies into a pile, bare Jitter2")]
    public void Pile_Bare()
    {
        for (int i = 0; i < STEPS; i++)
            _bare!.Step(PhysicsScenes.STEP, false);
    }

    [BenchmarkCategory("Pile"), Benchmark(Description = "300 bodies into a pile, engine")]
    public void Pile_Engine()
    {
        for (int i = 0; i < STEPS; i++)
            _physics!.FixedStep(PhysicsScenes.STEP);
    }

    [BenchmarkCategory("Car"), Benchmark(Baseline = true, Description = "car on 4 wheels, 200-box level, bare Jitter2")]
    public void Car_Bare()
    {
        for (int i = 0; i < CAR_STEPS; i++)
            BareCarStep();
    }

    [BenchmarkCategory("Car"), Benchmark(Description = "car on 4 wheels, 200-box level, engine")]
    public void Car_Engine()
    {
        for (int i = 0; i < CAR_STEPS; i++)
            _physics!.FixedStep(PhysicsScenes.STEP);
    }

    private void BareCarStep()
    {
        _bareCar!.Step(PhysicsScenes.STEP);
        _bare!.Step(PhysicsScenes.STEP, false);
    }
}
