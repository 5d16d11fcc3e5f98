/*
 * Builds the hero's level label and experience bar in code and puts the LevelUpSystem component on
 * their root. CreateWidget gives the component its three widgets but no data: Init must follow, as
 * it loads the saved level and experience and writes the first texts through Setup. Until then
 * AddExperience and LevelUp throw.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.UI;

namespace Brisvane.Progression.LevelUp;

// The widget the level-up system sits on: "Lv.N" on the left, the experience bar with "current/max" beside it.
public sealed partial class LevelUpSystem
{
    public static readonly Vector2 WidgetSize = new(760f, 72f);

    /// <summary>
    /// Builds the widget under <paramref name="parent"/> (by default pinned to the top centre, below the counters)
    /// and returns its level-up system, ready for <see cref="Init"/>.
    /// </summary>
    public static LevelUpSystem CreateWidget(RectTransform parent, float topOffset = 150f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        RectTransform root = parent.CreateChild("LevelUp");
        root.AnchorMin = new Vector2(0.5f, 1f);
        root.AnchorMax = new Vector2(0.5f, 1f);
        root.Pivot = new Vector2(0.5f, 1f);
        root.AnchoredPosition = new Vector2(0f, -topOffset);
        root.SizeDelta = WidgetSize;

        RectTransform levelRect = root.CreateChild("Level");
        levelRect.AnchorMin = new Vector2(0f, 0f);
        levelRect.AnchorMax = new Vector2(0f, 1f);
        levelRect.Pivot = new Vector2(0f, 0.5f);
        levelRect.SizeDelta = new Vector2(150f, 0f);
        Text level = levelRect.SceneObject.AddComponent<Text>();
        level.FontSize = 46f;
        level.Bold = true;
        level.Wrap = false;
        level.AutoSize = true;
        level.Alignment = Alignment.Left;
        level.Color = Color.White;

        RectTransform barRect = root.CreateChild("Bar");
        barRect.AnchorMin = new Vector2(0f, 0.5f);
        barRect.AnchorMax = new Vector2(1f, 0.5f);
        barRect.Pivot = new Vector2(0f, 0.5f);
        // The bar starts after the 150-wide label and a gap of 10. SizeDelta takes the same 160
        // off the stretched width, leaving 760 - 160 = 600, so the right edges meet; change the
        // label's width and both numbers must follow.
        barRect.AnchoredPosition = new Vector2(160f, 0f);
        barRect.SizeDelta = new Vector2(-160f, 44f);
        Image back = barRect.SceneObject.AddComponent<Image>();
        back.Color = new Color(0.05f, 0.07f, 0.12f, 0.6f);
        back.CornerRadius = 22f;
        back.RaycastTarget = false;

        RectTransform fillRect = barRect.CreateChild("Fill");
        fillRect.Stretch(4f);
        Image fill = fillRect.SceneObject.AddComponent<Image>();
        fill.Color = new Color(0.36f, 0.78f, 1f);
        // Half of the fill's height: 44 less the 4 inset on both sides is 36.
        fill.CornerRadius = 18f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;

        RectTransform textRect = barRect.CreateChild("Experience");
        textRect.Stretch();
        Text numbers = textRect.SceneObject.AddComponent<Text>();
        numbers.FontSize = 38f; // at least 12 px on a 360×640 window
        numbers.Bold = true;
        numbers.Wrap = false;
        numbers.Color = Color.White;

        // The fields may be assigned after AddComponent because Setup, which throws if one is
        // null, runs only from Init.
        LevelUpSystem system = root.SceneObject.AddComponent<LevelUpSystem>();
        system.levelTextMesh = level;
        system.barSlider = fill;
        system.barTextMesh = numbers;
        return system;
    }
}
