using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.UI;
using static Brisvane.Content.Scenes.ScreenWidgets;

namespace Brisvane.Content.Scenes;

/// <summary>The save banner on its own canvas, above the screens and the pause menu: below the top counters' row in the fight, above the title on the main menu.</summary>
internal static class SaveNoticeBuilder
{
    public const int SortOrder = 600;

    public static SaveNotice Build(Scene scene)
    {
        Canvas canvas = ScreenWidgets.Canvas(scene, "SaveNoticeCanvas", SortOrder);
        RectTransform banner = Pinned(canvas.Transform, "SaveNotice", new Vector2(0.5f, 1f), new Vector2(1000f, 136f), new Vector2(0f, -400f), new Vector2(0.5f, 1f));
        Paint(banner, Color.FromHex("#3A0D14").WithAlpha(0.94f), 36f).Outline(4f, Off);
        Text text = Label(Full(banner.Transform, "Message", 18f), "", 40f, Color.White, bold: true);
        text.Wrap = true;
        // On the canvas, not the banner: the banner is switched off while there is nothing to say.
        return canvas.SceneObject.AddComponent(new SaveNotice { root = banner.SceneObject, message = text });
    }
}
