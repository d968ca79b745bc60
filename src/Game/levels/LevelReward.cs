using Lobcar.Game.Core;

namespace Lobcar.Game.Levels;

/// <summary>
/// The coins of a won level, step by step: the formula raised by the medals the throw's flips
/// reached, doubled when the throw took a booster, then the bonus of a perfect or on-fire parking
/// taken from that. A pure value, computed from the throw's result and the level's goals.
/// </summary>
public readonly record struct LevelReward(int Formula, Parking.ParkingType Parking, int ParkingBonus, bool Boosted = false)
{
    /// <summary>A booster doubles the formula's coins, before the parking bonus is taken from them.</summary>
    public const int BOOSTER_MULT = 2;

    /// <summary>The formula's coins, doubled by a booster.</summary>
    public int Boosting => Boosted ? (int)Math.Clamp((long)Formula * BOOSTER_MULT, int.MinValue, int.MaxValue) : Formula;

    /// <summary>What the level pays before any multiplied reward is taken.</summary>
    public int Total => (int)Math.Clamp((long)Boosting + ParkingBonus, int.MinValue, int.MaxValue);

    /// <summary>
    /// The reward of a throw that won level <paramref name="locationId"/> of zone <paramref name="zoneId"/>
    /// (the saved indices) with <paramref name="flips"/> whole flips and the given parking. A level
    /// without goals asks no flips, so every medal counts as reached. <paramref name="boosted"/>: the
    /// throw took a booster.
    /// </summary>
    public static LevelReward For(int zoneId, int locationId, Location.FlipBalance? goals, int flips, Parking.ParkingType parking, bool boosted = false)
    {
        var g = goals ?? new Location.FlipBalance();
        IFlipGoal[] medals =
        [
            new ReachedGoal(MedalType.Bronze, flips >= g.Bronze),
            new ReachedGoal(MedalType.Silver, flips >= g.Silver),
            new ReachedGoal(MedalType.Gold, flips >= g.Gold),
        ];
        int formula = Storage.Formulas.LevelReward(zoneId, locationId, medals);
        var reward = new LevelReward(formula, parking, 0, boosted);
        return parking == Levels.Parking.ParkingType.Normal ? reward : reward with { ParkingBonus = Storage.Formulas.ParkingBonus(reward.Boosting) };
    }

    private sealed record ReachedGoal(MedalType Type, bool Reached) : IFlipGoal;
}
