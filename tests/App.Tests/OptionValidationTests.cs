/*
 * Starts the app through AppProcess.Run with arguments it must refuse, then checks the exit code
 * and the error text. Plain bad values come from a table and are compared word for word. The two
 * path tests first set up real files and directories that cannot be used, check only the stable
 * parts of the message, and remove what they created in a finally block.
 */
using Xunit;

namespace Dunmarrow.Tornado.Tests;

/// <summary>Bad values on the command line end the run before anything starts: one line naming the option, exit 2.</summary>
public sealed class OptionValidationTests
{
    /// <summary>
    /// Each row holds the arguments and the whole expected message. The seeds take different paths:
    /// 'x' is no number at all, while 99999999999 is one but exceeds the int maximum of 2147483647,
    /// so it gets the range message.
    /// </summary>
    public static TheoryData<string[], string> BadValues() => new()
    {
        { new[] { "--autoplay", "--levels", "-1" }, "error: --levels must be between 1 and 100000, got -1" },
        { new[] { "--autoplay", "--levels", "0" }, "error: --levels must be between 1 and 100000, got 0" },
        { new[] { "--seed", "x" }, "error: --seed needs a whole number, got 'x'" },
        { new[] { "--seed", "99999999999" }, "error: --seed must be between -2147483648 and 2147483647, got 99999999999" },
        { new[] { "--levels", "3" }, "error: --levels needs --autoplay (the bot counts the levels it plays)" },
        { new[] { "--headless", "--soak-report" }, "error: --soak-report needs a value FILE" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void ABadValueIsOneLineNamingTheOptionAndExitTwo(string[] args, string expected)
    {
        AppProcess.Result result = AppProcess.Run(args);
        Assert.Equal(2, result.ExitCode);
        // Trim drops the final line break; as the whole text is compared, a second error line
        // would fail here too.
        Assert.Equal(expected, result.Error.Trim());
        Assert.Equal(string.Empty, result.Output);
    }

    /// <summary>A save directory that cannot hold the store: an existing directory the process may not write into
    /// (as root no permission bit stops a write, so a directory of the read-only /proc stands in), and a path under
    /// a file.</summary>
    [Fact]
    public void AnUnwritableSaveDirectoryIsOneLineAndExitTwo()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // GetTempFileName also creates the file, so the path built below it has a regular file as
        // its parent.
        string file = Path.GetTempFileName();
        string locked = Directory.CreateTempSubdirectory("locked-saves").FullName;
        try
        {
            string unwritable = locked;
            if (Environment.UserName == "root")
            {
                unwritable = "/proc/self";
            }
            else
            {
                // Read and execute without write: the directory can be listed and entered, but
                // nothing can be created in it.
                File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            }
            foreach (string saves in new[] { unwritable, Path.Combine(file, "saves") })
            {
                AppProcess.Result result = AppProcess.Run(new[] { "--headless", "--frames", "3", "--save-dir", saves });
                Assert.Equal(2, result.ExitCode);
                string line = Assert.Single(result.Error.Trim().Split('\n'));
                Assert.StartsWith("error: the save store cannot be used: ", line, StringComparison.Ordinal);
                Assert.Contains(saves, line, StringComparison.Ordinal);
                Assert.Contains("--save-dir", line, StringComparison.Ordinal);
            }
        }
        finally
        {
            // Write permission comes back first so that the recursive delete can remove anything
            // inside.
            File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(locked, true);
            File.Delete(file);
        }
    }

    [Fact]
    public void ASoakReportThatCannotBeWrittenIsOneLineBeforeAnythingStarts()
    {
        string directory = Directory.CreateTempSubdirectory("soak-report").FullName;
        try
        {
            // The report path is an existing directory, which cannot be opened as a file.
            AppProcess.Result result = AppProcess.Run(new[] { "--headless", "--frames", "3", "--soak-report", directory });
            Assert.Equal(2, result.ExitCode);
            Assert.StartsWith("error: --soak-report: cannot write '" + directory + "'", result.Error.Trim(), StringComparison.Ordinal);
            Assert.Single(result.Error.Trim().Split('\n'));
        }
        finally
        {
            Directory.Delete(directory, true);
        }
    }
}
