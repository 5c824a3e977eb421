/*
 * Runs the app's headless stress mode for 300 frames and checks its printed report: the level
 * line, the frame count, a median and p99 for each name in Phases, and the garbage collection
 * line. The same run must leave its redirected data folder empty.
 */
using Xunit;

namespace Dunmarrow.Tornado.Tests;

public sealed class StressRunTests
{
    /// <summary>
    /// These must match the printed names exactly, punctuation included, because each is placed
    /// between "phase " and ": median ". Rendering is checked apart, as a headless run prints
    /// "none" for it instead of timings.
    /// </summary>
    private static readonly string[] Phases =
    {
        "input", "fixed+physics", "update", "jobs (waits, in update)", "late", "draw-list", "end of frame", "frame",
    };

    [Fact]
    public void HeadlessStressRunPrintsEveryPhaseAndLeavesNoSaveBehind()
    {
        string data = Directory.CreateTempSubdirectory("stress-data").FullName;
        try
        {
            AppProcess.Result result = AppProcess.Run(new[] { "--stress", "--headless", "--frames", "300" },
                new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data }, timeoutSeconds: 180);
            Assert.True(result.ExitCode == 0, result.Error + result.Output);
            string[] lines = result.Output.Split('\n', StringSplitOptions.TrimEntries);
            Assert.Contains(lines, l => l.StartsWith("stress: level ", StringComparison.Ordinal) && l.Contains(" voxel objects, ", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("stress: 300 frames measured", StringComparison.Ordinal));
            foreach (string phase in Phases)
            {
                Assert.Contains(lines, l => l.StartsWith("phase " + phase + ": median ", StringComparison.Ordinal) && l.Contains(" ms, p99 ", StringComparison.Ordinal));
            }
            Assert.Contains("phase render: none (headless)", lines);
            Assert.Contains(lines, l => l.StartsWith("gc: ", StringComparison.Ordinal) && l.Contains("gen2 collections; ", StringComparison.Ordinal));
            Assert.Empty(Directory.GetFileSystemEntries(data));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
