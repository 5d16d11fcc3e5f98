using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.UI;

namespace Brisvane.Player.UI;

// The widget the hero panel sits on: a dark pill with the power icon, a small "Power" caption and the number.
public sealed partial class PlayerPanel
{
    public const string CaptionText = "Power";
    public static readonly Vector2 WidgetSize = new(290f, 110f);

    /// <summary>
    /// Builds the panel under <paramref name="parent"/>, pinned to the top-left corner (by default below the level
    /// bar, beside the stage indicator) and returns it, ready for <see cref="Init"/>.
    /// </summary>
    public static PlayerPanel CreateWidget(RectTransform parent, float leftOffset = 30f, float topOffset = 250f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        RectTransform root = parent.CreateChild("PlayerPanel");
        root.AnchorMin = new Vector2(0f, 1f);
        root.AnchorMax = new Vector2(0f, 1f);
        root.Pivot = new Vector2(0f, 1f);
        root.AnchoredPosition = new Vector2(leftOffset, -topOffset);
        Image icon = HudPill.Dress(root, WidgetSize, iconLeft: 12f, iconSize: 74f);
        icon.Icon = "power";

        RectTransform captionRect = root.CreateChild("Caption");
        captionRect.AnchorMin = new Vector2(0f, 0.55f);
        captionRect.AnchorMax = new Vector2(1f, 1f);
        captionRect.Pivot = new Vector2(0f, 0.5f);
        captionRect.AnchoredPosition = new Vector2(98f, -4f);
        captionRect.SizeDelta = new Vector2(-114f, 0f);
        Text caption = captionRect.SceneObject.AddComponent<Text>();
        caption.Value = CaptionText;
        caption.FontSize = 36f; // 12 px on a 360×640 window
        caption.Bold = true;
        caption.Wrap = false;
        caption.Alignment = Alignment.Left;
        caption.Color = new Color(1f, 0.88f, 0.54f);
        caption.RaycastTarget = false;

        RectTransform valueRect = root.CreateChild("Power");
        valueRect.AnchorMin = new Vector2(0f, 0f);
        valueRect.AnchorMax = new Vector2(1f, 0.66f);
        valueRect.Pivot = new Vector2(0f, 0.5f);
        valueRect.AnchoredPosition = new Vector2(98f, 4f);
        valueRect.SizeDelta = new Vector2(-114f, 0f);
        Text value = valueRect.SceneObject.AddComponent<Text>();
        value.FontSize = 48f;
        value.Bold = true;
        value.Wrap = false;
        value.AutoSize = true;
        value.Alignment = Alignment.Left;
        value.Color = Color.White;
        value.RaycastTarget = false;

        PlayerPanel panel = root.SceneObject.AddComponent<PlayerPanel>();
        panel.powerTextMesh = value;
        return panel;
    }
}
