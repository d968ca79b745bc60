namespace Lobcar.Game.View;

/// <summary>How a throw ended.</summary>
/// <param name="Won">True for a parked car that met the level's flip goal.</param>
/// <param name="Parking">The parking of a win: "Normal", "Perfect" or "OnFire"; null for a failure.</param>
/// <param name="Cause">Why a failure failed ("Fall", "Goals", "FellOnBack"); null for a win.</param>
/// <param name="Flips">Whole flips the throw made.</param>
/// <param name="At">Game seconds at which the end was seen.</param>
/// <param name="Passengers">Passengers still in the car when the throw ended.</param>
/// <param name="PassengersLost">Passengers the throw lost by then.</param>
public readonly record struct ViewedThrowEnd(bool Won, string? Parking, string? Cause, int Flips, float At, int Passengers, int PassengersLost);
