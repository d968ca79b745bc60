namespace Lobcar.Game.Core;

/// <summary>One flip goal of the throw as the level reward sees it: which medal, and whether it was reached.</summary>
public interface IFlipGoal
{
    MedalType Type { get; }

    /// <summary>The throw's whole flips are at least the goal's required flips.</summary>
    bool Reached { get; }
}
