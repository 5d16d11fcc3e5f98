namespace Brisvane.Player;

/// <summary>How the hero upgrade screen shows one upgradable stat (authored; no logic).</summary>
public sealed class StatSettings
{
    public PlayerStat Stat;

    /// <summary>Name of the icon drawn for the stat ("heart", "sword", ...).</summary>
    public string ItemIcon = "";

    public string ItemLevelText = "";

    public string ItemIncreaseText = "";
}
