/*
 * Pins down how the in-memory preference store separates current values from saved ones. Sets are
 * visible to reads at once but stay pending until EndFrame, WriteNow, a pause or a quit commits
 * them. A restart or crash is imitated by building a second store from the first one's Committed
 * values. The commit, pending and durable-write counters show how much saving each step caused,
 * which the values alone would not reveal.
 */
using Brisvane.Engine.Save;

namespace Brisvane.Engine.Tests.Save;

public class MemoryPreferenceStoreTests
{
    [Fact]
    public void Reads_see_sets_at_once_but_only_commits_survive_a_restart()
    {
        var store = new MemoryPreferenceStore();
        Assert.False(store.HasKey("Level"));
        // A missing key reads as an empty string unless the caller passes a default.
        Assert.Equal("", store.GetString("Level"));
        Assert.Equal("7", store.GetString("Level", "7"));

        store.SetString("Level", "1");
        store.SetString("Currency", "10");
        Assert.True(store.HasKey("Level"));
        Assert.Equal("1", store.GetString("Level", "7"));
        Assert.Equal(2, store.PendingCount);
        // Nothing is saved before the frame ends, though both values can already be read.
        Assert.Empty(store.Committed);

        store.EndFrame();
        store.SetString("Level", "2");

        // A crash now keeps the committed frame, not the change after it.
        var restarted = new MemoryPreferenceStore(store.Committed);
        Assert.Equal("1", restarted.GetString("Level"));
        Assert.Equal("10", restarted.GetString("Currency"));
        // Values loaded at the start count as saved, so they are not pending again.
        Assert.Equal(0, restarted.PendingCount);
    }

    [Fact]
    public void A_frame_of_many_sets_is_one_commit_and_a_clean_frame_is_none()
    {
        var store = new MemoryPreferenceStore();
        for (int i = 0; i < 1000; i++)
        {
            // The remainder maps 1000 sets onto 100 keys, ten sets each. The last set of key99 is
            // i = 999, which is the value expected below.
            store.SetString("key" + (i % 100), i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(100, store.PendingCount);
        store.EndFrame();
        // The second call finds nothing pending and must not add a commit.
        store.EndFrame();
        Assert.Equal(1, store.Commits);
        Assert.Equal("999", store.Committed["key99"]);
    }

    [Fact]
    public void Write_now_pause_and_quit_commit_and_quit_closes_once()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("LastSessionEndTime", "a");
        store.WriteNow();
        store.SetString("LastSessionEndTime", "b");
        store.OnApplicationPause();
        // WriteNow and the pause each made one commit and one durable write.
        Assert.Equal((2, 2), (store.Commits, store.DurableWrites));
        Assert.Equal("b", store.Committed["LastSessionEndTime"]);

        store.SetString("Currency", "5");
        store.OnApplicationQuit();
        store.OnApplicationQuit();
        Assert.True(store.IsClosed);
        // The first quit saves Currency and brings both counts to 3; the second quit adds nothing.
        Assert.Equal((3, 3), (store.Commits, store.DurableWrites));

        // After quit the value is still readable but nothing more reaches the saved state.
        store.SetString("Currency", "6");
        store.EndFrame();
        Assert.Equal("6", store.GetString("Currency"));
        Assert.Equal("5", store.Committed["Currency"]);
    }

    [Fact]
    public void Text_set_from_characters_reads_and_commits_like_a_string_and_steady_saving_allocates_nothing()
    {
        var store = new MemoryPreferenceStore();
        Span<char> buffer = stackalloc char[16];
        store.SetText("Coins", "12.0");
        store.SetString("Level", "3");
        // This is the first commit, so the 50 changes that follow may add just one more.
        store.EndFrame();

        // Many changes in one frame: the last one is read, committed once, and a restart finds it.
        for (int i = 0; i < 50; i++)
        {
            i.TryFormat(buffer, out int length, default, System.Globalization.CultureInfo.InvariantCulture);
            store.SetText("Coins", buffer[..length]);
        }

        Assert.Equal("49", store.GetString("Coins"));
        // The saved text must stay as it was while the pending one changes, so the two cannot
        // share a buffer that is overwritten in place.
        Assert.Equal("12.0", store.Committed["Coins"]);
        store.EndFrame();
        Assert.Equal(2, store.Commits);
        Assert.Equal("49", new MemoryPreferenceStore(store.Committed).GetString("Coins"));

        // A string set after characters (and characters after a string) replaces the text whole.
        store.SetString("Coins", "7");
        // Twenty characters replace the single "3", so this entry has to grow as well as change.
        store.SetText("Level", "12345678901234567890");
        store.EndFrame();
        Assert.Equal(("7", "12345678901234567890"), (store.Committed["Coins"], store.Committed["Level"]));

        // Once each entry has its buffers (the first frame), frames of changing texts and their commits make nothing.
        long allocated = 0;
        for (int frame = 0; frame < 100; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            (1000 + frame).TryFormat(buffer, out int length, default, System.Globalization.CultureInfo.InvariantCulture);
            // The number differs in each frame, so every frame has real changes to commit, and it
            // always has four digits, so the length stays the same.
            store.SetText("Coins", buffer[..length]);
            store.SetText("Level", buffer[..length]);
            store.EndFrame();
            // Frame 0 is left out of the sum because buffers may still be created in it.
            allocated += frame == 0 ? 0 : GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        Assert.Equal("1099", store.Committed["Level"]);
    }

    [Fact]
    public void Null_keys_and_values_are_refused()
    {
        var store = new MemoryPreferenceStore();
        // The null! only quiets the compiler; null still reaches the method, which must reject it
        // at run time.
        Assert.Throws<ArgumentNullException>(() => store.SetString(null!, "x"));
        Assert.Throws<ArgumentNullException>(() => store.SetString("x", null!));
        Assert.Throws<ArgumentNullException>(() => store.HasKey(null!));
    }
}
