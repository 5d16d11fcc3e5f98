namespace Brisvane.Interfaces;

/// <summary>How many quests have been claimed, and word after each claim once the next quest runs (the tutorial's only memory).</summary>
public interface IQuestProgress
{
    int QuestCount { get; }

    event Action? OnQuestChanged;
}
