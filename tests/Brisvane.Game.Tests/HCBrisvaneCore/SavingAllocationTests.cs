/*
 * Measures that assigning numbers, booleans and enums and ending the frame allocates no managed
 * memory, for both the in-memory and the SQLite store. The values are created first, a warm-up
 * round runs, and then an identical round is measured by the thread's allocation counter. Since
 * the rounds match, text lengths and buffers have already reached their full size.
 */
using Brisvane.Engine.Save;
using Brisvane.Game.Tests.App;
using Brisvane.HCBrisvaneCore;

namespace Brisvane.Game.Tests.HCBrisvaneCore;

[Collection("Statics")]
public sealed class SavingAllocationTests
{
    private enum Tiny : byte
    {
        Low = 1,
        High = 250,
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Saving_numbers_booleans_and_enums_every_frame_makes_no_garbage(string storeKind)
    {
        string dir = SessionHarness.TempDir();
        IPreferenceStore store = storeKind == "sqlite" ? SqlitePreferenceStore.Open(dir) : new MemoryPreferenceStore();
        try
        {
            SavedValues.Store = store;
            var stage = new SavableValue<int>("StageNumber", 0);
            var currency = new SavableValue<uint>("Currency", 0);
            var coins = new SavableValue<float>("CounterSoftValue value", 0f);
            var sound = new SavableValue<bool>("Sound", true);
            var biome = new SavableValue<BiomeType>("Biome_type", BiomeType.ParkGreen);
            var tiny = new SavableValue<Tiny>("tiny", Tiny.Low);
            var played = new SavableValue<double>("played", 0d);

            // Warm-up runs through every text length the measured frames write, so no buffer grows while measured.
            SaveFrames(200);
            // This counter covers only the current thread, which is where the saving loop runs.
            long before = GC.GetAllocatedBytesForCurrentThread();
            SaveFrames(200);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // The last frame has i = 199, giving -(199 % 100) = -99 and, as 199 is odd, Tiny.High
            // = 250. This shows that the measured loop really saved.
            Assert.Equal("-99", store.GetString("StageNumber"));
            Assert.Equal("250", store.GetString("tiny"));
            Assert.Equal(0, allocated);

            // Called directly and never turned into a delegate, so capturing the outer variables
            // puts no closure on the heap.
            void SaveFrames(int frames)
            {
                for (int i = 0; i < frames; i++)
                {
                    stage.Value = -(i % 100);
                    currency.Value = (uint)(i % 100) * 1_000_000u;
                    coins.Value = (i % 100) + 0.1f;
                    sound.Value = i % 2 == 0;
                    biome.Value = (BiomeType)(i % 3);
                    tiny.Value = i % 2 == 0 ? Tiny.Low : Tiny.High;
                    played.Value = (i % 100) * 0.01;
                    // Kept inside the measured loop so that the store's own end-of-frame work
                    // counts too.
                    store.EndFrame();
                }
            }
        }
        finally
        {
            SavedValues.Store = null;
            store.OnApplicationQuit();
            (store as IDisposable)?.Dispose();
            // Has to follow quitting and disposing the store, because an open database file can
            // block the deletion.
            Directory.Delete(dir, recursive: true);
        }
    }
}
