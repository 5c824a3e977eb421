using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Dunmarrow.Engine;

/// <summary>The persistent preference store: one SQLite file with one row per key (key, kind, value) in WAL mode.
/// Every write is committed (and synced) before the setter returns; reads come from an in-memory copy loaded at open.
/// A file that is not a readable preference database is moved aside and a fresh store started; a file written by a
/// newer schema is refused and left as it is. Main thread only; one process per file.</summary>
public sealed class SqlitePreferenceStore : CachedPreferenceStore
{
    /// <summary>Stored in PRAGMA user_version. Raise it (with a migration) whenever the table changes.</summary>
    public const int SchemaVersion = 1;

    private const string TableName = "preferences";

    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _deleteAll;
    private SqliteParameter? _upsertKey;
    private SqliteParameter? _upsertKind;
    private SqliteParameter? _upsertValue;
    private SqliteParameter? _deleteKey;

    /// <summary>Opens (or creates) the store file at <paramref name="filePath"/>, creating its directory on demand.</summary>
    public SqlitePreferenceStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        CreateDirectory();
        RefuseNewerSchemaUnopened();

        string? problem = TryOpen();
        if (problem is not null)
        {
            CloseConnection();
            string movedTo = MoveAside();
            Log.Warning("Preferences: '" + FilePath + "' is not a readable preference database (" + problem +
                        "); moved it aside to '" + movedTo + "' and started a fresh store.");
            MovedAsideTo = movedTo;
            problem = TryOpen();
            if (problem is not null)
            {
                CloseConnection();
                throw new PreferenceStoreException(FilePath,
                    "Could not start a fresh preference store at '" + FilePath + "': " + problem + ".");
            }
        }
        PrepareCommands();
    }

    /// <summary>The store file in the default directory (<see cref="PreferencePaths.DefaultDirectory()"/>).</summary>
    public static SqlitePreferenceStore OpenDefault() => new(PreferencePaths.FileIn(PreferencePaths.DefaultDirectory()));

    /// <summary>The store file inside <paramref name="directory"/> (the app's --save-dir).</summary>
    public static SqlitePreferenceStore OpenInDirectory(string directory) => new(PreferencePaths.FileIn(directory));

    public string FilePath { get; }

    /// <summary>Where an unreadable file found at open was moved to; null when the file was fine.</summary>
    public string? MovedAsideTo { get; }

    /// <summary>For tests that simulate a full or read-only disk through SQLite's own limits.</summary>
    internal SqliteConnection ConnectionForTests => _connection ?? throw new ObjectDisposedException(nameof(SqlitePreferenceStore));

    public override void SetInt(string key, int value)
    {
        PreferenceArguments.CheckKey(key);
        ThrowIfDisposed();
        Upsert(key, PreferenceKind.Int, value);
        Values[key] = PreferenceValue.OfInt(value);
    }

    public override void SetFloat(string key, float value)
    {
        PreferenceArguments.CheckKey(key);
        ThrowIfDisposed();
        // SQLite has no NaN (it would bind as NULL), so NULL in a float row stands for NaN.
        Upsert(key, PreferenceKind.Float, float.IsNaN(value) ? DBNull.Value : (double)value);
        Values[key] = PreferenceValue.OfFloat(value);
    }

    public override void SetString(string key, string value)
    {
        PreferenceArguments.CheckKey(key);
        PreferenceArguments.CheckValue(key, value);
        ThrowIfDisposed();
        Upsert(key, PreferenceKind.String, value);
        Values[key] = PreferenceValue.OfString(value);
    }

    public override void DeleteKey(string key)
    {
        PreferenceArguments.CheckKey(key);
        ThrowIfDisposed();
        if (!Values.ContainsKey(key))
        {
            return;
        }
        _deleteKey!.Value = key;
        Execute(_delete!, "delete key '" + key + "'");
        Values.Remove(key);
    }

    public override void DeleteAll()
    {
        ThrowIfDisposed();
        Execute(_deleteAll!, "delete all keys");
        Values.Clear();
    }

    /// <summary>Writes are already durable; this folds the write-ahead log back into the main file.</summary>
    public override void Save()
    {
        ThrowIfDisposed();
        using SqliteCommand checkpoint = _connection!.CreateCommand();
        checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
        Execute(checkpoint, "save");
    }

    public override void Dispose()
    {
        if (_connection is null)
        {
            return;
        }
        CloseConnection();
    }

    private void Upsert(string key, PreferenceKind kind, object value)
    {
        _upsertKey!.Value = key;
        _upsertKind!.Value = (int)kind;
        _upsertValue!.Value = value;
        Execute(_upsert!, "save key '" + key + "'");
    }

    private void Execute(SqliteCommand command, string what)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException exception)
        {
            throw new PreferenceStoreException(FilePath,
                "Could not " + what + " in the preference store '" + FilePath + "': " + exception.Message +
                " Nothing was changed; check that the disk has space and the file is writable.", exception);
        }
    }

    private void CreateDirectory()
    {
        string directory = Path.GetDirectoryName(FilePath)!;
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException(FilePath,
                "Cannot create the directory '" + directory + "' for the preference store '" + FilePath + "': " +
                exception.Message + " Choose a writable save directory (--save-dir).", exception);
        }
    }

    /// <summary>Reads the schema version straight from the file header, before SQLite opens the file: closing a
    /// connection to a file in WAL mode checkpoints it, and a newer game's file must stay exactly as it is.</summary>
    private void RefuseNewerSchemaUnopened()
    {
        const int headerLength = 100;
        const int userVersionOffset = 60;
        Span<byte> header = stackalloc byte[headerLength];
        try
        {
            using var file = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.ReadAtLeast(header, headerLength, throwOnEndOfStream: false) < headerLength)
            {
                return;
            }
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException(FilePath,
                "Cannot read the preference store '" + FilePath + "': " + exception.Message +
                " Check that the file is readable, or choose another --save-dir.", exception);
        }
        if (!header[..16].SequenceEqual("SQLite format 3\0"u8))
        {
            return;
        }
        int version = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[userVersionOffset..]);
        if (version > SchemaVersion)
        {
            throw NewerSchema(version);
        }
    }

    private PreferenceStoreException NewerSchema(long version) => new(FilePath,
        "The preference store '" + FilePath + "' was written by a newer version of the game (schema " + version +
        ", this build reads up to " + SchemaVersion + "). It was left untouched: update the game, or choose another --save-dir.");

    /// <summary>Opens the file and loads every value. Returns why the file is unreadable as a preference database
    /// (the caller moves it aside), or null when it is open and loaded. Throws when the file must not be touched
    /// (a newer schema) or cannot be opened at all (permissions).</summary>
    private string? TryOpen()
    {
        Values.Clear();
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose and block moving it aside.
            Pooling = false,
        };
        _connection = new SqliteConnection(builder.ToString());
        try
        {
            _connection.Open();
        }
        catch (SqliteException exception)
        {
            CloseConnection();
            throw new PreferenceStoreException(FilePath,
                "Cannot open the preference store '" + FilePath + "': " + exception.Message +
                " Check that the file and its directory are readable and writable, or choose another --save-dir.", exception);
        }

        try
        {
            long version = ScalarInt64("PRAGMA user_version");
            if (version > SchemaVersion)
            {
                CloseConnection();
                throw NewerSchema(version);
            }
            long objectCount = ScalarInt64("SELECT count(*) FROM sqlite_master");
            if (version <= 0 && objectCount > 0)
            {
                return "it holds tables of another kind and no preference schema";
            }
            string? schemaProblem = version == SchemaVersion ? CheckTable() : null;
            if (schemaProblem is not null)
            {
                return schemaProblem;
            }
            string integrity = ScalarText("PRAGMA quick_check");
            if (integrity != "ok")
            {
                return "integrity check failed: " + integrity;
            }

            EnableWriteAheadLog();
            if (version != SchemaVersion)
            {
                CreateSchema();
            }
            LoadValues();
            return null;
        }
        catch (SqliteException exception) when (IsUnreadableFile(exception))
        {
            return exception.Message;
        }
        catch (SqliteException exception)
        {
            CloseConnection();
            throw new PreferenceStoreException(FilePath,
                "Cannot open the preference store '" + FilePath + "': " + exception.Message +
                " Check that the file and its directory are readable and writable, or choose another --save-dir.", exception);
        }
    }

    private static bool IsUnreadableFile(SqliteException exception)
    {
        const int corrupt = 11;
        const int notADatabase = 26;
        int primary = exception.SqliteErrorCode & 0xFF;
        return primary is corrupt or notADatabase;
    }

    private string? CheckTable()
    {
        using SqliteCommand command = _connection!.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info('" + TableName + "') ORDER BY cid";
        using SqliteDataReader reader = command.ExecuteReader();
        var columns = new List<string>();
        while (reader.Read())
        {
            columns.Add(reader.GetString(0));
        }
        if (columns.Count == 3 && columns[0] == "key" && columns[1] == "kind" && columns[2] == "value")
        {
            return null;
        }
        return columns.Count == 0
            ? "the table '" + TableName + "' is missing"
            : "the table '" + TableName + "' has the columns (" + string.Join(", ", columns) + ") instead of (key, kind, value)";
    }

    private void EnableWriteAheadLog()
    {
        string mode = ScalarText("PRAGMA journal_mode=WAL");
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
        {
            CloseConnection();
            throw new PreferenceStoreException(FilePath,
                "Cannot switch the preference store '" + FilePath + "' to write-ahead logging (journal mode stays '" + mode +
                "'): the file or its directory is probably read-only. Choose a writable save directory (--save-dir).");
        }
        // FULL syncs the log at every commit, so a returned write survives a power cut, not only a crash.
        ExecuteText("PRAGMA synchronous=FULL");
    }

    private void CreateSchema()
    {
        using SqliteTransaction transaction = _connection!.BeginTransaction();
        using (SqliteCommand command = _connection.CreateCommand())
        {
            command.Transaction = transaction;
            command.CommandText =
                "CREATE TABLE " + TableName + " (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value);" +
                "PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture) + ";";
            command.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    private void LoadValues()
    {
        using SqliteCommand command = _connection!.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM " + TableName;
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            long kind = reader.GetInt64(1);
            object raw = reader.GetValue(2);
            if (TryDecode(kind, raw, out PreferenceValue value))
            {
                Values[key] = value;
            }
            else
            {
                // One damaged row should not cost the player every other value; it is overwritten by the next write.
                Log.Warning("Preferences: ignored key '" + key + "' in '" + FilePath + "': kind " + kind +
                            " with a value of type " + raw.GetType().Name + " is not a valid entry.");
            }
        }
    }

    private static bool TryDecode(long kind, object raw, out PreferenceValue value)
    {
        switch ((PreferenceKind)kind)
        {
            case PreferenceKind.Int when raw is long number && number >= int.MinValue && number <= int.MaxValue:
                value = PreferenceValue.OfInt((int)number);
                return true;
            case PreferenceKind.Float when raw is double number:
                value = PreferenceValue.OfFloat((float)number);
                return true;
            case PreferenceKind.Float when raw is long number:
                value = PreferenceValue.OfFloat(number);
                return true;
            case PreferenceKind.Float when raw is DBNull:
                value = PreferenceValue.OfFloat(float.NaN);
                return true;
            case PreferenceKind.String when raw is string text:
                value = PreferenceValue.OfString(text);
                return true;
            default:
                value = default;
                return false;
        }
    }

    private void PrepareCommands()
    {
        SqliteConnection connection = _connection!;
        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO " + TableName + " (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        // No declared type: the value's own type decides how it is bound (INTEGER, REAL, TEXT or NULL).
        _upsertValue = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });

        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM " + TableName + " WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);

        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM " + TableName;
    }

    private string MoveAside()
    {
        string target = SqliteFiles.AsideName(FilePath);
        try
        {
            SqliteFiles.MoveAside(FilePath, target);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException(FilePath,
                "The preference store '" + FilePath + "' is unreadable and could not be moved aside to '" + target + "': " +
                exception.Message + " Move or remove it by hand, or choose another --save-dir.", exception);
        }
        return target;
    }

    private long ScalarInt64(string sql) => SqliteFiles.ScalarInt64(_connection!, sql);

    private string ScalarText(string sql) => SqliteFiles.ScalarText(_connection!, sql);

    private void ExecuteText(string sql) => SqliteFiles.Execute(_connection!, sql);

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _upsert = null;
        _delete = null;
        _deleteAll = null;
        _connection?.Dispose();
        _connection = null;
    }

    private protected override void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_connection is null, this);
}
