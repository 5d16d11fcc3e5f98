using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;
using Brisvane.Player.Spells;

namespace Brisvane.Summon.UI;

/// <summary>One revealed spell of a summon result: it rises from one own height below while fading in and growing.</summary>
public sealed class SummonItemUI : Component
{
    public const float FadeTime = 0.25f;
    public const float GrowTime = 0.1f;

    public Image? bgImage;
    public Image? iconImage;
    public RectTransform? itemRectTransform;
    public CanvasGroup? canvasGroup;

    private float _restY = float.NaN;

    public string? Icon => iconImage?.Icon;

    /// <summary>Shows <paramref name="info"/>; completes when the growing ends, so items appear one after another.</summary>
    public Task Init(SpellInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        RectTransform rect = itemRectTransform ?? SceneObject.GetComponent<RectTransform>()!;
        if (float.IsNaN(_restY))
        {
            _restY = rect.AnchoredPosition.Y;
        }

        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 0f;
            canvasGroup.TweenAlpha(1f, FadeTime);
        }

        rect.Transform.LocalScale = Vector3.Zero;
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, _restY - rect.Rect.Height);
        rect.TweenAnchoredPositionY(_restY, FadeTime);
        if (bgImage is not null)
        {
            bgImage.Color = SpellLooks.FrameColor(info.Rarity);
        }

        if (iconImage is not null)
        {
            iconImage.Icon = info.IconSprite;
        }

        return rect.TweenScale(1f, GrowTime).AsTask();
    }
}
