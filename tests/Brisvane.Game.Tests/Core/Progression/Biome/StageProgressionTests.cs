/*
 * Tests the stage cycle of StageProgression: four normal stages won by kills, then a boss stage.
 * Most tests build it on a FightScene, push deaths in through Kill and read the counters, events,
 * store and analytics. A saved count must be written to the store before the constructor runs,
 * because that is how a test begins in the middle of the game. The boss reward test differs by
 * killing a real enemy, so the whole path from damage to payment is covered.
 */
using System.Numerics;
using Brisvane.Enemys;
using Brisvane.Engine.Analytics;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Progression;
using Brisvane.Progression.Stage;
using Brisvane.SDK;
using Brisvane.UI.Coins;

namespace Brisvane.Game.Tests.Biome;

/// <summary>
/// Shares a collection with the other tests that touch statics; here RewardNotifier's static event
/// is one of them.
/// </summary>
[Collection("Statics")]
public sealed class StageProgressionTests
{
    [Fact]
    public void A_fresh_store_starts_at_stage_zero_of_cycle_one_with_the_start_quota()
    {
        using var fight = new FightScene();
        using var stage = new StageProgression(fight.Progression, fight.EventSender);

        Assert.Equal(0, stage.StageNumber);
        Assert.Equal(1, stage.StageForBoss);
        Assert.Equal(0, stage.StageCompletedCount);
        Assert.Equal(10, stage.CurrentEnemyAmountForCompletingStage);
        Assert.Equal(10, stage.CurrentEnemyDiedProgression);
    }

    /// <summary>
    /// The rows fit 10 + 5 × ((completed + 1) / 5) in whole numbers, capped at 150. For 8 completed
    /// stages 9 / 5 = 1 gives 15, for 9 it is 10 / 5 = 2 and 20, and for 139 it is 28 and exactly
    /// 150.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(3, 10)]
    [InlineData(4, 15)]
    [InlineData(8, 15)]
    [InlineData(9, 20)]
    [InlineData(13, 20)]
    [InlineData(138, 145)]
    [InlineData(139, 150)]
    [InlineData(500, 150)]
    public void Quota_grows_every_five_completed_stages_up_to_the_maximum(int completed, int quota)
    {
        using var fight = new FightScene();
        fight.Store.SetString("StageCompletedCount", completed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var stage = new StageProgression(fight.Progression, fight.EventSender);

        Assert.Equal(quota, stage.CurrentEnemyAmountForCompletingStage);
    }

    [Fact]
    public void The_last_kill_completes_the_stage_and_reports_progress_twice()
    {
        using var fight = new FightScene();
        using var stage = new StageProgression(fight.Progression, fight.EventSender);
        var progress = new List<(int Cycle, int Left, int Quota)>();
        var completed = new List<int>();
        stage.OnStageProgressionChanged += (c, l, q) => progress.Add((c, l, q));
        stage.OnStageCompleted += completed.Add;

        Kill(stage, 9);
        Assert.Empty(completed);
        // Drops the reports of the first nine kills, so that only those of the last kill are
        // compared.
        progress.Clear();
        Kill(stage, 1);

        Assert.Equal([1], completed);
        // The first report shows the finished quota with nothing left, the second the refilled
        // quota of the next stage. The cycle position is already 2 in both.
        Assert.Equal([(2, 0, 10), (2, 10, 10)], progress);
        Assert.Equal(1, stage.StageNumber);
        Assert.Equal(1, stage.StageCompletedCount);
        Assert.Equal("1", fight.Store.GetString("StageCompletedCount", ""));
        AnalyticsEvent report = Assert.Single(fight.Analytics.Named(EventSender.COMPLETE_STAGE_EVENT_NAME));
        // Analytics gets the number of the stage just won, 0, while StageNumber has already moved
        // on to 1.
        Assert.Equal(0, report.Parameters!["stage_number"]);
        Assert.Equal("win", report.Parameters["result"]);
    }

    [Fact]
    public void The_fourth_stage_of_a_cycle_starts_the_boss_stage_where_kills_do_not_count_and_the_boss_pays_five_cards()
    {
        using var fight = new FightScene();
        using var stage = new StageProgression(fight.Progression, fight.EventSender);
        int bossStages = 0;
        stage.OnBossStage += () => bossStages++;
        for (int i = 0; i < 4; i++)
        {
            Kill(stage, stage.CurrentEnemyDiedProgression);
        }

        Assert.Equal(1, bossStages);
        Assert.True(stage.IsBossStage);
        Assert.Equal(5, stage.StageForBoss);
        // In a boss stage the counters read one of one instead of the usual quota.
        Assert.Equal((1, 1), (stage.CurrentEnemyDiedProgression, stage.CurrentEnemyAmountForCompletingStage));
        // Common kills must not finish the boss stage, so the completed count stays at 4.
        Kill(stage, 3);
        Assert.Equal(4, stage.StageCompletedCount);

        float cards = fight.Counters!.GetCounterByType(ResourceType.SummonCard).GetFloatValue();
        // Starts at -1, a value no count can have, so a reward that never arrives fails the check
        // below.
        int completedCountSeenByReward = -1;
        RewardNotifier.OnRewardClaimed += (type, _) =>
        {
            if (type == ResourceType.SummonCard)
            {
                completedCountSeenByReward = stage.StageCompletedCount;
            }
        };
        // With multipliers of 1 the single hit of 10 is enough to kill the boss. The stage is not
        // called here, so it has to learn of the death by itself.
        Enemy boss = fight.Enemy(EnemyType.Boss, new Vector3(0f, 0f, 5f), fight.Hero(), new EnemyParameters(10f, 1f, 1f, 1f));
        boss.SetAsBoss(new BossSettings { HPMultiplier = 1f, ATKMultiplier = 1f });
        fight.Do(() => boss.TakeDamage(10f));

        Assert.False(stage.IsBossStage);
        Assert.Equal(5, stage.StageCompletedCount);
        // The fifth stage must already be counted when the cards are claimed, so that reward
        // listeners see the new total.
        Assert.Equal(5, completedCountSeenByReward);
        Assert.Equal(1, stage.StageForBoss);
        Assert.Equal(cards + 5f, fight.Counters.GetCounterByType(ResourceType.SummonCard).GetFloatValue());
        // Four normal stages reported before this one, so the boss result is the last event in the
        // list.
        Assert.Equal("win", fight.Analytics.Named(EventSender.COMPLETE_STAGE_EVENT_NAME)[^1].Parameters!["result"]);
    }

    [Fact]
    public void Death_in_a_normal_stage_restarts_its_full_quota_without_changing_the_stage()
    {
        using var fight = new FightScene();
        using var stage = new StageProgression(fight.Progression, fight.EventSender);
        Kill(stage, 10);
        // Six of the ten kills in the second stage are made here and then lost by the reset.
        Kill(stage, 6);
        int repeats = 0;
        stage.OnBossRepeatStage += () => repeats++;

        stage.ResetStage();

        Assert.Equal(1, stage.StageNumber);
        Assert.Equal(10, stage.CurrentEnemyDiedProgression);
        Assert.Equal(0, repeats);
        Assert.False(stage.IsRepeatingStage);
    }

    [Fact]
    public void Death_in_a_boss_stage_waits_for_a_retry_which_survives_a_restart_of_the_game()
    {
        using var fight = new FightScene();
        // Not declared with using, because it is disposed by hand below to play the part of the
        // game closing.
        var stage = new StageProgression(fight.Progression, fight.EventSender);
        for (int i = 0; i < 4; i++)
        {
            Kill(stage, stage.CurrentEnemyDiedProgression);
        }

        int repeats = 0;
        stage.OnBossRepeatStage += () => repeats++;
        stage.ResetStage();
        Assert.Equal(1, repeats);
        Assert.True(stage.IsRepeatingStage);
        Assert.Equal(0, stage.CurrentEnemyDiedProgression);
        stage.Dispose();

        // Built on the same progression and store, so the pending boss stage can come only from
        // what was saved.
        using var restarted = new StageProgression(fight.Progression, fight.EventSender);
        Assert.True(restarted.IsBossStage);
        // While the retry waits, even twice the start quota of kills leaves the completed count at
        // 4.
        Kill(restarted, 20);
        Assert.Equal(4, restarted.StageCompletedCount);

        int bossStages = 0;
        restarted.OnBossStage += () => bossStages++;
        fight.Do(restarted.SetBossStage);
        Assert.Equal(1, bossStages);
    }

    [Fact]
    public void A_biome_change_resets_the_stage_number_but_not_the_growing_quota()
    {
        using var fight = new FightScene();
        // Nine completed stages give a quota of 20, so the 20 kills below finish exactly one
        // stage. With ten completed, 11 / 5 is still 2 and the quota stays at 20.
        fight.Store.SetString("StageCompletedCount", "9");
        using var stage = new StageProgression(fight.Progression, fight.EventSender);
        Kill(stage, 20);

        stage.OnBiomeUpgraded();

        Assert.Equal(0, stage.StageNumber);
        Assert.Equal(10, stage.StageCompletedCount);
        Assert.Equal(20, stage.CurrentEnemyAmountForCompletingStage);
    }

    private static void Kill(StageProgression stage, int count)
    {
        for (int i = 0; i < count; i++)
        {
            stage.EnemyOnOnEnemyDead(EnemyType.Common);
        }
    }
}
