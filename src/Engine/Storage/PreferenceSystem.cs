using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Storage;

/// <summary>
/// Keeps a preference store on the disk from inside a world's frame: after each rendered frame it
/// lets the store hand changes that are old enough to its writer thread (the frame does not wait for
/// the disk), and it writes at once, waiting for the disk, when the application is paused, loses focus
/// or quits (after the game's own handlers ran) and when the world ends.
/// </summary>
public sealed class PreferenceSystem : IWorldSystem
{
    private readonly World _world;
    private readonly Func<double>? _clock;

    /// <param name="clock">
    /// What the write delay is counted on, seconds; the world's real time since start-up when null.
    /// A world stepped faster than real time (headless play) counts it on the wall clock, so the
    /// saved game is written no more often than a player's would be.
    /// </param>
    public PreferenceSystem(World world, PreferenceStore store, Func<double>? clock = null)
    {
        _world = world;
        Store = store;
        _clock = clock;
    }

    public PreferenceStore Store { get; }

    /// <summary>Adds the system for <paramref name="store"/> to <paramref name="world"/> (once).</summary>
    public static PreferenceSystem Attach(World world, PreferenceStore store, Func<double>? clock = null) =>
        world.GetOrAddSystem(() => new PreferenceSystem(world, store, clock));

    void IWorldSystem.AfterRender() => Store.Tick(_clock?.Invoke() ?? _world.Time.RealTimeSinceStartup);

    void IWorldSystem.ApplicationPause(bool paused)
    {
        if (paused)
            Store.Flush();
    }

    void IWorldSystem.ApplicationFocus(bool focused)
    {
        if (!focused)
            Store.Flush();
    }

    void IWorldSystem.ApplicationQuit() => Store.Flush();

    void IWorldSystem.Shutdown() => Store.Flush();
}
