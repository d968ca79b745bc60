using System.Globalization;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Scene;

namespace Lobcar.Desktop;

/// <summary>
/// The cost of a headless run, printed as the run's closing lines: wall time a frame from the moment
/// the game is built, how much of it the physics engine's own step took (Jitter2 times its stages
/// every step; they are added up once per tick), the run's garbage collections with their pauses,
/// and, where the operating system reports them, the game thread's time on a processor and waiting
/// for one (on a busy machine the wait is what makes wall times scatter). The benchmarks read these lines.
/// </summary>
internal sealed class HeadlessFigures : IWorldSystem
{
    private readonly World _world;
    private readonly int[] _collectionsAtStart = new int[3];
    private readonly TimeSpan _pausedAtStart = GC.GetTotalPauseDuration();
    private readonly (double Running, double Waiting)? _schedulerAtStart = SchedulerTimes();
    private PhysicsScene? _physics;
    private double _physicsEngineMs;
    private int _steps;

    public HeadlessFigures(World world)
    {
        _world = world;
        for (int g = 0; g < _collectionsAtStart.Length; g++)
            _collectionsAtStart[g] = GC.CollectionCount(g);
    }

    void IWorldSystem.FixedStep(float dt)
    {
        // Systems step in the order they joined: when the physics joined after this, these are the
        // last tick's timings, which add up the same over a run.
        _physics ??= _world.GetSystem<PhysicsScene>();
        if (_physics == null)
            return;
        var timings = _physics.JitterWorld.DebugTimings;
        for (int i = 0; i < timings.Length; i++)
            _physicsEngineMs += timings[i];
        _steps++;
    }

    /// <summary>The line after <paramref name="frames"/> frames that took <paramref name="wall"/> (start-up not counted).</summary>
    public string Report(int frames, TimeSpan wall)
    {
        double wallMs = wall.TotalMilliseconds;
        int n = Math.Max(frames, 1);
        var c = CultureInfo.InvariantCulture;
        int gen0 = GC.CollectionCount(0) - _collectionsAtStart[0];
        int gen1 = GC.CollectionCount(1) - _collectionsAtStart[1];
        int gen2 = GC.CollectionCount(2) - _collectionsAtStart[2];
        double pausedMs = (GC.GetTotalPauseDuration() - _pausedAtStart).TotalMilliseconds;
        string thread = SchedulerTimes() is { } now && _schedulerAtStart is { } then
            ? string.Create(c, $" The game thread ran {(now.Running - then.Running) * 1000 / n:0.0} µs a frame and waited {(now.Waiting - then.Waiting) * 1000 / n:0.0} µs a frame for a processor.")
            : "";
        return string.Create(c,
            $"Headless frames: {wallMs * 1000 / n:0.0} µs a frame, the physics engine's own step {_physicsEngineMs * 1000 / n:0.0} µs a frame "
            + $"({_steps} steps, {(_steps > 0 ? _physicsEngineMs * 1000 / _steps : 0):0.0} µs a step); "
            + $"collections gen0 {gen0}, gen1 {gen1}, gen2 {gen2}, paused {pausedMs:0.0} ms in all, {GC.GetTotalAllocatedBytes() / (1024.0 * 1024.0):0} MB allocated.") + thread;
    }

    // Milliseconds the calling thread has run on a processor and waited for one, as Linux counts them.
    private static (double Running, double Waiting)? SchedulerTimes()
    {
        const string PATH = "/proc/thread-self/schedstat";
        try
        {
            if (!File.Exists(PATH))
                return null;
            var parts = File.ReadAllText(PATH).Split(' ');
            return (long.Parse(parts[0], CultureInfo.InvariantCulture) / 1e6, long.Parse(parts[1], CultureInfo.InvariantCulture) / 1e6);
        }
        catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
