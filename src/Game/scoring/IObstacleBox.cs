namespace Lobcar.Game.Scoring;

/// <summary>Marks a level object the car may lie against on its roof without crashing (the roof ray ignores it).</summary>
public interface IObstacleBox
{
}
