/*
 * A plain holder that UpgradeItemUI reads: missing texts or icon are skipped there, while a
 * missing enchanceButton makes its Wire throw.
 */
using Brisvane.Engine.UI;

namespace Brisvane.Player.StatsUpgrade.UI;

/// <summary>The widgets of one upgrade row.</summary>
public sealed class ItemReferences
{
    public Text? itemLevelTextMesh { get; set; }

    public Text? itemIncreaseTextMesh { get; set; }

    public Text? itemCurrentValueTextMesh { get; set; }

    public Text? itemCostTextMesh { get; set; }

    public HoldButtonAction? enchanceButton { get; set; }

    public Image? itemIcon { get; set; }
}
