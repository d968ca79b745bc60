namespace Lobcar.Game.View;

/// <summary>
/// A playable level on screen, as the menu, the goals and the track show it.
/// </summary>
/// <param name="Id">Tells levels apart: a new value each time a level is loaded, the same one while it stays on screen.</param>
/// <param name="Number">The overall level, 1 for the first one played.</param>
/// <param name="Zone">The zone the level belongs to (counted on past the last one).</param>
/// <param name="Location">The level's place in its zone, 0 for the first.</param>
/// <param name="RequiredFlips">Whole flips the level asks of a throw before it counts.</param>
/// <param name="ParkingZ">Where along the track (world z, units) the middle of the parking lies.</param>
/// <param name="ThrowZ">Where along the track (world z, units) the level's good first throw lands: the parking, or the trampoline or fan that leads to it.</param>
/// <param name="AimLowZ">The nearest aim point (world z, units) at which a release throws.</param>
/// <param name="AimHighZ">The farthest aim point (world z, units) at which a release throws.</param>
/// <param name="AimUnitsPerPixel">Units the aim point moves along the track per pixel of finger movement in this window.</param>
public readonly record struct ViewedLevel(
    int Id,
    int Number,
    int Zone,
    int Location,
    int RequiredFlips,
    float ParkingZ,
    float ThrowZ,
    float AimLowZ,
    float AimHighZ,
    float AimUnitsPerPixel);
