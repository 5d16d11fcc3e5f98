namespace Brisvane.Announcers;

/// <summary>The kinds of announcement the game shows; stored as numbers in the announcement factory's data.</summary>
public enum AnnouncementType
{
    LevelUP = 0,
    QuestDone = 1,
    BossIncoming = 2,
    BossDefeated = 3,
    PowerUp = 4,
    LockedContent = 5,
    ComingSoonContent = 6,
    NotEnoughMoney = 7,
}
