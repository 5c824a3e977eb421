using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Dunmarrow.Engine;

/// <summary>What the SQLite stores of the game (preferences, analytics) share: moving an unreadable file aside with its
/// log files, never deleting it, and one-line commands.</summary>
public static class SqliteFiles
{
    /// <summary>A free name to move <paramref name="filePath"/> aside to: "FILE.corrupt-UTCSTAMP", with "-2", "-3"...
    /// when taken.</summary>
    public static string AsideName(string filePath)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = filePath + ".corrupt-" + stamp;
        for (int attempt = 2; File.Exists(target) || File.Exists(target + "-wal"); attempt++)
        {
            target = filePath + ".corrupt-" + stamp + "-" + attempt.ToString(CultureInfo.InvariantCulture);
        }
        return target;
    }

    /// <summary>Renames <paramref name="filePath"/> and its -wal, -shm and -journal files to <paramref name="target"/>
    /// (never deleting anything). I/O failures propagate for the caller to report with its own words.</summary>
    public static void MoveAside(string filePath, string target)
    {
        // The log files travel with the file they belong to: a stale log must never be replayed into the fresh store.
        MoveIfPresent(filePath + "-wal", target + "-wal");
        MoveIfPresent(filePath + "-shm", target + "-shm");
        MoveIfPresent(filePath + "-journal", target + "-journal");
        MoveIfPresent(filePath, target);
    }

    public static long ScalarInt64(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public static string ScalarText(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void MoveIfPresent(string source, string destination)
    {
        if (File.Exists(source))
        {
            File.Move(source, destination, overwrite: false);
        }
    }
}
