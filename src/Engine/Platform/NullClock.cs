namespace Lobcar.Engine.Platform;

/// <summary>Stands in for a clock the host forgot: the machine's own clock.</summary>
internal sealed class NullClock : IClock
{
    public static readonly NullClock Instance = new();

    public DateTimeOffset UtcNow
    {
        get
        {
            Absent();
            return DateTimeOffset.UtcNow;
        }
    }

    public DateTimeOffset LocalNow
    {
        get
        {
            Absent();
            return DateTimeOffset.Now;
        }
    }

    private static void Absent() => AbsentService.Report("clock", "using the machine's clock");
}
