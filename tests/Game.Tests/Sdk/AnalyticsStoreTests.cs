/*
 * Exercises the SQLite store for analytics events, both directly and behind the wrapper that turns
 * level events into rows. Tests that go through the game build an SdkWorld, start the kit and emit
 * events; the others open an AnalyticsStore and append rows by hand. Together they pin that rows
 * are append-only and outlive a run, that a file which is no database is moved aside while one
 * with a newer schema is refused, and that a run goes on in memory when its directory is unusable.
 * Where a database is read back through a second connection, the first is disposed beforehand.
 */
using Dunmarrow.Engine;
using Dunmarrow.SDK;
using Dunmarrow.Talvane.Common;
using Dunmarrow.Talvane.Common.LevelManagement.Events;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Dunmarrow.Game.Tests.Sdk;

public sealed class AnalyticsStoreTests
{
    private static readonly DateTime Noon = new(2026, 5, 4, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>A run with its saves on disk in <paramref name="saves"/>, as the app sets it up.</summary>
    private static SdkWorld RunWithSavesIn(TempDirectory saves)
    {
        // A new SdkWorld keeps its saves in memory, so the on-disk store is set after it is built.
        // Callers start the kit only afterwards, because the analytics store is placed where the
        // preference store is.
        var world = new SdkWorld();
        Preferences.UseStore(SqlitePreferenceStore.OpenInDirectory(saves.Path));
        return world;
    }

    [Fact]
    public void A_scripted_win_and_an_abandoned_level_leave_their_rows_next_to_the_preference_store()
    {
        using var saves = new TempDirectory();
        using (SdkWorld world = RunWithSavesIn(saves))
        {
            world.StartKit();
            world.Emit(new LevelStartEvent(0, 0));
            world.Emit(new LevelCompletedEvent(0, 0, isSuccess: true, score: 120));
            // This level is never completed. Disposing the world at the end of the block closes
            // it, which gives the fourth row: Fail with the abandoned flag set.
            world.Emit(new LevelStartEvent(1, 1));
        }

        using AnalyticsStore store = AnalyticsStore.OpenExistingReadOnly(saves.File(AnalyticsStore.FileName))!;
        List<AnalyticsEventRow> rows = store.ReadAll();
        Assert.Equal(
            new[] { (ProgressionStatus.Start, "level_001", false), (ProgressionStatus.Complete, "level_001", false),
                    (ProgressionStatus.Start, "level_002", false), (ProgressionStatus.Fail, "level_002", true) },
            rows.Select(row => (row.Status, row.Name, row.Abandoned)));
        // Rows written through the kit carry the real clock, so the time is checked against a
        // window rather than a fixed value.
        Assert.All(rows, row => Assert.InRange(row.TimeUtc, DateTime.UtcNow.AddMinutes(-5), DateTime.UtcNow.AddSeconds(1)));
        Assert.True(File.Exists(saves.File(PreferencePaths.FileName)));
    }

    [Fact]
    public void Rows_of_earlier_runs_are_kept_and_new_ones_appended()
    {
        using var saves = new TempDirectory();
        // Each pass is a complete run with its own world over the same directory. Index 0 writes
        // two rows for level_001 and index 1 two for level_002, so a store recreated at startup
        // would lose the first pair.
        for (int run = 0; run < 2; run++)
        {
            using SdkWorld world = RunWithSavesIn(saves);
            world.StartKit();
            world.Emit(new LevelStartEvent(run, run));
            world.Emit(new LevelCompletedEvent(run, run, isSuccess: false));
        }

        using AnalyticsStore store = AnalyticsStore.OpenExistingReadOnly(saves.File(AnalyticsStore.FileName))!;
        Assert.Equal(new[] { "level_001", "level_001", "level_002", "level_002" }, store.ReadAll().Select(row => row.Name));
    }

    [Fact]
    public void Saves_kept_in_memory_keep_the_events_in_memory_and_write_no_file()
    {
        using var world = new SdkWorld();
        world.StartKit();
        world.Emit(new LevelStartEvent(3, 3));

        var local = (LocalAnalyticsSdk)SdkProviders.Current.Analytics;
        // The analytics store follows the preference store: with preferences in memory it opens an
        // in-memory database, and this path is what shows that no file is involved.
        Assert.Equal(":memory:", local.Store!.FilePath);
        Assert.Equal("level_004", Assert.Single(local.Store.ReadAll()).Name);
    }

    [Theory]
    [InlineData("UPDATE progression_events SET status = 'complete'")]
    [InlineData("DELETE FROM progression_events")]
    public void The_event_table_refuses_changes_to_its_rows(string sql)
    {
        using var saves = new TempDirectory();
        using (AnalyticsStore store = AnalyticsStore.OpenInDirectory(saves.Path))
        {
            store.Append(Noon, ProgressionStatus.Fail, "level_001", abandoned: false);
        }

        // The statement goes through a raw connection, past the store's own methods, so the
        // refusal has to come from the database itself. Pooling is off so that disposing the
        // connection really closes the file; a pooled one would keep it open for the reopening and
        // the directory cleanup.
        using (var connection = new SqliteConnection("Data Source=" + saves.File(AnalyticsStore.FileName) + ";Pooling=False"))
        {
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = sql;
            SqliteException error = Assert.Throws<SqliteException>(() => command.ExecuteNonQuery());
            Assert.Contains("append-only", error.Message);
        }

        using AnalyticsStore reopened = AnalyticsStore.OpenInDirectory(saves.Path);
        // Comparing the whole row, time included, shows that neither statement had a partial
        // effect.
        Assert.Equal(new AnalyticsEventRow(Noon, ProgressionStatus.Fail, "level_001", false), Assert.Single(reopened.ReadAll()));
    }

    [Fact]
    public void Event_names_are_bound_as_values_never_run_as_sql()
    {
        using var store = AnalyticsStore.OpenInMemory();
        // Pasted into a statement, this name would end the string literal and drop the table. The
        // second append and the read below need the table, so they would fail if any of it ran.
        const string hostile = "level_001'); DROP TABLE progression_events; --";

        store.Append(Noon, ProgressionStatus.Start, hostile, abandoned: false);
        store.Append(Noon, ProgressionStatus.Start, "level_002", abandoned: false);

        Assert.Equal(new[] { hostile, "level_002" }, store.ReadAll().Select(row => row.Name));
    }

    [Fact]
    public void A_file_that_is_not_an_analytics_database_is_moved_aside_and_reported()
    {
        // The world is needed here only for its captured log, and has to exist before the store is
        // opened, since opening is what logs the warning.
        using var world = new SdkWorld();
        using var saves = new TempDirectory();
        string file = saves.File(AnalyticsStore.FileName);
        File.WriteAllText(file, "this is not a database, but somebody may want it back");

        using AnalyticsStore store = AnalyticsStore.OpenInDirectory(saves.Path);
        store.Append(Noon, ProgressionStatus.Start, "level_001", abandoned: false);

        // The old content must survive under the new name, while the store in its place starts
        // empty and holds just the row appended above.
        Assert.NotNull(store.MovedAsideTo);
        Assert.Equal("this is not a database, but somebody may want it back", File.ReadAllText(store.MovedAsideTo!));
        Assert.Single(store.ReadAll());
        Assert.Contains(world.Logs.Messages(LogLevel.Warning), message => message.Contains(store.MovedAsideTo!, StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_of_a_newer_schema_is_refused_and_left_untouched()
    {
        using var saves = new TempDirectory();
        string file = saves.File(AnalyticsStore.FileName);
        using (var connection = new SqliteConnection("Data Source=" + file + ";Pooling=False"))
        {
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            // The file is a valid database, so it must not be treated like the garbage file in the
            // test before. Its user_version of 9 is above what the store accepts, and that alone
            // causes the refusal.
            command.CommandText = "CREATE TABLE future (x); PRAGMA user_version = 9;";
            command.ExecuteNonQuery();
        }
        // Taken after the connection is closed, so any later difference in the bytes could come
        // only from the attempt to open the store.
        byte[] before = File.ReadAllBytes(file);

        AnalyticsStoreException error = Assert.Throws<AnalyticsStoreException>(() => AnalyticsStore.OpenInDirectory(saves.Path));

        Assert.Contains("newer version", error.Message);
        Assert.Equal(file, error.FilePath);
        Assert.Equal(before, File.ReadAllBytes(file));
    }

    [Fact]
    public void A_save_directory_that_cannot_hold_the_store_is_reported_and_the_run_goes_on_in_memory()
    {
        using var saves = new TempDirectory();
        // An ordinary file stands where a parent directory is needed, so the "saves" directory
        // below it cannot be created, whatever rights the test runs with.
        string blocker = saves.File("not-a-directory");
        File.WriteAllText(blocker, "x");
        using var world = new SdkWorld();
        // The provider is replaced before StartKit, because starting the kit is what initialises
        // it and makes it try the directory.
        SdkProviders.Current.Analytics = new LocalAnalyticsSdk(Path.Combine(blocker, "saves"));

        world.StartKit();
        world.Emit(new LevelStartEvent(0, 0));

        Assert.Contains(world.Logs.Messages(LogLevel.Error), message => message.Contains("AnalyticsSdk (local)", StringComparison.Ordinal) && message.Contains(blocker, StringComparison.Ordinal));
        // The level start is still recorded although the directory failed: Store is then the
        // in-memory fallback, not null.
        Assert.Single(((LocalAnalyticsSdk)SdkProviders.Current.Analytics).Store!.ReadAll());
    }
}
