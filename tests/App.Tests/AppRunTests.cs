/*
 * Checks the built app from outside: each test starts it through `AppProcess.Run` with
 * command-line options and judges the exit code, the two output streams and, for `--stats`, the
 * save directory afterwards. The tests expect exit code 0 for a finished run, 1 when there is no
 * display, and 2 for a bad option, directory or module file. Tests that need files make their own
 * temporary ones and delete them in a `finally` block, so a failed assertion leaves nothing
 * behind.
 */
using Xunit;

namespace Dunmarrow.Tornado.Tests;

public sealed class AppRunTests
{
    [Fact]
    public void HeadlessRunPrintsASummary()
    {
        AppProcess.Result result = AppProcess.Run(new[] { "--headless", "--frames", "30" });
        // The child's error text is the assertion message, so a failed run shows its cause in the
        // test report.
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.StartsWith("headless: 30 frames", result.Output.Trim(), StringComparison.Ordinal);
    }

    [Fact]
    public void BadOptionExitsWithTwoAndOneLine()
    {
        AppProcess.Result result = AppProcess.Run(new[] { "--frames", "-3" });
        Assert.Equal(2, result.ExitCode);
        // The whole trimmed error stream is compared, so a stack trace or second line would fail
        // too.
        Assert.Equal("error: --frames must be between 1 and 2147483647, got -3", result.Error.Trim());
    }

    [Fact]
    public void UnusableDirectoriesAreOneLineErrorsWithExitTwo()
    {
        // `GetTempFileName` creates the file, so `--save-dir` names an existing path that is not a
        // directory.
        string file = Path.GetTempFileName();
        string empty = Directory.CreateTempSubdirectory("no-content").FullName;
        try
        {
            AppProcess.Result saveDir = AppProcess.Run(new[] { "--headless", "--frames", "3", "--save-dir", file });
            Assert.Equal(2, saveDir.ExitCode);
            Assert.StartsWith("error: the save store cannot be used: ", saveDir.Error.Trim(), StringComparison.Ordinal);
            Assert.Contains(file, saveDir.Error, StringComparison.Ordinal);
            // Trimming drops the final newline, so the split yields one element only for a
            // one-line message.
            Assert.Single(saveDir.Error.Trim().Split('\n'));

            AppProcess.Result content = AppProcess.Run(new[] { "--headless", "--frames", "3", "--content", empty });
            Assert.Equal(2, content.ExitCode);
            Assert.Equal("error: --content: no Resources folder in " + empty, content.Error.Trim());
        }
        finally
        {
            File.Delete(file);
            Directory.Delete(empty, true);
        }
    }

    [Fact]
    public void StatsReadsTheAnalyticsStoreOfTheSaveDirectory()
    {
        string saves = Directory.CreateTempSubdirectory("stats").FullName;
        try
        {
            AppProcess.Result result = AppProcess.Run(new[] { "--stats", "--save-dir", saves });
            Assert.Equal(0, result.ExitCode);
            Assert.StartsWith("No analytics events recorded yet", result.Output.Trim(), StringComparison.Ordinal);
            // The directory began empty, so a database here could only come from the run.
            Assert.False(File.Exists(Path.Combine(saves, "analytics.db")), "--stats only reads");
        }
        finally
        {
            Directory.Delete(saves, true);
        }
    }

    [Fact]
    public void MissingDisplaySuggestsHeadlessOrXvfb()
    {
        // A null value makes `AppProcess.Run` remove the variable, so the result is the same on a
        // desktop that sets both.
        AppProcess.Result result = AppProcess.Run(new[] { "--frames", "3" }, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("--headless", result.Error, StringComparison.Ordinal);
        Assert.Contains("xvfb-run", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void HeadlessRunBootsTheShippedModules()
    {
        AppProcess.Result result = AppProcess.Run(new[] { "--headless", "--frames", "5" });
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("LevelServiceLocator: Registering progression manager (ProgressionManager)", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void ABrokenModuleFileStopsStartUpWithItsName()
    {
        string content = Directory.CreateTempSubdirectory("content").FullName;
        try
        {
            // Only a copy is broken, because other tests run on the content beside the test
            // assembly.
            CopyDirectory(Path.Combine(AppContext.BaseDirectory, "content"), content);
            string module = Path.Combine(content, "Resources", "Modules", "StartupConfigurator.json");
            // The JSON is well formed; the unknown field is what must be reported.
            File.WriteAllText(module, "{ \"$type\": \"StartupConfigurator\", \"noSuchField\": 1 }");
            AppProcess.Result result = AppProcess.Run(new[] { "--headless", "--frames", "5", "--content", content });
            Assert.Equal(2, result.ExitCode);
            Assert.Contains("StartupConfigurator.json", result.Error, StringComparison.Ordinal);
            Assert.Contains("noSuchField", result.Error, StringComparison.Ordinal);
            // .NET stack trace lines start with this text.
            Assert.DoesNotContain("   at ", result.Error, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    /// <summary>
    /// `to` must exist or be creatable; directories come first because `File.Copy` does not create
    /// them. Swapping the root turns `/a/content/Resources` into `/tmp/x/Resources`.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal), true);
        }
    }
}
