using System.Globalization;
using System.Text.RegularExpressions;
using Xunit;
using Xunit.Abstractions;

namespace Dunmarrow.Tornado.Tests;

/// <summary>The autoplay bot playing the shipped levels headless: its result lines, the progress it leaves in the save
/// store, the scene-level preset, and the balance of the first levels after the tutorial.</summary>
public sealed partial class AutoplayRunTests(ITestOutputHelper output)
{
    private const int Seeds = 5;
    private const int BalancedLevels = 10;

    [Fact]
    public void ThreeLevelsPrintThreeResultsAndTheNextRunContinuesFromTheSave()
    {
        string saves = Directory.CreateTempSubdirectory("autoplay").FullName;
        try
        {
            AppProcess.Result first = AppProcess.Run(new[] { "--autoplay", "--headless", "--levels", "3", "--seed", "1", "--save-dir", saves }, timeoutSeconds: 240);
            Assert.True(first.ExitCode == 0, first.Error);
            Assert.DoesNotContain("[ERROR]", first.Error, StringComparison.Ordinal);
            List<LevelResult> results = LevelResult.ParseAll(first.Output);
            Assert.Equal(3, results.Count);
            Assert.Contains("autoplay: starting at level 1 with 0 gold", first.Output, StringComparison.Ordinal);
            Assert.Contains("autoplay: 3 levels played", first.Output, StringComparison.Ordinal);
            int wins = results.Count(r => r.Won);
            int nextLevel = 1 + wins; // a lost level is played again
            int gold = results[^1].TotalGold;

            using (var store = Dunmarrow.Engine.SqlitePreferenceStore.OpenInDirectory(saves))
            {
                Assert.Equal(gold, store.GetInt("player_gold", -1));
            }
            AppProcess.Result second = AppProcess.Run(new[] { "--autoplay", "--headless", "--levels", "1", "--seed", "1", "--save-dir", saves }, timeoutSeconds: 240);
            Assert.True(second.ExitCode == 0, second.Error);
            Assert.Contains("autoplay: starting at level " + nextLevel + " with " + gold + " gold", second.Output, StringComparison.Ordinal);
            LevelResult next = Assert.Single(LevelResult.ParseAll(second.Output));
            Assert.Equal(nextLevel, next.Level);
        }
        finally
        {
            Directory.Delete(saves, true);
        }
    }

    /// <summary>Two runs of one build with the same seed and fresh saves play the same game: the same result lines, the
    /// same summary, the same frame count. Both run at once, so they also compete for the cores as runs on a busy
    /// machine do.</summary>
    [Fact]
    public async Task TwoRunsWithTheSameSeedPrintTheSameResults()
    {
        string[] saves = { Directory.CreateTempSubdirectory("repeat").FullName, Directory.CreateTempSubdirectory("repeat").FullName };
        try
        {
            Task<AppProcess.Result>[] runs = saves.Select(dir => Task.Run(() => AppProcess.Run(
                new[] { "--autoplay", "--headless", "--levels", "3", "--seed", "4", "--save-dir", dir }, timeoutSeconds: 240))).ToArray();
            AppProcess.Result[] results = await Task.WhenAll(runs);
            foreach (AppProcess.Result result in results)
            {
                Assert.True(result.ExitCode == 0, result.Error);
            }
            string[] first = GameLines(results[0].Output);
            Assert.Equal(3, LevelResult.ParseAll(results[0].Output).Count);
            Assert.Equal(first, GameLines(results[1].Output));
        }
        finally
        {
            foreach (string dir in saves)
            {
                Directory.Delete(dir, true);
            }
        }
    }

    /// <summary>The output lines with the wall-clock time of the summary taken out, the only part that may differ.</summary>
    private static string[] GameLines(string output)
        => output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(line => WallClock().Replace(line, " in (wall clock) ms"))
            .ToArray();

    [GeneratedRegex(@" in \d+(\.\d+)? ms")]
    private static partial Regex WallClock();

    [Fact]
    public void TheScenePresetLoadsEveryLevelAsASceneOfItsOwn()
    {
        string saves = Directory.CreateTempSubdirectory("autoplay-scenes").FullName;
        try
        {
            AppProcess.Result run = AppProcess.Run(new[] { "--autoplay", "--headless", "--level-scenes", "--levels", "2", "--seed", "2", "--save-dir", saves }, timeoutSeconds: 240);
            Assert.True(run.ExitCode == 0, run.Error);
            Assert.DoesNotContain("[ERROR]", run.Error, StringComparison.Ordinal);
            Assert.Contains("LevelServiceLocator: Registering level loader (SceneLevelLoader)", run.Error, StringComparison.Ordinal);
            Assert.Contains("LevelServiceLocator: Registering level database (SceneLevelDatabase)", run.Error, StringComparison.Ordinal);
            Assert.Contains("SceneLevelLoader: Loading Scenes/Levels/Tutorial", run.Error, StringComparison.Ordinal);
            Assert.Contains("SceneLevelLoader: Unloading Scenes/Levels/Tutorial", run.Error, StringComparison.Ordinal);
            Assert.Equal(2, LevelResult.ParseAll(run.Output).Count);
        }
        finally
        {
            Directory.Delete(saves, true);
        }
    }

    /// <summary>Seeds 1 to 5 from a fresh save: each of the first ten levels after the tutorial is won at least once, and
    /// the median win of each uses between 40% and 90% of its fuel (enough to ask for a good route, not a sprint).
    /// A balance check, run on demand (<c>./test.sh --filter Category=Balance</c>) rather than on every change: a
    /// seeded run is reproducible, so the table only moves when the game does, but any change to the levels, the
    /// upgrades or the bot reshuffles every run after it, and the check takes over a minute.</summary>
    [Fact]
    [Trait("Category", "Balance")]
    public async Task TheFirstTenLevelsAreWonWithAMedianFuelUseBetweenFortyAndNinetyPercent()
    {
        // Enough results for a few retries on the way to the last balanced level.
        int results = 1 + BalancedLevels + 3;
        var runs = new Task<(int Seed, AppProcess.Result Result, string Saves)>[Seeds];
        for (int seed = 1; seed <= Seeds; seed++)
        {
            int s = seed;
            string saves = Directory.CreateTempSubdirectory("balance").FullName;
            runs[seed - 1] = Task.Run(() => (s, AppProcess.Run(new[] { "--autoplay", "--headless", "--levels", results.ToString(CultureInfo.InvariantCulture),
                "--seed", s.ToString(CultureInfo.InvariantCulture), "--save-dir", saves }, timeoutSeconds: 600), saves));
        }
        (int Seed, AppProcess.Result Result, string Saves)[] finished = await Task.WhenAll(runs);

        var byLevel = new SortedDictionary<int, List<(int Seed, LevelResult Result)>>();
        foreach ((int seed, AppProcess.Result result, string saves) in finished)
        {
            Directory.Delete(saves, true);
            Assert.True(result.ExitCode == 0, "seed " + seed + ": " + result.Error);
            foreach (LevelResult level in LevelResult.ParseAll(result.Output))
            {
                if (!byLevel.TryGetValue(level.Level, out var list))
                {
                    byLevel[level.Level] = list = new();
                }
                list.Add((seed, level));
            }
        }
        output.WriteLine(Table(byLevel));

        var problems = new List<string>();
        // Level 1 is the tutorial; the balanced levels are the ten after it.
        for (int level = 2; level <= 1 + BalancedLevels; level++)
        {
            List<double> wins = byLevel.TryGetValue(level, out var played)
                ? played.Where(p => p.Result.Won).Select(p => p.Result.FuelPercent).ToList()
                : new List<double>();
            if (wins.Count == 0)
            {
                problems.Add("level " + level + " was never won");
                continue;
            }
            double median = Median(wins);
            if (median is < 40 or > 90)
            {
                problems.Add("level " + level + ": median win uses " + median.ToString("0", CultureInfo.InvariantCulture) + "% of the fuel");
            }
        }
        Assert.True(problems.Count == 0, string.Join("; ", problems) + "\n" + Table(byLevel));
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        int middle = values.Count / 2;
        return values.Count % 2 == 1 ? values[middle] : (values[middle - 1] + values[middle]) / 2;
    }

    private static string Table(SortedDictionary<int, List<(int Seed, LevelResult Result)>> byLevel)
    {
        var text = new System.Text.StringBuilder("level | seed 1..5: won (W) with fuel used, or lost (L)\n");
        foreach ((int level, List<(int Seed, LevelResult Result)> played) in byLevel)
        {
            text.Append(level.ToString(CultureInfo.InvariantCulture).PadLeft(5)).Append(" |");
            for (int seed = 1; seed <= Seeds; seed++)
            {
                string cell = string.Join(",", played.Where(p => p.Seed == seed)
                    .Select(p => p.Result.Won ? "W" + p.Result.FuelPercent.ToString("0", CultureInfo.InvariantCulture) + "%" : "L"));
                text.Append(' ').Append(cell.PadRight(10));
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>One result line of the bot: <c>level 4: won in 23.5 s (59% fuel), 412 pieces, +120 gold (total 560)</c>.</summary>
    private sealed partial record LevelResult(int Level, bool Won, double Seconds, double FuelPercent, int Pieces, int Prize, int TotalGold)
    {
        public static List<LevelResult> ParseAll(string output)
        {
            var results = new List<LevelResult>();
            foreach (Match match in Line().Matches(output))
            {
                results.Add(new LevelResult(
                    int.Parse(match.Groups["level"].Value, CultureInfo.InvariantCulture),
                    match.Groups["result"].Value == "won",
                    double.Parse(match.Groups["seconds"].Value, CultureInfo.InvariantCulture),
                    double.Parse(match.Groups["fuel"].Value, CultureInfo.InvariantCulture),
                    int.Parse(match.Groups["pieces"].Value, CultureInfo.InvariantCulture),
                    int.Parse(match.Groups["prize"].Value, CultureInfo.InvariantCulture),
                    int.Parse(match.Groups["total"].Value, CultureInfo.InvariantCulture)));
            }
            return results;
        }

        [GeneratedRegex(@"^level (?<level>\d+): (?<result>won|lost) in (?<seconds>\d+(\.\d+)?) s \((?<fuel>\d+)% fuel\), (?<pieces>\d+) pieces, \+(?<prize>\d+) gold \(total (?<total>\d+)\)\r?$", RegexOptions.Multiline)]
        private static partial Regex Line();
    }
}
