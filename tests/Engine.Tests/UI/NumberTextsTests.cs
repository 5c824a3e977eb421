/*
 * Checks NumberTexts, which is built from a format, a first number and a count, and then asked for
 * texts through Get. The tests compare numbers in and out of the range with the expected text,
 * measure that reads in the range allocate nothing, and check culture matching and argument
 * errors.
 */
using System.Globalization;
using Xunit;

namespace Dunmarrow.Engine.Tests.UI;

/// <summary>Texts of whole numbers made once for a range, and formatted when asked outside it.</summary>
public sealed class NumberTextsTests
{
    [Theory]
    [InlineData("Level {0}", 1, 5, 3, "Level 3")]
    [InlineData("lvl {0}", 1, 100, 100, "lvl 100")]
    [InlineData("-{0}", 0, 10, 0, "-0")]
    [InlineData("{0}", 0, 1000, 101, "101")]
    [InlineData("Level {0}", 1, 5, 6, "Level 6")]
    [InlineData("Level {0}", 1, 5, 0, "Level 0")]
    [InlineData("{0}", 0, 3, -4, "-4")]
    [InlineData("{0}", 0, 0, 7, "7")]
    public void TextsMatchTheFormatInsideAndOutsideTheRange(string format, int first, int count, int number, string expected)
    {
        // The range runs from first to first + count - 1, so 1 and 5 cover 1 to 5, with 0 and 6
        // just outside. A count of 0 is legal and leaves every number to be formatted on request.
        var texts = new NumberTexts(format, first, count);

        Assert.Equal(expected, texts.Get(number));
    }

    [Fact]
    public void NumbersInRangeReturnTheTextMadeAtConstructionWithoutAllocating()
    {
        var texts = new NumberTexts("Level {0}", 0, 32);
        // This read comes before the measurement, so the first call of Get is not part of it; its
        // result is kept to compare the instance later.
        string first = texts.Get(17);

        long before = GC.GetAllocatedBytesForCurrentThread();
        string again = texts.Get(17);
        for (int i = 0; i < 32; i++)
        {
            _ = texts.Get(i);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(first, again);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void TheCultureFormatsTheNumbersAndIsPartOfTheMatch()
    {
        var german = CultureInfo.GetCultureInfo("de-DE");
        var texts = new NumberTexts("{0:N0}", 1000, 2, german);

        Assert.Equal("1.000", texts.Get(1000));
        // The range holds 1000 and 1001, so 2000 is formatted on request and must use the same
        // culture, with a point between the thousands.
        Assert.Equal("2.000", texts.Get(2000));
        Assert.True(texts.Matches("{0:N0}", german));
        Assert.False(texts.Matches("{0:N0}", CultureInfo.InvariantCulture));
        Assert.False(texts.Matches("{0}", german));
    }

    [Fact]
    public void BadArgumentsFailNamingTheFormatOrArgument()
    {
        FormatException format = Assert.Throws<FormatException>(() => new NumberTexts("Level {1}", 0, 3));
        Assert.Contains("\"Level {1}\"", format.Message);
        Assert.Equal("count", Assert.Throws<ArgumentOutOfRangeException>(() => new NumberTexts("{0}", 0, -1)).ParamName);
        // A range of two from int.MaxValue would end past the largest int, so the count is
        // rejected instead of the end wrapping round to a negative number.
        Assert.Equal("count", Assert.Throws<ArgumentOutOfRangeException>(() => new NumberTexts("{0}", int.MaxValue, 2)).ParamName);
        Assert.Throws<ArgumentNullException>(() => new NumberTexts(null!, 0, 1));
    }
}
