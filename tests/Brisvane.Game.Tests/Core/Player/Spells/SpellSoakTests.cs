/*
 * Plays ten minutes of the full game without a window, with scripted keys and automatic play, and
 * looks for failures. The spell slots cannot hold every debug spell, so halfway through the
 * equipped ones are swapped for the others. After each frame the loop notes which spells, bosses
 * and teleport charges have been used. The closing checks read those notes together with the
 * host's failure count and the log.
 */
using Brisvane.App;
using Brisvane.Enemys;
using Brisvane.Engine.Logging;
using Brisvane.Game.Tests.App;
using Brisvane.Player.Spells;
using Brisvane.SceneManagment;

namespace Brisvane.Game.Tests.Spells;

[Collection("Statics")]
public sealed class SpellSoakTests
{
    [Fact]
    public void Ten_minutes_of_the_real_game_with_every_passive_spell_from_the_debug_keys_run_without_a_failure()
    {
        using CapturingLogSink log = CapturingLogSink.Capture();
        using GameSession session = GameSession.Open(new GameSessionOptions
        {
            Seed = 11,
            Headless = true,
            SkipLoadingScene = true,
            AutoPlay = true,
            Debug = true,
            Keys = KeyScript.Parse("A@4,T@4.5,Space@30,Space@30.1"),
        }).PastTutorial();
        session.Start();
        session.RunUntilStarted();
        // If starting failed, its exception becomes the assert message; otherwise the lines below
        // would fail on missing objects and hide the cause.
        Assert.True(session.StartRoutine!.IsCompletedSuccessfully, session.StartRoutine.Exception?.ToString());
        Bootstrap game = session.Director.Bootstrap!;
        SpellController spells = game.PlayerSpellController!;

        var cast = new HashSet<SpellType>();
        var bossesThatCast = new HashSet<EnemyBoss>();
        bool teleportEmptied = false;
        int frames = (int)(600 / SessionHarness.Frame);
        PlayerSpellsInventory inventory = game.PlayerSpellsInventory!;
        SpellType[] later = [SpellType.Mine, .. Test.MoreDebugSpells];
        for (int i = 0; i < frames; i++)
        {
            // Four slots hold four spells: halfway, the debug spells that had no slot take the place of the others.
            if (i == frames / 2)
            {
                // The list is copied first, so unequipping cannot disturb the enumeration.
                foreach (InventorySpell owned in inventory.InventorySpells.ToArray())
                {
                    if (owned.IsEquiped)
                    {
                        inventory.UnequipSpell(owned.Type);
                    }
                }

                for (int slot = 0; slot < later.Length; slot++)
                {
                    inventory.EquipSpell(later[slot], slot);
                }
            }

            session.Host.RunFrame(SessionHarness.Frame);
            foreach (PassiveSpell spell in spells.PassiveSpells)
            {
                // A passive spell has a single charge, so finding it at 0 after a frame means it
                // has been cast. The set keeps the kind even after its charge returns or the swap
                // removes it.
                if (spell.CurrentCharges == 0)
                {
                    cast.Add(spell.GetSpellType());
                }
            }

            // Once true this stays true, because the charges come back long before the run ends.
            teleportEmptied |= spells.ActiveSpells[0].CurrentCharges == 0;
            foreach (Enemy enemy in game.EnemyContainer!.Enemies)
            {
                // A boss counts when all its passive spells are spent in the same frame; bosses
                // without a spell controller are skipped.
                if (enemy is EnemyBoss { SpellController: { } bossSpells } boss && bossSpells.PassiveSpells.All(static s => s.CurrentCharges == 0))
                {
                    bossesThatCast.Add(boss);
                }
            }
        }

        Assert.Equal(0, session.Host.FailureCount);
        Assert.DoesNotContain(log.Lines, static l => l.Level >= LogLevel.Error);
        SpellType[] passiveKinds = [.. Test.DebugSpells, .. Test.MoreDebugSpells];
        // The first argument is the larger set: the spells equipped at the swap must all still be
        // held at the end.
        Assert.Subset(spells.PassiveSpells.Select(static s => s.GetSpellType()).ToHashSet(), later.ToHashSet());
        Assert.All(spells.PassiveSpells, static s => Assert.False(s.SpellUI is null or { IsDestroyed: true }));
        // Here the first argument is the smaller set: every debug kind from either half must have
        // been seen cast.
        Assert.Superset(passiveKinds.ToHashSet(), cast);
        Assert.Single(spells.ActiveSpells);
        // The script presses Space at 30 and 30.1, too close together for a charge to return, so
        // both charges are gone at once.
        Assert.True(teleportEmptied, "Two presses of Space used both teleport charges.");
        Assert.NotEmpty(bossesThatCast);
    }
}
