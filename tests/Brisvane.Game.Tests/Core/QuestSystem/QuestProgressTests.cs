/*
 * Checks how each kind of quest counts progress: kills, stages won, stat and trait levels, and
 * summoned spells. A test starts a quest on a QuestRig, raises the game events through the rig's
 * collaborators, and reads the card, which records a "progress/target" text per refresh and counts
 * completions. Kill, stage and summon quests keep counting past their target, while stat and trait
 * quests stop at it. Goals that depend on saved state are also checked at creation.
 */
using Brisvane.QuestSystem;

namespace Brisvane.Game.Tests.QuestSystem;

[Collection("Statics")]
public sealed class QuestProgressTests
{
    /// <summary>
    /// Each row holds the quest, the kills in order, the final count text and the one-based kill
    /// that completes it, 0 for none. In the third row Fat enemies fall at kills 2, 4 and 5, so a
    /// target of 2 completes at kill 4 and the count ends at 3/2.
    /// </summary>
    public static TheoryData<BaseQuestInfo, EnemyType[], string, int> KillCases => new()
    {
        // Any enemy counts, and the count goes on past the target; completion comes once, at the target.
        { new DefeatAnyEnemyInfo { Count = 3 }, [EnemyType.Common, EnemyType.Fat, EnemyType.Bomb, EnemyType.Runner, EnemyType.Common], "5/3", 3 },
        { new DefeatAnyEnemyInfo { Count = 10 }, [EnemyType.Common, EnemyType.Runner], "2/10", 0 },

        // Only the named type counts.
        { new DefeatEnemyOfTypeInfo { EnemyType = EnemyType.Fat, Count = 2 }, [EnemyType.Common, EnemyType.Fat, EnemyType.Runner, EnemyType.Fat, EnemyType.Fat], "3/2", 4 },
        { new DefeatEnemyOfTypeInfo { EnemyType = EnemyType.Bomb, Count = 1 }, [EnemyType.Common, EnemyType.Fat], "0/1", 0 },
    };

    [Theory]
    [MemberData(nameof(KillCases))]
    public void Kill_quests_count_their_kills_past_the_target_and_complete_once(BaseQuestInfo quest, EnemyType[] kills, string count, int completedAtKill)
    {
        using var rig = new QuestRig();
        rig.Start(quest);
        Assert.Equal($"0/{quest.ProgressMax}", rig.Card.Count);

        int completedAt = 0;
        for (int i = 0; i < kills.Length; i++)
        {
            rig.Kill(kills[i]);
            // Records only the first kill after which a completion is seen; the later kills must
            // not move it.
            if (completedAt == 0 && rig.Card.Completions > 0)
            {
                completedAt = i + 1;
            }
        }

        Assert.Equal(count, rig.Card.Count);
        Assert.Equal(completedAtKill, completedAt);
        Assert.Equal(completedAtKill > 0 ? 1 : 0, rig.Card.Completions);
    }

    [Fact]
    public void Bosses_do_not_count_toward_kill_quests()
    {
        using var rig = new QuestRig();
        rig.Start(new DefeatAnyEnemyInfo { Count = 1 });

        // The target is 1, so a boss that counted would complete the quest at once.
        rig.Kill(EnemyType.Boss, boss: true);

        Assert.Equal(0, rig.Controller!.CurrentQuest!.Progress);
        Assert.Equal(0, rig.Card.Completions);
    }

    /// <summary>
    /// The saved stage is the one being played, so it is not yet passed. Position (0, 2) is playing
    /// 1-3 and leaves that quest open; (0, 3) is playing 1-4 and has passed it. Position (1, 0) is
    /// 2-1, so 1-25 is behind it.
    /// </summary>
    [Theory]
    // Saved position (zero-based biome, stage within it), the quest's one-based biome-stage, done at creation.
    [InlineData(0, 0, 1, 1, false)]
    [InlineData(0, 1, 1, 1, true)]
    [InlineData(0, 2, 1, 3, false)]
    [InlineData(0, 3, 1, 3, true)]
    [InlineData(1, 0, 1, 25, true)]
    [InlineData(1, 4, 2, 5, false)]
    [InlineData(0, 24, 2, 1, false)]
    public void A_stage_quest_for_a_stage_already_passed_is_done_at_creation(int biomeLevel, int stageNumber, int biome, int stage, bool done)
    {
        using var rig = new QuestRig(biomeLevel, stageNumber);
        rig.Start(new CompleteStage { Biome = biome, Stage = stage });

        Assert.Equal(done ? "1/1" : "0/1", rig.Card.Count);
        Assert.Equal(done ? 1 : 0, rig.Card.Completions);
        Assert.Equal($"Complete stage {biome}-{stage}", rig.Card.Description);
    }

    [Fact]
    public void A_stage_quest_progresses_the_moment_its_stage_is_won_and_keeps_counting_stages_after()
    {
        // Stage number 1 means 1-2 is being played, so the first upgrade wins 1-2 and the second
        // wins 1-3.
        using var rig = new QuestRig(stageNumber: 1);
        rig.Start(new CompleteStage { Biome = 1, Stage = 3 });

        rig.Stage.UpgradeStage(); // 1-2 won
        Assert.Equal("0/1", rig.Card.Count);
        rig.Stage.UpgradeStage(); // 1-3 won
        Assert.Equal("1/1", rig.Card.Count);
        rig.Stage.UpgradeStage();

        // A later stage still adds to the progress, but completion is not raised a second time.
        Assert.Equal("2/1", rig.Card.Count);
        Assert.Equal(1, rig.Card.Completions);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stat_and_trait_quests_show_the_level_from_one_and_stop_listening_once_high_enough(bool trait)
    {
        using var rig = new QuestRig();
        rig.Start(trait ? new EnhanceTrait { Stat = PlayerStat.Attack, Value = 3 } : new EnhanceStat { Stat = PlayerStat.Attack, Value = 3 });
        // Nothing has been bought yet, and the level already reads 1, so two purchases reach a
        // target of 3.
        Assert.Equal("1/3", rig.Card.Count);

        Buy(rig, trait);
        Assert.Equal("2/3", rig.Card.Count);
        Buy(rig, trait);
        Assert.Equal("3/3", rig.Card.Count);
        Assert.Equal(1, rig.Card.Completions);

        // Comparing the number of refreshes shows that the fourth level causes no update at all,
        // which the unchanged text alone would not prove.
        int refreshes = rig.Card.Shown.Count;
        Buy(rig, trait);
        Assert.Equal(refreshes, rig.Card.Shown.Count);
        Assert.Equal("3/3", rig.Card.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stat_or_trait_quest_already_reached_is_done_at_creation_showing_its_target(bool trait)
    {
        // Stats and traits are saved under different key prefixes. Seven saved upgrades are level
        // 8, yet the card must show 5/5, the target.
        string key = (trait ? "traitSave +" : "statSave +") + "Health";
        using var rig = new QuestRig(saved: (key, "7"));
        rig.Start(trait ? new EnhanceTrait { Stat = PlayerStat.Health, Value = 5 } : new EnhanceStat { Stat = PlayerStat.Health, Value = 5 });

        Assert.Equal("5/5", rig.Card.Count);
        Assert.True(rig.Card.ClaimButtonShown);
        Assert.True(rig.Controller!.CurrentQuest!.IsCompleted);
    }

    [Fact]
    public void A_stat_quest_on_a_stat_not_bought_with_coins_fails_naming_it()
    {
        using var rig = new QuestRig();

        // The failure comes while the quest is being created, before any card could be claimed.
        var e = Assert.Throws<InvalidOperationException>(() => rig.Start(new EnhanceStat { Stat = PlayerStat.RegenHP, Value = 2 }));
        Assert.Contains("RegenHP", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_summon_quest_adds_whole_batches_and_completes_once()
    {
        using var rig = new QuestRig();
        rig.Start(new UseSummonSpell { Count = 5 });
        Assert.Equal("Summon 5 spells", rig.Card.Description);

        rig.Summons.Summon(1);
        Assert.Equal("1/5", rig.Card.Count);
        rig.Summons.Summon(10);
        Assert.Equal("11/5", rig.Card.Count);
        // An empty batch adds nothing: 1 + 10 + 0 + 1 = 12.
        rig.Summons.Summon(0);
        rig.Summons.Summon(1);

        Assert.Equal("12/5", rig.Card.Count);
        Assert.Equal(1, rig.Card.Completions);
    }

    [Fact]
    public void A_claimed_quest_hears_no_more_events()
    {
        using var rig = new QuestRig();
        rig.Start(new UseSummonSpell { Count = 1 }, new DefeatAnyEnemyInfo { Count = 5 });
        // Held because CurrentQuest becomes the kill quest after the claim, and the old quest's
        // progress must still be read.
        BaseQuest summon = rig.Controller!.CurrentQuest!;
        rig.Summons.Summon(1);
        rig.Card.Press();

        rig.Summons.Summon(10);

        Assert.Equal(1, summon.Progress);
        // The running quest counts kills, so a subscriber left here could only belong to the
        // claimed one.
        Assert.Equal(0, rig.Summons.Subscribers);
    }

    private static void Buy(QuestRig rig, bool trait)
    {
        // Either branch raises Attack by one level, so both theory cases follow the same steps.
        if (trait)
        {
            rig.Traits.UpgradeTrait(PlayerStat.Attack);
        }
        else
        {
            rig.Stats.UpgradeStat(PlayerStat.Attack, 1);
        }
    }
}
