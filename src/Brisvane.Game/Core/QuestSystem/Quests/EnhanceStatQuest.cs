using Brisvane.Player.StatsUpgrade;

namespace Brisvane.QuestSystem;

/// <summary>Done when a stat's level reaches the target.</summary>
public sealed class EnhanceStatQuest : LevelQuest
{
    private StatInfo? _requiredStatInfo;

    protected override int? Level => _requiredStatInfo?.Level;

    public void Init(StatsUpgradeSystem statsUpgradeSystem)
    {
        ArgumentNullException.ThrowIfNull(statsUpgradeSystem);
        if (QuestInfo is EnhanceStat info)
        {
            // Only some stats are bought with coins; a quest on another one could never be done.
            _requiredStatInfo = statsUpgradeSystem.GetStatInfo(info.Stat)
                ?? throw new InvalidOperationException($"The quest \"{info.GetDescription()}\" names {info.Stat}, which has no stat level to buy.");
            ProgressMax = info.Value;
        }

        Watch();
    }

    protected override void Subscribe(Action onLevelChanged) => _requiredStatInfo!.OnStatChanged += onLevelChanged;

    protected override void Unsubscribe(Action onLevelChanged) => _requiredStatInfo!.OnStatChanged -= onLevelChanged;
}
