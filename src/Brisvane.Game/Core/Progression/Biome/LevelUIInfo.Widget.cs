/*
 * Builds the stage indicator's object tree in code and hands back the four widgets that change
 * during play. Build sets only layout and looks; Create calls Build and passes its result to the
 * LevelUIInfo constructor, which subscribes to the progression events and fills in the first
 * values. After Build alone the bar and the retry button are both left as created, one over the
 * other, with no stage or kill count written, until a LevelUIInfo is constructed over them.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.Progression.Stage;

namespace Brisvane.Progression.Biome;

/// <summary>The stage indicator's widgets, before they are wired.</summary>
public sealed record LevelUIInfoWidgets(Image BarSlider, Text LevelText, Text RemainingText, Button BossButton);

// The widget the stage indicator sits on: the stage text above a bar with the kills still needed, and the
// red boss-retry button in the bar's place when it is needed.
public static class LevelUIInfoWidget
{
    /// <summary>
    /// The height holds two rows: the 58-high label covers 72 to 130 from the bottom, the bar 8 to
    /// 54 and the button 0 to 62. Changing one height means checking the others.
    /// </summary>
    public static readonly Vector2 WidgetSize = new(520f, 130f);

    /// <summary>Builds the indicator under <paramref name="parent"/> (by default pinned to the top centre) and wires it.</summary>
    public static LevelUIInfo Create(RectTransform parent, BiomeController biomeController, StageProgression stageProgression, float topOffset = 240f)
    {
        LevelUIInfoWidgets widgets = Build(parent, topOffset);
        // Both labels are of type Text, so swapping them would still compile and put the stage
        // number on the bar.
        return new LevelUIInfo(widgets.BarSlider, widgets.LevelText, widgets.RemainingText, biomeController, stageProgression, widgets.BossButton);
    }

    /// <summary>Builds the indicator's widgets under <paramref name="parent"/>; the main screen wires them when it starts.</summary>
    public static LevelUIInfoWidgets Build(RectTransform parent, float topOffset = 240f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        RectTransform root = parent.CreateChild("LevelUIInfo");
        // Anchor and pivot share the top centre, so topOffset is the distance from the parent's
        // top edge down to the widget's top edge.
        root.AnchorMin = new Vector2(0.5f, 1f);
        root.AnchorMax = new Vector2(0.5f, 1f);
        root.Pivot = new Vector2(0.5f, 1f);
        root.AnchoredPosition = new Vector2(0f, -topOffset);
        root.SizeDelta = WidgetSize;

        // A dark backing under the stage label: over sand or snow white text alone is hard to read.
        RectTransform backRect = root.CreateChild("LevelBacking");
        backRect.AnchorMin = new Vector2(0.5f, 1f);
        backRect.AnchorMax = new Vector2(0.5f, 1f);
        backRect.Pivot = new Vector2(0.5f, 1f);
        backRect.SizeDelta = new Vector2(190f, 58f);
        Image backing = backRect.SceneObject.AddComponent<Image>();
        backing.Color = new Color(0.05f, 0.07f, 0.12f, 0.75f);
        // Half of the 58 height, which gives round ends; the bar (23 of 46) and the button (31 of
        // 62) follow the same rule.
        backing.CornerRadius = 29f;
        backing.RaycastTarget = false;

        RectTransform levelRect = root.CreateChild("Level");
        levelRect.AnchorMin = new Vector2(0f, 1f);
        levelRect.AnchorMax = new Vector2(1f, 1f);
        levelRect.Pivot = new Vector2(0.5f, 1f);
        levelRect.SizeDelta = new Vector2(0f, 58f);
        Text level = levelRect.SceneObject.AddComponent<Text>();
        level.FontSize = 48f;
        level.Bold = true;
        level.Wrap = false;
        level.Color = Color.White;
        level.RaycastTarget = false;

        // LevelUIInfo finds the bar's root by comparing the name of the fill's parent with this
        // constant. Under another name it would hide only the fill and leave the background and
        // the number beside the retry button.
        RectTransform barRect = root.CreateChild(LevelUIInfo.BarObjectName);
        barRect.AnchorMin = new Vector2(0.1f, 0f);
        barRect.AnchorMax = new Vector2(0.9f, 0f);
        barRect.Pivot = new Vector2(0.5f, 0f);
        barRect.AnchoredPosition = new Vector2(0f, 8f);
        barRect.SizeDelta = new Vector2(0f, 46f);
        Image back = barRect.SceneObject.AddComponent<Image>();
        back.Color = new Color(0.05f, 0.07f, 0.12f, 0.6f);
        back.CornerRadius = 23f;
        back.RaycastTarget = false;

        // The fill has to stay a direct child of the bar, because LevelUIInfo looks only one level
        // up for the root.
        RectTransform fillRect = barRect.CreateChild("Fill");
        fillRect.Stretch(4f);
        Image fill = fillRect.SceneObject.AddComponent<Image>();
        fill.Color = new Color(1f, 0.62f, 0.18f);
        // The 4 inset on each side leaves 46 - 8 = 38 of height, and half of that is 19.
        fill.CornerRadius = 19f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;

        // As a child of the bar, the number disappears together with it when the button takes its
        // place.
        RectTransform remainingRect = barRect.CreateChild("Remaining");
        remainingRect.Stretch();
        Text remaining = remainingRect.SceneObject.AddComponent<Text>();
        remaining.FontSize = 36f;
        remaining.Bold = true;
        remaining.Wrap = false;
        remaining.Color = Color.White;
        remaining.RaycastTarget = false;

        // Overlaps the bar on purpose: LevelUIInfo keeps one of the two active at a time.
        RectTransform buttonRect = root.CreateChild("BossRetry");
        buttonRect.AnchorMin = new Vector2(0.2f, 0f);
        buttonRect.AnchorMax = new Vector2(0.8f, 0f);
        buttonRect.Pivot = new Vector2(0.5f, 0f);
        buttonRect.AnchoredPosition = new Vector2(0f, 0f);
        buttonRect.SizeDelta = new Vector2(0f, 62f);
        Image face = buttonRect.SceneObject.AddComponent<Image>();
        face.Color = new Color(0.85f, 0.16f, 0.12f);
        face.CornerRadius = 31f;
        face.OutlineWidth = 3f;
        face.OutlineColor = new Color(0.4f, 0.05f, 0.04f);
        Button button = buttonRect.SceneObject.AddComponent<Button>();
        button.PressedScale = 0.94f;
        RectTransform labelRect = buttonRect.CreateChild("Label");
        labelRect.Stretch();
        Text label = labelRect.SceneObject.AddComponent<Text>();
        label.Value = "Fight the boss";
        label.FontSize = 36f;
        label.Bold = true;
        label.Wrap = false;
        label.Color = Color.White;
        // Only the face behind the label is left as a raycast target, so a press on the words is
        // not caught by the text.
        label.RaycastTarget = false;

        return new LevelUIInfoWidgets(fill, level, remaining, button);
    }
}
