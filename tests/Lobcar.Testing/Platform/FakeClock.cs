using Lobcar.Engine.Platform;

namespace Lobcar.Testing.Platform;

/// <summary>
/// A wall clock the test sets and moves. It starts on a fixed Monday noon (UTC) with a local zone two
/// hours ahead, so code that mixes up UTC and local time shows it; by default it also moves on by each
/// frame's real seconds, as a machine's clock would.
/// </summary>
public sealed class FakeClock : IClock
{
    public static readonly DateTimeOffset START = new(2026, 3, 2, 12, 0, 0, TimeSpan.Zero);

    private DateTimeOffset _utcNow = START;

    public DateTimeOffset UtcNow
    {
        get => _utcNow;
        set => _utcNow = value.ToUniversalTime();
    }

    /// <summary>The player's time zone offset from UTC.</summary>
    public TimeSpan LocalOffset { get; set; } = TimeSpan.FromHours(2);

    public DateTimeOffset LocalNow => _utcNow.ToOffset(LocalOffset);

    /// <summary>When true (the default) every frame the host runs moves the clock by that frame's real seconds.</summary>
    public bool AdvancesWithFrames { get; set; } = true;

    public void Advance(TimeSpan by) => _utcNow += by;

    public void AdvanceSeconds(double seconds) => Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>Sets the clock so that the local time reads <paramref name="local"/> (its kind is ignored).</summary>
    public void SetLocal(DateTime local) =>
        _utcNow = new DateTimeOffset(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), LocalOffset).ToUniversalTime();
}
