/*
 * Pins the short text that xShrink.Shrink gives for a long, from plain digits below a thousand up
 * to the Qi suffix. One theory runs a table of values under the invariant culture, and a separate
 * fact repeats a few under German rules. Both set the culture through a CultureScope, whose
 * disposal puts the old one back even when an assertion fails.
 */
using System.Globalization;
using Lobcar.Game.Core;

namespace Lobcar.Game.Tests.Core;

public sealed class ShrinkTests
{
    /// <summary>
    /// The number of decimals is not the same for each unit: 12,345 gives 12.35K, but
    /// 12,345,678,901 gives 12.3B. Trailing zeros go, so 1,004,999 rounds to 1.00 and reads 1M.
    /// Negative values stay ungrouped digits without a suffix.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1_000L, "1K")]
    [InlineData(1_500L, "1.5K")]
    [InlineData(2_000L, "2K")]
    [InlineData(9_999L, "10K")]
    [InlineData(12_345L, "12.35K")]
    [InlineData(99_999L, "100K")] // rounded to two decimals
    [InlineData(100_000L, "100K")]
    [InlineData(123_456L, "123.5K")]
    [InlineData(999_499L, "999.5K")]
    [InlineData(999_949L, "999.9K")]
    [InlineData(999_950L, "1M")] // a thousand K reads as the next unit
    [InlineData(999_999L, "1M")]
    [InlineData(1_000_000L, "1M")]
    [InlineData(1_004_999L, "1M")]
    [InlineData(1_006_000L, "1.01M")]
    [InlineData(1_234_567L, "1.23M")]
    [InlineData(99_999_999L, "100M")]
    [InlineData(999_999_999L, "1B")]
    [InlineData(123_456_789L, "123.5M")]
    [InlineData(2_147_483_647L, "2.15B")]
    [InlineData(12_345_678_901L, "12.3B")]
    [InlineData(999_999_999_999L, "1T")]
    [InlineData(1_000_000_000_000L, "1T")]
    [InlineData(999_999_999_999_999L, "1Qa")]
    [InlineData(999_999_999_999_999_999L, "1Qi")]
    [InlineData(45_600_000_000_000L, "45.6T")]
    [InlineData(1_500_000_000_000_000L, "1.5Qa")]
    [InlineData(1_230_000_000_000_000_000L, "1.23Qi")]
    [InlineData(long.MaxValue, "9.22Qi")]
    [InlineData(-5_000L, "-5000")]
    [InlineData(-2_147_483_648L, "-2147483648")]
    public void Shrink(long value, string expected)
    {
        using var _ = new CultureScope(CultureInfo.InvariantCulture);

        Assert.Equal(expected, xShrink.Shrink(value));
    }

    [Fact]
    public void Shrink_UsesTheCurrentCulturesDecimalSeparator()
    {
        using var _ = new CultureScope(CultureInfo.GetCultureInfo("de-DE"));

        Assert.Equal("1,5K", xShrink.Shrink(1_500));
        Assert.Equal("12,35K", xShrink.Shrink(12_345));
        Assert.Equal("1M", xShrink.Shrink(999_999));
    }

    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// A field initializer runs before the constructor body, so this holds the culture from
        /// before the switch.
        /// </summary>
        private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

        public CultureScope(CultureInfo culture) => CultureInfo.CurrentCulture = culture;

        public void Dispose() => CultureInfo.CurrentCulture = _previous;
    }
}
