namespace Lobcar.Engine.Diagnostics;

/// <summary>
/// Static state of the engine and the game, reset as a process restart would. Every static
/// holder registers its reset here once (from its static constructor or at first use).
/// </summary>
public static class EngineStatics
{
    private static readonly List<Action> _resets = new();

    public static void Register(Action reset)
    {
        if (!_resets.Contains(reset))
            _resets.Add(reset);
    }

    /// <summary>Forgets every static value as if the process had just started.</summary>
    public static void ResetAll()
    {
        foreach (var reset in _resets.ToArray())
            reset();
        Scene.World.ResetCurrent();
        Platform.Services.Reset();
        Log.Reset();
    }
}
