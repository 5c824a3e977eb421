/*
 * Records progression events in a SQLite table and reads them back. A factory method builds the
 * object and then runs the open step for its mode. Both open steps go through TryOpen, which
 * returns a reason when the file's content is unusable and throws when access fails or the schema
 * is newer. Given a reason, the writing step moves the file away and tries once more, while the
 * reading step throws. Append then refills one prepared insert command per event, and ReadAll
 * turns stored text back into rows. They share one connection, open until Dispose.
 */
using System.Globalization;
using Dunmarrow.Engine;
using Microsoft.Data.Sqlite;

namespace Dunmarrow.SDK;

/// <summary>The local record of analytics progression events: one SQLite file (<see cref="FileName"/>, next to the
/// preference store) with one row per event (time, status, name, abandoned). Rows are only ever appended: the table
/// refuses updates and deletes, so clearing the saves never touches it. A file that is not an analytics database is
/// moved aside and reported; a file of a newer schema is refused and left as it is. Main thread only.</summary>
public sealed class AnalyticsStore : IDisposable
{
    /// <summary>
    /// AnalyticsReport builds its path from this name too, so a new name would leave events already
    /// recorded under the old one out of the report.
    /// </summary>
    public const string FileName = "analytics.db";

    /// <summary>Stored in PRAGMA user_version. Raise it (with a migration) whenever the table changes.</summary>
    public const int SchemaVersion = 1;

    /// <summary>
    /// Joined into the SQL text unquoted, and into the trigger names, so it has to stay a plain
    /// identifier.
    /// </summary>
    public const string TableName = "progression_events";

    /// <summary>
    /// Compared with FilePath to skip the directory and journal steps. Open passes its argument
    /// through GetFullPath, so ":memory:" given there becomes a rooted path and does not match;
    /// OpenInMemory is the way in.
    /// </summary>
    private const string InMemoryPath = ":memory:";

    /// <summary>
    /// Null until TryOpen runs and again after Dispose; ThrowIfDisposed relies on this. An
    /// in-memory store loses its rows when this connection closes.
    /// </summary>
    private SqliteConnection? _connection;
    /// <summary>
    /// The command and its four parameters are set by PrepareInsert, so they stay null in a
    /// read-only store. Append checks IsReadOnly before it touches them.
    /// </summary>
    private SqliteCommand? _insert;
    private SqliteParameter? _insertTime;
    private SqliteParameter? _insertStatus;
    private SqliteParameter? _insertName;
    private SqliteParameter? _insertAbandoned;

    /// <summary>
    /// Touches no file; the factory method must run OpenForWriting or OpenForReading before handing
    /// the object out.
    /// </summary>
    private AnalyticsStore(string filePath, bool readOnly)
    {
        FilePath = filePath;
        IsReadOnly = readOnly;
    }

    /// <summary>The file path, or ":memory:" for a store that keeps its rows only for this run.</summary>
    public string FilePath { get; }

    public bool IsReadOnly { get; }

    /// <summary>Where an unreadable file found at open was moved to; null when the file was fine.</summary>
    public string? MovedAsideTo { get; private set; }

    /// <summary>Opens (or creates) the store file inside <paramref name="directory"/>.</summary>
    public static AnalyticsStore OpenInDirectory(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        return Open(Path.Combine(Path.GetFullPath(directory), FileName));
    }

    /// <summary>Opens (or creates) the store file at <paramref name="filePath"/>, creating its directory on demand.</summary>
    public static AnalyticsStore Open(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        var store = new AnalyticsStore(Path.GetFullPath(filePath), readOnly: false);
        store.OpenForWriting();
        return store;
    }

    /// <summary>A store that lives only in memory, for runs whose saves are not on disk (tests).</summary>
    public static AnalyticsStore OpenInMemory()
    {
        var store = new AnalyticsStore(InMemoryPath, readOnly: false);
        store.OpenForWriting();
        return store;
    }

    /// <summary>Opens an existing file for reading only (nothing is created, moved or changed); null when there is no file.</summary>
    public static AnalyticsStore? OpenExistingReadOnly(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        string fullPath = Path.GetFullPath(filePath);
        // A missing file is an ordinary answer, not an error: on null, AnalyticsReport.Print notes
        // that nothing was recorded and returns 0.
        if (!File.Exists(fullPath))
        {
            return null;
        }
        var store = new AnalyticsStore(fullPath, readOnly: true);
        store.OpenForReading();
        return store;
    }

    /// <summary>
    /// Adds one row, committed when the call returns because no transaction is held open around it.
    /// A null or empty name or an undefined status throws before any SQL runs; a SQLite failure
    /// surfaces as AnalyticsStoreException.
    /// </summary>
    public void Append(DateTime timeUtc, ProgressionStatus status, string name, bool abandoned)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ThrowIfDisposed();
        if (IsReadOnly)
        {
            throw new InvalidOperationException("The analytics store '" + FilePath + "' was opened read-only; open it with AnalyticsStore.Open to append.");
        }
        _insertTime!.Value = FormatTime(timeUtc);
        _insertStatus!.Value = StatusText(status);
        _insertName!.Value = name;
        _insertAbandoned!.Value = abandoned ? 1 : 0;
        try
        {
            _insert!.ExecuteNonQuery();
        }
        catch (SqliteException exception)
        {
            throw new AnalyticsStoreException(FilePath,
                "Could not append the event '" + StatusText(status) + " " + name + "' to the analytics store '" + FilePath + "': " +
                exception.Message + " Check that the disk has space and the file is writable.", exception);
        }
    }

    /// <summary>Every stored event, oldest first.</summary>
    public List<AnalyticsEventRow> ReadAll()
    {
        ThrowIfDisposed();
        var rows = new List<AnalyticsEventRow>();
        using SqliteCommand command = _connection!.CreateCommand();
        // Ids grow with each insert, so this is the order of appending, which holds even if the
        // clock was set back between two events.
        command.CommandText = "SELECT time, status, name, abandoned FROM " + TableName + " ORDER BY id";
        try
        {
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                // Columns are read by position, so these indexes must follow the SELECT list
                // above.
                rows.Add(new AnalyticsEventRow(ParseTime(reader.GetString(0)), ParseStatus(reader.GetString(1)), reader.GetString(2), reader.GetInt64(3) != 0));
            }
        }
        catch (SqliteException exception)
        {
            throw new AnalyticsStoreException(FilePath,
                "Could not read the analytics store '" + FilePath + "': " + exception.Message, exception);
        }
        return rows;
    }

    /// <summary>
    /// Clears the fields as it goes, so a second call does nothing, and OpenForWriting can call it
    /// after a failed attempt and then open a new connection on the same object.
    /// </summary>
    public void Dispose()
    {
        _insert?.Dispose();
        _insert = null;
        _connection?.Dispose();
        _connection = null;
    }

    /// <summary>
    /// These words are the stored format. They must match ParseStatus and the CHECK in
    /// CreateSchema; a new status needs all three, plus a schema change, because an existing table
    /// keeps its old CHECK.
    /// </summary>
    internal static string StatusText(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        ProgressionStatus.Fail => "fail",
        _ => throw new ArgumentOutOfRangeException(nameof(status), status, "Unknown progression status."),
    };

    private static ProgressionStatus ParseStatus(string text) => text switch
    {
        "start" => ProgressionStatus.Start,
        "complete" => ProgressionStatus.Complete,
        "fail" => ProgressionStatus.Fail,
        _ => throw new FormatException("Unknown progression status '" + text + "' in the analytics store."),
    };

    /// <summary>
    /// ToUniversalTime treats a time of unspecified kind as local: 12:00 without a kind on a
    /// machine at UTC+2 is stored as 10:00. Digits past the millisecond are cut, not rounded. The
    /// invariant culture keeps the colons from changing with the user's locale.
    /// </summary>
    private static string FormatTime(DateTime time) =>
        time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// The quoted 'Z' is matched as a plain letter and carries no zone, so AssumeUniversal supplies
    /// it; AdjustToUniversal then keeps the result in UTC instead of converting it to local time.
    /// </summary>
    private static DateTime ParseTime(string text) =>
        DateTime.ParseExact(text, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    private void OpenForWriting()
    {
        bool inMemory = FilePath == InMemoryPath;
        if (!inMemory)
        {
            CreateDirectory();
        }
        string? problem = TryOpen(SqliteOpenMode.ReadWriteCreate);
        if (problem is not null)
        {
            // The connection must be closed before the move, since an open handle can block
            // renaming the file.
            Dispose();
            MovedAsideTo = MoveAside();
            Log.Warning("AnalyticsStore: '" + FilePath + "' is not a readable analytics database (" + problem +
                        "); moved it aside to '" + MovedAsideTo + "' and started a fresh store.");
            // The path is free now, so this attempt normally creates a new database. It is the
            // last one: a second reason ends in an exception rather than another move.
            problem = TryOpen(SqliteOpenMode.ReadWriteCreate);
            if (problem is not null)
            {
                Dispose();
                throw new AnalyticsStoreException(FilePath, "Could not start a fresh analytics store at '" + FilePath + "': " + problem + ".");
            }
        }
        // Comes last because the command belongs to the connection that finally opened, and a
        // retry replaces the first one.
        PrepareInsert();
    }

    private void OpenForReading()
    {
        string? problem = TryOpen(SqliteOpenMode.ReadOnly);
        if (problem is not null)
        {
            Dispose();
            throw new AnalyticsStoreException(FilePath, "'" + FilePath + "' is not a readable analytics database: " + problem + ".");
        }
    }

    /// <summary>Opens the connection and checks (or, when writing, creates) the schema. Returns why the file is not
    /// an analytics database, or null when it is open.</summary>
    private string? TryOpen(SqliteOpenMode mode)
    {
        // With pooling on, a disposed connection could keep the file open in the pool and get in
        // the way of MoveAside.
        var builder = new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = mode, Pooling = false };
        _connection = new SqliteConnection(builder.ToString());
        try
        {
            _connection.Open();
            long version = ScalarInt64("PRAGMA user_version");
            // Tested before the content checks, because a returned reason would make
            // OpenForWriting move the file away. The exception is not a SqliteException, so the
            // catch blocks below let it through.
            if (version > SchemaVersion)
            {
                Dispose();
                throw new AnalyticsStoreException(FilePath,
                    "The analytics store '" + FilePath + "' was written by a newer version of the game (schema " + version +
                    ", this build reads up to " + SchemaVersion + "). It was left untouched: update the game, or choose another --save-dir.");
            }
            long objectCount = ScalarInt64("SELECT count(*) FROM sqlite_master");
            // SQLite reports version 0 until a program sets one. Version 0 with 3 objects is
            // therefore someone else's database, while version 0 with none is a new or empty file
            // and goes on to CreateSchema.
            if (version <= 0 && objectCount > 0)
            {
                return "it holds tables of another kind and no analytics schema";
            }
            string integrity = ScalarText("PRAGMA quick_check");
            if (integrity != "ok")
            {
                return "integrity check failed: " + integrity;
            }
            if (version == SchemaVersion)
            {
                return CheckTable();
            }
            // Creating the schema would write to the file, so an empty database counts as unusable
            // here.
            if (mode == SqliteOpenMode.ReadOnly)
            {
                return "it holds no analytics table yet";
            }
            if (FilePath != InMemoryPath)
            {
                // The journal mode cannot be switched to WAL inside a transaction, so this
                // precedes CreateSchema. The file remembers it for later opens.
                ScalarText("PRAGMA journal_mode=WAL");
                Execute("PRAGMA synchronous=FULL");
            }
            CreateSchema();
            return null;
        }
        catch (SqliteException exception) when ((exception.SqliteErrorCode & 0xFF) is 11 or 26)
        {
            // 11 is SQLite's code for a corrupt database and 26 for a file that is no database.
            // The mask drops the extended part, so 267 (256 + 11) also counts as 11. The
            // connection stays open on a returned reason; the caller disposes it.
            return exception.Message;
        }
        catch (SqliteException exception)
        {
            // Other errors, such as a locked file or denied access, say nothing against the
            // content, so they throw and the file is not moved.
            Dispose();
            throw new AnalyticsStoreException(FilePath,
                "Cannot open the analytics store '" + FilePath + "': " + exception.Message +
                " Check that the file and its directory are readable and writable, or choose another --save-dir.", exception);
        }
    }

    private string? CheckTable()
    {
        using SqliteCommand command = _connection!.CreateCommand();
        // The inner ORDER BY lists the columns in declaration order for the comparison below. A
        // missing table gives no rows, so the list comes out empty and is reported as a mismatch.
        command.CommandText = "SELECT group_concat(name, ',') FROM (SELECT name FROM pragma_table_info('" + TableName + "') ORDER BY cid)";
        string columns = Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
        return columns == "id,time,status,name,abandoned"
            ? null
            : "the table '" + TableName + "' has the columns (" + columns + ") instead of (id, time, status, name, abandoned)";
    }

    /// <summary>
    /// The table, triggers and version number are committed together. If the run stops halfway, the
    /// file stays empty at version 0 and the next open starts again; a table without its version
    /// would be taken for a foreign database.
    /// </summary>
    private void CreateSchema()
    {
        using SqliteTransaction transaction = _connection!.BeginTransaction();
        using (SqliteCommand command = _connection.CreateCommand())
        {
            command.Transaction = transaction;
            command.CommandText =
                "CREATE TABLE " + TableName + " (id INTEGER PRIMARY KEY AUTOINCREMENT, time TEXT NOT NULL, " +
                "status TEXT NOT NULL CHECK (status IN ('start', 'complete', 'fail')), name TEXT NOT NULL, " +
                "abandoned INTEGER NOT NULL DEFAULT 0 CHECK (abandoned IN (0, 1)));" +
                "CREATE TRIGGER " + TableName + "_no_update BEFORE UPDATE ON " + TableName +
                " BEGIN SELECT RAISE(ABORT, '" + TableName + " is append-only'); END;" +
                "CREATE TRIGGER " + TableName + "_no_delete BEFORE DELETE ON " + TableName +
                " BEGIN SELECT RAISE(ABORT, '" + TableName + " is append-only'); END;" +
                "PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture) + ";";
            command.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    private void PrepareInsert()
    {
        // The placeholder names must match the parameters added below, whose values Append sets
        // before each run.
        _insert = _connection!.CreateCommand();
        _insert.CommandText = "INSERT INTO " + TableName + " (time, status, name, abandoned) VALUES ($time, $status, $name, $abandoned)";
        _insertTime = _insert.Parameters.Add("$time", SqliteType.Text);
        _insertStatus = _insert.Parameters.Add("$status", SqliteType.Text);
        _insertName = _insert.Parameters.Add("$name", SqliteType.Text);
        _insertAbandoned = _insert.Parameters.Add("$abandoned", SqliteType.Integer);
    }

    private void CreateDirectory()
    {
        // FilePath is already a full path, so this is null only for a root directory.
        string directory = Path.GetDirectoryName(FilePath)!;
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new AnalyticsStoreException(FilePath,
                "Cannot create the directory '" + directory + "' for the analytics store: " + exception.Message +
                " Choose a writable save directory (--save-dir).", exception);
        }
    }

    /// <summary>
    /// Expects the connection to be closed already. Returns the new path for MovedAsideTo and the
    /// warning; if the move fails, the open is given up.
    /// </summary>
    private string MoveAside()
    {
        string target = SqliteFiles.AsideName(FilePath);
        try
        {
            SqliteFiles.MoveAside(FilePath, target);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new AnalyticsStoreException(FilePath,
                "The analytics store '" + FilePath + "' is unreadable and could not be moved aside to '" + target + "': " +
                exception.Message + " Move or remove it by hand, or choose another --save-dir.", exception);
        }
        return target;
    }

    private long ScalarInt64(string sql) => SqliteFiles.ScalarInt64(_connection!, sql);

    private string ScalarText(string sql) => SqliteFiles.ScalarText(_connection!, sql);

    private void Execute(string sql) => SqliteFiles.Execute(_connection!, sql);

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_connection is null, this);
}
