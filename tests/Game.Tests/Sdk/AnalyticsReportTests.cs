/*
 * Checks the text table that AnalyticsReport.Print writes from an analytics store, along with its
 * exit code. Each test points the report at a temporary directory in one of three states: a store
 * with events, no store at all, or a file that is no database. The Print helper captures the
 * output as a string and hands the exit code through. The last two tests also inspect the
 * directory afterwards, because reporting must neither create nor alter a file.
 */
using Dunmarrow.SDK;
using Xunit;

namespace Dunmarrow.Game.Tests.Sdk;

public sealed class AnalyticsReportTests
{
    private static readonly DateTime Noon = new(2026, 5, 4, 12, 0, 0, DateTimeKind.Utc);

    private static string Print(string directory, out int exitCode)
    {
        var output = new StringWriter();
        exitCode = AnalyticsReport.Print(output, directory);
        return output.ToString();
    }

    [Fact]
    public void The_table_counts_starts_wins_fails_and_abandons_per_level_in_level_order()
    {
        using var saves = new TempDirectory();
        // The inner block disposes the store before the report opens the same file.
        using (AnalyticsStore store = AnalyticsStore.OpenInDirectory(saves.Path))
        {
            (ProgressionStatus, string, bool)[] events =
            {
                (ProgressionStatus.Start, "level_010", false), (ProgressionStatus.Fail, "level_010", false),
                (ProgressionStatus.Start, "level_002", false), (ProgressionStatus.Complete, "level_002", false),
                (ProgressionStatus.Start, "level_1000", false), (ProgressionStatus.Fail, "level_1000", true),
                (ProgressionStatus.Start, "level_002", false), (ProgressionStatus.Fail, "level_002", true),
            };
            foreach ((ProgressionStatus status, string name, bool abandoned) in events)
            {
                store.Append(Noon, status, name, abandoned);
            }
        }

        string text = Print(saves.Path, out int exitCode);

        Assert.Equal(0, exitCode);
        // Blank lines are dropped, so the indexes below count only lines with text.
        string[] lines = text.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("Analytics: 8 events in '" + saves.File(AnalyticsStore.FileName) + "'", lines[0]);
        // An abandoned level is stored as Fail but counted only under Abandoned: level_1000 has
        // one such row and shows 0 failed, 1 abandoned. The order is by level, not by arrival,
        // since level_010 was appended first.
        Assert.Equal(
            new[]
            {
                "Level       Started    Won  Failed  Abandoned",
                "level_002         2      1       0          1",
                "level_010         1      0       1          0",
                "level_1000        1      0       0          1",
                "Total             4      1       1          2",
            },
            lines[1..]);
    }

    [Fact]
    public void Without_a_store_file_the_report_says_so_and_creates_nothing()
    {
        using var saves = new TempDirectory();

        string text = Print(saves.Path, out int exitCode);

        Assert.Equal(0, exitCode);
        Assert.Contains("No analytics events recorded yet", text);
        Assert.Empty(Directory.GetFiles(saves.Path));
    }

    [Fact]
    public void An_unreadable_store_fails_with_its_path_and_is_left_as_it_is()
    {
        using var saves = new TempDirectory();
        string file = saves.File(AnalyticsStore.FileName);
        File.WriteAllText(file, "garbage that is not a database");

        string text = Print(saves.Path, out int exitCode);

        Assert.Equal(1, exitCode);
        Assert.StartsWith("error: ", text);
        Assert.Contains(file, text);
        Assert.Equal("garbage that is not a database", File.ReadAllText(file));
        // A single remaining file shows that the report moved nothing aside, unlike
        // AnalyticsStore.OpenInDirectory, which renames such a file and starts a new one.
        Assert.Single(Directory.GetFiles(saves.Path));
    }
}
