namespace Lobcar.Game.Levels;

/// <summary>How the throw on screen ended: won with a parking type, or failed with a cause.</summary>
public sealed record ThrowOutcome(bool Won, Parking.ParkingType Parking, ThrowFailCause? Cause, int Flips)
{
    public static ThrowOutcome Win(Parking.ParkingType parking, int flips) => new(true, parking, null, flips);

    public static ThrowOutcome Fail(ThrowFailCause cause, int flips) => new(false, Levels.Parking.ParkingType.Normal, cause, flips);
}
