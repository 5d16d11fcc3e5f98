using System.Globalization;
using Brisvane.Engine;
using Brisvane.Engine.UI;

namespace Brisvane.Summon.UI;

/// <summary>
/// A summon button and its price: the card part ("x" and the cards it uses) and, when cards fall short, the crystal
/// part for the rest.
/// </summary>
public sealed class SummonButton
{
    public Button? Button;
    public int SummonCount = 1;
    public Text? SummonText;
    public SceneObject? CardCostGO;
    public Text? CardCostTextMesh;
    public SceneObject? CrystalCostGO;
    public Text? CrystalCostTextMesh;

    public bool IsCardPartShown => CardCostGO is { ActiveSelf: true };

    public bool IsCrystalPartShown => CrystalCostGO is { ActiveSelf: true };

    public string CardText => CardCostTextMesh?.Value ?? "";

    public string CrystalText => CrystalCostTextMesh?.Value ?? "";

    public void UpdateButton(int cardCount, int crystalCost)
    {
        CardCostGO?.SetActive(cardCount > 0);
        if (cardCount < SummonCount)
        {
            CrystalCostGO?.SetActive(true);
            CardCostTextMesh?.SetText("x" + cardCount.ToString(CultureInfo.InvariantCulture));
            CrystalCostTextMesh?.SetText(((SummonCount - cardCount) * crystalCost).ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            CrystalCostGO?.SetActive(false);
            CardCostTextMesh?.SetText("x" + SummonCount.ToString(CultureInfo.InvariantCulture));
        }
    }
}
