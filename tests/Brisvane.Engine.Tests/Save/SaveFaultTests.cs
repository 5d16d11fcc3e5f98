/*
 * Puts a SqlitePreferenceStore through faults that come from its surroundings and checks that no
 * progress is lost. A test sets values in memory, lets EndFrame, WriteNow or the closing of the
 * store write them, then causes the fault with a page limit, a file deletion or a second SQLite
 * connection. The outcome is checked on two sides: what the store reports, and what a fresh
 * connection or a reopened store finds on disk. Backups lag one session behind the save, because
 * opening a store copies what the previous session left.
 */
using Brisvane.Engine.Logging;
using Brisvane.Engine.Save;
using Microsoft.Data.Sqlite;

namespace Brisvane.Engine.Tests.Save;

// Faults from outside the game while it runs or between runs: a full disk, a deleted folder, a save emptied
// behind its backups, a session that died with its WAL. Captures the static engine log.
[Collection("Statics")]
public class SaveFaultTests
{
    /// <summary>
    /// Reads through its own connection, so it sees committed data and not what the store still
    /// holds in memory. Pooling is off so that disposing really closes the file. A missing row and
    /// a NULL value both come back as "(none)", since neither null nor DBNull is a string.
    /// </summary>
    private static string Read(string savePath, string key)
    {
        using var reader = new SqliteConnection("Data Source=" + savePath + ";Mode=ReadOnly;Pooling=False");
        reader.Open();
        using SqliteCommand command = reader.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() as string ?? "(none)";
    }

    /// <summary>
    /// An absent log counts as zero bytes, so a check that must prove the log was in use needs a
    /// lower bound of 1.
    /// </summary>
    private static long WalBytes(string savePath) => File.Exists(savePath + "-wal") ? new FileInfo(savePath + "-wal").Length : 0;

    [Fact]
    public void A_full_disk_keeps_progress_pending_tells_the_player_and_saves_it_once_there_is_room()
    {
        using var dir = new TempFolder();
        using CapturingLogSink log = CapturingLogSink.Capture();
        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path);
        store.SetString("Currency", "27250");
        store.WriteNow();
        // WriteNow has just checkpointed, so the main file's length covers all pages: a file of
        // 12,288 bytes, for example, gives 3. Limiting the store to that count leaves no room to
        // grow.
        long pages = new FileInfo(store.FilePath).Length / 4096;

        store.LimitPages((int)pages);
        // An hour keeps a timed retry out of the test, so the save further down can only come from
        // WriteNow.
        store.RetryInterval = TimeSpan.FromHours(1);
        for (int frame = 0; frame < 30; frame++)
        {
            // The last pass sets 27250 + 29 * 100 = 30150, the value expected on disk once there
            // is room.
            store.SetString("Currency", (27250 + frame * 100).ToString(System.Globalization.CultureInfo.InvariantCulture));
            store.SetString("filler", new string('x', 20000)); // more than the file has room for
            store.EndFrame();
        }

        Assert.Equal(SqlitePreferenceStore.DiskFullProblem, store.SaveProblem);
        // Pending changes are counted by key: 30 frames of two sets leave 2, not 60.
        Assert.Equal(2, store.PendingCount);
        Assert.Equal(1, log.Count(LogLevel.Error, "changed values failed"));
        // The failed commit left nothing half written; the file still has the value from before
        // the limit.
        Assert.Equal("27250", Read(store.FilePath, "Currency"));
        // Thirty attempts of 20,000 characters would come to 600,000 bytes, above this bound of
        // 524,288, if failed attempts piled up in the log.
        Assert.InRange(WalBytes(store.FilePath), 0, 512 * 1024);

        // Room again: the next try (here WriteNow, as a pause or quit would) saves the newest values.
        store.LimitPages(1_000_000);
        // An explicit save does not wait for the retry interval, which still has most of its hour
        // to run.
        store.WriteNow();
        Assert.Null(store.SaveProblem);
        Assert.Equal(0, store.PendingCount);
        Assert.Equal("30150", Read(store.FilePath, "Currency"));
    }

    [Fact]
    public void A_failed_commit_waits_its_retry_interval_instead_of_trying_every_frame()
    {
        using var dir = new TempFolder();
        using CapturingLogSink log = CapturingLogSink.Capture();
        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path);
        // Long enough that the EndFrame right after the failure falls inside the wait, and shorter
        // than the 350 ms sleep that ends it.
        store.RetryInterval = TimeSpan.FromMilliseconds(300);
        store.SetString("filler", "0");
        store.WriteNow();
        // The file may not grow past its present size, while the 20,000 characters set next need
        // about five more pages of 4096 bytes.
        store.LimitPages((int)(new FileInfo(store.FilePath).Length / 4096));
        store.SetString("filler", new string('x', 20000));
        store.EndFrame();
        Assert.NotNull(store.SaveProblem);

        // The cause is gone before the wait is over, so the next EndFrame shows that time alone
        // holds the retry back.
        store.LimitPages(1_000_000);
        store.EndFrame();
        Assert.NotNull(store.SaveProblem); // still waiting

        Thread.Sleep(350);
        store.EndFrame();
        Assert.Null(store.SaveProblem);
        Assert.Equal(new string('x', 20000), Read(store.FilePath, "filler"));
    }

    [Fact]
    public void Steady_saving_keeps_the_write_ahead_log_well_under_a_megabyte()
    {
        using var dir = new TempFolder();
        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path);
        long largest = 0;
        // Both values change from frame to frame, so each pass commits. A commit appends at least
        // one whole page to the log, so 3000 of them would reach about 12 MB if the log were never
        // reused.
        for (int frame = 0; frame < 3000; frame++)
        {
            store.SetString("Currency", frame.ToString(System.Globalization.CultureInfo.InvariantCulture));
            store.SetString("Kills", (frame * 3).ToString(System.Globalization.CultureInfo.InvariantCulture));
            store.EndFrame();
            // Measured after each frame, because a checkpoint could hide an earlier peak from a
            // single look at the end.
            largest = Math.Max(largest, WalBytes(store.FilePath));
        }

        Assert.InRange(largest, 1, 512 * 1024);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_or_folder_deleted_mid_run_is_written_again_from_memory(bool wholeFolder)
    {
        using var dir = new TempFolder();
        // The store gets a subfolder, so deleting its whole folder leaves the temporary one in
        // place for the reopening below.
        string data = dir.File("data");
        using CapturingLogSink log = CapturingLogSink.Capture();
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(data))
        {
            store.SetString("Level", "7");
            store.SetString("Currency", "100");
            store.WriteNow();

            if (wholeFolder)
            {
                Directory.Delete(data, recursive: true);
            }
            else
            {
                File.Delete(store.FilePath);
                // The companions go too, so no old log is left beside the new main file.
                File.Delete(store.FilePath + "-wal");
                File.Delete(store.FilePath + "-shm");
            }

            // Noticed within a second of play.
            for (int frame = 0; frame < 90 && !File.Exists(store.FilePath); frame++)
            {
                // From the second pass on this is a new value, so there is something to commit.
                // Ninety passes of 16 ms allow at least 1.4 seconds.
                store.SetString("Currency", (100 + frame).ToString(System.Globalization.CultureInfo.InvariantCulture));
                store.EndFrame();
                Thread.Sleep(16);
            }

            Assert.True(File.Exists(store.FilePath));
            // Level was not set again after the deletion, so finding it shows that the store wrote
            // all it holds and not just the latest changes.
            Assert.Equal("7", Read(store.FilePath, "Level"));
            Assert.True(log.Has(LogLevel.Error, "was removed while the game ran"));
            // No EndFrame follows: closing the store has to write this value into the recreated
            // file.
            store.SetString("Currency", "999");
        }

        using SqlitePreferenceStore again = SqlitePreferenceStore.Open(data);
        Assert.Equal(("7", "999"), (again.GetString("Level"), again.GetString("Currency")));
    }

    public static TheoryData<string> EmptiedSaves => new() { "no table", "empty table" };

    [Theory]
    [MemberData(nameof(EmptiedSaves))]
    public void A_save_that_lost_its_values_next_to_good_backups_is_restored_not_taken_for_a_new_game(string how)
    {
        using var dir = new TempFolder();
        using CapturingLogSink log = CapturingLogSink.Capture();
        // Two sessions are needed for one backup: opening the second copies the first's save, so
        // the backup holds "1" while the save holds "2".
        for (int session = 1; session <= 2; session++)
        {
            using SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path);
            store.SetString("Level", session.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        using (var connection = new SqliteConnection("Data Source=" + dir.File("save.db") + ";Pooling=False"))
        {
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            // Both statements leave a valid SQLite file, so a check for damage alone would pass it
            // as healthy.
            command.CommandText = how == "no table" ? "DROP TABLE prefs" : "DELETE FROM prefs";
            command.ExecuteNonQuery();
        }

        // Five more starts must not push the good backup out either.
        for (int start = 0; start < 6; start++)
        {
            using SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path);
            // "1" is the backup's value; the second session's "2" was only in the emptied save.
            Assert.Equal("1", store.GetString("Level"));
            // Only the first start recovers. The later ones find the restored save and open it
            // without a message.
            Assert.Equal(start == 0, store.RecoveryMessage is not null);
        }

        Assert.Single(Directory.GetFiles(dir.Path, "save.db.corrupt-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fresh_empty_save_without_backups_is_simply_a_new_game()
    {
        using var dir = new TempFolder();
        // Closed without setting a value, so the next open meets an empty save and no backup to
        // compare it with.
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path))
        {
        }

        using SqlitePreferenceStore again = SqlitePreferenceStore.Open(dir.Path);
        Assert.Null(again.RecoveryMessage);
        Assert.Empty(Directory.GetFiles(dir.Path, "save.db.corrupt-*"));
    }

    [Fact]
    public void A_write_ahead_log_left_by_an_unclean_exit_is_copied_into_the_backups_before_opening()
    {
        using var dir = new TempFolder();
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path))
        {
            store.SetString("Level", "3");
        }

        byte[] garbage = new byte[5000];
        // The seed is fixed so each run uses the same bytes. SQLite ignores a log without a valid
        // header, so the save still opens with its own "3".
        new Random(4).NextBytes(garbage);
        File.WriteAllBytes(dir.File("save.db-wal"), garbage);

        using SqlitePreferenceStore again = SqlitePreferenceStore.Open(dir.Path);
        Assert.Equal("3", again.GetString("Level"));
        string kept = Assert.Single(Directory.GetFiles(dir.File("backups"), "unclean-*.db-wal"));
        // Equal bytes show that the copy was taken before SQLite could reset or remove the log.
        Assert.Equal(garbage, File.ReadAllBytes(kept));
    }

    [Fact]
    public void A_null_value_in_a_file_written_by_something_else_opens_as_empty_text()
    {
        using var dir = new TempFolder();
        using (var connection = new SqliteConnection("Data Source=" + dir.File("save.db") + ";Pooling=False"))
        {
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            // Neither column is NOT NULL, and SQLite accepts NULL in a text primary key, so the
            // file can hold both a NULL value and a NULL key.
            command.CommandText = "CREATE TABLE prefs(key TEXT PRIMARY KEY, value TEXT); INSERT INTO prefs VALUES('PlayerLevel', NULL), (NULL, '3'), ('Sound', 'true')";
            command.ExecuteNonQuery();
        }

        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path);
        Assert.True(store.HasKey("PlayerLevel"));
        // The key exists, so its NULL turns into empty text and the caller's default is not used.
        Assert.Equal("", store.GetString("PlayerLevel", "default"));
        // The row with the NULL key comes before this one and must not stop the rest from loading.
        Assert.Equal("true", store.GetString("Sound"));
    }
}
