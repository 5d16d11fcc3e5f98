using System.Globalization;
using Brisvane.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Brisvane.Engine.Save;

/// <summary>
/// The last few good copies of the save, in <c>backups/</c>, named by UTC time so that names sort
/// in the order they were taken.
/// </summary>
internal sealed class SaveBackups
{
    public const int Keep = 5;
    public const string FolderName = "backups";

    private const string Prefix = "save-";
    private const string Extension = ".db";
    private const string WalPrefix = "unclean-";
    private const string WalExtension = ".db-wal";
    private const string StampFormat = "yyyyMMdd-HHmmss-fffffff";

    private readonly string _folder;

    public SaveBackups(string dataDir) => _folder = Path.Combine(dataDir, FolderName);

    /// <summary>
    /// Copies the open save with SQLite's online backup, then drops all but the newest
    /// <see cref="Keep"/>. A failed backup is logged and the game goes on.
    /// </summary>
    public void Add(SqliteConnection source)
    {
        string? temp = null;
        try
        {
            Directory.CreateDirectory(_folder);
            DeleteLeftovers();
            string target = Path.Combine(_folder, Prefix + FormatStamp(NextStamp()) + Extension);

            // Written under a temporary name and renamed, so a crash mid-copy never leaves a
            // half backup that looks like a whole one.
            temp = target + ".partial";
            using (var copy = new SqliteConnection(SaveFile.ConnectionString(temp, SqliteOpenMode.ReadWriteCreate)))
            {
                copy.Open();
                source.BackupDatabase(copy);

                // The copy inherits WAL mode; a backup should be one self-contained file.
                SaveFile.Execute(copy, "PRAGMA journal_mode=DELETE");
            }

            File.Move(temp, target);
            temp = null;
            Prune();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            Log.Warning("Could not back up the save file: " + e.Message);
            TryDelete(temp);
        }
    }

    /// <summary>
    /// Copies the newest backup that passes the integrity check to <paramref name="savePath"/>
    /// (which must not exist) and returns when that backup was taken; null when none is usable.
    /// </summary>
    public DateTime? RestoreNewestGood(string savePath)
    {
        List<(string Path, DateTime Taken)> backups = List();
        for (int i = backups.Count - 1; i >= 0; i--)
        {
            (string path, DateTime taken) = backups[i];
            string? problem = SaveFile.VerifyBackup(path);
            if (problem is not null)
            {
                Log.Error("Backup " + path + " is not usable either (" + problem + ").");
                continue;
            }

            File.Copy(path, savePath, overwrite: false);

            // A warning, not an error: the player's progress is back, and the run goes on as a good one.
            Log.Warning("Restored the save from the backup " + path + ".");
            return taken;
        }

        return null;
    }

    /// <summary>
    /// Keeps a copy of a write-ahead log left by a session that did not quit cleanly. SQLite replays a sound one and
    /// silently drops one it can't read, so this copy is the only trace of what a damaged one held.
    /// </summary>
    public void KeepLeftoverWal(string savePath)
    {
        var wal = new FileInfo(savePath + "-wal");
        if (!wal.Exists || wal.Length == 0)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(_folder);
            string target = Path.Combine(_folder, WalPrefix + FormatStamp(DateTime.UtcNow) + WalExtension);
            wal.CopyTo(target, overwrite: true);
            Log.Info("The last session did not quit cleanly; kept a copy of its write-ahead log as " + target + ".");
            string[] kept = Directory.GetFiles(_folder, WalPrefix + "*" + WalExtension);
            Array.Sort(kept, StringComparer.Ordinal);
            for (int i = 0; i < kept.Length - Keep; i++)
            {
                File.Delete(kept[i]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not keep a copy of the leftover write-ahead log: " + e.Message);
        }
    }

    /// <summary>Backups oldest first.</summary>
    public List<(string Path, DateTime Taken)> List()
    {
        var found = new List<(string Path, DateTime Taken)>();
        if (!Directory.Exists(_folder))
        {
            return found;
        }

        foreach (string path in Directory.EnumerateFiles(_folder, Prefix + "*" + Extension))
        {
            if (TryParseStamp(Path.GetFileName(path), out DateTime taken))
            {
                found.Add((path, taken));
            }
        }

        found.Sort(static (a, b) => a.Taken.CompareTo(b.Taken));
        return found;
    }

    /// <summary>A UTC time text that sorts as it reads, down to a tenth of a microsecond.</summary>
    public static string FormatStamp(DateTime utc) => utc.ToString(StampFormat, CultureInfo.InvariantCulture);

    // Names must stay unique and in order even when two backups fall in the same clock tick or the
    // clock was set back: never go below the newest existing one.
    private DateTime NextStamp()
    {
        DateTime now = DateTime.UtcNow;
        List<(string Path, DateTime Taken)> existing = List();
        if (existing.Count > 0 && existing[^1].Taken >= now)
        {
            now = existing[^1].Taken.AddTicks(1);
        }

        return now;
    }

    private void Prune()
    {
        List<(string Path, DateTime Taken)> backups = List();
        for (int i = 0; i < backups.Count - Keep; i++)
        {
            File.Delete(backups[i].Path);
        }
    }

    private void DeleteLeftovers()
    {
        foreach (string path in Directory.EnumerateFiles(_folder, "*.partial*"))
        {
            TryDelete(path);
        }
    }

    private static bool TryParseStamp(string fileName, out DateTime taken)
    {
        taken = default;
        if (!fileName.StartsWith(Prefix, StringComparison.Ordinal) || !fileName.EndsWith(Extension, StringComparison.Ordinal))
        {
            return false;
        }

        string stamp = fileName[Prefix.Length..^Extension.Length];
        return DateTime.TryParseExact(
            stamp,
            StampFormat,
            CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal,
            out taken);
    }

    private static void TryDelete(string? path)
    {
        if (path is null)
        {
            return;
        }

        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover partial copy is harmless; the next backup tries again.
        }
    }
}
