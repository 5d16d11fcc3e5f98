using Brisvane.Player.Traits;

namespace Brisvane.QuestSystem;

/// <summary>Done when a trait's level, counted from 1, reaches the target; a trait bought up earlier completes it at creation.</summary>
public sealed class EnhanceTraitQuest : BaseQuest
{
    private readonly Action _onTraitChanged;
    private TraitInfo? _requiredStatInfo;
    private bool _subscribed;

    public EnhanceTraitQuest()
    {
        _onTraitChanged = Check;
    }

    public void Init(TraitUpgradeSystem traitUpgradeSystem)
    {
        ArgumentNullException.ThrowIfNull(traitUpgradeSystem);
        if (QuestInfo is EnhanceTrait info)
        {
            _requiredStatInfo = traitUpgradeSystem.GetTraitInfo(info.Stat);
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
            _requiredStatInfo.OnTraitChanged += _onTraitChanged;
        }
    }

    public override void UnsubscribingToEventSender()
    {
        if (_subscribed)
        {
            _subscribed = false;
            _requiredStatInfo!.OnTraitChanged -= _onTraitChanged;
        }
    }

    private void Check() => CheckProgress((_requiredStatInfo?.Level ?? 0) + 1);
}
