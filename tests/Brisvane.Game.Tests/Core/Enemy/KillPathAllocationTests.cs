using Brisvane.Bench;
using Brisvane.Enemys;
using Brisvane.Engine.Save;
using Brisvane.HCBrisvaneCore;
using Brisvane.QuestSystem;

namespace Brisvane.Game.Tests.Enemies;

[Collection("Statics")]
public sealed class KillPathAllocationTests
{
    private const int Crowd = 40;
    private const int Quota = 30;

    [Fact]
    public void Killing_a_kept_crowd_and_refilling_it_from_the_pools_allocates_nothing()
    {
        using SpawnerRig rig = KeptCrowdRig();
        var store = new MeasuringStore(rig.Fight.Store);
        SavedValues.Store = store;
        Assert.Equal(Crowd, rig.Container.Count);

        // Warm up: whole stages of kills (every kills-left number shown), their clearings and the refills.
        KillOnePerFrame(rig, 3 * Quota);
        EnemyFactory factory = rig.Spawner.enemyFactory!;
        int instances = Instances(factory);
        int writesBefore = store.Writes;
        float coins = rig.Fight.Coins;

        long before = GC.GetAllocatedBytesForCurrentThread();
        KillOnePerFrame(rig, Quota - 15);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(rig.Fight.Coins > coins, "The kills paid nothing.");
        Assert.Equal(Crowd, rig.Container.Count);
        Assert.Equal(instances, Instances(factory));
        Assert.True(store.Writes - writesBefore >= 2 * (Quota - 15), "Each kill saves the coins and the experience.");

        // The saved coins and experience go to the store as characters, copied into its own buffers.
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Running_kill_quests_count_every_kill_of_the_crowd_without_allocating()
    {
        using SpawnerRig rig = KeptCrowdRig();
        var anyKill = new DefeatEnemyQuest();
        anyKill.SetQuestInfo(new DefeatAnyEnemyInfo { Count = 5 });
        anyKill.Init();
        var commonKill = new DefeatEnemyOfTypeQuest();
        commonKill.SetQuestInfo(new DefeatEnemyOfTypeInfo { EnemyType = EnemyType.Common, Count = 1_000_000 });
        commonKill.Init();

        // Warm up past the first quest's target: counting on after completion is the path measured.
        KillOnePerFrame(rig, 3 * Quota);
        int counted = anyKill.Progress;

        long before = GC.GetAllocatedBytesForCurrentThread();
        KillOnePerFrame(rig, Quota - 15);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(counted + Quota - 15, anyKill.Progress);
        Assert.True(anyKill.IsCompleted);
        Assert.True(commonKill.Progress > 0);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_new_stage_reuses_an_ended_spawn_loop()
    {
        using var rig = new SpawnerRig(p => p.StageSettings.StagesForSpawnBoss = 1000);
        rig.Spawner.StopSpawn();
        rig.Fight.Run();
        for (int i = 0; i < 5; i++)
        {
            rig.Stage.UpgradeStage();
            rig.Fight.Run();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Stage.UpgradeStage();
        rig.Fight.Run();
        rig.Stage.UpgradeStage();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>A crowd of <see cref="Crowd"/> kept standing by the benchmark's keeper, where every kill is the plain kill path.</summary>
    private static SpawnerRig KeptCrowdRig()
    {
        var rig = new SpawnerRig(p =>
        {
            // A fixed stage quota, and a level so long that no kill levels up.
            p.StageSettings.StartEnemyAmountForCompleteStage = Quota;
            p.StageSettings.MaxEnemyAmountForCompleteStage = Quota;
            p.StageSettings.IncreasingAmountOfEnemiesForCompletingStage = 0;
            p.PlayerExperience.baseExp = 1e9f;
        });

        // Big balances, so the counters' short texts (10m, 100m/1.34b) stay put while kills pay into them.
        rig.Fight.Counters!.AddValue(ResourceType.SoftValue, 1e7f);
        rig.Fight.LevelUp!.AddExperience(1e8f);
        rig.Hero.Hits.Capacity = 100_000;
        rig.Spawner.StopSpawn();
        rig.Spawner.Schedule = new CrowdKeeper(rig.Spawner, rig.Container, Crowd);
        rig.Fight.Do(rig.Spawner.Spawn);
        rig.Fight.Run();
        return rig;
    }

    /// <summary>Kills one enemy a frame; not a bomber, whose blast is the physics world's query and has its own tests.</summary>
    private static void KillOnePerFrame(SpawnerRig rig, int kills)
    {
        for (int i = 0; i < kills; i++)
        {
            Enemy victim = rig.Container[i % rig.Container.Count];
            for (int next = 1; victim is EnemyBomber; next++)
            {
                victim = rig.Container[(i + next) % rig.Container.Count];
            }

            victim.TakeDamage(victim.Health!.HealthPoints + 1f);
            rig.Fight.Run();
        }
    }

    private static int Instances(EnemyFactory factory) =>
        factory.InstanceCount(EnemyType.Common) + factory.InstanceCount(EnemyType.Fat) + factory.InstanceCount(EnemyType.Runner) + factory.InstanceCount(EnemyType.Bomb);

    /// <summary>Passes writes on, counting them.</summary>
    private sealed class MeasuringStore(IPreferenceStore inner) : IPreferenceStore
    {
        public int Writes { get; private set; }

        public bool HasKey(string key) => inner.HasKey(key);

        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

        public void SetString(string key, string value)
        {
            Writes++;
            inner.SetString(key, value);
        }

        public void SetText(string key, ReadOnlySpan<char> value)
        {
            Writes++;
            inner.SetText(key, value);
        }

        public void WriteNow() => inner.WriteNow();

        public void EndFrame() => inner.EndFrame();

        public void OnApplicationPause() => inner.OnApplicationPause();

        public void OnApplicationQuit() => inner.OnApplicationQuit();
    }
}
