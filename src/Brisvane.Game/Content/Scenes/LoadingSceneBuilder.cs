using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.GameSystem;
using Brisvane.SceneManagment;
using static Brisvane.Content.Scenes.ScreenWidgets;

namespace Brisvane.Content.Scenes;

/// <summary>
/// Builds the loading scene shown while the game scene is prepared: a dark gradient, the bold title and a
/// rounded progress bar with its percentage. <see cref="LoadingScene"/> animates them and switches scenes; a
/// <see cref="FightWarmUp"/>, when the session asked for one, uses the wait to compile what the fight needs.
/// </summary>
public static class LoadingSceneBuilder
{
    public const float SecondsToLoad = 2f;

    public static LoadingScene Build(Scene scene)
    {
        Canvas canvas = ScreenWidgets.Canvas(scene, "LoadingCanvas", sortOrder: 0);
        Transform root = canvas.Transform;
        Gradient(root, "Background", NightTop, NightBottom, catchesTaps: true);
        Glow(root, "Glow", new Vector2(0f, 230f), 1300f, Accent.WithAlpha(0.16f));

        RectTransform title = Pinned(root, "Title", new Vector2(0.5f, 0.62f), new Vector2(1000f, 280f));
        Headline(title.Transform, "Brisvane", 180f, Color.White);
        Shape(title.Transform, "Underline", new Vector2(240f, 14f), new Vector2(0f, -150f), Accent, 7f);

        RectTransform bar = Pinned(root, "SliderTransform", new Vector2(0.5f, 0.27f), new Vector2(760f, 64f));
        Paint(Full(bar.Transform, "Track"), Color.White.WithAlpha(0.12f), 32f).Outline(3f, Color.White.WithAlpha(0.22f));
        RectTransform fillArea = Full(bar.Transform, "FillArea", inset: 9f);
        RectTransform fill = Full(fillArea.Transform, "Fill");
        Paint(fill, Accent, 23f);
        Slider slider = bar.SceneObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.Transition = SelectableTransition.None;
        slider.FillRect = fill;

        Label(Pinned(bar.Transform, "Caption", new Vector2(0f, 1f), new Vector2(400f, 60f), new Vector2(6f, 44f), new Vector2(0f, 0.5f)),
            "Loading", 40f, Muted, alignment: Alignment.Left);
        Text percent = Label(Pinned(bar.Transform, "Percent", new Vector2(0.5f, 0f), new Vector2(300f, 70f), new Vector2(0f, -72f)),
            "0%", 50f, Color.White.WithAlpha(0.9f), bold: true);

        FightWarmUp.AddTo(scene);
        var loading = new LoadingScene
        {
            secondsToLoad = SecondsToLoad,
            title = title.Transform,
            sliderTransform = bar.Transform,
            slider = slider,
            sliderTextMesh = percent,
        };
        return scene.CreateObject("LoadingScene").AddComponent(loading);
    }
}
