using Lobcar.Game.Core;

namespace Lobcar.Game.Levels;

/// <summary>
/// The coins of a won level, step by step: the formula raised by the medals the throw's flips
/// reached, then the bonus of a perfect or on-fire parking taken from that. A pure value, computed
/// from the throw's result and the level's goals.
/// </summary>
public readonly record struct LevelReward(int Formula, Parking.ParkingType Parking, int ParkingBonus)
{
    /// <summary>What the level pays before any multiplied reward is taken.</summary>
    public int Total => (int)Math.Clamp((long)Formula + ParkingBonus, int.MinValue, int.MaxValue);

    /// <summary>
    /// The reward of a throw that won level <paramref name="locationId"/> of zone <paramref name="zoneId"/>
    /// (the saved indices) with <paramref name="flips"/> whole flips and the given parking. A level
    /// without goals asks no flips, so every medal counts as reached.
    /// </summary>
    public static LevelReward For(int zoneId, int locationId, Location.FlipBalance? goals, int flips, Parking.ParkingType parking)
    {
        var g = goals ?? new Location.FlipBalance();
        IFlipGoal[] medals =
        [
            new ReachedGoal(MedalType.Bronze, flips >= g.Bronze),
            new ReachedGoal(MedalType.Silver, flips >= g.Silver),
            new ReachedGoal(MedalType.Gold, flips >= g.Gold),
        ];
        int formula = Storage.Formulas.LevelReward(zoneId, locationId, medals);
        int bonus = parking == Levels.Parking.ParkingType.Normal ? 0 : Storage.Formulas.ParkingBonus(formula);
        return new LevelReward(formula, parking, bonus);
    }

    private sealed record ReachedGoal(MedalType Type, bool Reached) : IFlipGoal;
}
