/*
 * Checks the short form that CompactNumberFormatter gives to amounts, from zero to the lowest long
 * and int, sign included.
 */
using Korvane.Utils;

namespace Korvane.Tests.Utils;

public sealed class CompactNumberFormatterTests
{
    /// <summary>
    /// The suffix is chosen before rounding: 999999 is 999.999 thousands and becomes 1000k, not 1M.
    /// Beyond T no larger suffix follows. The lowest long has no positive counterpart, so plainly
    /// negating it would overflow.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1k")]
    [InlineData(1500L, "1.5k")]
    [InlineData(12345L, "12.3k")]
    [InlineData(123456L, "123k")]
    [InlineData(999999L, "1000k")]
    [InlineData(1000000L, "1M")]
    [InlineData(2500000000L, "2.5B")]
    [InlineData(-1500L, "-1.5k")]
    [InlineData(-999L, "-999")]
    [InlineData(1000000000000000L, "1000T")]
    [InlineData(long.MinValue, "-9223372T")]
    public void Amounts_are_written_with_at_most_one_decimal_and_a_thousands_suffix(long value, string expected)
    {
        Assert.Equal(expected, CompactNumberFormatter.Format(value));
    }

    [Fact]
    public void The_int_form_formats_as_the_long_form()
    {
        Assert.Equal("-2.1B", CompactNumberFormatter.Format(int.MinValue));
        Assert.Equal(CompactNumberFormatter.Format(1234L), CompactNumberFormatter.Format(1234));
    }
}
