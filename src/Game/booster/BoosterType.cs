namespace Lobcar.Game.Booster;

/// <summary>The boosters a throw can take. The first four come in turn in the menu's offer; the magnet is bought on a bonus level.</summary>
public enum BoosterType
{
    None = 0,
    NyanCat = 1,
    Rush = 2,
    Popcorn = 3,
    Caps = 4,
    Magnetic = 5,
}
