using Lobcar.Engine.Diagnostics;

namespace Lobcar.Engine.Maths;

/// <summary>
/// The game's one source of chance for what changes play: the crew a car seats, how hard each
/// passenger holds on, where keys hang, how popcorn pops and glass shatters, the prize drawn from
/// the reward list. The host seeds it once before the game starts, so that a run with the same
/// seed and the same touches plays the same (the bot and the tests rely on it); a reset of the
/// engine's statics returns to <see cref="DEFAULT_SEED"/>.
/// </summary>
public static class GameRandom
{
    public const int DEFAULT_SEED = 1;

    private static Random _shared = new(DEFAULT_SEED);

    static GameRandom() => EngineStatics.Register(static () => _shared = new Random(DEFAULT_SEED));

    /// <summary>The sequence in use; read it at each draw rather than keeping it, since <see cref="Seed"/> replaces it.</summary>
    public static Random Shared => _shared;

    /// <summary>Starts the sequence again from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => _shared = new Random(seed);
}
