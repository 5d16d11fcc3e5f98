using Brisvane.Engine.Save;

namespace Brisvane.Engine.Tests.Save;

public class MemoryPreferenceStoreTests
{
    [Fact]
    public void Reads_see_sets_at_once_but_only_commits_survive_a_restart()
    {
        var store = new MemoryPreferenceStore();
        Assert.False(store.HasKey("Level"));
        Assert.Equal("", store.GetString("Level"));
        Assert.Equal("7", store.GetString("Level", "7"));

        store.SetString("Level", "1");
        store.SetString("Currency", "10");
        Assert.True(store.HasKey("Level"));
        Assert.Equal("1", store.GetString("Level", "7"));
        Assert.Equal(2, store.PendingCount);
        Assert.Empty(store.Committed);

        store.EndFrame();
        store.SetString("Level", "2");

        // A crash now keeps the committed frame, not the change after it.
        var restarted = new MemoryPreferenceStore(store.Committed);
        Assert.Equal("1", restarted.GetString("Level"));
        Assert.Equal("10", restarted.GetString("Currency"));
        Assert.Equal(0, restarted.PendingCount);
    }

    [Fact]
    public void A_frame_of_many_sets_is_one_commit_and_a_clean_frame_is_none()
    {
        var store = new MemoryPreferenceStore();
        for (int i = 0; i < 1000; i++)
        {
            store.SetString("key" + (i % 100), i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(100, store.PendingCount);
        store.EndFrame();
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
        Assert.Equal((2, 2), (store.Commits, store.DurableWrites));
        Assert.Equal("b", store.Committed["LastSessionEndTime"]);

        store.SetString("Currency", "5");
        store.OnApplicationQuit();
        store.OnApplicationQuit();
        Assert.True(store.IsClosed);
        Assert.Equal((3, 3), (store.Commits, store.DurableWrites));

        // After quit the value is still readable but nothing more reaches the saved state.
        store.SetString("Currency", "6");
        store.EndFrame();
        Assert.Equal("6", store.GetString("Currency"));
        Assert.Equal("5", store.Committed["Currency"]);
    }

    [Fact]
    public void Null_keys_and_values_are_refused()
    {
        var store = new MemoryPreferenceStore();
        Assert.Throws<ArgumentNullException>(() => store.SetString(null!, "x"));
        Assert.Throws<ArgumentNullException>(() => store.SetString("x", null!));
        Assert.Throws<ArgumentNullException>(() => store.HasKey(null!));
    }
}
