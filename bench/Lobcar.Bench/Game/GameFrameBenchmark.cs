using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lobcar.Autoplay;
using Lobcar.Engine.Audio;
using Lobcar.Engine.Scene;
using Lobcar.Game.Car;
using Lobcar.Game.Levels;
using Lobcar.Game.Scoring;
using Lobcar.Game.View;
using Lobcar.Testing;

namespace Lobcar.Bench.Game;

/// <summary>
/// One frame of the real game on the headless host: the main scene from content with the first level,
/// (a) idle in the menu and (b) with the car in the air, spun by a held finger. For the flight the bot
/// throws once; every invocation then puts the car back where it was a fifth of a second into its
/// flight (pose, velocities, the turns counted in the press and the throw's flips) and runs <see cref="FLIGHT_FRAMES"/> frames, so each measured frame is
/// the same stretch of the same arc. Goal: well under a frame (16 ms), nothing allocated in steady state.
/// Measured figures: docs/ARCHITECTURE-car.md, "Measured".
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmark
{
    /// <summary>Frames of flight measured after each return to the snapshot (about a sixth of a second).</summary>
    public const int FLIGHT_FRAMES = 10;

    private HeadlessHost _host = null!;
    private Vector3 _position;
    private Quaternion _rotation;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private int _turns;
    private (float, float, float, bool) _flipCounters;

    [GlobalSetup(Target = nameof(MenuFrame))]
    public void SetupMenu()
    {
        StartGame();
        Silence();
        _host.RunSeconds(2f);
    }

    [GlobalSetup(Target = nameof(FlightFrame))]
    public void SetupFlight()
    {
        StartGame();
        using var view = new GameView(_host.World);
        var bot = new AutoplayBot(view, 1, _ => { }, BotStyle.Careful with { Flips = 1, HoldUntilLanding = true });
        _host.World.InputSource = bot;
        _host.RunUntil(() => bot.Phase == BotPhase.Spinning, 20f, "the bot spins the thrown car");
        var at = bot.PressPoint;
        // The finger stays down from here on: the scripted one takes over from the bot's.
        _host.World.InputSource = _host.Input;
        _host.Input.Press(at);
        _host.RunSeconds(0.2f);
        var body = Car.MyRigidbody!;
        _position = body.Transform.Position;
        _rotation = body.Transform.Rotation;
        _velocity = body.Velocity;
        _angularVelocity = body.AngularVelocity;
        _turns = Car.LastFlipsCount;
        _flipCounters = Statistics.FlipCounters;
        if (Car.MyStatus != CarController.Status.Thrown || ThrowEnd.Last != null)
            throw new InvalidOperationException("The car is not in flight at the snapshot.");
        Silence();
    }

    private static StatisticsCounting Statistics => StatisticsCounting.Instance ?? throw new InvalidOperationException("No throw statistics.");

    private static CarController Car => CarController.Instance ?? throw new InvalidOperationException("No car.");

    private void StartGame()
    {
        _host = new HeadlessHost();
        using (_host.World.BeginBuild())
            _ = MainScene.Build(_host.World) ?? throw new InvalidOperationException("The main scene did not load: " + string.Join("; ", _host.Errors));
        _host.RunFrames(1);
    }

    /// <summary>
    /// From here on sounds go to the headless run's backend, which forgets finished sounds: the test
    /// host's recorder keeps every voice ever played and walks them all each frame, which over
    /// millions of frames would be measured too.
    /// </summary>
    private static void Silence() => AudioOutput.Backend = new HeadlessAudioBackend();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void MenuFrame() => _host.RunFrames(1);

    [Benchmark(OperationsPerInvoke = FLIGHT_FRAMES)]
    public void FlightFrame()
    {
        var body = Car.MyRigidbody!;
        body.Transform.Position = _position;
        body.Transform.Rotation = _rotation;
        body.Velocity = _velocity;
        body.AngularVelocity = _angularVelocity;
        // The turns of this press raise the spin's cap and grow the wheel fire: back to the snapshot's too.
        Car.LastFlipsCount = _turns;
        // So are the throw's flips: otherwise its running total on screen climbs with every round.
        Statistics.FlipCounters = _flipCounters;
        _host.RunFrames(FLIGHT_FRAMES);
    }
}
