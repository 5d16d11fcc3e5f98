/*
 * Tests how BiomeController moves the fight from one arena to the next, using a LevelRebuildRig
 * that joins the controller, stage, spawner and hero. One test reports completed stages and lets
 * the rig run until the rebuild is over; the other calls UpgradeBiomeAsync directly to go once
 * around the cycle of arenas.
 */
using Brisvane.Game.Tests.SceneManagment;
using Brisvane.Player;

namespace Brisvane.Game.Tests.Biome;

[Collection("Statics")]
public sealed class BiomeControllerTests
{
    [Fact]
    public void Completing_the_biomes_last_stage_moves_the_fight_to_the_next_arena_with_a_new_hero()
    {
        using var rig = new LevelRebuildRig(withArenas: true);
        Assert.Equal(100, rig.Biomes.StagesToUpgradeBiome);
        string? arenaWhenRaised = null;
        // Records the arena's name at the moment of the event, which proves that the new arena is
        // already in place when listeners are told.
        rig.Biomes.OnBiomeUpgraded += () => arenaWhenRaised = rig.Biomes.Factory.currentBiome?.Name;
        PlayerController first = rig.FirstHero;

        // One stage short of the 100 needed, so the biome must stay the same.
        rig.Fight.Do(() => rig.Biomes.OnStageCompleted(99));
        rig.Fight.Run(5);
        Assert.Equal(BiomeType.ParkGreen, rig.Biomes.BiomeType);

        rig.Fight.Do(() => rig.Biomes.OnStageCompleted(100));
        rig.Fight.Run(60);

        Assert.Equal(BiomeType.Parking, rig.Biomes.BiomeType);
        Assert.Equal(1, rig.Biomes.BiomeLevel);
        // The need grows by 50 per biome level: 100 + 1 × 50 = 150.
        Assert.Equal(150, rig.Biomes.StagesToUpgradeBiome);
        Assert.Equal("1", rig.Fight.Store.GetString("Biome_level", ""));
        Assert.Equal("Arena Parking", arenaWhenRaised);
        Assert.Equal(0, rig.Stage.StageNumber);
        Assert.True(first.SceneObject.IsDestroyed, "The level stop removes the old hero.");
        Assert.NotSame(first, rig.CurrentHero);
        Assert.Same(rig.CurrentHero, rig.Spawner.Player);
        Assert.Equal(BiomeType.Parking, rig.Spawner.enemyFactory!.CurrentBiomeEnemies!.BiomeType);
        Assert.True(rig.Container.Count >= 1);
    }

    [Fact]
    public void After_three_changes_the_arena_is_the_first_one_again_while_the_biome_level_keeps_counting()
    {
        using var rig = new LevelRebuildRig(withArenas: true);
        BiomeType[] seen = new BiomeType[3];
        for (int i = 0; i < 3; i++)
        {
            // Skips the stage count and waits for the upgrade to finish, so that seen[i] holds the
            // biome reached by this change.
            rig.Fight.RunUntil(rig.Fight.Start(rig.Biomes.UpgradeBiomeAsync));
            rig.Fight.Run(10);
            seen[i] = rig.Biomes.BiomeType;
        }

        Assert.Equal([BiomeType.Parking, BiomeType.ParkAutumn, BiomeType.ParkGreen], seen);
        Assert.Equal(3, rig.Biomes.BiomeLevel);
        // The level does not wrap with the arenas, so three changes give 100 + 3 × 50 = 250.
        Assert.Equal(250, rig.Biomes.StagesToUpgradeBiome);
        Assert.Equal("Arena ParkGreen", rig.Biomes.Factory.currentBiome!.Name);
    }
}
