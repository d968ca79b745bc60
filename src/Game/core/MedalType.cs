namespace Lobcar.Game.Core;

/// <summary>The three flip goals of a level, easiest first; the value indexes the reward bonus.</summary>
public enum MedalType
{
    Bronze = 0,
    Silver = 1,
    Gold = 2,
}
