/*
 * Checks what happens to enemies, hero, spawner and stage when a level is stopped or the hero
 * dies. Each test builds a LevelRebuildRig, which wires the real handlers together, and then
 * raises the hero's death or calls the stop and restart handlers directly. The work runs on over
 * several frames, so the tests run the fight forward before they look at the result. Order matters
 * in the first test, which records events in a list and compares the whole sequence.
 */
using Brisvane.Enemys;
using Brisvane.Engine.Analytics;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Player;
using Brisvane.Player.Spells;
using Brisvane.SceneManagment;
using Brisvane.SDK;

namespace Brisvane.Game.Tests.SceneManagment;

[Collection("Statics")]
public sealed class LevelStopAndRestartTests
{
    [Fact]
    public void Hero_death_reports_lose_first_then_clears_makes_a_hero_restarts_the_spawner_and_resets_the_stage()
    {
        using var rig = new LevelRebuildRig();
        rig.AddEnemies(3);
        var order = new List<string>();
        int inPlay = rig.Container.Count;
        foreach (Enemy e in rig.Container.Enemies)
        {
            // Each removal notes whether the lost stage had already been reported at that moment.
            e.OnEnemyDestroyed += _ => order.Add(LostReported(rig.Fight.Analytics) ? "removed after lose" : "removed before lose");
        }

        // Progress is moved off its start value so that the reset is a real change, and it is set
        // before the handler is attached so that this step adds nothing to the list.
        rig.Stage.CurrentEnemyDiedProgression = 2;
        rig.Stage.OnStageProgressionChanged += (_, remaining, quota) =>
            order.Add(rig.Spawner.Player == rig.CurrentHero && rig.CurrentHero != rig.FirstHero ? $"stage reset {remaining}/{quota}" : "stage reset too early");

        rig.HeroDies(rig.FirstHero);
        // The report is already there before more frames are run, so it does not wait for the
        // rebuild.
        Assert.True(LostReported(rig.Fight.Analytics));
        rig.Fight.Run(30);

        // Three enemies were added by hand; at least one more comes from the spawner that the rig
        // started.
        Assert.True(inPlay >= 4);
        // One entry for each enemy, then a single reset: 10 remaining of a quota of 10, with the
        // new hero already given to the spawner.
        Assert.Equal([.. Enumerable.Repeat("removed after lose", inPlay), "stage reset 10/10"], order);
        Assert.NotSame(rig.FirstHero, rig.CurrentHero);
        Assert.Same(rig.CurrentHero, rig.Spawner.Player);
        // The old enemies are gone, and the one present was spawned after the restart.
        Assert.Equal(1, rig.Container.Count);
    }

    [Fact]
    public void After_a_restart_the_camera_the_stats_and_the_spells_follow_the_new_hero_with_exactly_one_teleport()
    {
        using var rig = new LevelRebuildRig();
        PlayerController previous = rig.FirstHero;
        float health = rig.DefaultStats.health;
        // Three deaths in a row show whether leftovers of earlier heroes pile up, such as extra
        // spells or buttons.
        for (int death = 0; death < 3; death++)
        {
            rig.HeroDies(previous);
            rig.Fight.Run(30);
            PlayerController hero = rig.CurrentHero!;
            Assert.NotSame(previous, hero);
            Assert.Same(hero.Transform, rig.Camera.Target);
            Assert.Same(hero, rig.Spells.SpellUser);
            Assert.Same(hero, rig.StatsController.PlayerController);
            Assert.Equal(health, hero.Health!.MaxHealthPoints);

            // Bought levels reach the new hero only; the dead one keeps what it had.
            rig.StatUpgrades.UpgradeStat(PlayerStat.Health, 1);
            // Bought levels outlast the hero, so the expected health grows by one increase per
            // round: the second new hero starts with base plus one increase, the third with base
            // plus two.
            health += rig.StatProgression.PlayerUpgradeStatValues.healthIncrease;
            Assert.Equal(health, hero.Health.MaxHealthPoints);
            Assert.Equal(health - rig.StatProgression.PlayerUpgradeStatValues.healthIncrease, previous.Health!.MaxHealthPoints);
            previous = hero;
        }

        // Three restarts must still leave one Teleport and one button, not one for each hero.
        Assert.Equal([SpellType.Teleport], rig.Spells.ActiveSpells.Select(static s => s.GetSpellType()));
        Assert.Equal(1, rig.Spells.SpellFactory!.SpellButtons());
    }

    [Fact]
    public void Stopping_with_no_enemies_still_stops_the_spawner_and_raises_level_stopped()
    {
        using var rig = new LevelRebuildRig();
        // The rig starts with the spawner's enemies in play, so they are removed to get the empty
        // case.
        rig.Fight.Do(rig.Container.RemoveAllEnemies);
        int stopped = 0;
        LevelStopHandler.OnLevelStopped += () => stopped++;

        rig.Fight.Do(rig.Stop.StopLevel);
        // Five seconds' worth of frames, enough for the hero's own removal to finish.
        rig.Fight.Run((int)(5 / FightSceneFrame));

        Assert.Equal(1, stopped);
        Assert.Equal(0, rig.Container.Count);
        Assert.True(rig.FirstHero.SceneObject.IsDestroyed, "The hero removes itself when the level stops.");
    }

    [Fact]
    public void A_stop_then_a_restart_empties_the_arena_and_brings_the_fight_back_with_a_new_hero()
    {
        using var rig = new LevelRebuildRig();
        rig.AddEnemies(2);

        rig.Fight.Do(rig.Stop.StopLevel);
        rig.Fight.Run();
        // Checked between stop and restart, because the restarted spawner fills the container
        // again.
        Assert.Equal(0, rig.Container.Count);

        rig.Fight.RunUntil(rig.Fight.Start(rig.Restart.RestartLevel));
        rig.Fight.Run(5);

        Assert.False(rig.CurrentHero!.SceneObject.IsDestroyed);
        Assert.Same(rig.CurrentHero, rig.Spawner.Player);
        Assert.True(rig.Container.Count >= 1, "The spawner runs again around the new hero.");
    }

    private const double FightSceneFrame = Fixtures.FightScene.Frame;

    private static bool LostReported(RecordingAnalyticsService analytics)
    {
        foreach (AnalyticsEvent e in analytics.Events)
        {
            // The name is compared first, because looking up "result" in the parameters of another
            // event could throw on a missing key. An event without parameters yields null, which
            // does not match.
            if (e.Name == EventSender.COMPLETE_STAGE_EVENT_NAME && Equals(e.Parameters?["result"], LevelRestartHandler.LoseResult))
            {
                return true;
            }
        }

        return false;
    }
}
