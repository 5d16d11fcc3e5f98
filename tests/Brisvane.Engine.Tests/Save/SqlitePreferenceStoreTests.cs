/*
 * Checks the store's normal work: values survive a restart, a frame's changes go out as one
 * commit, and durable calls bring them into the main file. Sets change memory only; EndFrame
 * commits to the write-ahead log, while WriteNow, pause and quit also checkpoint it. The tests
 * watch this through the Commits counter, through a second connection that sees committed rows
 * only, and through a copy of the main file without its log. Frame repeats one typical save to
 * measure its allocations.
 */
using System.Globalization;
using Brisvane.Engine.Save;
using Microsoft.Data.Sqlite;

namespace Brisvane.Engine.Tests.Save;

public class SqlitePreferenceStoreTests
{
    [Fact]
    public void Values_survive_a_restart()
    {
        using var dir = new TempFolder();
        // None of these folders exists, so Open has to create the whole path.
        string folder = Path.Combine(dir.Path, "not", "yet", "there");
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(folder))
        {
            Assert.Null(store.RecoveryMessage);
            Assert.Equal(Path.Combine(folder, "save.db"), store.FilePath);
            store.SetString("Currency", "10");
            store.SetString("InventorySpells", "[1,3,7]");
            store.EndFrame();
            store.SetString("Currency", "25");
            // Holds a NUL, Cyrillic letters, quotes and a character outside the 16-bit range.
            // Storage that stops at the NUL or mishandles the encoding would return a different
            // text.
            store.SetString("Biome name", "Пар\u0000к \"green\" 🌳");
            store.SetString("empty", "");
            // The last three sets were not followed by EndFrame, so quitting has to save them.
            store.OnApplicationQuit();
        }

        using SqlitePreferenceStore again = SqlitePreferenceStore.Open(folder);
        Assert.Null(again.RecoveryMessage);
        Assert.Equal("25", again.GetString("Currency"));
        Assert.Equal("[1,3,7]", again.GetString("InventorySpells"));
        Assert.Equal("Пар\u0000к \"green\" 🌳", again.GetString("Biome name"));
        Assert.True(again.HasKey("empty"));
        // A stored empty text counts as present, so the default is not returned.
        Assert.Equal("", again.GetString("empty", "default"));
        Assert.False(again.HasKey("Level"));
        Assert.Equal("0", again.GetString("Level", "0"));
    }

    [Fact]
    public void A_frame_of_a_thousand_sets_is_one_commit_and_nothing_reaches_disk_before_it_ends()
    {
        using var dir = new TempFolder();
        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path);
        using var reader = new SqliteConnection("Data Source=" + store.FilePath + ";Mode=ReadOnly;Pooling=False");
        reader.Open();

        // Three rounds over 1000 keys and 1000 sets of one more key make 4000 sets but only 1001
        // rows, since the last value per key is what counts.
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 1000; i++)
            {
                store.SetString("key" + i.ToString(CultureInfo.InvariantCulture), round.ToString(CultureInfo.InvariantCulture));
            }
        }

        for (int i = 0; i < 1000; i++)
        {
            store.SetString("same", i.ToString(CultureInfo.InvariantCulture));
        }

        Assert.Equal("2", store.GetString("key999"));
        Assert.Equal(0, store.Commits);
        // The table exists but is empty: the store answers reads from memory while another
        // connection sees none of it.
        Assert.Equal(0L, Scalar(reader, "SELECT count(*) FROM prefs"));

        store.EndFrame();
        Assert.Equal(1, store.Commits);
        Assert.Equal(1001L, Scalar(reader, "SELECT count(*) FROM prefs"));
        Assert.Equal(1000L, Scalar(reader, "SELECT count(*) FROM prefs WHERE key LIKE 'key%' AND value = '2'"));
        Assert.Equal("999", Scalar(reader, "SELECT value FROM prefs WHERE key = 'same'"));

        // A frame without changes must not commit, so the counter stays at 1.
        store.EndFrame();
        Assert.Equal(1, store.Commits);
    }

    public static TheoryData<string> DurableCalls => new() { "WriteNow", "OnApplicationPause", "OnApplicationQuit" };

    [Theory]
    [MemberData(nameof(DurableCalls))]
    public void Durable_calls_commit_and_checkpoint_into_the_main_file(string call)
    {
        using var dir = new TempFolder();
        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path);
        store.SetString("framed", "1");
        store.EndFrame();

        // An ordinary frame's commit sits in the WAL; the main file alone does not have it yet.
        Assert.False(MainFileHas(dir, store.FilePath, "framed"));

        store.SetString("LastSessionEndTime", "2026-01-01T00:00:00");
        switch (call)
        {
            case "WriteNow": store.WriteNow(); break;
            case "OnApplicationPause": store.OnApplicationPause(); break;
            default: store.OnApplicationQuit(); break;
        }

        // Checked while the store is not yet disposed, so the call itself has to checkpoint.
        // "framed" was committed earlier and must come along.
        Assert.True(MainFileHas(dir, store.FilePath, "framed"));
        Assert.True(MainFileHas(dir, store.FilePath, "LastSessionEndTime"));
        // One commit for the frame and one for the durable call; the checkpoint does not count as
        // a commit.
        Assert.Equal(2, store.Commits);
    }

    [Fact]
    public void Quit_is_idempotent_and_releases_the_folder()
    {
        using var dir = new TempFolder();
        // Not in a using statement, because the test disposes the store itself and then goes on
        // using it.
        SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path);
        store.SetString("a", "1");
        store.OnApplicationQuit();
        store.OnApplicationQuit();
        store.Dispose();

        // Still readable after quit; later changes stay in memory only.
        store.SetString("a", "2");
        store.EndFrame();
        Assert.Equal("2", store.GetString("a"));

        using SqlitePreferenceStore again = SqlitePreferenceStore.Open(dir.Path);
        // The change made after quitting never reached the file.
        Assert.Equal("1", again.GetString("a"));
    }

    [Fact]
    public void Saving_changing_numbers_every_frame_makes_no_garbage_and_the_last_ones_survive_a_restart()
    {
        using var dir = new TempFolder();
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path))
        {
            store.SetString("Name", "Пар\u0000к 🌳");
            Span<char> text = stackalloc char[24];

            // Once per key: its entry on the first save, its UTF-8 name on the first commit, its character buffer on
            // the first change by characters. The value buffer grows to the longest value.
            Frame(store, text, 1_000_000_000L);
            // Both warm-up values are longer than those in the loop, so no buffer grows while
            // measuring. Three times the first has 10 digits and leaves Kills empty; three times
            // this one has 9 and gives it one character.
            Frame(store, text, 100_000_001L);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (long frame = 1; frame <= 2000; frame++)
            {
                Frame(store, text, frame * 7919);
            }

            // Counts this thread only, so allocations on other threads cannot disturb the result.
            Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
            // Two warm-up frames and 2000 measured ones, each with its own commit.
            Assert.Equal(2002, store.Commits);

            // Read back right after a change by characters: the new text, not a stale string.
            Assert.Equal("15838000", store.GetString("Currency"));
            store.SetText("Currency", "42");
            Assert.Equal("42", store.GetString("Currency"));
            // Empty text set by characters must be stored as empty text, not as NULL or as a
            // missing key.
            store.SetText("Kills", "");
            store.EndFrame();
        }

        using SqlitePreferenceStore again = SqlitePreferenceStore.Open(dir.Path);
        Assert.Equal("42", again.GetString("Currency"));
        Assert.Equal("", again.GetString("Kills", "missing"));
        Assert.Equal((2000L * 7919 * 3).ToString(CultureInfo.InvariantCulture), again.GetString("Damage"));
        Assert.Equal("Пар\u0000к 🌳", again.GetString("Name"));
        using var reader = new SqliteConnection("Data Source=" + again.FilePath + ";Mode=ReadOnly;Pooling=False");
        reader.Open();
        // The four keys are Name, Currency, Damage and Kills. The type check catches values stored
        // as blobs.
        Assert.Equal(4L, Scalar(reader, "SELECT count(*) FROM prefs WHERE typeof(key) = 'text' AND typeof(value) = 'text'"));
    }

    private static void Frame(SqlitePreferenceStore store, Span<char> text, long value)
    {
        Assert.True(value.TryFormat(text, out int written, provider: CultureInfo.InvariantCulture));
        store.SetText("Currency", text[..written]);
        // Reuses the buffer that was just passed for Currency, so SetText must have taken its
        // characters before it returned.
        Assert.True((value * 3).TryFormat(text, out written, provider: CultureInfo.InvariantCulture));
        store.SetText("Damage", text[..written]);
        // The length of the Damage text decides: 8 digits give empty text, 7 digits give its first
        // digit.
        store.SetText("Kills", text[..(written % 2)]); // empty every other frame
        store.EndFrame();
    }

    /// <summary>
    /// SQLite integers come back as long, which is why the expected counts carry an L. A query
    /// without rows gives null.
    /// </summary>
    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    // Opens a copy of the main database file without its WAL.
    private static bool MainFileHas(TempFolder dir, string savePath, string key)
    {
        // A unique name, because one test makes several copies in the same folder.
        string copy = dir.File("main-only-" + Guid.NewGuid().ToString("N") + ".db");
        File.Copy(savePath, copy);
        using var connection = new SqliteConnection("Data Source=" + copy + ";Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        // The table itself may still be only in the log, and counting rows in a missing table
        // would throw.
        command.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'prefs'";
        if ((long)command.ExecuteScalar()! == 0)
        {
            return false;
        }

        command.CommandText = "SELECT count(*) FROM prefs WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return (long)command.ExecuteScalar()! == 1;
    }
}
