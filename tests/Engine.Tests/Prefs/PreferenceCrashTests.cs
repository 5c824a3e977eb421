using System.Diagnostics;
using System.Globalization;
using Dunmarrow.Engine.PrefsCrashChild;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Prefs;

/// <summary>Kills a writing process with SIGKILL at random moments: every write whose setter had returned
/// must be read back intact, and the file must never need to be moved aside.</summary>
public sealed class PreferenceCrashTests : IDisposable
{
    private const int Rounds = 6;

    private readonly TempDirectory _directory = new();

    public void Dispose() => _directory.Dispose();

    [Fact]
    public void EveryReturnedWriteSurvivesAKill()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        int seed = Environment.TickCount;
        var random = new Random(seed);
        int nextIndex = 0;
        for (int round = 0; round < Rounds; round++)
        {
            int lastAcknowledged = RunAndKill(nextIndex, TimeSpan.FromMilliseconds(random.Next(10, 150)));
            Assert.True(lastAcknowledged >= nextIndex, "round " + round + " (seed " + seed + "): the writer acknowledged nothing");

            using var world = new TestWorld();
            using (var store = new SqlitePreferenceStore(_directory.StoreFile))
            {
                Assert.Null(store.MovedAsideTo);
                for (int index = 0; index <= lastAcknowledged; index++)
                {
                    Assert.True(CrashValues.IsIntact(store, index),
                        "round " + round + " (seed " + seed + "): write " + index + " of " + lastAcknowledged + " was lost or damaged");
                }
                // The kill may fall between the commit and the acknowledgement: one newer write is allowed.
                int counter = store.GetInt(CrashValues.CounterKey, -1);
                Assert.InRange(counter, lastAcknowledged, lastAcknowledged + 1);
            }
            Assert.Empty(world.Logs.Messages(LogLevel.Warning));
            // Writes are the same for the same index, so redoing an unacknowledged one is harmless.
            nextIndex = lastAcknowledged + 1;
        }
    }

    /// <summary>Starts the writer, lets it run for <paramref name="runFor"/> after its first write, kills it and
    /// returns the index of the last write it reported as returned.</summary>
    private int RunAndKill(int firstIndex, TimeSpan runFor)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PrefsCrashChild.dll"));
        start.ArgumentList.Add(_directory.StoreFile);
        start.ArgumentList.Add(firstIndex.ToString(CultureInfo.InvariantCulture));

        using Process child = Process.Start(start) ?? throw new InvalidOperationException("Could not start the crash writer.");
        int lastAcknowledged = firstIndex - 1;
        try
        {
            // A writer that hangs before its first write fails the test instead of blocking it.
            string? first = child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
            if (first is null)
            {
                child.WaitForExit();
                throw new InvalidOperationException("The crash writer exited before writing (exit code " + child.ExitCode + "): " +
                                                    child.StandardError.ReadToEnd());
            }
            lastAcknowledged = ParseIndex(first);
            Thread.Sleep(runFor);
        }
        finally
        {
            if (!child.HasExited)
            {
                // Process.Kill sends SIGKILL on Unix: no finalisers, no flushing, no clean close of the store.
                child.Kill();
            }
            child.WaitForExit();
        }
        // Lines already in the pipe were printed after their setter returned; a cut-off last line was not.
        string rest = child.StandardOutput.ReadToEnd();
        string[] lines = rest.Split('\n');
        for (int i = 0; i < lines.Length - 1; i++)
        {
            lastAcknowledged = ParseIndex(lines[i]);
        }
        return lastAcknowledged;
    }

    private static int ParseIndex(string line) => int.Parse(line.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }
        string? current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }
        return "dotnet";
    }
}
