using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Lobcar.Game.Core;

/// <summary>
/// Short display text for coin amounts and prices: 1 500 shows as 1.5K, 1 234 567 as 1.23M. Values
/// below 1 000, negative ones included, show in full.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Every screen that shows coins calls it by this name.")]
public static class xShrink
{
    // First match wins. Each step of a thousand shows two decimals, and one once the whole part
    // has two or more digits past the step (12.35K, but 123.5K). A long cannot reach 10^19. A value
    // whose rounding reaches a thousand of its step is shown in the next step: 999 999 is 1M, not 1000K.
    private static readonly (long From, double Divisor, string Pattern, string Suffix)[] Bands =
    [
        (1_000_000_000_000_000_000, 1e18, "0.##", "Qi"),
        (10_000_000_000_000_000, 1e15, "0.#", "Qa"),
        (1_000_000_000_000_000, 1e15, "0.##", "Qa"),
        (10_000_000_000_000, 1e12, "0.#", "T"),
        (1_000_000_000_000, 1e12, "0.##", "T"),
        (10_000_000_000, 1e9, "0.#", "B"),
        (1_000_000_000, 1e9, "0.##", "B"),
        (100_000_000, 1e6, "0.#", "M"),
        (1_000_000, 1e6, "0.##", "M"),
        (100_000, 1e3, "0.#", "K"),
        (1_000, 1e3, "0.##", "K"),
    ];

    /// <summary>The value shortened, with the decimal separator of the current culture.</summary>
    public static string Shrink(long value)
    {
        var culture = CultureInfo.CurrentCulture;
        for (int i = 0; i < Bands.Length; i++)
        {
            var (from, divisor, pattern, suffix) = Bands[i];
            if (value < from)
                continue;
            string shown = (value / divisor).ToString(pattern, culture);
            if (i > 0 && double.Parse(shown, NumberStyles.Float, culture) >= 1000d)
            {
                (_, divisor, pattern, suffix) = Bands[i - 1];
                shown = (value / divisor).ToString(pattern, culture);
            }
            return shown + suffix;
        }
        return value.ToString(culture);
    }
}
