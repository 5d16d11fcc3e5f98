/*
 * Numbers the quest kinds; an unset value reads as DefeatEnemy, since None is 100 rather than 0.
 */
namespace Brisvane.QuestSystem;

public enum QuestType
{
    DefeatEnemy = 0,
    DefeatEnemyOfType = 1,
    CompleteStage = 2,
    EnhanceStat = 3,
    EnhanceTrait = 4,
    SummonSpell = 5,
    None = 100,
}
