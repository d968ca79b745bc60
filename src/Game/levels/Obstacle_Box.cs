using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Scene;
using Lobcar.Game.Presentation;
using Lobcar.Game.Scoring;

namespace Lobcar.Game.Levels;

/// <summary>
/// A loose box in the level whose only job is to make a hit sound: silent until the car or a
/// passenger has touched it, then sounding on every hit with the car, a passenger or the city.
/// </summary>
public sealed class Obstacle_Box : Behaviour, IObstacleBox
{
    private bool _hitByCar;

    /// <summary>True once the car or a passenger has touched the box.</summary>
    public bool HitByCar => _hitByCar;

    protected override void OnCollisionEnter(Collision collision)
    {
        string tag = collision.Collider.Tag;
        if (tag is "Car" or "Human")
            _hitByCar = true;
        if (tag is "Car" or "Human" or "City" && _hitByCar)
            Sounds.Instance?.PlaySound(Sounds.SoundType.Hit, 0.2f);
    }
}
