/*
 * Checks how the store recovers from a damaged save, which backups it keeps, and how it retries a
 * failed commit. Sessions builds a history of real runs, Damage then spoils a closed file, and the
 * next Open has to move that file aside and restore a backup. Opening a store backs up what the
 * previous session left, so the newest backup is one session behind the save, and the expected
 * values follow from that shift. Backups and MovedAside look at the folder afterwards.
 */
using Brisvane.Engine.Logging;
using Brisvane.Engine.Save;
using Microsoft.Data.Sqlite;

namespace Brisvane.Engine.Tests.Save;

// Captures the static engine log.
[Collection("Statics")]
public class SaveRecoveryTests
{
    // The damaged files moved aside, without their -wal and -shm companions.
    private static string[] MovedAside(TempFolder dir) =>
        Array.FindAll(Directory.GetFiles(dir.Path, "save.db.corrupt-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));

    /// <summary>
    /// The result runs from oldest to newest, so backups[^1] is the newest. It is empty as long as
    /// the backup folder does not exist.
    /// </summary>
    private static string[] Backups(TempFolder dir)
    {
        string folder = dir.File("backups");
        string[] files = Directory.Exists(folder) ? Directory.GetFiles(folder) : [];
        // GetFiles promises no order, and the callers index by age.
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    // One session per value: open (which backs up what the previous session left), set, quit.
    private static void Sessions(TempFolder dir, params string[] values)
    {
        foreach (string value in values)
        {
            using SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path);
            // The history must come from clean starts; a recovery here would shift the values the
            // tests expect.
            Assert.Null(store.RecoveryMessage);
            // Nothing ends the frame here; closing the store at the end of the pass writes the
            // values.
            store.SetString("Level", value);
            for (int i = 0; i < 200; i++)
            {
                store.SetString("filler" + i, new string('f', 100)); // several pages, so page damage is possible
            }
        }
    }

    /// <summary>
    /// Spoils a file in place, in one of five ways. The file must exist, even for "deleted",
    /// because it is read first. The random seeds are fixed, so a failure can be repeated.
    /// </summary>
    private static void Damage(string path, string how)
    {
        byte[] bytes = File.ReadAllBytes(path);
        switch (how)
        {
            case "garbage":
                new Random(1).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "pages scrambled":
                // Keep the 100-byte header so it still looks like a database.
                var random = new Random(2);
                for (int i = 100; i < bytes.Length; i++)
                {
                    bytes[i] = (byte)random.Next(256);
                }

                File.WriteAllBytes(path, bytes);
                break;
            case "truncated":
                // Keeps the first third, so 24,576 bytes become 8,192. The header survives but
                // speaks of more pages than are left.
                File.WriteAllBytes(path, bytes[..(bytes.Length / 3)]);
                break;
            case "emptied":
                // SQLite opens a file of zero bytes as a valid empty database, so this loss gives
                // no error by itself.
                File.WriteAllBytes(path, []);
                break;
            case "deleted":
                File.Delete(path);
                break;
            default:
                // A misspelt kind fails the test at once, where a silent pass would leave the save
                // undamaged.
                throw new ArgumentOutOfRangeException(nameof(how));
        }
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("pages scrambled")]
    [InlineData("truncated")]
    [InlineData("emptied")]
    [InlineData("deleted")]
    public void A_damaged_save_is_moved_aside_and_the_newest_backup_restored(string how)
    {
        using var dir = new TempFolder();
        using CapturingLogSink log = CapturingLogSink.Capture();
        // Leaves a save with "3" and two backups, "1" and "2". The first session had nothing to
        // back up.
        Sessions(dir, "1", "2", "3");
        string save = dir.File("save.db");
        Damage(save, how);
        // Read before the store opens, because opening moves the file away. A deleted save has no
        // bytes to compare.
        byte[] damaged = File.Exists(save) ? File.ReadAllBytes(save) : [];

        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path))
        {
            // The newest backup was taken when the third session opened: it holds the second's progress.
            Assert.Equal("2", store.GetString("Level"));
            Assert.Contains("restored", store.RecoveryMessage, StringComparison.Ordinal);
            // Set after the recovery to show that the restored save takes new progress, which the
            // reopening at the end reads back.
            store.SetString("Level", "4");
        }

        // Warned, not an error: the progress is back and the run counts as a good one.
        Assert.True(log.Has(LogLevel.Warning, how == "deleted" ? "missing" : "damaged"));
        // The log is static, so only errors that name this test's folder are counted.
        Assert.Equal(0, log.Count(LogLevel.Error, dir.Path));
        string[] aside = MovedAside(dir);
        if (how == "deleted")
        {
            Assert.Empty(aside);
        }
        else
        {
            // Kept byte for byte for whoever wants to look at it.
            Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(aside)));
        }

        using SqlitePreferenceStore after = SqlitePreferenceStore.Open(dir.Path);
        // The first start left a healthy save, so the recovery is not announced twice.
        Assert.Null(after.RecoveryMessage);
        Assert.Equal("4", after.GetString("Level"));
    }

    [Theory]
    [InlineData(0, "2")]
    [InlineData(1, "1")]
    [InlineData(2, null)]
    public void Damaged_backups_are_skipped_and_without_a_good_one_the_game_starts_empty(int damagedBackups, string? restored)
    {
        using var dir = new TempFolder();
        using CapturingLogSink log = CapturingLogSink.Capture();
        Sessions(dir, "1", "2", "3");
        string[] backups = Backups(dir);
        Assert.Equal(2, backups.Length);
        for (int i = 0; i < damagedBackups; i++)
        {
            // Spoils from the newest backwards: i = 0 takes the backup with "2", i = 1 the one
            // with "1". One damaged backup therefore restores "1", and two leave nothing to
            // restore.
            Damage(backups[^(i + 1)], "garbage");
        }

        Damage(dir.File("save.db"), "garbage");
        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path);
        Assert.NotNull(store.RecoveryMessage);
        if (restored is null)
        {
            Assert.False(store.HasKey("Level"));
            Assert.Contains("no backup", store.RecoveryMessage, StringComparison.Ordinal);
            // With no backup to restore the progress is lost, so this case is logged as an error.
            Assert.True(log.Has(LogLevel.Error, "No usable backup"));
        }
        else
        {
            Assert.Equal(restored, store.GetString("Level"));
        }

        // Only the save itself goes aside under this name; damaged backups add no such files.
        Assert.Single(MovedAside(dir));
    }

    [Fact]
    public void A_stale_wal_goes_aside_with_its_damaged_save()
    {
        using var dir = new TempFolder();
        Sessions(dir, "1", "2");

        // A WAL left by a crash, next to a main file that then got damaged: it must not be replayed
        // into the restored backup.
        string save = dir.File("save.db");
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path))
        {
            store.SetString("Level", "from the wal");
            store.EndFrame();
            // Copied while the store is open, since a clean close moves the log's content into the
            // main file. EndFrame has just put the new value into the log.
            File.Copy(save + "-wal", dir.File("wal-copy"));
        }

        // Puts the log back after the clean close, as a crash would have left it.
        File.Copy(dir.File("wal-copy"), save + "-wal", overwrite: true);
        Damage(save, "pages scrambled");

        using SqlitePreferenceStore restored = SqlitePreferenceStore.Open(dir.Path);
        Assert.NotNull(restored.RecoveryMessage);
        // The third open backed up "2". Reading "from the wal" here would mean the old log had
        // been applied.
        Assert.Equal("2", restored.GetString("Level"));
        Assert.Equal(File.ReadAllBytes(dir.File("wal-copy")), File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir.Path, "save.db.corrupt-*-wal"))));
    }

    [Fact]
    public void Backups_keep_the_newest_five_as_whole_files_and_skip_empty_saves()
    {
        using var dir = new TempFolder();
        using (SqlitePreferenceStore.Open(dir.Path))
        {
        }

        // This second open is the one that would back up the empty save left by the first.
        using (SqlitePreferenceStore.Open(dir.Path))
        {
        }

        Assert.Empty(Backups(dir));

        Sessions(dir, "1", "2", "3", "4", "5", "6", "7", "8");
        // The opens of sessions 2 to 8 back up the values 1 to 7, seven files in all. Keeping the
        // newest five leaves 3 to 7.
        string[] backups = Backups(dir);
        Assert.Equal(5, backups.Length);
        Assert.All(backups, b => Assert.EndsWith(".db", b, StringComparison.Ordinal));

        // Sorted by name is sorted by age: the oldest kept holds session 2, the newest session 7.
        for (int i = 0; i < backups.Length; i++)
        {
            // Opened read-only and alone, so a backup has to be complete without a log beside it.
            using var connection = new SqliteConnection("Data Source=" + backups[i] + ";Mode=ReadOnly;Pooling=False");
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "SELECT value FROM prefs WHERE key = 'Level'";
            // Index 0 must hold "3" and index 4 must hold "7".
            Assert.Equal((i + 3).ToString(System.Globalization.CultureInfo.InvariantCulture), command.ExecuteScalar());
        }
    }

    [Fact]
    public void A_failed_commit_keeps_its_changes_and_retries_without_flooding_the_log()
    {
        using var dir = new TempFolder();
        using CapturingLogSink log = CapturingLogSink.Capture();
        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path);
        // With no wait, each EndFrame tries again. Three failing frames then show that repeats are
        // not logged again.
        store.RetryInterval = TimeSpan.Zero;
        using var other = new SqliteConnection("Data Source=" + store.FilePath + ";Pooling=False");
        other.Open();
        using SqliteCommand command = other.CreateCommand();
        // Without its table each commit fails, although the file itself stays healthy and in
        // place.
        command.CommandText = "DROP TABLE prefs";
        command.ExecuteNonQuery();

        store.SetString("Currency", "10");
        store.EndFrame();
        store.SetString("Level", "3");
        store.EndFrame();
        store.SetText("Level", "4");
        store.SetText("Currency", "11");
        store.EndFrame();
        // Failed tries do not count as commits, and the later SetText calls replaced the waiting
        // values, so two keys are pending.
        Assert.Equal((0, 2), (store.Commits, store.PendingCount));
        Assert.Equal(1, log.Count(LogLevel.Error, "changed values failed"));
        Assert.Equal("4", store.GetString("Level"));

        command.CommandText = SaveFile.CreateTable;
        command.ExecuteNonQuery();
        // Nothing was set since the last failure, so this frame writes only what was kept, both
        // keys in one commit.
        store.EndFrame();
        Assert.Equal((1, 0), (store.Commits, store.PendingCount));
        Assert.Equal(1, log.Count(LogLevel.Info, "Saving works again"));
        // The subquery sorts the rows first, so the joined text can be compared as a whole.
        command.CommandText = "SELECT group_concat(key || '=' || value, ',') FROM (SELECT * FROM prefs ORDER BY key)";
        Assert.Equal("Currency=11,Level=4", command.ExecuteScalar());

        // The failed frames' transactions were rolled back: the store still commits, and another writer still gets in.
        store.SetText("Level", "5");
        store.EndFrame();
        // SQLite allows one writer at a time, so this update would fail if the store still held a
        // write transaction open.
        command.CommandText = "UPDATE prefs SET value = '12' WHERE key = 'Currency'";
        Assert.Equal(1, command.ExecuteNonQuery());
        Assert.Equal(2, store.Commits);
    }
}
