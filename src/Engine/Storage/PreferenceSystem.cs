using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Storage;

/// <summary>
/// Keeps a preference store on the disk from inside a world's frame: after each rendered frame it
/// lets the store write changes that are old enough, and it writes at once when the application is
/// paused, loses focus or quits (after the game's own handlers ran) and when the world ends.
/// </summary>
public sealed class PreferenceSystem : IWorldSystem
{
    private readonly World _world;

    public PreferenceSystem(World world, PreferenceStore store)
    {
        _world = world;
        Store = store;
    }

    public PreferenceStore Store { get; }

    /// <summary>Adds the system for <paramref name="store"/> to <paramref name="world"/> (once).</summary>
    public static PreferenceSystem Attach(World world, PreferenceStore store) =>
        world.GetOrAddSystem(() => new PreferenceSystem(world, store));

    void IWorldSystem.AfterRender() => Store.Tick(_world.Time.RealTimeSinceStartup);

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
