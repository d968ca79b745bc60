using Lobcar.Engine.Scene;

namespace Lobcar.Game.Scoring;

/// <summary>
/// Marks a level object that bounces the car: the throw statistics count bounces on it with the roof,
/// nose or tail. It registers with its world, so a level without one casts no rays for bounces.
/// </summary>
public interface ITrampoline : IRegisteredComponent
{
}
