using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.UI;
using Brisvane.OfflineEarns;
using static Brisvane.Content.Scenes.ScreenWidgets;

namespace Brisvane.Content;

/// <summary>
/// The offline earnings' two screens. The lock panel covers the stopped fight in night colours, like a phone's
/// lock screen: the battery in the top corner, the clock large in the middle with the stage under it, and at the
/// bottom a track whose handle is dragged to the right to play again. The reward popup is a panel over a dim:
/// the minutes away large, their share of the five hours as a bar, the stage reached, the reward rows and the
/// collect button (the corner's close button collects too). Both take every tap, so nothing under them is pressed.
/// </summary>
public static class OfflineEarnTemplates
{
    public const string LockPanelAddress = "AFKPanel";
    public const string RewardPopupAddress = "OfflineRewardPopup";

    public const string LockedCaption = "Locked while idle";
    public const string SlideCaption = "Slide to play";
    public const string WelcomeText = "Welcome back!";
    public const string CollectText = "COLLECT";

    public static readonly Vector2 PopupSize = new(900f, 930f);

    private const float TrackWidth = 900f;
    private const float TrackHeight = 170f;
    private const float HandleSize = 150f;
    private const float HandleInset = 10f;

    private static readonly Color Charge = Color.FromHex("#6BE37A");
    private static readonly Color TimeFill = Color.FromHex("#2F6FD6");

    public static void Register(AssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        loader.RegisterTemplate(LockPanelAddress, static (scene, parent) => BuildLockPanel(scene, parent).SceneObject);
        loader.RegisterTemplate(RewardPopupAddress, static (scene, parent) => BuildRewardPopup(scene, parent).SceneObject);
    }

    public static AFKPanel BuildLockPanel(Scene scene, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(scene);
        RectTransform root = Root(scene, parent, "AFKPanel", out CanvasGroup main);
        main.Alpha = 0f;
        Gradient(root.Transform, "Backdrop", NightTop, NightBottom, catchesTaps: true);
        Glow(root.Transform, "Glow", new Vector2(0f, 260f), 1100f, Accent.WithAlpha(0.12f));

        // The battery: its percentage, then a gauge drawn as a battery with its cap on the right.
        RectTransform battery = Pinned(root.Transform, "Battery", new Vector2(1f, 1f), new Vector2(330f, 90f), new Vector2(-56f, -70f), new Vector2(1f, 1f));
        Text percent = Label(Pinned(battery.Transform, "Percent", new Vector2(0f, 0.5f), new Vector2(180f, 80f), Vector2.Zero, new Vector2(0f, 0.5f)),
            "", 52f, Color.White, bold: true, Alignment.Right);
        RectTransform body = Pinned(battery.Transform, "Body", new Vector2(1f, 0.5f), new Vector2(120f, 60f), new Vector2(-10f, 0f), new Vector2(1f, 0.5f));
        Paint(body, Color.White.WithAlpha(0.12f), 12f).Outline(5f, Color.White.WithAlpha(0.85f));
        Image charge = Paint(Full(body.Transform, "Charge", inset: 10f), Charge, 4f);
        charge.FillMethod = FillMethod.Horizontal;
        Paint(Pinned(battery.Transform, "Cap", new Vector2(1f, 0.5f), new Vector2(12f, 28f), Vector2.Zero, new Vector2(1f, 0.5f)), Color.White.WithAlpha(0.85f), 4f);

        RectTransform clock = Pinned(root.Transform, "Clock", new Vector2(0.5f, 0.66f), new Vector2(960f, 300f));
        Text time = Label(clock, "", 250f, Color.White, bold: true);
        Text stage = Label(Pinned(root.Transform, "Stage", new Vector2(0.5f, 0.66f), new Vector2(900f, 100f), new Vector2(0f, -210f)),
            "", 72f, Accent, bold: true);
        Label(Pinned(root.Transform, "Caption", new Vector2(0.5f, 0.66f), new Vector2(900f, 70f), new Vector2(0f, -300f)),
            LockedCaption, 44f, Muted);

        CanvasGroup sliderGroup;
        Slider unlock = UnlockSlider(root, out sliderGroup);

        var panel = new AFKPanel
        {
            unlockSlider = unlock,
            batterySlider = charge,
            mainCanvasGroup = main,
            sliderCanvasGroup = sliderGroup,
            stageTextMesh = stage,
            batteryLevelTextMesh = percent,
            timeTextMesh = time,
            batteryGroup = battery.SceneObject,
        };
        battery.SceneObject.SetActive(false);
        return root.SceneObject.AddComponent(panel);
    }

    public static OfflineRewardPopup BuildRewardPopup(Scene scene, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(scene);
        RectTransform root = Root(scene, parent, "OfflineRewardPopup", out CanvasGroup group);
        group.Alpha = 0f;
        Paint(Full(root.Transform, "Dim"), Color.Black.WithAlpha(0.6f), catchesTaps: true);

        RectTransform panel = Pinned(root.Transform, "Popup", new Vector2(0.5f, 0.5f), PopupSize);
        Paint(panel, NightTop, 64f, catchesTaps: true).Outline(6f, Accent);
        panel.Transform.LocalScale = Vector3.Zero;
        // Clear of the close button in the corner; it shrinks rather than run under it.
        Transform title = Pinned(panel.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(600f, 140f), new Vector2(0f, -100f)).Transform;
        Headline(title, WelcomeText, 80f, Accent);
        var titles = new List<Text>();
        title.SceneObject.GetComponentsInChildren(titles);
        foreach (Text label in titles)
        {
            label.AutoSize = true;
            label.MinFontSize = 56f;
        }

        RectTransform closeRect = Pinned(panel.Transform, "CloseButton", new Vector2(1f, 1f), new Vector2(110f), new Vector2(-26f, -26f), new Vector2(1f, 1f));
        Paint(closeRect, Color.White.WithAlpha(0.12f), 55f, catchesTaps: true).Outline(4f, GlassEdge);
        Paint(Pinned(closeRect.Transform, "Icon", new Vector2(0.5f), new Vector2(64f)), Color.White).Icon = "close";
        Button close = closeRect.SceneObject.AddComponent<Button>();
        close.PressedScale = 0.9f;

        Text stage = Label(Pinned(panel.Transform, "Stage", new Vector2(0.5f, 1f), new Vector2(820f, 70f), new Vector2(0f, -210f)), "", 52f, Color.White, bold: true);

        // The minutes away, large, beside a clock.
        Paint(Pinned(panel.Transform, "ClockIcon", new Vector2(0.5f, 1f), new Vector2(120f), new Vector2(-170f, -335f)), Color.White).Icon = "cooldown";
        Text minutes = Label(Pinned(panel.Transform, "Time", new Vector2(0.5f, 1f), new Vector2(390f, 150f), new Vector2(-90f, -335f), new Vector2(0f, 0.5f)),
            "", 120f, Color.White, bold: true, Alignment.Left);
        minutes.AutoSize = true;
        minutes.MinFontSize = 64f;

        RectTransform bar = Pinned(panel.Transform, "MinutesBar", new Vector2(0.5f, 1f), new Vector2(760f, 66f), new Vector2(0f, -470f));
        Paint(Full(bar.Transform, "Track"), Color.White.WithAlpha(0.12f), 33f).Outline(3f, Color.White.WithAlpha(0.2f));
        RectTransform fill = Full(Full(bar.Transform, "FillArea", inset: 7f).Transform, "Fill");
        Paint(fill, TimeFill, 26f);
        Slider slider = bar.SceneObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.Transition = SelectableTransition.None;
        slider.FillRect = fill;
        slider.SetValueWithoutNotify(0f);
        Text barText = Label(Full(bar.Transform, "Minutes"), "", 42f, Color.White, bold: true);

        RectTransform rewards = Pinned(panel.Transform, "Rewards", new Vector2(0.5f, 1f), new Vector2(820f, RewardTemplates.RewardItemSize.Y), new Vector2(0f, -610f));
        HorizontalLayoutGroup row = rewards.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 28f;
        row.ChildAlignment = Alignment.Center;

        RectTransform collectRect = Pinned(panel.Transform, "CollectButton", new Vector2(0.5f, 0f), new Vector2(560f, 150f), new Vector2(0f, 120f));
        Button collect = PillButton(collectRect, CollectText, 70f, Accent, Ink);
        collect.SceneObject.GetComponent<Image>()!.Outline(6f, AccentLight);

        var popup = new OfflineRewardPopup
        {
            timeTextMesh = minutes,
            stageText = stage,
            barTextMesh = barText,
            popup = panel,
            canvasGroup = group,
            slider = slider,
            rewardParent = rewards,
            rewardItemUI = RewardTemplates.CreateRewardItem,
            buttons = [collect, close],
        };
        return root.SceneObject.AddComponent(popup);
    }

    /// <summary>
    /// The unlock track: the handle rests at a quarter of the slider's range, so the slider's rectangle runs on
    /// to the left past the track by a third of the handle's travel and the resting handle sits at the track's
    /// left end. Only the handle takes a press: a tap on the track elsewhere does not jump it to the end.
    /// </summary>
    private static Slider UnlockSlider(RectTransform root, out CanvasGroup group)
    {
        RectTransform area = Pinned(root.Transform, "UnlockSlider", new Vector2(0.5f, 0.14f), new Vector2(TrackWidth, TrackHeight));
        group = area.SceneObject.AddComponent<CanvasGroup>();
        Paint(Full(area.Transform, "Track"), Color.White.WithAlpha(0.1f), TrackHeight / 2f).Outline(4f, Color.White.WithAlpha(0.25f));
        Label(Pinned(area.Transform, "Caption", new Vector2(0.5f), new Vector2(TrackWidth - (2f * (HandleSize + HandleInset)), 80f), new Vector2(HandleSize / 2f, 0f)),
            SlideCaption, 52f, Muted, bold: true);

        float travel = TrackWidth - HandleSize - (2f * HandleInset);
        float width = travel / (1f - AFKPanel.SLIDER_MIN_VALUE);
        float right = (TrackWidth / 2f) - HandleInset - (HandleSize / 2f);
        RectTransform range = Pinned(area.Transform, "Range", new Vector2(0.5f), new Vector2(width, HandleSize), new Vector2(right - (width / 2f), 0f));

        RectTransform handle = Child(range.Transform, "Handle");
        handle.Pivot = new Vector2(0.5f);
        handle.SizeDelta = new Vector2(HandleSize, 0f);
        Paint(handle, Accent, HandleSize / 2f, catchesTaps: true).Outline(6f, AccentLight);
        Image arrow = Paint(Pinned(handle.Transform, "Arrow", new Vector2(0.5f), new Vector2(72f), new Vector2(6f, 0f)), Ink);
        arrow.Icon = "play";

        Slider slider = range.SceneObject.AddComponent<Slider>();
        slider.Transition = SelectableTransition.None;
        slider.HandleRect = handle;
        slider.SetValueWithoutNotify(AFKPanel.SLIDER_MIN_VALUE);
        return slider;
    }

    /// <summary>A full-screen root under the overlay with the opacity group of the whole.</summary>
    private static RectTransform Root(Scene scene, Transform? parent, string name, out CanvasGroup group)
    {
        SceneObject obj = scene.CreateObject(name, parent);
        RectTransform root = obj.AddComponent<RectTransform>();
        root.Stretch();
        group = obj.AddComponent<CanvasGroup>();
        return root;
    }

    private static RectTransform Child(Transform parent, string name) =>
        parent.SceneObject.Scene.CreateObject(name, parent).AddComponent<RectTransform>();
}
