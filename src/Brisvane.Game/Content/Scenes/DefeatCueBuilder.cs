using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.UI;
using static Brisvane.Content.Scenes.ScreenWidgets;

namespace Brisvane.Content.Scenes;

/// <summary>The defeat cue on its own canvas: over the fight and its HUD, under the pause menu.</summary>
internal static class DefeatCueBuilder
{
    public const int SortOrder = 450;

    public static DefeatCue Build(Scene scene)
    {
        Canvas canvas = ScreenWidgets.Canvas(scene, "DefeatCanvas", SortOrder);
        RectTransform root = Full(canvas.Transform, "Defeat");
        CanvasGroup group = root.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        Paint(Band(root.Transform, "Dim", 0.62f, 300f), Color.Black.WithAlpha(0.45f));
        RectTransform title = Pinned(root.Transform, "Title", new Vector2(0.5f, 0.62f), new Vector2(1000f, 220f));
        Headline(title.Transform, DefeatCue.Caption, 150f, Color.FromHex("#FF5A5F"));

        // On the canvas, not on the cue's root: the root is switched off between deaths.
        return canvas.SceneObject.AddComponent(new DefeatCue { root = root.SceneObject, group = group, scaled = title.Transform });
    }
}
