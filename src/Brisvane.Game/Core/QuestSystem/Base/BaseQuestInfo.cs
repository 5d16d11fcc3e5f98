/*
 * Describes quests as data: each subclass ties a quest kind to its authored numbers, its card text
 * and the running quest it creates. The list converter in QuestFactory picks the subclass from the
 * JSON "Type" and fills its properties. CreateQuest later calls GetBaseQuest and attaches the
 * description to the new quest.
 */
using System.Globalization;

namespace Brisvane.QuestSystem;

/// <summary>One quest as the authors describe it: its kind, its target and the text on the quest card.</summary>
public abstract class BaseQuestInfo
{
    protected BaseQuestInfo(QuestType type)
    {
        Type = type;
    }

    /// <summary>
    /// Fixed by the subclass constructor; the converter uses the JSON "Type" to choose the class
    /// and drops it before filling the other properties.
    /// </summary>
    public QuestType Type { get; }

    /// <summary>The number the quest counts up to.</summary>
    public abstract int ProgressMax { get; }

    /// <summary>A new quest of this kind, not yet initialised.</summary>
    public abstract BaseQuest GetBaseQuest();

    public abstract string GetDescription();
}

public sealed class DefeatAnyEnemyInfo() : BaseQuestInfo(QuestType.DefeatEnemy)
{
    /// <summary>
    /// Stays 0 when the content leaves it out, which QuestFactory.Validate rejects because it
    /// requires at least 1.
    /// </summary>
    public int Count { get; set; }

    public override int ProgressMax => Count;

    public override BaseQuest GetBaseQuest() => new DefeatEnemyQuest();

    public override string GetDescription() => "Kill zombies";
}

public sealed class DefeatEnemyOfTypeInfo() : BaseQuestInfo(QuestType.DefeatEnemyOfType)
{
    public EnemyType EnemyType { get; set; }

    public int Count { get; set; }

    public override int ProgressMax => Count;

    public override BaseQuest GetBaseQuest() => new DefeatEnemyOfTypeQuest();

    public override string GetDescription() => string.Format(CultureInfo.InvariantCulture, "Kill {0} zombie", EnemyType.ToString());
}

/// <summary>Biome and stage are one-based, as the player sees them (the first stage is 1-1).</summary>
public sealed class CompleteStage() : BaseQuestInfo(QuestType.CompleteStage)
{
    public int Biome { get; set; }

    public int Stage { get; set; }

    /// <summary>
    /// Finishing a stage is a single step, so progress of 1 completes the quest; Biome and Stage do
    /// not affect the count.
    /// </summary>
    public override int ProgressMax => 1;

    public override BaseQuest GetBaseQuest() => new CompleteStageQuest();

    public override string GetDescription() => string.Format(CultureInfo.InvariantCulture, "Complete stage {0}-{1}", Biome, Stage);
}

public sealed class EnhanceStat() : BaseQuestInfo(QuestType.EnhanceStat)
{
    public PlayerStat Stat { get; set; }

    /// <summary>
    /// A level to reach, not a number of upgrades. With Value 5, CheckProgress(7) completes the
    /// quest at once and caps the progress at 5.
    /// </summary>
    public int Value { get; set; }

    public override int ProgressMax => Value;

    public override BaseQuest GetBaseQuest() => new EnhanceStatQuest();

    public override string GetDescription() => string.Format(CultureInfo.InvariantCulture, "Upgrade {0} stat", Stat.ToString());
}

public sealed class EnhanceTrait() : BaseQuestInfo(QuestType.EnhanceTrait)
{
    public PlayerStat Stat { get; set; }

    /// <summary>
    /// Also a level to reach, with a minimum of 1 enforced by QuestFactory.Validate.
    /// </summary>
    public int Value { get; set; }

    public override int ProgressMax => Value;

    public override BaseQuest GetBaseQuest() => new EnhanceTraitQuest();

    public override string GetDescription() => string.Format(CultureInfo.InvariantCulture, "Upgrade {0} trait", Stat.ToString());
}

public sealed class UseSummonSpell() : BaseQuestInfo(QuestType.SummonSpell)
{
    public int Count { get; set; }

    public override int ProgressMax => Count;

    public override BaseQuest GetBaseQuest() => new SummonSpellQuest();

    /// <summary>
    /// Unlike the kill texts, this one includes the target: Count 10 gives "Summon 10 spells".
    /// </summary>
    public override string GetDescription() => string.Format(CultureInfo.InvariantCulture, "Summon {0} spells", Count);
}
