using System.Globalization;

namespace Lobcar.Game.Progression;

/// <summary>
/// The day rule of the daily rewards, as a pure value: the local calendar dates on which a reward
/// was claimed. A reward is due on a date that has not been claimed yet, so each date pays at most
/// once whatever the player does to the clock: a clock set back to a claimed date pays nothing, one
/// set forward pays that new date once, and a clock set far ahead and back again never blocks the
/// calendar, since the real date was never claimed. Dates are kept as yyyy-MM-dd, comma-separated.
/// </summary>
public readonly record struct DailyCalendar(IReadOnlyList<DateOnly> Claimed)
{
    /// <summary>Claimed dates kept: the calendar's days and a few more; older ones can no longer come back on a sane clock.</summary>
    public const int KEPT_DATES = 16;

    public static DailyCalendar Empty => new([]);

    /// <summary>A reward is due on <paramref name="today"/>: it has not been claimed on that date.</summary>
    public bool IsDue(DateOnly today)
    {
        for (int i = 0; i < Claimed.Count; i++)
        {
            if (Claimed[i] == today)
                return false;
        }
        return true;
    }

    /// <summary>The calendar after a claim on <paramref name="today"/> (the oldest dates beyond <see cref="KEPT_DATES"/> dropped).</summary>
    public DailyCalendar Claim(DateOnly today)
    {
        if (!IsDue(today))
            return this;
        var dates = Claimed.Append(today).OrderBy(static d => d).ToList();
        if (dates.Count > KEPT_DATES)
            dates.RemoveRange(0, dates.Count - KEPT_DATES);
        return new DailyCalendar(dates);
    }

    /// <summary>
    /// Reads, claims on and writes a calendar once and throws the result away: the framework's date and
    /// list code it needs is compiled then, on the calling thread (a warm-up beside the opening window),
    /// not at the calendar control's first look in the first frame.
    /// </summary>
    public static void Warm()
    {
        var calendar = Parse("2000-01-01,2000-01-03").Claim(new DateOnly(2000, 1, 2));
        _ = calendar.IsDue(new DateOnly(2000, 1, 4)) && calendar.ToString().Length > 0;
    }

    public override string ToString() =>
        string.Join(",", Claimed.Select(static d => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)));

    /// <summary>Reads the stored text; a date that cannot be read is left out.</summary>
    public static DailyCalendar Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return Empty;
        var dates = new List<DateOnly>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (DateOnly.TryParseExact(part, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                dates.Add(date);
        }
        return new DailyCalendar(dates);
    }
}
