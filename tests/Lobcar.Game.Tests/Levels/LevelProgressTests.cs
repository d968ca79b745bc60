using Lobcar.Game.Levels;

namespace Lobcar.Game.Tests.Levels;

public sealed class LevelProgressTests
{
    [Theory]
    [InlineData(2, 3, 3, 5, "Levels/2/Level_2_3")]
    [InlineData(0, 0, 2, 5, "Levels/0/Level_0_0")]
    // A zone with four templates plays its first one again as the bonus level.
    [InlineData(1, 4, 2, 4, "Levels/1/Level_1_0")]
    // Zone indices past the list wrap too.
    [InlineData(5, 2, 2, 5, "Levels/1/Level_1_2")]
    public void LevelPath_FormatsTheWrappedZoneAndLocation(int zone, int location, int zones, int templates, string expected)
    {
        Assert.Equal(expected, LevelProgress.LevelPath(zone, location, zones, templates));
    }

    public static TheoryData<LevelProgress, int, LevelProgress> Steps() => new()
    {
        // A normal level: the next location, the level counter grows.
        { new(0, 2, 0, 2), 2, new(0, 3, 0, 3) },
        { new(0, 3, 0, 3), 2, new(0, 4, 0, 4) },
        // The bonus level opens the next zone.
        { new(0, 4, 0, 4), 2, new(1, 0, 1, 5) },
        // After the last zone the game goes on from the second zone, the counters never wrap.
        { new(1, 4, 1, 9), 2, new(1, 0, 2, 10) },
        { new(2, 4, 7, 44), 3, new(1, 0, 8, 45) },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Next_FollowsTheProgressionRule(LevelProgress from, int zones, LevelProgress expected)
    {
        Assert.Equal(expected, from.Next(zones));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(9, false)]
    public void FirstGameCycle_LastsUntilEveryZoneIsDone(int zonesDone, bool expected)
    {
        Assert.Equal(expected, new LevelProgress(1, 0, zonesDone, zonesDone * 5).IsFirstGameCycle(2));
    }
}
