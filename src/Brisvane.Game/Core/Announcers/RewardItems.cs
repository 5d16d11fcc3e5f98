using Brisvane.ClaimedResources;
using Brisvane.Engine;
using Brisvane.Engine.UI;

namespace Brisvane.Announcers;

/// <summary>The reward items of a panel, made and grown one after another.</summary>
internal static class RewardItems
{
    /// <summary>False when the panel went while the items grew (nothing more to do then).</summary>
    public static async Task<bool> Show(BaseAnnouncement owner, List<Reward>? rewards, Func<Transform, RewardItemUI>? template, RectTransform? container)
    {
        if (rewards is null || rewards.Count == 0)
        {
            return owner.IsPresent;
        }

        if (template is null || container is null)
        {
            throw new InvalidOperationException($"The announcement '{owner.SceneObject.Name}' has rewards but no reward item template.");
        }

        // Indexed: the list is the owner's live one.
        for (int i = 0; i < rewards.Count; i++)
        {
            RewardItemUI item = template(container.Transform);
            await item.Init(rewards[i].Type, rewards[i].Amount);
            if (!owner.IsPresent)
            {
                return false;
            }
        }

        return true;
    }
}
