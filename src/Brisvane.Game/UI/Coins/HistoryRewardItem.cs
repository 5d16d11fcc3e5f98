using Brisvane.ClaimedResources;
using Brisvane.Engine;
using Brisvane.Engine.UI;

namespace Brisvane.UI.Coins;

/// <summary>One row of the reward history: the resource's icon and "x" with the amount.</summary>
public sealed class HistoryRewardItem : Component
{
    public Text? valueTextMesh;
    public Image? iconImage;
    public ResourceIconSO resourceIconsSO = ResourceIconSO.Default;

    // The move the history gave this row, in its local vertical position.
    private float _fromY;
    private float _toY;

    public void Init(ResourceType type, float value)
    {
        RewardItemUI.SetQuantity(valueTextMesh ?? throw MissingPart(), value);
        (iconImage ?? throw MissingPart()).Icon = resourceIconsSO.GetIcon(type);
    }

    internal RectTransform Rect => SceneObject.GetComponent<RectTransform>() ?? throw MissingPart();

    internal void BeginMove(float toY)
    {
        _fromY = Rect.AnchoredPosition.Y;
        _toY = toY;
    }

    internal void MoveTo(float t)
    {
        RectTransform rect = Rect;
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = _fromY + ((_toY - _fromY) * t) };
    }

    private InvalidOperationException MissingPart() => new($"The history row '{SceneObject.Name}' is missing a part of its template.");
}
