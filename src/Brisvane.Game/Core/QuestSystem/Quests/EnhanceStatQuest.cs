using Brisvane.Player.StatsUpgrade;

namespace Brisvane.QuestSystem;

/// <summary>
/// Done when a stat's level, counted from 1 as the upgrade screen shows it, reaches the target. It reads the level
/// rather than counting purchases, so a stat bought up earlier completes the quest at its creation.
/// </summary>
public sealed class EnhanceStatQuest : BaseQuest
{
    private readonly Action _onStatChanged;
    private StatInfo? _requiredStatInfo;
    private bool _subscribed;

    public EnhanceStatQuest()
    {
        _onStatChanged = Check;
    }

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

        SubscribingToEventSender();
        Check();
    }

    public override void SubscribingToEventSender()
    {
        if (!_subscribed && _requiredStatInfo is not null)
        {
            _subscribed = true;
            _requiredStatInfo.OnStatChanged += _onStatChanged;
        }
    }

    public override void UnsubscribingToEventSender()
    {
        if (_subscribed)
        {
            _subscribed = false;
            _requiredStatInfo!.OnStatChanged -= _onStatChanged;
        }
    }

    private void Check() => CheckProgress((_requiredStatInfo?.Level ?? 0) + 1);
}
