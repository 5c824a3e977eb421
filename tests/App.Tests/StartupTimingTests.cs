/*
 * Runs the app headless with --autoplay and --timing, then checks the single "startup: " line it
 * prints. Each milestone must carry a time and a frame number, and the frame of the start menu is
 * compared with the splash length that SplashFrames works out from the JSON config in the test's
 * output folder. Changing the durations in that config therefore moves the expected frame without
 * an edit here.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit;

namespace Dunmarrow.Tornado.Tests;

public sealed class StartupTimingTests
{
    [Fact]
    public void TimingReportsEveryStartupMilestoneOfAnAutoplayedRun()
    {
        // A fresh save folder starts the run without earlier progress, and the finally block
        // removes it even when an assertion fails.
        string saves = Directory.CreateTempSubdirectory("startup-timing").FullName;
        try
        {
            AppProcess.Result result = AppProcess.Run(new[] { "--headless", "--autoplay", "--timing", "--frames", "400", "--save-dir", saves });
            Assert.True(result.ExitCode == 0, result.Error);
            string line = Assert.Single(result.Output.Split('\n', StringSplitOptions.TrimEntries), l => l.StartsWith("startup: ", StringComparison.Ordinal));
            Assert.DoesNotContain("not reached", line, StringComparison.Ordinal);
            foreach (string milestone in new[] { "first frame ", "start menu ", "first playable frame ", "first frame in play " })
            {
                // The names end in a space and digits must follow at once, so "first frame "
                // cannot be satisfied by the text of "first frame in play ".
                Assert.Matches(milestone + @"\d+ ms after process start \(frame \d+\)", line);
            }
            // The game scene is built under the splash; the menu counts only once the whole splash has played.
            int menuFrame = int.Parse(Regex.Match(line, @"start menu \d+ ms after process start \(frame (\d+)\)").Groups[1].Value, CultureInfo.InvariantCulture);
            Assert.True(menuFrame >= SplashFrames(), "start menu at frame " + menuFrame + ", before the splash of " + SplashFrames() + " frames ended: " + line);
        }
        finally
        {
            Directory.Delete(saves, true);
        }
    }

    /// <summary>Frames of the shipped splash on the headless 60 Hz clock.</summary>
    private static int SplashFrames()
    {
        string config = Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Modules", "SplashScreenConfig.json");
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(config));
        JsonElement root = document.RootElement;
        double seconds = root.GetProperty("fadeInDuration").GetDouble() + root.GetProperty("waitDuration").GetDouble() + root.GetProperty("fadeOutDuration").GetDouble();
        // Rounds a partial frame down, so 2.51 s gives 150 frames rather than 151 and the lower
        // bound is not set a frame too late.
        return (int)Math.Floor(seconds * 60);
    }
}
