using System.Globalization;

namespace Brisvane.Player.StatsUpgrade.UI;

/// <summary>One stat row: level, name, value (at most three decimals) and the price of the chosen number of levels.</summary>
public sealed class StatsItemUI : UpgradeItemUI
{
    private static readonly ValueWriter Decimals = static (value, destination) =>
        value.TryFormat(destination, out int length, "0.###", CultureInfo.CurrentCulture) ? length : 0;

    private StatSettings? _statSettings;

    /// <summary>The row's buy button was used.</summary>
    public event Action<PlayerStat>? OnStatTryUpgraded;

    public PlayerStat Stat { get; set; }

    public void Init(PlayerStat stat, StatSettings? statSettings)
    {
        Stat = stat;
        _statSettings = statSettings;
        Wire(UpgradeStat, statSettings?.ItemIcon is { Length: > 0 } icon ? icon : stat.ToString());
    }

    public void UpdateUI(int level, float currentValue, float cost) =>
        Show(_statSettings?.ItemLevelText ?? "", level, _statSettings?.ItemIncreaseText ?? Stat.ToString(), currentValue, Decimals, cost);

    public void UpgradeStat() => OnStatTryUpgraded?.Invoke(Stat);

    protected override ResourceType Currency => ResourceType.SoftValue;
}
