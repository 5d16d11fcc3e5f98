using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.UI;

namespace Brisvane.UI;

/// <summary>The main screen's number panels: a dark pill with an icon at its left end.</summary>
public static class HudPill
{
    // Nearly opaque: the power pill sits over the bright fight, where a see-through one is hard to read.
    public static readonly Color Background = new(0.05f, 0.07f, 0.12f, 0.9f);

    /// <summary>
    /// Sizes <paramref name="pill"/> and gives it the rounded background and, at <paramref name="iconLeft"/> from its
    /// left edge, a square icon of <paramref name="iconSize"/>. Neither catches taps: they only show numbers, and taps
    /// go through to the game below.
    /// </summary>
    public static Image Dress(RectTransform pill, Vector2 size, float iconLeft, float iconSize)
    {
        ArgumentNullException.ThrowIfNull(pill);
        pill.SizeDelta = size;
        Image background = pill.SceneObject.AddComponent<Image>();
        background.Color = Background;
        background.CornerRadius = size.Y / 2f;
        background.RaycastTarget = false;

        RectTransform iconRect = pill.CreateChild("Icon");
        iconRect.AnchorMin = new Vector2(0f, 0.5f);
        iconRect.AnchorMax = new Vector2(0f, 0.5f);
        iconRect.Pivot = new Vector2(0f, 0.5f);
        iconRect.AnchoredPosition = new Vector2(iconLeft, 0f);
        iconRect.SizeDelta = new Vector2(iconSize, iconSize);
        Image icon = iconRect.SceneObject.AddComponent<Image>();
        icon.RaycastTarget = false;
        return icon;
    }
}
