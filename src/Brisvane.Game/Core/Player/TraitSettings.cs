namespace Brisvane.Player;

/// <summary>How the hero upgrade screen shows one trait (authored; no logic).</summary>
public sealed class TraitSettings
{
    public PlayerStat trait;

    /// <summary>Name of the icon drawn for the trait ("heart", "sword", ...).</summary>
    public string ItemIcon = "";

    public string ItemLevelText = "";

    public string ItemIncreaseText = "";
}
