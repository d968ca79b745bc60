using Lobcar.Game.Levels;

namespace Lobcar.Game.Tests.Levels;

public sealed class LevelRewardTests
{
    // Zone 1, level 2 asks 2 / 3 / 5 flips; its formula starts at (1 + 2) × 10 + 10 = 40 and each
    // reached medal adds its share of the amount so far: 40 → 48 → 62 → 86.
    [Theory]
    [InlineData(0, Parking.ParkingType.Normal, 40, 0, 40)]
    [InlineData(2, Parking.ParkingType.Normal, 48, 0, 48)]
    [InlineData(3, Parking.ParkingType.OnFire, 62, 12, 74)]     // 0.2 × 62 = 12.4
    [InlineData(5, Parking.ParkingType.Perfect, 86, 17, 103)]   // 0.2 × 86 = 17.2
    [InlineData(9, Parking.ParkingType.Normal, 86, 0, 86)]      // flips past gold earn no more
    public void Reward_IsTheFormulaOfTheReachedMedals_PlusTheParkingBonus(int flips, Parking.ParkingType parking, int formula, int bonus, int total)
    {
        var goals = new Location.FlipBalance { Bronze = 2, Silver = 3, Gold = 5 };

        var reward = LevelReward.For(1, 2, goals, flips, parking);

        Assert.Equal(new LevelReward(formula, parking, bonus), reward);
        Assert.Equal(total, reward.Total);
    }

    [Fact]
    public void ALevelWithoutGoals_CountsEveryMedalAsReached()
    {
        // Zone 0, level 0: 10 → 12 → 15 → 21.
        Assert.Equal(21, LevelReward.For(0, 0, null, 0, Parking.ParkingType.Normal).Total);
    }
}
