/*
 * Pins down how large amounts are shortened for display: at most two decimals, always cut and
 * never rounded up.
 */
using Xunit;
using System.Globalization;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Tests.Loop;

public sealed class FormatNumberTests
{
    /// <summary>
    /// Cutting keeps 999999 at 999.99K instead of 1000K. From 1e15 on, each further factor of 1000
    /// moves one letter pair: 1e90 is 25 steps after aa, giving az, and 1e93 rolls over to ba.
    /// </summary>
    [Theory]
    [InlineData(-5d, "0")]
    [InlineData(0d, "0")]
    [InlineData(0.5d, "0")]
    [InlineData(double.NaN, "0")]
    [InlineData(1d, "1")]
    [InlineData(999d, "999")]
    [InlineData(999.999d, "999.99")]
    [InlineData(1000d, "1K")]
    [InlineData(1290d, "1.29K")]
    [InlineData(1500d, "1.5K")]
    [InlineData(999999d, "999.99K")]
    [InlineData(1e6, "1M")]
    [InlineData(1234567d, "1.23M")]
    [InlineData(999999999d, "999.99M")]
    [InlineData(1e9, "1B")]
    [InlineData(1e12, "1T")]
    [InlineData(999.999e12, "999.99T")]
    [InlineData(1e15, "1aa")]
    [InlineData(2.5e15, "2.5aa")]
    [InlineData(1e18, "1ab")]
    [InlineData(1e90, "1az")]
    [InlineData(1e93, "1ba")]
    public void Short_numbers_round_down_within_their_unit(double value, string expected)
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        // Fixes the decimal separator to a point; the finally block restores the thread's culture
        // for later tests.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, Utility.FormatNumber(value));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
