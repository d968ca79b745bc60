using System.Numerics;

namespace Lobcar.Game.View;

/// <summary>The car of the level on screen.</summary>
/// <param name="InFlight">True while the car flies and a held finger spins it.</param>
/// <param name="Up">The car's up axis, world.</param>
/// <param name="Spin">The car's angular velocity, radians per second, world axes.</param>
public readonly record struct ViewedCar(bool InFlight, Vector3 Up, Vector3 Spin);
