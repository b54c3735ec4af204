/*
 * Pins down the shortened number text, the rounding that goes with it, and digit grouping. Values
 * are cut down to the band's unit, never rounded up, and the int and long overloads must agree
 * wherever both can hold the value.
 */
using Mergefield.Game.Framework;

namespace Mergefield.Game.Tests.Framework;

public class UtilsNumberTests
{
    /// <summary>
    /// Digits stay in full below 5000, then K applies up to 999999, M from a million and B from a
    /// billion. 5678 / 1000 is cut to 5, giving "5K", and negative values are left as they are.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(4999, "4999")]
    [InlineData(5000, "5K")]
    [InlineData(5678, "5K")]
    [InlineData(999999, "999K")]
    [InlineData(1000000, "1M")]
    [InlineData(1500000, "1M")]
    [InlineData(999999999, "999M")]
    [InlineData(1000000000, "1B")]
    [InlineData(int.MaxValue, "2B")]
    [InlineData(-7000, "-7000")]
    [InlineData(int.MinValue, "-2147483648")]
    public void Short_text_bands_for_both_widths(int value, string expected)
    {
        Assert.Equal(expected, Utils.GetNumberAroundString(value));
        // The cast picks the long overload.
        Assert.Equal(expected, Utils.GetNumberAroundString((long)value));
    }

    /// <summary>
    /// The second and third values are neighbours across the limit: 999,999,999,999,999 is still
    /// cut to 999999B, while one more shows all its digits.
    /// </summary>
    [Theory]
    [InlineData(2_000_000_000_000L, "2000B")]
    [InlineData(999_999_999_999_999L, "999999B")]
    [InlineData(1_000_000_000_000_000L, "1000000000000000")]
    [InlineData(long.MaxValue, "9223372036854775807")]
    [InlineData(long.MinValue, "-9223372036854775808")]
    public void Long_short_text_has_no_band_above_B_and_shows_digits_from_ten_to_the_fifteenth(long value, string expected)
    {
        Assert.Equal(expected, Utils.GetNumberAroundString(value));
    }

    /// <summary>
    /// The unit is multiplied back: 5678 becomes 5 × 1000, and 1999999999 becomes 1 × 1000000000.
    /// </summary>
    [Theory]
    [InlineData(4999, 4999)]
    [InlineData(5678, 5000)]
    [InlineData(999999, 999000)]
    [InlineData(1234567, 1000000)]
    [InlineData(1999999999, 1000000000)]
    [InlineData(-7000, -7000)]
    [InlineData(0, 0)]
    public void Rounded_value_matches_the_short_text_for_both_widths(int value, int expected)
    {
        Assert.Equal(expected, Utils.GetNumberAround(value));
        Assert.Equal(expected, Utils.GetNumberAround((long)value));
    }

    [Theory]
    [InlineData(2_345_678_901_234L, 2_345_000_000_000L)]
    [InlineData(999_999_999_999_999L, 999_999_000_000_000L)]
    [InlineData(1_000_000_000_000_000L, 1_000_000_000_000_000L)]
    [InlineData(1_234_567_890_123_456_789L, 1_234_567_890_123_456_789L)]
    public void Long_rounding_stops_at_ten_to_the_fifteenth(long value, long expected)
    {
        Assert.Equal(expected, Utils.GetNumberAround(value));
    }

    /// <summary>
    /// long.MinValue is the edge to watch, since it has no positive counterpart and negating it
    /// would overflow.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1,000")]
    [InlineData(1234567L, "1,234,567")]
    [InlineData(-1234L, "-1,234")]
    [InlineData(long.MaxValue, "9,223,372,036,854,775,807")]
    [InlineData(long.MinValue, "-9,223,372,036,854,775,808")]
    public void Grouped_digits_use_commas(long value, string expected)
    {
        Assert.Equal(expected, Utils.GetNumberFormat(value));
    }
}
