using Brisvane.HCBrisvaneCore;

namespace Brisvane.UI.Coins;

/// <summary>Announces every paid reward pair on one global event (the reward history listens).</summary>
public sealed class RewardNotifier
{
    static RewardNotifier()
    {
        StaticReset.Register(static () => OnRewardClaimed = null);
    }

    public static event Action<ResourceType, float>? OnRewardClaimed;

    public void SendNotify(ResourceType type, float value) => OnRewardClaimed?.Invoke(type, value);
}
