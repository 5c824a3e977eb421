/*
 * Pins down how AppOptions.Parse treats a command line, from both sides. The theory feeds it
 * arguments it must refuse and compares the whole error text, while the fact feeds it accepted
 * ones and reads the resulting properties. Parse gets its arguments directly, so no game or window
 * is started here.
 */
using Xunit;

namespace Dunmarrow.Tornado.Tests;

public sealed class AppOptionsTests
{
    /// <summary>
    /// Each row pairs arguments with the exact message, so rewording an error means editing its
    /// row. Assert.Throws accepts OptionException itself, not a derived type. Rows isolate one
    /// mistake: "--levels -1" comes with --autoplay so that the range is what fails, while
    /// "--levels 3" is in range and fails only for lack of --autoplay.
    /// </summary>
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
    [InlineData(new[] { "--window-size", "1080" }, "--window-size needs a size as WxH, such as 1080x1920, got '1080'")]
    [InlineData(new[] { "--window-size", "1080x" }, "--window-size needs a size as WxH, such as 1080x1920, got '1080x'")]
    [InlineData(new[] { "--window-size", "10x1920" }, "--window-size must be between 64 and 16384, got 10")]
    [InlineData(new[] { "--window-size", "540x960", "--headless" }, "--window-size needs a window; it cannot be used with --headless")]
    [InlineData(new[] { "--stress", "--save-dir", "/tmp/x" }, "--stress plays on a fresh save kept in memory; it cannot be used with --save-dir")]
    [InlineData(new[] { "--stress", "--frames", "9", "--screenshot", "x.png" }, "--stress measures frames and saves no picture; it cannot be used with --screenshot (take one with --autoplay or --scene stress-render)")]
    [InlineData(new[] { "--stress", "--autoplay" }, "--stress plays its own level with its own bot; it cannot be used with --autoplay or --scene")]
    public void BadCommandLinesNameTheOption(string[] args, string message)
        => Assert.Equal(message, Assert.Throws<OptionException>(() => AppOptions.Parse(args)).Message);

    [Fact]
    public void GoodCommandLinesParse()
    {
        // Mixes both ways of giving a value, "--frames 30" and "--seed=-4". A seed may be
        // negative, and 0 is the lowest accepted fps, whereas 0 frames is refused above.
        AppOptions options = AppOptions.Parse(new[] { "--headless", "--frames", "30", "--seed=-4", "--fps", "0" });
        Assert.True(options.Headless);
        Assert.Equal(30, options.Frames);
        Assert.Equal(-4, options.Seed);
        Assert.Equal(0, options.Fps);
        // The separator may also be a capital X, and --stress can be combined with a window size.
        AppOptions window = AppOptions.Parse(new[] { "--stress", "--window-size", "1080X1920" });
        Assert.True(window.Stress);
        Assert.Equal((1080, 1920), (window.WindowWidth, window.WindowHeight));
        // An empty command line is valid and does not ask for help.
        Assert.False(AppOptions.Parse(Array.Empty<string>()).Help);
        Assert.Contains("--frames N", AppOptions.Usage(), StringComparison.Ordinal);
    }
}
