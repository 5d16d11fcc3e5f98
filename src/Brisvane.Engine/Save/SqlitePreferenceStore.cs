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
/// <item>A failed commit keeps its changes pending and retries every few seconds (a full disk fails every
/// frame otherwise, and each try grows the WAL); it is logged once per streak, and <see cref="SaveProblem"/>
/// tells the player while it lasts.</item>
/// <item>The WAL is checkpointed every few hundred kilobytes and right after a failed write, and truncated
/// back when it grew: on a nearly full disk a 4 MB WAL is the difference between saving and not.</item>
/// <item>A save file deleted while the game runs is not an error to SQLite (it goes on writing to the unlinked
/// file), so the store looks for it once a second and writes it again from memory when it is gone.</item>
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

    /// <summary>Shown to the player while the disk refuses the save.</summary>
    public const string DiskFullProblem = "Can't save: the disk is full. Progress is kept and will be saved when space is free.";

    /// <summary>Shown to the player while the save can't be written for another reason.</summary>
    public const string WriteProblem = "Can't save: the save file can't be written. Progress is kept and will be saved when it can.";

    private const int SqliteFull = 13;
    private const long FileCheckMilliseconds = 1000;

    private readonly Dictionary<string, Entry> _values;
    private readonly List<Entry> _pending = [];
    private FolderLock _folderLock;
    private SqliteConnection? _connection;
    private Statements? _statements;
    private byte[] _valueUtf8 = new byte[256];
    private bool _commitFailing;
    private bool _warnedClosed;
    private long _retryAt;
    private long _fileCheckAt;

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
        _statements = new Statements(connection);
        _connection = connection;
        // Looked for at the first commit, so whatever the first look costs is paid before play settles.
        _fileCheckAt = 0;
    }

    /// <summary>Set when the save file was damaged at open and a backup (or an empty save) replaced it: a short text for the player.</summary>
    public string? RecoveryMessage { get; }

    /// <summary>While saving fails, what to tell the player; null while saving works.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>How long a failed commit waits before the next try (WriteNow, pause and quit try at once).</summary>
    public TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(3);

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

    public void EndFrame() => Commit(retryNow: false);

    public void WriteNow()
    {
        if (Commit(retryNow: true))
        {
            Checkpoint("PRAGMA wal_checkpoint(TRUNCATE)");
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

        CloseConnection();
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

    /// <summary>Caps the save at <paramref name="pages"/> pages, as a full disk would (tests).</summary>
    internal void LimitPages(int pages) =>
        SaveFile.Execute(_connection!, "PRAGMA max_page_count=" + pages.ToString(CultureInfo.InvariantCulture));

    private void CloseConnection()
    {
        // The raw statements go first: a connection closed under live statements stays open as a zombie.
        _statements?.Dispose();
        _statements = null;
        _connection?.Dispose();
        _connection = null;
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

    /// <summary>Commits pending changes; false when the commit failed or waits for its retry (the changes stay pending).</summary>
    private bool Commit(bool retryNow)
    {
        if (_connection is null || _pending.Count == 0)
        {
            return _connection is not null;
        }

        long now = Environment.TickCount64;
        if (_commitFailing && !retryNow && now < _retryAt)
        {
            return false;
        }

        if (now >= _fileCheckAt)
        {
            _fileCheckAt = now + FileCheckMilliseconds;
            if (!File.Exists(FilePath))
            {
                Rewrite();
            }
        }

        Statements statements = _statements!;
        int rc = Run(statements.Begin);
        for (int i = 0; rc == raw.SQLITE_DONE && i < _pending.Count; i++)
        {
            rc = Upsert(statements.Upsert, _pending[i]);
        }

        if (rc == raw.SQLITE_DONE)
        {
            rc = Run(statements.Commit);
        }

        if (rc != raw.SQLITE_DONE)
        {
            Failed(rc);
            _retryAt = Environment.TickCount64 + (long)RetryInterval.TotalMilliseconds;
            return false;
        }

        if (_commitFailing)
        {
            _commitFailing = false;
            SaveProblem = null;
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

    private int Upsert(sqlite3_stmt upsert, Entry entry)
    {
        ReadOnlySpan<char> chars = entry.Text.Chars;
        int length = Encoding.UTF8.GetByteCount(chars);
        if (_valueUtf8.Length < length)
        {
            _valueUtf8 = new byte[Math.Max(length, _valueUtf8.Length * 2)];
        }

        Encoding.UTF8.GetBytes(chars, _valueUtf8);
        int rc = BindText(upsert, 1, entry.KeyUtf8);
        if (rc == raw.SQLITE_OK)
        {
            rc = BindText(upsert, 2, _valueUtf8.AsSpan(0, length));
        }

        return rc == raw.SQLITE_OK ? Run(upsert) : rc;
    }

    private static int BindText(sqlite3_stmt statement, int index, ReadOnlySpan<byte> utf8) =>
        utf8.IsEmpty ? raw.sqlite3_bind_text(statement, index, utf8z.FromSpan(EmptyText)) : raw.sqlite3_bind_text(statement, index, utf8);

    private static int Run(sqlite3_stmt statement)
    {
        int rc = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        return rc;
    }

    // Undoes a half-done commit and reports the first failure of a streak; the changes stay pending for the retry.
    private void Failed(int rc)
    {
        Statements statements = _statements!;
        sqlite3 db = statements.Db;
        SqliteException? error = null;
        if (!_commitFailing)
        {
            // Read before the rollback, which would replace the connection's error.
            error = new SqliteException("SQLite Error " + rc.ToString(CultureInfo.InvariantCulture) + ": '" + raw.sqlite3_errmsg(db).utf8_to_string() + "'.", rc, raw.sqlite3_extended_errcode(db));
        }

        raw.sqlite3_clear_bindings(statements.Upsert);

        // SQLite ends the transaction by itself after some errors (a full disk, an I/O error); roll back only one still open.
        if (raw.sqlite3_get_autocommit(db) == 0)
        {
            int rolledBack = Run(statements.Rollback);
            if (rolledBack != raw.SQLITE_DONE && error is not null)
            {
                Log.Error("Rolling back the failed save failed too (SQLite error " + rolledBack.ToString(CultureInfo.InvariantCulture) + ").");
            }
        }

        if (error is not null)
        {
            _commitFailing = true;
            SaveProblem = (rc & 0xFF) == SqliteFull ? DiskFullProblem : WriteProblem;
            Log.Exception(error, "Saving " + _pending.Count.ToString(CultureInfo.InvariantCulture) + " changed values failed; retrying every few seconds");
        }

        // What the failed write left in the WAL goes back into the main file (or away), so the WAL doesn't grow with each try.
        Checkpoint("PRAGMA wal_checkpoint(TRUNCATE)", quiet: true);
    }

    private void Checkpoint(string pragma, bool quiet = false)
    {
        try
        {
            using SqliteCommand command = _connection!.CreateCommand();
            command.CommandText = pragma;
            using SqliteDataReader reader = command.ExecuteReader();
            if (reader.Read() && reader.GetInt32(0) != 0 && !quiet)
            {
                Log.Warning("The save's write-ahead log could not be fully checkpointed (another reader was active).");
            }
        }
        catch (SqliteException e) when (!quiet)
        {
            Log.Exception(e, "Checkpointing the save failed");
        }
        catch (SqliteException)
        {
        }
    }

    // The save (or its whole folder) was deleted under the running game: make both again and write every value
    // from memory, so the session is not lost to an unlinked file.
    private void Rewrite()
    {
        string folder = Path.GetDirectoryName(FilePath)!;
        Log.Error("The save file " + FilePath + " was removed while the game ran; writing it again from memory.");
        CloseConnection();
        try
        {
            Directory.CreateDirectory(folder);
            if (!File.Exists(Path.Combine(folder, FolderLock.FileName)))
            {
                // The old lock went with its folder; a new one keeps a second copy of the game out of the new folder.
                _folderLock.Dispose();
                _folderLock = FolderLock.Acquire(folder);
            }

            var ignored = new Dictionary<string, string>(StringComparer.Ordinal);
            SqliteConnection connection = SaveFile.TryOpen(FilePath, ignored, out string? problem)
                ?? throw new IOException("the new save does not open: " + problem);
            _statements = new Statements(connection);
            _connection = connection;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException or DataFolderInUseException)
        {
            Log.Exception(e, "Writing the save again failed; changes are no longer saved");
            return;
        }

        foreach (Entry entry in _values.Values)
        {
            if (!entry.Pending)
            {
                entry.Pending = true;
                _pending.Add(entry);
            }
        }
    }

    /// <summary>The frame's commit statements, prepared once per connection.</summary>
    private sealed class Statements : IDisposable
    {
        private readonly List<sqlite3_stmt> _all = new(4);

        public Statements(SqliteConnection connection)
        {
            Db = connection.Handle ?? throw new InvalidOperationException("The save's connection is not open.");
            try
            {
                Begin = Prepare("BEGIN IMMEDIATE");
                Upsert = Prepare("INSERT INTO prefs(key, value) VALUES(?1, ?2) ON CONFLICT(key) DO UPDATE SET value = excluded.value");
                Commit = Prepare("COMMIT");
                Rollback = Prepare("ROLLBACK");
            }
            catch
            {
                Dispose();
                throw;
            }
        }

        public sqlite3 Db { get; }

        public sqlite3_stmt Begin { get; }

        public sqlite3_stmt Upsert { get; }

        public sqlite3_stmt Commit { get; }

        public sqlite3_stmt Rollback { get; }

        public void Dispose()
        {
            foreach (sqlite3_stmt statement in _all)
            {
                statement.Dispose();
            }

            _all.Clear();
        }

        private sqlite3_stmt Prepare(string sql)
        {
            int rc = raw.sqlite3_prepare_v2(Db, sql, out sqlite3_stmt statement);
            if (rc != raw.SQLITE_OK)
            {
                statement?.Dispose();
                SqliteException.ThrowExceptionForRC(rc, Db);
            }

            if (statement is null || statement.IsInvalid)
            {
                throw new InvalidOperationException("SQLite prepared nothing for \"" + sql + "\".");
            }

            _all.Add(statement);
            return statement;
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
