using System.Globalization;
using System.Text;
using Brisvane.Engine.Logging;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Brisvane.Engine.Save;

/// <summary>
/// The preference store on SQLite. Everything is read into memory at open; each frame's changes go
/// to disk in one transaction at the end of the frame (WAL, synchronous=NORMAL), so a crash loses
/// at most the frame in progress and never leaves a half-written frame. Write-now, pause and quit
/// also checkpoint the WAL into the main file. One process per data folder, enforced by an OS lock.
/// </summary>
/// <remarks>
/// Pitfalls kept in mind here:
/// <list type="bullet">
/// <item>Connection pooling would keep the file open after Close; every connection uses Pooling=False.</item>
/// <item>Microsoft.Data.Sqlite's async methods run synchronously anyway; only sync calls are used.</item>
/// <item>A damaged file is moved aside with its -wal and -shm, never deleted: a stale WAL left next to
/// a restored backup would be replayed into it.</item>
/// <item>A failed commit keeps its changes pending and retries next frame; it is logged once per streak,
/// not once per frame.</item>
/// <item>The frame's commit runs on statements prepared once at open, straight on the connection's handle, with keys
/// and values bound as UTF-8 from the store's own buffers: saving a changed value every frame makes no garbage.
/// Microsoft.Data.Sqlite's transaction and parameter objects would allocate on every commit.</item>
/// </list>
/// </remarks>
public sealed partial class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string SaveFileName = "save.db";

    // SQLite binds a null pointer as NULL, which the NOT NULL columns refuse; empty text is bound from a terminated "".
    private static readonly byte[] EmptyText = [0];

    private readonly Dictionary<string, Entry> _values;
    private readonly List<Entry> _pending = [];
    private readonly FolderLock _folderLock;
    private SqliteConnection? _connection;
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _begin;
    private readonly sqlite3_stmt _upsert;
    private readonly sqlite3_stmt _commit;
    private readonly sqlite3_stmt _rollback;
    private readonly SqliteCommand _checkpoint;
    private byte[] _valueUtf8 = new byte[256];
    private bool _commitFailing;
    private bool _warnedClosed;

    private SqlitePreferenceStore(string filePath, SqliteConnection connection, Dictionary<string, string> values, FolderLock folderLock, string? recoveryMessage)
    {
        FilePath = filePath;
        _values = new Dictionary<string, Entry>(values.Count, StringComparer.Ordinal);
        foreach (KeyValuePair<string, string> pair in values)
        {
            _values[pair.Key] = new Entry(pair.Key, pair.Value);
        }

        _folderLock = folderLock;
        RecoveryMessage = recoveryMessage;
        _db = connection.Handle ?? throw new InvalidOperationException("The save's connection is not open.");

        var prepared = new List<sqlite3_stmt>(4);
        try
        {
            _begin = Prepare("BEGIN IMMEDIATE", prepared);
            _upsert = Prepare("INSERT INTO prefs(key, value) VALUES(?1, ?2) ON CONFLICT(key) DO UPDATE SET value = excluded.value", prepared);
            _commit = Prepare("COMMIT", prepared);
            _rollback = Prepare("ROLLBACK", prepared);
        }
        catch
        {
            foreach (sqlite3_stmt statement in prepared)
            {
                statement.Dispose();
            }

            throw;
        }

        _checkpoint = connection.CreateCommand();
        _checkpoint.CommandText = "PRAGMA wal_checkpoint(FULL)";
        _connection = connection;
    }

    /// <summary>Set when the save file was damaged at open and a backup (or an empty save) replaced it: a short text for the player.</summary>
    public string? RecoveryMessage { get; }

    /// <summary>Transactions committed since open.</summary>
    public int Commits { get; private set; }

    /// <summary>Full path of the save database.</summary>
    public string FilePath { get; }

    /// <summary>Keys changed since the last commit.</summary>
    public int PendingCount => _pending.Count;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out Entry? entry) ? entry.Text.Value : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_values.TryGetValue(key, out Entry? entry))
        {
            entry.Text.Set(value);
        }
        else
        {
            entry = new Entry(key, value);
            _values[key] = entry;
        }

        MarkPending(entry);
    }

    public void SetText(string key, ReadOnlySpan<char> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out Entry? entry))
        {
            entry.Text.Set(value);
        }
        else
        {
            entry = new Entry(key, new string(value));
            _values[key] = entry;
        }

        MarkPending(entry);
    }

    public void EndFrame() => Commit();

    public void WriteNow()
    {
        if (Commit())
        {
            Checkpoint();
        }
    }

    public void OnApplicationPause() => WriteNow();

    public void OnApplicationQuit()
    {
        if (_connection is null)
        {
            return;
        }

        WriteNow();

        // The raw statements go first: a connection closed under live statements stays open as a zombie.
        _begin.Dispose();
        _upsert.Dispose();
        _commit.Dispose();
        _rollback.Dispose();
        _checkpoint.Dispose();
        _connection.Dispose();
        _connection = null;
        _folderLock.Dispose();
        if (_pending.Count > 0)
        {
            Log.Error(_pending.Count.ToString(CultureInfo.InvariantCulture) + " changed values could not be saved before quitting.");
            foreach (Entry entry in _pending)
            {
                entry.Pending = false;
            }

            _pending.Clear();
        }
    }

    public void Dispose() => OnApplicationQuit();

    private sqlite3_stmt Prepare(string sql, List<sqlite3_stmt> prepared)
    {
        int rc = raw.sqlite3_prepare_v2(_db, sql, out sqlite3_stmt statement);
        if (rc != raw.SQLITE_OK)
        {
            statement?.Dispose();
            SqliteException.ThrowExceptionForRC(rc, _db);
        }

        if (statement is null || statement.IsInvalid)
        {
            throw new InvalidOperationException("SQLite prepared nothing for \"" + sql + "\".");
        }

        prepared.Add(statement);
        return statement;
    }

    private void MarkPending(Entry entry)
    {
        if (_connection is not null)
        {
            if (!entry.Pending)
            {
                entry.Pending = true;
                _pending.Add(entry);
            }
        }
        else if (!_warnedClosed)
        {
            _warnedClosed = true;
            Log.Warning("The save store is closed; \"" + entry.Key + "\" and later changes will not be saved.");
        }
    }

    /// <summary>Commits pending changes; false when the commit failed (the changes stay pending).</summary>
    private bool Commit()
    {
        if (_connection is null || _pending.Count == 0)
        {
            return _connection is not null;
        }

        int rc = Run(_begin);
        for (int i = 0; rc == raw.SQLITE_DONE && i < _pending.Count; i++)
        {
            rc = Upsert(_pending[i]);
        }

        if (rc == raw.SQLITE_DONE)
        {
            rc = Run(_commit);
        }

        if (rc != raw.SQLITE_DONE)
        {
            Failed(rc);
            return false;
        }

        if (_commitFailing)
        {
            _commitFailing = false;
            Log.Info("Saving works again.");
        }

        foreach (Entry entry in _pending)
        {
            entry.Pending = false;
        }

        _pending.Clear();
        Commits++;
        return true;
    }

    private int Upsert(Entry entry)
    {
        ReadOnlySpan<char> chars = entry.Text.Chars;
        int length = Encoding.UTF8.GetByteCount(chars);
        if (_valueUtf8.Length < length)
        {
            _valueUtf8 = new byte[Math.Max(length, _valueUtf8.Length * 2)];
        }

        Encoding.UTF8.GetBytes(chars, _valueUtf8);
        int rc = BindText(_upsert, 1, entry.KeyUtf8);
        if (rc == raw.SQLITE_OK)
        {
            rc = BindText(_upsert, 2, _valueUtf8.AsSpan(0, length));
        }

        return rc == raw.SQLITE_OK ? Run(_upsert) : rc;
    }

    private static int BindText(sqlite3_stmt statement, int index, ReadOnlySpan<byte> utf8) =>
        utf8.IsEmpty ? raw.sqlite3_bind_text(statement, index, utf8z.FromSpan(EmptyText)) : raw.sqlite3_bind_text(statement, index, utf8);

    private static int Run(sqlite3_stmt statement)
    {
        int rc = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        return rc;
    }

    // Undoes a half-done commit and reports the first failure of a streak; the changes stay pending for the next frame.
    private void Failed(int rc)
    {
        SqliteException? error = null;
        if (!_commitFailing)
        {
            // Read before the rollback, which would replace the connection's error.
            error = new SqliteException("SQLite Error " + rc.ToString(CultureInfo.InvariantCulture) + ": '" + raw.sqlite3_errmsg(_db).utf8_to_string() + "'.", rc, raw.sqlite3_extended_errcode(_db));
        }

        raw.sqlite3_clear_bindings(_upsert);

        // SQLite ends the transaction by itself after some errors (a full disk, an I/O error); roll back only one still open.
        if (raw.sqlite3_get_autocommit(_db) == 0)
        {
            int rolledBack = Run(_rollback);
            if (rolledBack != raw.SQLITE_DONE && error is not null)
            {
                Log.Error("Rolling back the failed save failed too (SQLite error " + rolledBack.ToString(CultureInfo.InvariantCulture) + ").");
            }
        }

        if (error is not null)
        {
            _commitFailing = true;
            Log.Exception(error, "Saving " + _pending.Count.ToString(CultureInfo.InvariantCulture) + " changed values failed; retrying every frame");
        }
    }

    private void Checkpoint()
    {
        try
        {
            using SqliteDataReader reader = _checkpoint.ExecuteReader();
            if (reader.Read() && reader.GetInt32(0) != 0)
            {
                Log.Warning("The save's write-ahead log could not be fully checkpointed (another reader was active).");
            }
        }
        catch (SqliteException e)
        {
            Log.Exception(e, "Checkpointing the save failed");
        }
    }

    /// <summary>One key's text, its UTF-8 name and whether it waits for a commit.</summary>
    private sealed class Entry(string key, string value)
    {
        public string Key { get; } = key;

        public TextChars Text { get; } = TextChars.WithRoom(value);

        // Made with the entry (at open for saved keys), not at its first commit in the middle of play.
        public byte[] KeyUtf8 { get; } = Encoding.UTF8.GetBytes(key);

        public bool Pending { get; set; }
    }
}
