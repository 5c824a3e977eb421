using Xunit;

namespace Dunmarrow.Tornado.Tests;

public sealed class AppRunTests
{
    [Fact]
    public void HeadlessRunPrintsASummary()
    {
        AppProcess.Result result = AppProcess.Run(new[] { "--headless", "--frames", "30" });
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.StartsWith("headless: 30 frames", result.Output.Trim(), StringComparison.Ordinal);
    }

    [Fact]
    public void BadOptionExitsWithTwoAndOneLine()
    {
        AppProcess.Result result = AppProcess.Run(new[] { "--frames", "-3" });
        Assert.Equal(2, result.ExitCode);
        Assert.Equal("error: --frames must be between 1 and 2147483647, got -3", result.Error.Trim());
    }

    [Fact]
    public void MissingDisplaySuggestsHeadlessOrXvfb()
    {
        AppProcess.Result result = AppProcess.Run(new[] { "--frames", "3" }, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("--headless", result.Error, StringComparison.Ordinal);
        Assert.Contains("xvfb-run", result.Error, StringComparison.Ordinal);
    }
}
