using System.Diagnostics;
using System.Globalization;
using Dunmarrow.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Dunmarrow.Tornado.Tests;

/// <summary>Kills the autoplaying app with SIGKILL, right after a level result (while the result's saves and the next
/// screens' writes go on) or at a random moment of play, round after round on one save directory. After each kill
/// the store must open as it is (not moved aside, no warning), hold at least every value the app reported as saved
/// before the kill, and never hold less progress than the round before.</summary>
[Trait("Category", "Crash")]
public sealed class SaveCrashTests : IDisposable
{
    private const int Rounds = 8;

    /// <summary>The progress values that only grow while the bot plays (it buys nothing).</summary>
    private static readonly string[] GrowingValues = { "gold", "virtual", "skin", "gift" };

    private static readonly string[] Upgrades = { "size", "speed", "damage" };

    private readonly string _directory = Directory.CreateTempSubdirectory("save-crash").FullName;
    private readonly ITestOutputHelper _output;

    public SaveCrashTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => Directory.Delete(_directory, true);

    [Fact]
    public void ProgressSavedBeforeAKillIsThereAfterIt()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        int seed = Environment.TickCount;
        var random = new Random(seed);
        string saves = Path.Combine(_directory, "saves");
        var stored = new Dictionary<string, int>(StringComparer.Ordinal);
        int checkedValues = 0;
        for (int round = 0; round < Rounds; round++)
        {
            string where = "round " + round + " (seed " + seed + ")";
            bool afterResult = round % 2 == 0;
            SoakSample? lastReported = RunAndKill(saves, round, afterResult, random, where);
            Assert.True(lastReported is not null, where + ": the app reported no boundary before the kill");

            Dictionary<string, int> now = ReadStore(saves, where);
            // Upgrade levels only grow; gold grows too, except that the bot may have spent it on an upgrade after the
            // last report (or since the last round): then the upgrade it bought is in the store instead.
            bool boughtSinceReport = false;
            bool boughtSinceLastRound = false;
            foreach (string name in Upgrades)
            {
                int reported = lastReported!.Saved[name];
                Assert.True(now[name] >= reported, where + ": " + name + " was reported saved as " + reported + " before the kill but the store holds " + now[name]);
                boughtSinceReport |= now[name] > reported;
                if (stored.TryGetValue(name, out int before))
                {
                    Assert.True(now[name] >= before, where + ": " + name + " went back from " + before + " to " + now[name]);
                    boughtSinceLastRound |= now[name] > before;
                }
                stored[name] = now[name];
                checkedValues++;
            }
            foreach (string name in GrowingValues)
            {
                bool spendable = name == "gold";
                int reported = lastReported!.Saved[name];
                if (!(spendable && boughtSinceReport))
                {
                    Assert.True(now[name] >= reported, where + ": " + name + " was reported saved as " + reported + " before the kill but the store holds " + now[name]);
                    checkedValues++;
                }
                if (stored.TryGetValue(name, out int before) && !(spendable && boughtSinceLastRound))
                {
                    Assert.True(now[name] >= before, where + ": " + name + " went back from " + before + " to " + now[name]);
                }
                stored[name] = now[name];
            }
            // The level index and its virtual index are written by the same win: with no newer win they are as reported.
            if (now["virtual"] == lastReported!.Saved["virtual"])
            {
                Assert.True(now["level"] == lastReported.Saved["level"],
                    where + ": level index " + lastReported.Saved["level"] + " was reported saved but the store holds " + now["level"]);
                checkedValues++;
            }
            _output.WriteLine(where + (afterResult ? " after a result" : " at random") + ": level " + lastReported!.Level
                + " reported, store holds gold " + now["gold"] + ", virtual level " + now["virtual"] + ", skin " + now["skin"]);
        }
        _output.WriteLine(Rounds + " kills, " + checkedValues + " values checked");
    }

    /// <summary>Starts the app on the save directory and kills it: right after the first new level result, or a random
    /// time into play. Returns the last boundary the app reported in full before it died.</summary>
    private static SoakSample? RunAndKill(string saves, int round, bool afterResult, Random random, string where)
    {
        string report = Path.Combine(Path.GetDirectoryName(saves)!, "report-" + round + ".txt");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Dunmarrow.Tornado.dll"));
        foreach (string arg in new[] { "--headless", "--autoplay", "--save-dir", saves, "--seed", (100 + round).ToString(CultureInfo.InvariantCulture), "--soak-report", report })
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetDirectoryName(saves)!, "data");
        using Process app = Process.Start(start) ?? throw new InvalidOperationException("The app did not start.");
        // Drained so a full pipe never stalls the game before the kill.
        Task<string> output = app.StandardOutput.ReadToEndAsync();
        Task<string> error = app.StandardError.ReadToEndAsync();
        try
        {
            var clock = Stopwatch.StartNew();
            int randomMoment = random.Next(300, 4000);
            while (!app.HasExited)
            {
                if (clock.Elapsed > TimeSpan.FromSeconds(120))
                {
                    throw new TimeoutException(where + ": no level result within 120 s");
                }
                List<SoakSample> lines = ReadComplete(report);
                bool ready = afterResult
                    ? lines.Exists(s => s.IsResult)
                    : lines.Count > 0 && clock.ElapsedMilliseconds >= randomMoment;
                if (ready)
                {
                    if (afterResult)
                    {
                        // Into the saves of the result screen and the load of the next level.
                        Thread.Sleep(random.Next(0, 40));
                    }
                    break;
                }
                Thread.Sleep(2);
            }
            if (app.HasExited)
            {
                Assert.Fail(where + ": the app ended by itself (exit " + app.ExitCode + "): " + error.Result);
            }
        }
        finally
        {
            if (!app.HasExited)
            {
                // Process.Kill is SIGKILL on Unix: no flushing, no clean close of the store.
                app.Kill(true);
            }
            app.WaitForExit();
        }
        _ = output.Result;
        List<SoakSample> reported = ReadComplete(report);
        return reported.Count > 0 ? reported[^1] : null;
    }

    /// <summary>The report's lines that were written in full (a cut-off last line was not).</summary>
    private static List<SoakSample> ReadComplete(string report)
    {
        var samples = new List<SoakSample>();
        if (!File.Exists(report))
        {
            return samples;
        }
        string text;
        using (var stream = new FileStream(report, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        using (var reader = new StreamReader(stream))
        {
            text = reader.ReadToEnd();
        }
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length - 1; i++)
        {
            samples.Add(SoakSample.Parse(lines[i]));
        }
        return samples;
    }

    private static Dictionary<string, int> ReadStore(string saves, string where)
    {
        var logs = new CaptureLogSink();
        Log.AddSink(logs);
        try
        {
            using SqlitePreferenceStore store = SqlitePreferenceStore.OpenInDirectory(saves);
            Assert.True(store.MovedAsideTo is null, where + ": the store was moved aside to " + store.MovedAsideTo + " after the kill");
            Assert.Empty(logs.Messages(LogLevel.Warning));
            return new Dictionary<string, int>(StringComparer.Ordinal)
            {
                ["gold"] = store.GetInt("player_gold", -1),
                ["level"] = store.GetInt("Dunmarrow.Talvane.Common__LastSuccessfulLevelIndex", -1),
                ["virtual"] = store.GetInt("Dunmarrow.Talvane.Common__LastSuccessfulVirtualLevelIndex", -1),
                ["skin"] = store.GetInt("player_last_unlocked_skin", -1),
                ["gift"] = store.GetInt("player_last_claimed_gift", -1),
                ["size"] = store.GetInt("player_size_upgrade", -1),
                ["speed"] = store.GetInt("player_speed_upgrade", -1),
                ["damage"] = store.GetInt("player_damage_multiplier_upgrade", -1),
            };
        }
        finally
        {
            Log.RemoveSink(logs);
        }
    }
}
