using Microsoft.Data.Sqlite;

namespace Brisvane.Engine.Save;

/// <summary>Opening and checking save databases: the live file and its backups share one shape.</summary>
internal static class SaveFile
{
    public const string CreateTable =
        "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID";

    public static string ConnectionString(string path, SqliteOpenMode mode)
    {
        // Without Pooling=False, closing a connection keeps the file open in the pool, and moving a
        // damaged file aside or replacing it with a backup would fail or race.
        return new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Pooling = false,
            Cache = SqliteCacheMode.Private,
        }.ToString();
    }

    /// <summary>
    /// Checks the live save, then opens it for writing, switches it to WAL and reads every entry.
    /// Returns null with the reason when the file is damaged or not a save; other failures (disk
    /// errors, permissions) are thrown, since they say nothing about the file's contents.
    /// </summary>
    public static SqliteConnection? TryOpen(string path, Dictionary<string, string> values, out string? problem)
    {
        values.Clear();

        // Checked read-only first: closing a writable connection checkpoints the WAL into the main
        // file, and a damaged file should go aside as it was found, WAL and all.
        problem = File.Exists(path) ? Check(path, tableRequired: false, anyFailure: false) : null;
        if (problem is not null)
        {
            return null;
        }

        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=NORMAL");

            // Folded back every 64 pages (256 KB) and cut back to that size after, instead of SQLite's 4 MB:
            // on a nearly full disk the WAL's growth is what stops the save.
            Execute(connection, "PRAGMA wal_autocheckpoint=64");
            Execute(connection, "PRAGMA journal_size_limit=262144");
            Execute(connection, CreateTable);
            ReadAll(connection, values);
            return connection;
        }
        catch (SqliteException e) when (MeansDamaged(e))
        {
            problem = e.Message;
        }
        catch
        {
            connection.Dispose();
            throw;
        }

        values.Clear();
        connection.Dispose();
        return null;
    }

    /// <summary>Null when the backup at <paramref name="path"/> can be restored; otherwise why not.</summary>
    public static string? VerifyBackup(string path) => Check(path, tableRequired: true, anyFailure: true);

    // Read-only: passes quick_check and, where the table exists (or must), its rows can be read.
    private static string? Check(string path, bool tableRequired, bool anyFailure)
    {
        try
        {
            using var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
            connection.Open();
            string? problem = QuickCheck(connection);
            if (problem is null && (tableRequired || HasTable(connection)))
            {
                ReadAll(connection, new Dictionary<string, string>(StringComparer.Ordinal));
            }

            return problem;
        }
        catch (SqliteException e) when (anyFailure || MeansDamaged(e))
        {
            return e.Message;
        }
    }

    private static bool HasTable(SqliteConnection connection)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
        return (long)command.ExecuteScalar()! > 0;
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string? QuickCheck(SqliteConnection connection)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        using SqliteDataReader reader = command.ExecuteReader();
        string first = reader.Read() ? reader.GetString(0) : "no result";
        return first == "ok" ? null : "integrity check failed: " + first;
    }

    private static void ReadAll(SqliteConnection connection, Dictionary<string, string> values)
    {
        values.Clear();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM prefs";
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            // A NULL (a file written by something else) reads as empty text, which the game's values refuse like
            // any damaged text: they keep it aside and start from their defaults instead of failing to load.
            if (!reader.IsDBNull(0))
            {
                values[reader.GetString(0)] = reader.IsDBNull(1) ? "" : reader.GetString(1);
            }
        }
    }

    // Corrupt pages, a file that is not a database, or a database without our table's shape
    // (plain SQLITE_ERROR, e.g. "no such column"). Busy, I/O, full-disk and permission errors are
    // not on this list: they are not the file's fault and must not cost the player a restore.
    private static bool MeansDamaged(SqliteException e) => e.SqliteErrorCode is 1 or 11 or 26;
}
