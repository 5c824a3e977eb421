using System.Globalization;
using Xunit;
using Xunit.Abstractions;

namespace Dunmarrow.Tornado.Tests;

[CollectionDefinition(SoakCollectionOrderer.CheckCollection)]
public sealed class SoakCheckCollection
{
}

/// <summary>The bot plays 300 levels headless (started before the other tests, checked after them). Compared at the
/// loads of the same level, so the same layout: the managed heap after level 300 stays within 10% of after level 20,
/// the listeners of every event bus come back to the same counts, the live objects do not pile up, and nothing is
/// logged as an error.</summary>
[Collection(SoakCollectionOrderer.CheckCollection)]
[Trait("Category", "Soak")]
public sealed class SoakTests
{
    private const int BaselineLevel = 20;
    private const double MemoryTolerance = 0.10;

    /// <summary>Pools keep what the busiest level needed (their high-water marks rise in the first half, as perks are
    /// bought), so the live objects may move a little; a leak of one object per level exceeds this over the run.</summary>
    private const double ObjectTolerance = 0.01;

    private readonly ITestOutputHelper _output;

    public SoakTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void ThreeHundredLevelsLeaveMemoryListenersAndObjectsWhereTheyWere()
    {
        bool finished = SoakRun.WaitForExit(out TimeSpan elapsed);
        List<SoakSample> samples = ReadReport();
        List<SoakSample> results = samples.FindAll(s => s.IsResult);
        Assert.True(finished, "the soak run of " + SoakRun.Levels + " levels did not finish within " + SoakRun.TimeLimit.TotalMinutes
            + " minutes; it reached " + results.Count + " level results. Look for a slowdown that grows with the levels in "
            + SoakRun.ReportPath + " (seconds=), profile a level with --timing, or on a slow machine allow more with " + SoakRun.TimeLimitVariable + "=N");
        Assert.True(SoakRun.ExitCode == 0, "the soak run exited with " + SoakRun.ExitCode + ": " + LastLines(SoakRun.Error));
        Assert.Contains("autoplay: " + SoakRun.Levels + " levels played", SoakRun.Output, StringComparison.Ordinal);
        Assert.Equal(SoakRun.Levels, results.Count);
        for (int i = 0; i < results.Count; i++)
        {
            Assert.Equal(i + 1, results[i].Level);
        }
        Assert.True(results[^1].Errors == 0, results[^1].Errors + " errors were logged: " + ErrorLines(SoakRun.Error));
        Assert.DoesNotContain("[ERROR]", SoakRun.Error, StringComparison.Ordinal);

        List<SoakSample> loads = samples.FindAll(s => s.IsLoad && s.Level >= 1);
        SoakSample baseline = loads.Find(s => s.Level >= BaselineLevel)
            ?? throw new InvalidOperationException("no level was loaded after level " + BaselineLevel + " in " + SoakRun.ReportPath);
        SoakSample last = loads.FindLast(s => s.Index == baseline.Index)!;
        Report(results, baseline, last, elapsed);
        // Every kind of growth is listed, not only the first one found.
        var problems = new List<string>();
        // One boundary's figure swings by a tenth with what the level before left in the pools, so the heap is compared
        // over a whole turn of the level order: the loads of levels 20 to 49 against those of the last 30 levels, which
        // are the same levels, level by level (median of each level's loads, summed).
        (long early, long late, int levels) = HeapOverTurns(loads, BaselineLevel, SoakRun.Levels);
        Check(problems, levels > 0 && late <= early * (1 + MemoryTolerance), string.Format(CultureInfo.InvariantCulture,
            "managed memory at the loads of {0} levels grew from {1:0.0} MB after levels {2}-{3} to {4:0.0} MB after levels {5}-{6} (more than {7:P0})",
            levels, Megabytes(early), BaselineLevel, BaselineLevel + OrderTurn - 1, Megabytes(late), SoakRun.Levels - OrderTurn + 1, SoakRun.Levels,
            MemoryTolerance));
        foreach (SoakSample load in loads)
        {
            SoakSample first = loads.Find(s => s.Index == load.Index)!;
            foreach (string eventType in first.Listeners.Keys.Union(load.Listeners.Keys))
            {
                Check(problems, first.ListenersOf(eventType) == load.ListenersOf(eventType), string.Format(CultureInfo.InvariantCulture,
                    "EventBus<{0}> had {1} listeners at the load of level index {2} after level {3} but {4} after level {5}",
                    eventType, first.ListenersOf(eventType), load.Index, first.Level, load.ListenersOf(eventType), load.Level));
            }
        }

        int half = SoakRun.Levels / 2;
        foreach (SoakSample load in loads.FindAll(s => s.Level > half))
        {
            int earlyMost = loads.FindAll(s => s.Index == load.Index && s.Level <= half).Max(s => s.InUse);
            Check(problems, load.InUse <= earlyMost * (1 + ObjectTolerance), string.Format(CultureInfo.InvariantCulture,
                "{0} objects in use (besides parked projectiles and finished explosions) at the load of level index {1} after level {2}, but at most {3} at its loads in the first {4} levels: objects pile up",
                load.InUse, load.Index, load.Level, earlyMost, half));
        }
        Assert.True(problems.Count == 0, problems.Count + " problems (report: " + SoakRun.ReportPath + "):\n" + string.Join('\n', problems.Take(20)));
        SoakRun.DeleteFiles();
    }

    /// <summary>Levels the order table plays in one turn; every level is loaded in each turn.</summary>
    private const int OrderTurn = 30;

    /// <summary>The heap at the loads of the turn after <paramref name="from"/> and of the last turn: per level index
    /// the median of its loads in each turn, summed over the indices loaded in both.</summary>
    private static (long Early, long Late, int Levels) HeapOverTurns(List<SoakSample> loads, int from, int to)
    {
        long early = 0;
        long late = 0;
        int levels = 0;
        foreach (int index in loads.Select(s => s.Index).Distinct())
        {
            List<long> first = loads.FindAll(s => s.Index == index && s.Level >= from && s.Level < from + OrderTurn).ConvertAll(s => s.Memory);
            List<long> last = loads.FindAll(s => s.Index == index && s.Level > to - OrderTurn).ConvertAll(s => s.Memory);
            if (first.Count == 0 || last.Count == 0)
            {
                continue;
            }
            early += Median(first);
            late += Median(last);
            levels++;
        }
        return (early, late, levels);
    }

    private static long Median(List<long> values)
    {
        values.Sort();
        int middle = values.Count / 2;
        return values.Count % 2 == 1 ? values[middle] : (values[middle - 1] + values[middle]) / 2;
    }

    private static void Check(List<string> problems, bool holds, string problem)
    {
        if (!holds)
        {
            problems.Add(problem);
        }
    }

    private void Report(List<SoakSample> results, SoakSample baseline, SoakSample last, TimeSpan elapsed)
    {
        _output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0} levels in {1:0.0} min ({2:0.00} s per level, {3} won); at the load of index {4}: managed memory {5:0.0} MB (live {6:0.0} MB) after level {7}, {8:0.0} MB (live {9:0.0} MB) after level {10}; objects {11} and {12}",
            results.Count, elapsed.TotalMinutes, results[^1].Seconds / results.Count, results.Count(r => r.Phase == "won"),
            baseline.Index, Megabytes(baseline.Memory), Megabytes(baseline.Live), baseline.Level, Megabytes(last.Memory), Megabytes(last.Live), last.Level,
            baseline.Objects, last.Objects));
    }

    private static List<SoakSample> ReadReport()
    {
        if (!File.Exists(SoakRun.ReportPath))
        {
            return new List<SoakSample>();
        }
        var samples = new List<SoakSample>();
        foreach (string line in File.ReadAllLines(SoakRun.ReportPath))
        {
            if (line.Length > 0)
            {
                samples.Add(SoakSample.Parse(line));
            }
        }
        return samples;
    }

    private static double Megabytes(long bytes) => bytes / (1024.0 * 1024.0);

    private static string LastLines(string text)
    {
        string[] lines = text.TrimEnd().Split('\n');
        return string.Join('\n', lines[Math.Max(0, lines.Length - 10)..]);
    }

    private static string ErrorLines(string text)
        => string.Join('\n', text.Split('\n').Where(l => l.Contains("[ERROR]", StringComparison.Ordinal)).Take(10));
}
