/*
 * Pins down the arithmetic of rewards and shop prices in Storage.Formulas with worked rows. A
 * level's reward passes through fixed steps: base with medal goals, booster, parking bonus, then
 * the tripled offer. Each step works on the rounded result of the one before, so changing their
 * order or rounding changes the coins paid.
 */
using Lobcar.Game.Core;

namespace Lobcar.Game.Tests.Core;

public sealed class FormulasTests
{
    private sealed record Goal(MedalType Type, bool Reached) : IFlipGoal;

    /// <summary>
    /// Empty entries are removed so that "" gives an empty array; without that, g[0] would fail on
    /// an empty string. A letter other than B, S or G becomes an enum value outside the three
    /// medals.
    /// </summary>
    private static Goal[] Goals(string pattern) =>
        // "B+ S- G+": the medal widgets in order, reached (+) or not (-).
        pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(g => new Goal(g[0] switch { 'B' => MedalType.Bronze, 'S' => MedalType.Silver, 'G' => MedalType.Gold, _ => (MedalType)7 }, g[1] == '+'))
            .ToArray();

    /// <summary>
    /// The rows fit a base of 10 × (zone + level + 1), so zone 1, level 2 gives 40. Reached goals
    /// then add 20% for bronze, 30% for silver and 40% for gold, each of the running sum and with
    /// its fraction dropped: 24.8 adds 24. Adding all the shares to the base at once would give 76
    /// instead of 86.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "", 10)]
    [InlineData(0, 0, "B- S- G-", 10)]
    [InlineData(0, 0, "G+", 14)]
    [InlineData(1, 2, "", 40)]
    [InlineData(1, 2, "B+ S+ G-", 62)] // 40 + 8 = 48, + 14 (14.4) = 62
    [InlineData(1, 2, "B+ S+ G+", 86)] // 62 + 24 (24.8) = 86
    [InlineData(1, 2, "B+ S- G+", 67)] // an unreached goal in the middle adds nothing: 48 + 19 (19.2)
    [InlineData(0, 2, "B+ S- G-", 36)]
    [InlineData(3, 4, "X+", 112)] // a value outside the three medals pays like gold: 80 + 32
    public void LevelReward_CompoundsTheReachedGoalsInOrder(int zone, int level, string goals, int expected)
    {
        Assert.Equal(expected, Storage.Formulas.LevelReward(zone, level, Goals(goals)));
    }

    [Fact]
    public void LevelReward_WithoutMedalWidgets_IsTheBaseFormula()
    {
        Assert.Equal(80, Storage.Formulas.LevelReward(3, 4, null));
        // A null entry in the array is skipped just as a missing array is, leaving 10 × 8 = 80.
        Assert.Equal(80, Storage.Formulas.LevelReward(3, 4, new IFlipGoal?[] { null }));
    }

    /// <summary>The window's steps: the formula, doubled by a booster, then the parking bonus taken from the doubled amount.</summary>
    [Theory]
    [InlineData(36, true, true, 72, 14, 86, 258)] // the worked example: 72 × 0.2 = 14.4
    [InlineData(36, false, false, 36, 0, 36, 108)]
    [InlineData(36, true, false, 72, 0, 72, 216)]
    [InlineData(38, false, true, 38, 8, 46, 138)] // 7.6 rounds up
    [InlineData(13, true, true, 26, 5, 31, 93)] // bonus after doubling (5.2 → 5), not doubled after the bonus (2.6 → 3, 32)
    [InlineData(10, false, true, 10, 2, 12, 36)]
    public void RewardSteps_BoosterBeforeParkingBonus(int formula, bool booster, bool perfectOrOnFire,
        int afterBooster, int bonus, int total, int offered)
    {
        int reward = Storage.Formulas.BoosterReward(formula, booster);
        // The bonus is a fifth of the reward rounded to the nearest coin, unlike the medal shares,
        // which are cut: 7.6 gives 8.
        int parkingBonus = perfectOrOnFire ? Storage.Formulas.ParkingBonus(reward) : 0;

        Assert.Equal(afterBooster, reward);
        Assert.Equal(bonus, parkingBonus);
        Assert.Equal(total, reward + parkingBonus);
        Assert.Equal(offered, Storage.Formulas.OfferedReward(reward + parkingBonus));
    }

    [Fact]
    public void RewardSteps_WorkedExample_FromTheMedalsToTheOffer()
    {
        // Base 30 plus 6 for bronze is 36, doubled 72, plus 14 is 86, and three times that is 258.
        int formula = Storage.Formulas.LevelReward(0, 2, Goals("B+ S- G-"));
        int reward = Storage.Formulas.BoosterReward(formula, boosterUsed: true);
        reward += Storage.Formulas.ParkingBonus(reward);

        Assert.Equal((36, 86, 258), (formula, reward, Storage.Formulas.OfferedReward(reward)));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(86, 258)]
    [InlineData(int.MaxValue / 3, int.MaxValue / 3 * 3)]
    [InlineData(int.MaxValue / 3 + 1, int.MaxValue)] // the offer stays at the edge instead of wrapping to a negative sum
    [InlineData(int.MaxValue, int.MaxValue)]
    public void OfferedReward_IsThreeTimesTheReward_WithoutWrapping(int reward, int offered)
    {
        Assert.Equal(offered, Storage.Formulas.OfferedReward(reward));
    }

    /// <summary>
    /// Prices grow linearly with the id: 1000, 1600 or 2100 times (skinId + 1).
    /// </summary>
    [Theory]
    [InlineData("car", 0, 1000)]
    [InlineData("car", 4, 5000)]
    [InlineData("driver", 0, 1600)]
    [InlineData("driver", 2, 4800)]
    [InlineData("trail", 0, 2100)]
    [InlineData("trail", 3, 8400)]
    public void ItemPrices(string item, int skinId, int price)
    {
        Func<int, int> cost = item switch
        {
            "car" => Storage.Formulas.CarCost,
            "driver" => Storage.Formulas.DriverCost,
            _ => Storage.Formulas.TrailCost,
        };
        Assert.Equal(price, cost(skinId));
    }
}
