namespace Lobcar.Game.Scoring;

/// <summary>Marks a level object that bounces the car: the throw statistics count bounces on it with the roof, nose or tail.</summary>
public interface ITrampoline
{
}
