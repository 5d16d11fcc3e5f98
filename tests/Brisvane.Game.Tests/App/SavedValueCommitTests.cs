/*
 * Checks that the SQLite preference store gathers the writes of one frame into a single commit,
 * made by EndFrame, and that the values survive reopening the folder.
 */
using Brisvane.Engine.Save;
using Brisvane.HCBrisvaneCore;

namespace Brisvane.Game.Tests.App;

[Collection("Statics")]
public sealed class SavedValueCommitTests
{
    [Fact]
    public void A_thousand_assignments_in_one_frame_are_one_transaction_on_the_real_store()
    {
        string dir = SessionHarness.TempDir();
        // The store is static and shared by all saved values, so the previous one is put back in
        // the finally block.
        IPreferenceStore? previous = SavedValues.Store;
        try
        {
            using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir))
            {
                SavedValues.Store = store;
                var values = new SavableValue<int>[1000];
                for (int i = 0; i < values.Length; i++)
                {
                    values[i] = new SavableValue<int>("bench" + i, 0);
                }

                // Closes the frame in which the values were created, so that nothing pending from
                // it is counted below.
                store.EndFrame();
                int before = store.Commits;
                for (int i = 0; i < values.Length; i++)
                {
                    values[i].Value = i + 1;
                }

                Assert.Equal(before, store.Commits);
                store.EndFrame();
                Assert.Equal(before + 1, store.Commits);
                store.OnApplicationQuit();
            }

            using SqlitePreferenceStore reopened = SqlitePreferenceStore.Open(dir);
            // Each value was set to its index plus one, so bench999 holds 1000 and bench0 holds 1,
            // both read back as text.
            Assert.Equal("1000", reopened.GetString("bench999"));
            Assert.Equal("1", reopened.GetString("bench0"));
        }
        finally
        {
            SavedValues.Store = previous;
            Directory.Delete(dir, recursive: true);
        }
    }
}
