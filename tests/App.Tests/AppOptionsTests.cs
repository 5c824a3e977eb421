using Xunit;

namespace Dunmarrow.Tornado.Tests;

public sealed class AppOptionsTests
{
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value N")]
    [InlineData(new[] { "--frames", "abc" }, "--frames needs a whole number, got 'abc'")]
    [InlineData(new[] { "--frames", "0" }, "--frames must be between 1 and 2147483647, got 0")]
    [InlineData(new[] { "--fps=-5" }, "--fps must be between 0 and 1000, got -5")]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus' (see --help)")]
    [InlineData(new[] { "level3" }, "unexpected argument 'level3' (see --help)")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--levels", "-1", "--autoplay" }, "--levels must be between 1 and 100000, got -1")]
    [InlineData(new[] { "--levels", "3" }, "--levels needs --autoplay (the bot counts the levels it plays)")]
    [InlineData(new[] { "--seed", "x" }, "--seed needs a whole number, got 'x'")]
    public void BadCommandLinesNameTheOption(string[] args, string message)
        => Assert.Equal(message, Assert.Throws<OptionException>(() => AppOptions.Parse(args)).Message);

    [Fact]
    public void GoodCommandLinesParse()
    {
        AppOptions options = AppOptions.Parse(new[] { "--headless", "--frames", "30", "--seed=-4", "--fps", "0" });
        Assert.True(options.Headless);
        Assert.Equal(30, options.Frames);
        Assert.Equal(-4, options.Seed);
        Assert.Equal(0, options.Fps);
        Assert.False(AppOptions.Parse(Array.Empty<string>()).Help);
        Assert.Contains("--frames N", AppOptions.Usage(), StringComparison.Ordinal);
    }
}
