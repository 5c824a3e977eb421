/*
 * Tests how the SQLite store treats its file: damaged or foreign content, newer schemas, refused
 * writes, checkpointing and the choice of directory. Tests usually prepare the file first, as raw
 * bytes or through WriteDatabase, and then construct a store on it, because inspection and loading
 * happen in the constructor. Where warnings are checked, a TestWorld must exist before that
 * construction so that its logs capture them. Reopening the same path then shows what really
 * reached the disk.
 */
using Dunmarrow.Engine.Testing;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Dunmarrow.Engine.Tests.Prefs;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private readonly TempDirectory _directory = new();

    public void Dispose() => _directory.Dispose();

    /// <summary>
    /// Derives the broken files from one genuine store, so all but the first case begin with a real
    /// SQLite header.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles()
    {
        byte[] valid = ValidStoreBytes();
        var data = new TheoryData<string, byte[]>
        {
            { "garbage", System.Text.Encoding.ASCII.GetBytes("this is not a database, just some text that was saved here\n") },
            { "header only", valid[..100] },
            { "truncated", valid[..(valid.Length / 2)] },
        };
        byte[] scribbled = (byte[])valid.Clone();
        // Wreck the first page (the schema) after the header.
        for (int i = 100; i < 400; i++)
        {
            // The SQLite header takes bytes 0 to 99, so overwriting 100 to 399 leaves a file that
            // still looks like a database until its schema is read.
            scribbled[i] = 0xA5;
        }
        data.Add("scribbled schema page", scribbled);
        return data;
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AnUnreadableFileIsMovedAsideUntouchedAndAFreshStoreStarts(string what, byte[] content)
    {
        File.WriteAllBytes(_directory.StoreFile, content);
        using var world = new TestWorld();

        using (var store = new SqlitePreferenceStore(_directory.StoreFile))
        {
            string[] aside = _directory.CorruptFiles();
            string moved = Assert.Single(aside);
            Assert.Equal(moved, store.MovedAsideTo);
            // The name ends in a UTC-style stamp of eight digits, T, six digits and Z, with
            // nothing after it when that name is still free.
            Assert.Matches(@"preferences\.db\.corrupt-\d{8}T\d{6}Z$", moved);
            // Moving aside must preserve the content byte for byte, so whatever is salvageable
            // stays available.
            Assert.Equal(content, File.ReadAllBytes(moved));
            string warning = Assert.Single(world.Logs.Messages(LogLevel.Warning));
            Assert.Contains("'" + _directory.StoreFile + "'", warning, StringComparison.Ordinal);
            Assert.Contains("'" + moved + "'", warning, StringComparison.Ordinal);

            Assert.Equal(0, store.Count);
            store.SetInt("gold", 10);
        }

        using var reopened = new SqlitePreferenceStore(_directory.StoreFile);
        // A replacement file that was itself unreadable would be moved aside again on this second
        // opening.
        Assert.True(reopened.MovedAsideTo is null, what + ": the fresh store should open cleanly");
        Assert.Equal(10, reopened.GetInt("gold", 0));
    }

    /// <summary>
    /// These are all valid SQLite databases, so only the schema check can reject them. The first
    /// leaves user_version at its default 0, the second claims version 1 but has no preferences
    /// table, and the third lacks the kind column.
    /// </summary>
    public static TheoryData<string, string> ForeignSchemas() => new()
    {
        { "another program's tables", "CREATE TABLE settings (name TEXT, setting TEXT);" },
        { "our version without the table", "PRAGMA user_version = 1;" },
        { "our version with other columns", "CREATE TABLE preferences (key TEXT PRIMARY KEY, value); PRAGMA user_version = 1;" },
    };

    [Theory]
    [MemberData(nameof(ForeignSchemas))]
    public void AWrongSchemaIsMovedAsideNotChanged(string what, string sql)
    {
        WriteDatabase(sql);
        // Taken before the store is constructed, to show that the check itself wrote nothing to
        // the foreign file.
        byte[] before = File.ReadAllBytes(_directory.StoreFile);
        using var world = new TestWorld();

        using var store = new SqlitePreferenceStore(_directory.StoreFile);

        string moved = Assert.Single(_directory.CorruptFiles());
        Assert.True(before.AsSpan().SequenceEqual(File.ReadAllBytes(moved)), what);
        Assert.Single(world.Logs.Messages(LogLevel.Warning));
        store.SetString("k", "v");
        Assert.Equal("v", store.GetString("k", null));
    }

    [Fact]
    public void TwoCorruptFilesInOneSecondGetDistinctNames()
    {
        using var world = new TestWorld();
        // Both rounds normally fall within the same second, where the stamp alone would give equal
        // names. Disposing each store lets the next round overwrite its fresh file with garbage
        // again.
        for (int i = 0; i < 2; i++)
        {
            File.WriteAllText(_directory.StoreFile, "garbage " + i);
            new SqlitePreferenceStore(_directory.StoreFile).Dispose();
        }
        Assert.Equal(2, _directory.CorruptFiles().Length);
    }

    [Theory]
    [InlineData("DELETE")]
    [InlineData("WAL")]
    public void AFileFromANewerSchemaIsRefusedAndLeftIntact(string journalMode)
    {
        // Version 2 is above the version 1 that the store accepts elsewhere in these tests. Unlike
        // a damaged file, this one must be neither moved nor replaced, since a newer program can
        // still read it.
        WriteDatabase("PRAGMA journal_mode = " + journalMode + "; " +
                      "CREATE TABLE preferences (key TEXT PRIMARY KEY, kind INTEGER, value, extra); " +
                      "INSERT INTO preferences VALUES ('gold', 1, 5, 'x'); PRAGMA user_version = 2;");
        byte[] before = File.ReadAllBytes(_directory.StoreFile);

        var error = Assert.Throws<PreferenceStoreException>(() => new SqlitePreferenceStore(_directory.StoreFile));

        Assert.Contains("'" + _directory.StoreFile + "'", error.Message, StringComparison.Ordinal);
        Assert.Contains("newer version", error.Message, StringComparison.Ordinal);
        Assert.Equal(_directory.StoreFile, error.FilePath);
        Assert.Equal(before, File.ReadAllBytes(_directory.StoreFile));
        Assert.Empty(_directory.CorruptFiles());
        // Opening a WAL-mode database creates the -shm file, so its absence shows that the version
        // was determined without SQLite opening the original.
        Assert.False(File.Exists(_directory.StoreFile + "-shm"), "the file should not even have been opened");
    }

    [Fact]
    public void ADamagedRowIsSkippedWithAWarningAndTheRestLoads()
    {
        // The value column has no declared type, so SQLite keeps each value as given. 'gold' is a
        // valid int, 'bad' has text under the same kind, 'huge' exceeds the int maximum of
        // 2147483647, and 'odd' has the unknown kind 9. That makes three skipped rows and three
        // warnings.
        WriteDatabase("CREATE TABLE preferences (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value); " +
                      "INSERT INTO preferences VALUES ('gold', 1, 50), ('bad', 1, 'text'), ('huge', 1, 9999999999), ('odd', 9, 1); " +
                      "PRAGMA user_version = 1;");
        using var world = new TestWorld();

        using var store = new SqlitePreferenceStore(_directory.StoreFile);

        Assert.Equal(50, store.GetInt("gold", 0));
        Assert.False(store.HasKey("bad"));
        Assert.False(store.HasKey("huge"));
        Assert.False(store.HasKey("odd"));
        Assert.Equal(3, world.Logs.Messages(LogLevel.Warning).Count());
        Assert.Empty(_directory.CorruptFiles());
    }

    public static TheoryData<string, string> RefusedWrites() => new()
    {
        // SQLite's own page limit fails a write exactly as a full disk does (SQLITE_FULL).
        { "full", "PRAGMA max_page_count = 1" },
        { "read-only", "PRAGMA query_only = 1" },
    };

    [Theory]
    [MemberData(nameof(RefusedWrites))]
    public void AWriteTheDiskRefusesThrowsNamingTheFileAndIsNotReported(string what, string limit)
    {
        using (var store = new SqlitePreferenceStore(_directory.StoreFile))
        {
            // Written before the limit is set, so there is a committed value that the failing
            // writes could damage.
            store.SetString("kept", "before");
            using (SqliteCommand command = store.ConnectionForTests.CreateCommand())
            {
                command.CommandText = limit;
                command.ExecuteNonQuery();
            }

            // SQLite does not lower the page limit below the file's current size, so a short value
            // might still fit; 20,000 characters need new pages.
            var error = Assert.Throws<PreferenceStoreException>(() => store.SetString("lost", new string('x', 20_000)));
            Assert.Contains("'" + _directory.StoreFile + "'", error.Message, StringComparison.Ordinal);
            Assert.IsType<SqliteException>(error.InnerException);
            Assert.Throws<PreferenceStoreException>(() => store.SetString("kept", new string('y', 20_000)));
            if (what == "read-only")
            {
                // Deleting needs no new space, so only a read-only file refuses it.
                Assert.Throws<PreferenceStoreException>(() => store.DeleteKey("kept"));
                Assert.Throws<PreferenceStoreException>(() => store.DeleteAll());
            }

            // The in-memory view must change only after the database accepts a write; otherwise
            // "lost" would be visible here and "kept" would return the y's.
            Assert.False(store.HasKey("lost"), what);
            Assert.Equal("before", store.GetString("kept", null));
        }

        using var reopened = new SqlitePreferenceStore(_directory.StoreFile);
        Assert.False(reopened.HasKey("lost"));
        Assert.Equal("before", reopened.GetString("kept", null));
    }

    [Fact]
    public void TheDirectoryIsCreatedOnDemandAndAnImpossibleOneIsNamed()
    {
        // Neither "a" nor "b" exists yet, so more than one level has to be created.
        string nested = Path.Combine(_directory.Path, "a", "b");
        using (SqlitePreferenceStore store = SqlitePreferenceStore.OpenInDirectory(nested))
        {
            Assert.Equal(Path.Combine(nested, "preferences.db"), store.FilePath);
            store.SetInt("x", 1);
        }
        Assert.True(File.Exists(Path.Combine(nested, "preferences.db")));

        string blocker = Path.Combine(_directory.Path, "file");
        File.WriteAllText(blocker, "a file where a directory should be");
        // A directory cannot be created beneath a regular file. The failure has to surface as the
        // store's own exception, naming the directory that was requested.
        var error = Assert.Throws<PreferenceStoreException>(() => SqlitePreferenceStore.OpenInDirectory(Path.Combine(blocker, "saves")));
        Assert.Contains(Path.Combine(blocker, "saves"), error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void SaveFoldsTheLogIntoTheFileAndKeepsEverything()
    {
        using (var store = new SqlitePreferenceStore(_directory.StoreFile))
        {
            store.SetInt("a", 1);
            store.Save();
            // Checked while the store is still open, because SQLite normally removes the log when
            // the last connection closes. Length 0 means that Save both copied the log into the
            // main file and truncated it.
            Assert.Equal(0, new FileInfo(_directory.StoreFile + "-wal").Length);
            store.SetInt("b", 2);
        }
        using var reopened = new SqlitePreferenceStore(_directory.StoreFile);
        Assert.Equal(1, reopened.GetInt("a", 0));
        Assert.Equal(2, reopened.GetInt("b", 0));
    }

    /// <summary>
    /// An absolute XDG_DATA_HOME is used as the base; null, empty and relative values are ignored
    /// in favour of .local/share under the home directory.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/home/p", "/data/xdg/dunmarrow-tornado")]
    [InlineData(null, "/home/p", "/home/p/.local/share/dunmarrow-tornado")]
    [InlineData("", "/home/p", "/home/p/.local/share/dunmarrow-tornado")]
    [InlineData("relative/dir", "/home/p", "/home/p/.local/share/dunmarrow-tornado")]
    public void TheDefaultDirectoryFollowsXdgDataHome(string? xdgDataHome, string home, string expected)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        Assert.Equal(expected, PreferencePaths.DefaultDirectory(xdgDataHome, home));
    }

    [Fact]
    public void NoHomeAndNoXdgDataHomeIsAClearError()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var error = Assert.Throws<InvalidOperationException>(() => PreferencePaths.DefaultDirectory(null, null));
        // With no base directory to derive a path from, the message must point to the option that
        // sets one explicitly.
        Assert.Contains("--save-dir", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs the SQL on the test's store file, creating it if absent. One command may hold several
    /// statements separated by semicolons, and all of them are executed.
    /// </summary>
    private void WriteDatabase(string sql)
    {
        // With pooling on, the disposed connection could keep its file handle open, which would
        // disturb the byte comparisons and the store opened next.
        var builder = new SqliteConnectionStringBuilder { DataSource = _directory.StoreFile, Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>The bytes of a real store with some values, checkpointed into one file.</summary>
    private static byte[] ValidStoreBytes()
    {
        using var directory = new TempDirectory();
        using (var store = new SqlitePreferenceStore(directory.StoreFile))
        {
            // 400 values of 40 characters make 16,000 characters before keys and overhead, so the
            // file is long enough for the slices and the overwritten range, and cutting it in half
            // loses real content.
            for (int i = 0; i < 400; i++)
            {
                store.SetString("key-" + i, new string('v', 40));
            }
        }
        // Read after the inner using has closed the store, when the log has been folded in, and
        // before the temporary directory is removed.
        return File.ReadAllBytes(directory.StoreFile);
    }
}
