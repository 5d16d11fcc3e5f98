namespace Brisvane.QuestSystem;

/// <summary>
/// The quest card on the main screen, as the quests see it. A card is made for one quest and dies with its claim;
/// it subscribes to the quest in <see cref="Init"/>, ahead of the quest controller, so on a claim it reacts first.
/// </summary>
public interface IQuestUI
{
    /// <summary>Shows the quest's number (the card shows <paramref name="questID"/> + 1) and its description.</summary>
    void Setup(int questID, string description);

    /// <summary>Binds the card to its quest: completion shows the claim button, the button claims, the claim removes the card.</summary>
    void Init(BaseQuest quest);

    /// <summary>Shows the quest's current progress; called after every change.</summary>
    void UpdateProgress();
}

/// <summary>The quest area of the main screen, where one card is made for each new quest.</summary>
public interface IQuestCardArea
{
    /// <summary>Makes a card from the template at <paramref name="templateAddress"/> inside the area.</summary>
    IQuestUI CreateQuestCard(string templateAddress);
}
