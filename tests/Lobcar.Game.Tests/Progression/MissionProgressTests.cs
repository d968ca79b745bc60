using Lobcar.Game.Progression;

namespace Lobcar.Game.Tests.Progression;

public sealed class MissionProgressTests
{
    // One throw: 4 flips, 7 coins, 2 by a passenger, 3 rings, roof 1, nose 2, back 3 bounces, ended on the roof, 2 passengers on board, 1 thrown out.
    private static readonly ThrowCounts Throw = new(4, 7, 2, 3, 1, 2, 3, true, 2, 1);

    [Theory]
    [InlineData(MissionType.EJECT_PASSENGERES, 5, null, 6)]
    [InlineData(MissionType.COLLECT_COINS, 5, null, 12)]
    [InlineData(MissionType.MAKE_FLIPS, 5, null, 9)]
    [InlineData(MissionType.GO_RINGS, 5, null, 8)]
    [InlineData(MissionType.JUMP_ON_ROOF, 5, null, 6)]
    [InlineData(MissionType.FINISH_WITH_PASSENGERES, 5, null, 7)]
    [InlineData(MissionType.COLLECT_COIN_BY_PASSENGER, 5, null, 7)]
    [InlineData(MissionType.JUMP_ON_BACK_CAR, 5, null, 8)]
    [InlineData(MissionType.FINISH_ON_ROOF, 5, null, 6)]
    [InlineData(MissionType.JUMP_ON_FRONT_CAR, 5, null, 7)]
    [InlineData(MissionType.COMPLETE_LEVELS, 5, 10, 2)]        // 12 levels done now, 10 when it started
    [InlineData(MissionType.COMPLETE_LEVELS, 5, null, 0)]      // no datum: nothing since the start
    [InlineData(MissionType.FINISH_LEVEL_WITH_MORE_FLIPS, 5, null, 4)]  // this throw's flips, not added
    [InlineData(MissionType.FINISH_LEVEL_WITH_COUNT_FLIP, 0, 4, 1)]     // exactly the 4 flips asked for
    [InlineData(MissionType.FINISH_LEVEL_WITH_COUNT_FLIP, 1, 3, 0)]     // 4 flips where 3 were asked: back to 0
    public void EachKind_AddsOrSetsFromTheThrowsStatistics(MissionType type, int current, int? datum, int expected) =>
        Assert.Equal(expected, MissionData.Progress(type, current, Throw, 12, datum));

    [Fact]
    public void EveryKind_IsInTheTable()
    {
        // A kind the progress rule does not know keeps its progress; every kind must be known.
        foreach (var type in Enum.GetValues<MissionType>())
            Assert.NotEqual(1234, MissionData.Progress(type, 1234, Throw, 1300, 1200));
    }

    [Fact]
    public void NotFinishedOnTheRoof_AddsNothing() =>
        Assert.Equal(3, MissionData.Progress(MissionType.FINISH_ON_ROOF, 3, Throw with { FinishedOnRoof = false }, 0, null));
}
