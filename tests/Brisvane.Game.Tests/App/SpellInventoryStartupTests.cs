/*
 * Starts the full headless game through SessionHarness on a save kept in a temporary folder, then
 * inspects spells, stats and quests through the session's Bootstrap. The restart test plays two
 * sessions on one folder, and the first must be disposed before the second opens, so that the
 * second starts from what was saved. The summon test writes the save before any game exists and
 * then makes one summon. Each test deletes its folder in a finally block, which runs after the
 * sessions declared inside the try are disposed.
 */
using Brisvane.App;
using Brisvane.Engine.Save;
using Brisvane.QuestSystem;
using Brisvane.Player;
using Brisvane.Player.Spells;
using Brisvane.SceneManagment;
using Brisvane.UI;

namespace Brisvane.Game.Tests.App;

/// <summary>The spell inventory in the real game: what the player built stays through a restart of the program.</summary>
[Collection("Statics")]
public sealed class SpellInventoryStartupTests
{
    [Fact]
    public void Equipped_spells_their_levels_the_owned_effect_and_auto_use_come_back_after_a_restart()
    {
        string dir = SessionHarness.TempDir();
        try
        {
            float attackBefore;
            using (GameSession first = SessionHarness.Open(dataDir: dir))
            {
                first.Start();
                first.RunUntilStarted();
                Bootstrap game = first.Director.Bootstrap!;
                PlayerSpellsInventory inventory = game.PlayerSpellsInventory!;
                for (int i = 0; i < 4; i++)
                {
                    inventory.AddSpellToInventory(SpellType.Molotov, 1);
                }

                inventory.AddSpellToInventory(SpellType.Mine, 1);
                inventory.EnhanceAll();
                inventory.EquipSpell(SpellType.Molotov, 2);
                MainUI.Instance!.autoUsePassiveSpellButton!.Toggle();
                // Taken after the spells are added and enhanced, so it holds their owned effect;
                // the last part of the test proves that by comparing it with the bare default
                // attack.
                attackBefore = game.PlayerStatsController!.PlayerStats.GetStat(PlayerStat.Attack);
                first.RunFrames(30);
            }

            using GameSession second = SessionHarness.Open(dataDir: dir);
            second.Start();
            second.RunUntilStarted();
            second.RunFrames(5);
            Bootstrap again = second.Director.Bootstrap!;
            Assert.True(second.StartRoutine!.IsCompletedSuccessfully, second.StartRoutine.Exception?.ToString());

            SpellController spells = again.PlayerSpellController!;
            PassiveSpell molotov = Assert.Single(spells.PassiveSpells);
            SpellInfo info = again.SpellInfo!.GetSpellInfo(SpellType.Molotov);
            Assert.Equal(SpellType.Molotov, molotov.GetSpellType());
            // One enhancement is expected to have survived: the base percent plus a single
            // increment.
            Assert.Equal(info.DamagePercent + info.IncreasingDamage, molotov.DamagePercent);
            // Slot 2 is the one passed to EquipSpell in the first session, so the slot is restored
            // along with the spell.
            Assert.Same(MainUI.Instance!.GetPassiveSpellsParent(2).Transform, molotov.SpellUI!.Transform.Parent);
            Assert.True(spells.IsAutoUsingPassiveSpells);
            Assert.Equal(attackBefore, again.PlayerStatsController!.PlayerStats.GetStat(PlayerStat.Attack));
            Assert.True(attackBefore > new PlayerDefaultStats().GetPlayerDefaultStat(PlayerStat.Attack));
            // The comparison is ordered, so the spells must return in the sequence they were first
            // added, with the four Molotov copies as one entry.
            Assert.Equal([SpellType.Molotov, SpellType.Mine], again.PlayerSpellsInventory!.InventorySpells.Select(static s => s.Type));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_summon_in_the_real_game_counts_toward_the_running_summon_quest()
    {
        string dir = SessionHarness.TempDir();
        try
        {
            // The sixth quest of the shipped list asks for one summon.
            using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir))
            {
                // The count is zero-based: "5" means five quests are behind the player and the
                // sixth is running.
                store.SetString("QuestCount", "5");
                store.OnApplicationQuit();
            }

            using GameSession session = SessionHarness.Open(dataDir: dir);
            session.Start();
            session.RunUntilStarted();
            Bootstrap game = session.Director.Bootstrap!;
            Assert.IsType<SummonSpellQuest>(game.QuestController!.CurrentQuest);

            game.SummonSystem!.GetSummonedSpellList(1);

            Assert.True(game.QuestController.CurrentQuest!.IsCompleted);
            // The harness opens every session with seed 7 unless told otherwise, so a random draw
            // repeats from run to run and the spell can be named here.
            Assert.Equal(SpellType.Grenade, Assert.Single(game.PlayerSpellsInventory!.InventorySpells).Type);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
