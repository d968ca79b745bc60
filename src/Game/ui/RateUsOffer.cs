using System.Globalization;
using Lobcar.Engine.Diagnostics;

namespace Lobcar.Game.UI;

/// <summary>
/// When a won level asks for a rating before the level-completed window: only once the remote
/// configuration is ready and while the player has not rated, and then at the level named by
/// "RateUsLevel" or once "RateUsDelay" seconds have passed since the last time the window opened.
/// A remote value that is not a whole number counts as its default.
/// </summary>
public static class RateUsOffer
{
    public const string LEVEL_KEY = "RateUsLevel";
    public const string DEFAULT_LEVEL = "4";
    public const string DELAY_KEY = "RateUsDelay";

    /// <summary>Three days, in seconds.</summary>
    public const string DEFAULT_DELAY = "259200";

    /// <summary>
    /// Whether the rating window opens after the level with overall index <paramref name="levelsDone"/>
    /// (not yet advanced for the level just won), at Unix second <paramref name="now"/>.
    /// </summary>
    public static bool IsOffered(bool configReady, bool needShow, int levelsDone, long now, long lastShowTime, string levelValue, string delayValue)
    {
        if (!configReady || !needShow)
            return false;
        int level = (int)Whole(LEVEL_KEY, levelValue, DEFAULT_LEVEL, int.MinValue, int.MaxValue);
        long delay = Whole(DELAY_KEY, delayValue, DEFAULT_DELAY, long.MinValue, long.MaxValue);
        return levelsDone == level || now - lastShowTime >= delay;
    }

    private static long Whole(string key, string? value, string defaultValue, long min, long max)
    {
        if (long.TryParse(value?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long number) && number >= min && number <= max)
            return number;
        Log.Once(LogLevel.Warning, "rate-us-remote:" + key + ":" + value,
            $"Remote value {key} \"{value}\" is not a whole number; the rating window uses {defaultValue}.");
        return long.Parse(defaultValue, CultureInfo.InvariantCulture);
    }
}
