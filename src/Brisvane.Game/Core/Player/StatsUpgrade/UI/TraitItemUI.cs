/*
 * Ties one trait to the shared upgrade row: Init stores the trait and wires the button, UpdateUI
 * feeds Show, and a press only raises OnPlayerTraitTryUpgraded, leaving level and price to the
 * subscriber.
 */
using System.Globalization;

namespace Brisvane.Player.StatsUpgrade.UI;

/// <summary>One trait row: level, name, the percentage it gives and the price of one level in trait points.</summary>
public sealed class TraitItemUI : UpgradeItemUI
{
    private static readonly ValueWriter Percent = static (value, destination) =>
    {
        // The length check keeps one character free for the sign: 25 takes two, so the destination
        // needs three; otherwise 0 makes Show write an empty value.
        if (!value.TryFormat(destination, out int length, default, CultureInfo.CurrentCulture) || length >= destination.Length)
        {
            return 0;
        }

        destination[length] = '%';
        return length + 1;
    };

    private TraitSettings? _traitSettings;

    public event Action<PlayerStat>? OnPlayerTraitTryUpgraded;

    public PlayerStat Trait { get; set; }

    public void Init(PlayerStat trait, TraitSettings? traitSettings)
    {
        Trait = trait;
        _traitSettings = traitSettings;
        // Null settings or an empty icon name fall back to the trait's enum name.
        Wire(UpgradeTrait, traitSettings?.ItemIcon is { Length: > 0 } icon ? icon : trait.ToString());
    }

    public void UpdateUI(int level, float currentValue, float cost) =>
        Show(_traitSettings?.ItemLevelText ?? "", level, _traitSettings?.ItemIncreaseText ?? Trait.ToString(), currentValue, Percent, cost);

    public void UpgradeTrait() => OnPlayerTraitTryUpgraded?.Invoke(Trait);

    protected override ResourceType Currency => ResourceType.TraitValue;
}
