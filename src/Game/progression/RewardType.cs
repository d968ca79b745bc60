namespace Lobcar.Game.Progression;

/// <summary>The kind of a cosmetic reward; stored as its number.</summary>
public enum RewardType
{
    COLOR = 0,
    CAR = 1,
    DRIVER = 2,
    TRAIL = 3,
    NONE = 4,
}
