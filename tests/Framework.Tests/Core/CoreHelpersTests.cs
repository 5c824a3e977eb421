/*
 * Checks the framework's small helpers: type names, exception factories, logging, timer and sign
 * functions, lists, object summaries and random draws. The tests are independent and share only
 * the types declared at the top, which give the name and summary helpers known input. Tests that
 * log or draw random values open a TestWorld first. Random results are checked over 50 rounds, or
 * with exclusions that leave a single possible answer.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement.Databases;
using Dunmarrow.Talvane.Common.LevelManagement.Events;
using Dunmarrow.Talvane.Common.LevelManagement.Levels;
using Dunmarrow.Talvane.Common.Utility;
using Xunit;

namespace Dunmarrow.Talvane.Tests.Core;

public class CoreHelpersTests
{
    public sealed class Nested
    {
    }

    /// <summary>
    /// Covers the cases a summary has to list: two instance properties, one static property and one
    /// field. Flag is true only when the constructor runs; default(Summary) leaves it false.
    /// </summary>
    public readonly record struct Summary(int Count, string? Label)
    {
        public static int Shared => 7;

        public readonly bool Flag = true;
    }

    /// <summary>
    /// Names are the runtime ones, so int appears as Int32, and type arguments are formatted by the
    /// same rule at each depth. A nested type loses the name of its outer class.
    /// </summary>
    public static TheoryData<Type, string> FormattedNames => new()
    {
        { typeof(Nested), "Nested" },
        { typeof(EventBusConfigModule), "EventBusConfigModule" },
        { typeof(EventBus<LevelCompletedEvent>), "EventBus<LevelCompletedEvent>" },
        { typeof(LevelDatabase<TemplateLevelDatabase, TemplateLevel>), "LevelDatabase<TemplateLevelDatabase, TemplateLevel>" },
        { typeof(Dictionary<string, List<int>>), "Dictionary<String, List<Int32>>" },
    };

    [Theory]
    [MemberData(nameof(FormattedNames))]
    public void Formatted_names_drop_namespaces_and_arity_markers(Type type, string expected)
    {
        Assert.Equal(expected, type.GetFormattedName());
    }

    [Fact]
    public void Out_of_range_factory_appends_details_only_when_visible()
    {
        TalvaneCommonException withDetails = TalvaneCommonException.FromArgumentOutOfRange("mod", 0, "Right-hand side operand a modulo operation cannot be 0.");
        Assert.Equal("mod is out of range with a value of 0\nDetails: Right-hand side operand a modulo operation cannot be 0.", withDetails.Message);
        var inner = Assert.IsType<ArgumentOutOfRangeException>(withDetails.InnerException);
        Assert.Equal("mod", inner.ParamName);
        Assert.Equal(0, inner.ActualValue);

        // Details made of spaces count as absent, so the second line is left out.
        Assert.Equal("mod is out of range with a value of 0", TalvaneCommonException.FromArgumentOutOfRange("mod", 0, "   ").Message);

        TalvaneCommonException notSupported = TalvaneCommonException.FromNotSupported("no");
        Assert.Equal("no", notSupported.Message);
        Assert.IsType<NotSupportedException>(notSupported.InnerException);
    }

    [Fact]
    public void Infinite_loop_exception_messages()
    {
        Assert.Equal("Possible infinite loop!", new PossibleInfiniteLoopException().Message);
        Assert.Equal("Possible infinite loop! Loop is not finished in 100 cycle.", new PossibleInfiniteLoopException(100).Message);
    }

    [Fact]
    public void InfoFast_joins_bundles_into_one_line()
    {
        using var world = new TestWorld();
        DebugLogger.InfoFast(new[] { new DebugLogger.NameValueBundle<int>(3, "a"), new DebugLogger.NameValueBundle<int>(4, "b") });
        // An empty array still logs one line, the empty string expected below.
        DebugLogger.InfoFast(Array.Empty<DebugLogger.NameValueBundle<int>>());
        Assert.Equal(new[] { "a : 3, b : 4", "" }, world.Logs.Messages(LogLevel.Info));
        Assert.Equal(string.Empty, new DebugLogger.NameValueBundle<int>(1).Name);
    }

    /// <summary>
    /// Fractions of a second are cut, not rounded, so 59.99 stays 00:59. Minutes don't roll over
    /// into hours: 6000 / 60 gives 100:00. Negative and NaN input gives 00:00.
    /// </summary>
    [Theory]
    [InlineData(5.9f, "00:05")]
    [InlineData(59.99f, "00:59")]
    [InlineData(65f, "01:05")]
    [InlineData(3600f, "60:00")]
    [InlineData(6000f, "100:00")]
    [InlineData(-3f, "00:00")]
    [InlineData(float.NaN, "00:00")]
    public void FormatTimer_writes_minutes_and_seconds(float seconds, string expected)
    {
        Assert.Equal(expected, seconds.FormatTimer());
    }

    /// <summary>
    /// MathF.Sign throws on NaN; this one must return 0.
    /// </summary>
    [Theory]
    [InlineData(-0.0f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(2.5f, 1f)]
    [InlineData(-0.1f, -1f)]
    public void Sign_is_zero_for_zero_and_nan(float value, float expected)
    {
        Assert.Equal(expected, MathUtility.Sign(value));
    }

    [Fact]
    public void List_helpers()
    {
        var list = new List<char> { 'a', 'b', 'c', 'd' };
        // The last element moves into the hole instead of the tail shifting down: a b c d becomes
        // a d c. Order is not kept, so callers must not rely on it.
        list.RemoveAtFast(1);
        Assert.Equal("adc", new string(list.ToArray()));
        Assert.Equal('c', list.GetLast());
        list.RemoveLast();
        Assert.Equal("ad", new string(list.ToArray()));
        list.Resize(4, 'z');
        Assert.Equal("adzz", new string(list.ToArray()));
        list.Resize(1);
        Assert.Equal("a", new string(list.ToArray()));
        // On an empty list GetLast returns the default, while RemoveLast throws.
        Assert.Equal(default, new List<int>().GetLast());
        Assert.Throws<ArgumentException>(() => new List<int>().RemoveLast());
        Assert.Throws<ArgumentOutOfRangeException>(() => list.RemoveAtFast(1));
    }

    [Fact]
    public void Object_summary_lists_properties_then_fields_in_declaration_order()
    {
        string summary = new Summary(3, null).ToObjectSummaryString();
        // A null value prints as nothing after the colon, and each entry ends with a newline, the
        // last one too.
        Assert.Equal("Count: 3\nLabel: \nShared: 7\nFlag: True\n", summary);
        Assert.Equal("a, 1", new object[] { "a", 1 }.JoinToString(", "));
    }

    [Fact]
    public void Random_letters_respect_exclusions()
    {
        using var world = new TestWorld();
        // 150 letters are drawn; without the filter, the chance of meeting none of A, B and C
        // would be about 1 in 100 million.
        for (int i = 0; i < 50; i++)
        {
            string letters = Utils.GetRandomUppercaseString(3, "ABC");
            Assert.Equal(3, letters.Length);
            Assert.DoesNotContain('A', letters);
            Assert.DoesNotContain('B', letters);
            Assert.DoesNotContain('C', letters);
        }
        Assert.Equal(string.Empty, Utils.GetRandomUppercaseString(0));
        // Excluding all letters but Q leaves one answer; excluding the whole alphabet must throw,
        // since no letter can be drawn.
        Assert.Equal('Q', Utils.GetRandomUppercaseEnglishLetter(Utils.EnglishAlphabetUppercase.Replace("Q", "", StringComparison.Ordinal)));
        Assert.Throws<ArgumentException>(() => Utils.GetRandomUppercaseEnglishLetter(Utils.EnglishAlphabetUppercase));
    }

    [Fact]
    public void Random_ints_skip_exclusions_and_refuse_ranges_with_nothing_left()
    {
        using var world = new TestWorld();
        for (int i = 0; i < 50; i++)
        {
            // The upper bound is exclusive: 2 to 4 holds 2 and 3, and without 2 only 3 is left.
            Assert.Equal(3, Utils.GetRandomIntExcept(2, 4, 2));
            Assert.Equal(4, Utils.GetRandomIntExcept(2, 5, new[] { 2, 3 }));
            Assert.Equal(7, Utils.ConditionalGenerate(x => x == 7, () => Rand.Range(0, 10)));
        }
        // These would draw forever.
        Assert.Throws<ArgumentException>(() => Utils.GetRandomIntExcept(3, 4, 3));
        Assert.Throws<ArgumentException>(() => Utils.GetRandomIntExcept(3, 5, new List<int> { 4, 3 }));
        // An empty range is a different error from a range whose values are all excluded;
        // Assert.Throws accepts only the exact type.
        Assert.Throws<ArgumentOutOfRangeException>(() => Utils.GetRandomIntExcept(3, 3, 0));
    }

    [Fact]
    public void Small_helpers()
    {
        using var world = new TestWorld();
        Assert.Equal("Level_0", Utils.GetLevelName(0));
        Assert.Equal(new System.Numerics.Vector3(2f, -1f, 0.5f), Vector3Utility.Divide(new(4f, 3f, 1f), new(2f, -3f, 2f)));
        Assert.Equal(float.MinValue, Vector3Utility.MinValue.Y);
        Assert.Equal(float.MaxValue, Vector3Utility.MaxValue.Z);
        for (int i = 0; i < 50; i++)
        {
            System.Numerics.Vector3 point = Vector3Utility.GetRandomXZUnit();
            Assert.Equal(0f, point.Y);
            // The point may lie anywhere within the unit circle; the extra 0.0001 absorbs
            // rounding.
            Assert.True(point.Length() <= 1.0001f);
        }
    }
}
