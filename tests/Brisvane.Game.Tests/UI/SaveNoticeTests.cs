using Brisvane.Content.Scenes;
using Brisvane.Engine;
using Brisvane.Engine.Save;
using Brisvane.UI;

namespace Brisvane.Game.Tests.UI;

public sealed class SaveNoticeTests
{
    /// <summary>A store whose disk trouble and restore note the test sets.</summary>
    private sealed class TroubledStore : IPreferenceStore
    {
        /// <summary>
        /// Real preferences go to this memory store; only the two messages are under the test's
        /// control.
        /// </summary>
        private readonly MemoryPreferenceStore _inner = new();

        public string? SaveProblem { get; set; }

        public string? RecoveryMessage { get; set; }

        public bool HasKey(string key) => _inner.HasKey(key);

        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

        public void SetString(string key, string value) => _inner.SetString(key, value);

        public void WriteNow() => _inner.WriteNow();

        public void EndFrame() => _inner.EndFrame();

        public void OnApplicationPause() => _inner.OnApplicationPause();

        public void OnApplicationQuit() => _inner.OnApplicationQuit();
    }

    [Fact]
    public void The_player_sees_a_restore_for_a_while_and_a_failing_save_for_as_long_as_it_fails()
    {
        var store = new TroubledStore { RecoveryMessage = "Your save file was damaged; progress from 3 Dec 2026, 18:04 was restored." };
        using var host = new GameHost(store, new SeededRandom(1));
        SaveNotice notice = SaveNoticeBuilder.Build(host.ActiveScene);
        host.RunFrame(0.1);
        Assert.Equal(store.RecoveryMessage, notice.Shown);
        Assert.True(notice.root!.ActiveSelf);

        // The disk fills while the restore note is still up: the save's trouble comes first.
        store.SaveProblem = SqlitePreferenceStore.DiskFullProblem;
        // The store raises no event, so the notice must look at it again in this frame.
        host.RunFrame(0.1);
        Assert.Equal(SqlitePreferenceStore.DiskFullProblem, notice.Shown);
        Assert.Equal(SqlitePreferenceStore.DiskFullProblem, notice.message!.Value);

        // 100 frames of 0.1 s make 10 s, which outlasts the restore note. The failure has no such
        // limit and must still be up.
        for (int i = 0; i < 100; i++)
        {
            host.RunFrame(0.1);
        }

        Assert.Equal(SqlitePreferenceStore.DiskFullProblem, notice.Shown);

        // Space again, and the restore note's time is long over: nothing left to say.
        store.SaveProblem = null;
        host.RunFrame(0.1);
        Assert.Null(notice.Shown);
        Assert.False(notice.root.ActiveSelf);
    }

    [Fact]
    public void A_good_start_shows_nothing()
    {
        using var host = new GameHost(new MemoryPreferenceStore(), new SeededRandom(1));
        SaveNotice notice = SaveNoticeBuilder.Build(host.ActiveScene);
        host.RunFrame(0.1);
        Assert.Null(notice.Shown);
        // With neither message set, the root is off as well, so no empty box is left on the
        // screen.
        Assert.False(notice.root!.ActiveSelf);
    }
}
