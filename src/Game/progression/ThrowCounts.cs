using Lobcar.Game.Scoring;

namespace Lobcar.Game.Progression;

/// <summary>The counters of one ended throw that the daily missions read, taken from the car's statistics.</summary>
public readonly record struct ThrowCounts(
    int Flips,
    int Coins,
    int CoinsByPassenger,
    int Rings,
    int RoofBounces,
    int FrontBounces,
    int RearBounces,
    bool FinishedOnRoof,
    int Passengers,
    int PassengersLost)
{
    /// <summary>The throw as <paramref name="statistics"/> counted it.</summary>
    public static ThrowCounts Of(StatisticsCounting statistics) => new(
        statistics.flips,
        statistics.coins,
        statistics.coinByHuman,
        statistics.circleCount,
        statistics.topJumpCount,
        statistics.frontJumpCount,
        statistics.rearJumpCount,
        statistics.finishOnTop,
        statistics.humans,
        statistics.humansDrop);
}
