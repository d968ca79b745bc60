namespace Lobcar.Engine.Platform;

/// <summary>
/// The wall clock. Game code reads the date and time only here, never from the system directly, so
/// that days, reminders and daily rewards can be tested by moving a fake clock.
/// </summary>
public interface IClock
{
    /// <summary>The current instant, with a zero offset.</summary>
    DateTimeOffset UtcNow { get; }

    /// <summary>The current instant in the player's time zone (its offset is the zone's offset now).</summary>
    DateTimeOffset LocalNow { get; }

    /// <summary>Seconds since 1970-01-01 00:00:00 UTC, with the fraction of the current second.</summary>
    double UnixSeconds => (UtcNow - DateTimeOffset.UnixEpoch).TotalSeconds;

    /// <summary>Day of the year of the local date, 1 to 366.</summary>
    int LocalDayOfYear => LocalNow.DayOfYear;
}
