/*
 * Ties LevelQuest to one trait: Init picks the trait and target, then Watch subscribes through the
 * overrides here and checks the level at once.
 */
using Brisvane.Player.Traits;

namespace Brisvane.QuestSystem;

/// <summary>Done when a trait's level reaches the target.</summary>
public sealed class EnhanceTraitQuest : LevelQuest
{
    private TraitInfo? _requiredStatInfo;

    /// <summary>
    /// Null until Init sets a trait; LevelQuest then skips Subscribe, and so Unsubscribe, which
    /// both need the trait.
    /// </summary>
    protected override int? Level => _requiredStatInfo?.Level;

    public void Init(TraitUpgradeSystem traitUpgradeSystem)
    {
        ArgumentNullException.ThrowIfNull(traitUpgradeSystem);
        if (QuestInfo is EnhanceTrait info)
        {
            _requiredStatInfo = traitUpgradeSystem.GetTraitInfo(info.Stat);
            ProgressMax = info.Value;
        }

        // Comes after the trait and target are set, because it checks Level + 1 at once: a stored
        // level of 4 counts as 5.
        Watch();
    }

    protected override void Subscribe(Action onLevelChanged) => _requiredStatInfo!.OnTraitChanged += onLevelChanged;

    protected override void Unsubscribe(Action onLevelChanged) => _requiredStatInfo!.OnTraitChanged -= onLevelChanged;
}
