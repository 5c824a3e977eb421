using Xunit;

namespace Dunmarrow.Tornado.Tests;

public sealed class StartupTimingTests
{
    [Fact]
    public void TimingReportsEveryStartupMilestoneOfAnAutoplayedRun()
    {
        string saves = Directory.CreateTempSubdirectory("startup-timing").FullName;
        try
        {
            AppProcess.Result result = AppProcess.Run(new[] { "--headless", "--autoplay", "--timing", "--frames", "400", "--save-dir", saves });
            Assert.True(result.ExitCode == 0, result.Error);
            string line = Assert.Single(result.Output.Split('\n', StringSplitOptions.TrimEntries), l => l.StartsWith("startup: ", StringComparison.Ordinal));
            Assert.DoesNotContain("not reached", line, StringComparison.Ordinal);
            foreach (string milestone in new[] { "first frame ", "start menu ", "first playable frame ", "first frame in play " })
            {
                Assert.Matches(milestone + @"\d+ ms after process start \(frame \d+\)", line);
            }
        }
        finally
        {
            Directory.Delete(saves, true);
        }
    }
}
