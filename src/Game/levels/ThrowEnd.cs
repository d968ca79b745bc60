using Lobcar.Engine.Diagnostics;

namespace Lobcar.Game.Levels;

/// <summary>
/// Where the end of a throw is announced: the parking's completion, a fail zone and the car's
/// roof-or-back crash report here beside opening their window, for the log, the level flow (which
/// prices a win from it and goes past a level only once it has ended) and the game's read-only view.
/// A won throw can still turn into a failure when a car body then falls into a fail zone, so the
/// latest report stands.
/// Cleared whenever a level is loaded.
/// </summary>
public static class ThrowEnd
{
    static ThrowEnd()
    {
        EngineStatics.Register(Reset);
    }

    /// <summary>The outcome of the throw on screen, or null while it is still going.</summary>
    public static ThrowOutcome? Last { get; private set; }

    /// <summary>Raised on every report, after <see cref="Last"/> is set.</summary>
    public static event Action<ThrowOutcome>? Reported;

    public static void Report(ThrowOutcome outcome)
    {
        Last = outcome;
        string flips = outcome.Flips == 1 ? "1 flip" : $"{outcome.Flips} flips";
        Log.Info(outcome.Won
            ? $"Throw won: {outcome.Parking} parking with {flips}."
            : $"Throw failed: {outcome.Cause} with {flips}.");
        Reported?.Invoke(outcome);
    }

    /// <summary>Forgets the outcome for a new level.</summary>
    public static void Clear() => Last = null;

    private static void Reset()
    {
        Last = null;
        Reported = null;
    }
}
