using System.Globalization;
using Brisvane.Engine.Logging;
using Microsoft.Data.Sqlite;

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
/// </list>
/// </remarks>
public sealed partial class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string SaveFileName = "save.db";

    private readonly Dictionary<string, string> _values;
    private readonly Dictionary<string, string> _pending = new(StringComparer.Ordinal);
    private readonly FolderLock _folderLock;
    private SqliteConnection? _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _key;
    private readonly SqliteParameter _value;
    private readonly SqliteCommand _checkpoint;
    private bool _commitFailing;
    private bool _warnedClosed;

    private SqlitePreferenceStore(string filePath, SqliteConnection connection, Dictionary<string, string> values, FolderLock folderLock, string? recoveryMessage)
    {
        FilePath = filePath;
        _connection = connection;
        _values = values;
        _folderLock = folderLock;
        RecoveryMessage = recoveryMessage;

        _upsert = connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs(key, value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        _key = _upsert.Parameters.Add("$key", SqliteType.Text);
        _value = _upsert.Parameters.Add("$value", SqliteType.Text);
        _upsert.Prepare();

        _checkpoint = connection.CreateCommand();
        _checkpoint.CommandText = "PRAGMA wal_checkpoint(FULL)";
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
        return _values.TryGetValue(key, out string? value) ? value : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = value;
        if (_connection is not null)
        {
            _pending[key] = value;
        }
        else if (!_warnedClosed)
        {
            _warnedClosed = true;
            Log.Warning("The save store is closed; \"" + key + "\" and later changes will not be saved.");
        }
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
        _upsert.Dispose();
        _checkpoint.Dispose();
        _connection.Dispose();
        _connection = null;
        _folderLock.Dispose();
        if (_pending.Count > 0)
        {
            Log.Error(_pending.Count.ToString(CultureInfo.InvariantCulture) + " changed values could not be saved before quitting.");
            _pending.Clear();
        }
    }

    public void Dispose() => OnApplicationQuit();

    /// <summary>Commits pending changes; false when the commit failed (the changes stay pending).</summary>
    private bool Commit()
    {
        SqliteConnection? connection = _connection;
        if (connection is null || _pending.Count == 0)
        {
            return connection is not null;
        }

        try
        {
            using (SqliteTransaction transaction = connection.BeginTransaction(deferred: false))
            {
                _upsert.Transaction = transaction;
                foreach (KeyValuePair<string, string> pair in _pending)
                {
                    _key.Value = pair.Key;
                    _value.Value = pair.Value;
                    _upsert.ExecuteNonQuery();
                }

                transaction.Commit();
            }

            _upsert.Transaction = null;
        }
        catch (SqliteException e)
        {
            _upsert.Transaction = null;
            if (!_commitFailing)
            {
                _commitFailing = true;
                Log.Exception(e, "Saving " + _pending.Count.ToString(CultureInfo.InvariantCulture) + " changed values failed; retrying every frame");
            }

            return false;
        }

        if (_commitFailing)
        {
            _commitFailing = false;
            Log.Info("Saving works again.");
        }

        _pending.Clear();
        Commits++;
        return true;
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
}
