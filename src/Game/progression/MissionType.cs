namespace Lobcar.Game.Progression;

/// <summary>
/// What a daily mission counts. The numbers are kept in the content's mission lists. Most kinds add
/// a counter of each throw that reached the parking; <see cref="COMPLETE_LEVELS"/>,
/// <see cref="FINISH_LEVEL_WITH_MORE_FLIPS"/> and <see cref="FINISH_LEVEL_WITH_COUNT_FLIP"/> set the
/// progress instead (see <see cref="MissionData.Progress"/>).
/// </summary>
public enum MissionType
{
    EJECT_PASSENGERES = 0,
    COLLECT_COINS = 1,
    MAKE_FLIPS = 2,
    GO_RINGS = 3,
    JUMP_ON_ROOF = 4,
    FINISH_WITH_PASSENGERES = 5,
    COMPLETE_LEVELS = 6,
    FINISH_LEVEL_WITH_MORE_FLIPS = 7,
    COLLECT_COIN_BY_PASSENGER = 8,
    JUMP_ON_BACK_CAR = 9,
    FINISH_LEVEL_WITH_COUNT_FLIP = 10,
    FINISH_ON_ROOF = 11,
    JUMP_ON_FRONT_CAR = 12,
}
