using System.Globalization;
using Brisvane.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Brisvane.Engine.Save;

// Opening: the folder lock, checking the file, and recovery from backups when it is damaged.
public sealed partial class SqlitePreferenceStore
{
    /// <summary>
    /// Opens the save in <paramref name="dataDir"/> (created if missing), repairing it from a backup
    /// when it is damaged, and backs up a good one.
    /// </summary>
    /// <exception cref="DataFolderInUseException">Another process has the folder open.</exception>
    public static SqlitePreferenceStore Open(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        dataDir = Path.GetFullPath(dataDir);
        Directory.CreateDirectory(dataDir);
        FolderLock folderLock = FolderLock.Acquire(dataDir);
        try
        {
            return OpenLocked(dataDir, folderLock);
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
    }

    private static SqlitePreferenceStore OpenLocked(string dataDir, FolderLock folderLock)
    {
        string path = Path.Combine(dataDir, SaveFileName);
        var backups = new SaveBackups(dataDir);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        string? recovery = null;

        SqliteConnection? connection = null;
        string? problem = null;
        bool haveBackups = backups.List().Count > 0;
        backups.KeepLeftoverWal(path);
        if (!File.Exists(path) && haveBackups)
        {
            // Backups but no save: the save was lost outside the game. Bring back what we have.
            Log.Warning("The save file " + path + " is missing although backups exist.");
            if (File.Exists(path + "-wal"))
            {
                // Replayed into the restored backup, a leftover WAL would scramble it.
                MoveAside(path);
            }

            recovery = Restore(backups, path, "Your save file was missing");
        }
        else if (haveBackups && IsEmptied(path))
        {
            // SQLite takes a zero-length file for a new database; after a crash of the file
            // system it is a lost save, not a fresh start.
            problem = "the file is empty";
        }
        else
        {
            connection = SaveFile.TryOpen(path, values, out problem);
            if (connection is not null && values.Count == 0 && haveBackups)
            {
                // A save without its table or with nothing in it, next to backups that hold progress, lost its
                // contents; taking it for a new game would throw the player's progress away.
                connection.Dispose();
                connection = null;
                problem = "the file holds no saved values";
            }
            else if (connection is not null && values.Count > 0)
            {
                // An empty save is not worth a slot: five of them would push out the good ones.
                backups.Add(connection);
            }
        }

        if (connection is null && recovery is null)
        {
            string movedTo = MoveAside(path);
            Log.Warning("The save file " + path + " is damaged (" + problem + "); moved it to " + movedTo + ".");
            recovery = Restore(backups, path, "Your save file was damaged");
        }

        connection ??= SaveFile.TryOpen(path, values, out problem)
            ?? throw new InvalidOperationException("The restored save " + path + " does not open: " + problem);

        try
        {
            return new SqlitePreferenceStore(path, connection, values, folderLock, recovery);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static string Restore(SaveBackups backups, string path, string what)
    {
        DateTime? taken = backups.RestoreNewestGood(path);
        if (taken is DateTime utc)
        {
            string when = utc.ToLocalTime().ToString("d MMM yyyy, HH:mm", CultureInfo.CurrentCulture);
            return what + "; progress from " + when + " was restored.";
        }

        Log.Error("No usable backup of the save; starting with an empty one.");
        return what + " and no backup could be read; the game starts from the beginning.";
    }

    private static bool IsEmptied(string path)
    {
        var file = new FileInfo(path);
        var wal = new FileInfo(path + "-wal");
        return file.Exists && file.Length == 0 && !(wal.Exists && wal.Length > 0);
    }

    private static string MoveAside(string path)
    {
        string target = path + ".corrupt-" + SaveBackups.FormatStamp(DateTime.UtcNow);
        for (int n = 1; File.Exists(target); n++)
        {
            target = path + ".corrupt-" + SaveBackups.FormatStamp(DateTime.UtcNow) + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        foreach (string suffix in (ReadOnlySpan<string>)["", "-wal", "-shm"])
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, target + suffix);
            }
        }

        return target;
    }
}
