using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.UI;
using Brisvane.Tutorial;
using static Brisvane.Content.Scenes.ScreenWidgets;

namespace Brisvane.Content;

/// <summary>
/// The tutorial's pieces: the steps' data asset, the hint panel (a radio and a speech bubble the text types into,
/// under the top band: clear of the announcements in the middle and of the popups and buttons the hand points at
/// below), the pointing hand, and the padlock overlays that sit over locked features with the number of the quest
/// that opens them.
/// </summary>
public static class TutorialTemplates
{
    /// <summary>The overlay's layout: a menu button's (over its picture), a spell place's (lock over the number), or a pill's (side by side).</summary>
    public enum LockLook
    {
        Button,
        Place,
        Pill,
    }

    public const string HintAddress = "TutorialHint";
    public static readonly Vector2 HintSize = new(1000f, 250f);

    /// <summary>From the top of the screen to the hint: below the counters, the level bar, the stage indicator and the settings button.</summary>
    public const float HintTop = 480f;
    public const float HandSize = 124f;

    /// <summary>How far the fingertip rests from the button's centre, before it bobs out to the hand's full stroke.</summary>
    public const float FingertipRest = 24f;

    private static readonly Color LockFill = Color.FromHex("#0B0E24").WithAlpha(0.86f);

    public static void Register(AssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        loader.RegisterDataAsset<TutorialSO>(TutorialSO.Address);
        loader.RegisterTemplate(HintAddress, static (scene, parent) => BuildHint(scene, parent).SceneObject);
    }

    public static TutorialHint BuildHint(Scene scene, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject obj = scene.CreateObject("TutorialHint", parent);
        RectTransform root = obj.AddComponent<RectTransform>();
        root.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        root.Pivot = new Vector2(0.5f, 1f);
        root.SizeDelta = HintSize;
        root.AnchoredPosition = new Vector2(0f, -HintTop);
        CanvasGroup group = obj.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;

        // The speech bubble, with its tail toward the radio.
        RectTransform bubble = Pinned(root.Transform, "Dialogue", new Vector2(1f, 0.5f), new Vector2(HintSize.X - 190f, HintSize.Y), new Vector2(0f, 0f), new Vector2(1f, 0.5f));
        Shape(bubble.Transform, "Tail", new Vector2(44f), new Vector2(-(bubble.SizeDelta.X / 2f) + 4f, -40f), Color.White, 6f, 45f);
        RectTransform face = Full(bubble.Transform, "Face");
        Paint(face, Color.White, 36f).Outline(5f, Accent);
        Text text = Label(Full(face.Transform, "Description", 28f), "", 40f, Ink, alignment: Alignment.Left);
        text.Wrap = true;

        RectTransform radio = Pinned(root.Transform, "RadioSet", new Vector2(0f, 0.5f), new Vector2(170f), new Vector2(85f, 0f));
        DrawRadio(radio.Transform);

        TutorialHint hint = obj.AddComponent<TutorialHint>();
        hint.description = text;
        hint.radioSetTransform = radio;
        hint.dialogueTransform = bubble;
        hint.canvasGroup = group;
        hint.typingSpeed = 0.03f;
        return hint;
    }

    /// <summary>The hand, hidden until the tutorial puts it on a button; its fingertip near the button's centre, pointing up.</summary>
    public static TutorialHand BuildHand(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        RectTransform root = Pinned(parent, "TutorialHand", Vector2.Zero, Vector2.Zero);
        CanvasGroup group = root.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        RectTransform picture = Pinned(root.Transform, "Hand", new Vector2(0.5f), new Vector2(HandSize), new Vector2(0f, -FingertipRest), new Vector2(0.5f, 0.94f));
        Paint(Full(picture.Transform, "Icon"), Color.White).Icon = "hand";
        TutorialHand hand = root.SceneObject.AddComponent<TutorialHand>();
        hand.handRectTransform = picture;
        hand.canvasGroup = group;
        return hand;
    }

    /// <summary>
    /// A padlock overlay over <paramref name="parent"/> that shows the quest opening it: "Quest" over the number where
    /// that reads at 12 pixels on the smallest window, else "Quest 5" on one line, or the number under the padlock on
    /// a small spell place. The whole of the parent takes the taps; on a menu button the dark panel covers only the
    /// picture, so the caption under it still says what is locked. Made with <paramref name="make"/>, which gets the
    /// two-line text (null where there is no room for it), so overlays that ask the tutorial when they are made have
    /// their texts by then.
    /// </summary>
    public static T LockOverlay<T>(Transform parent, LockLook look, float cornerRadius, Func<Text?, T> make)
        where T : LockedContent
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(make);
        RectTransform rect = Full(parent, "Locked");
        rect.SceneObject.AddComponent<CanvasGroup>();
        Paint(rect, Color.Clear, 0f, catchesTaps: true);
        Vector2 size = parent.SceneObject.GetComponent<RectTransform>()?.SizeDelta ?? Vector2.Zero;
        Text? twoLines = null;
        Text? shortLabel = null;
        ShortQuestLabel style = ShortQuestLabel.OneLine;
        RectTransform panel;
        if (look == LockLook.Button)
        {
            panel = Band(rect.Transform, "Panel", 1f, 140f);
            panel.SizeDelta = new Vector2(-16f, 140f);
            panel.AnchoredPosition = new Vector2(0f, -8f);
            Panel(panel, LockFill, cornerRadius - 8f);
            Padlock(panel.Transform, new Vector2(0.5f), new Vector2(72f), new Vector2(-78f, 0f));
            twoLines = Label(Pinned(panel.Transform, "Quest", new Vector2(0.5f), new Vector2(150f, 110f), new Vector2(44f, 0f)), "", 40f, AccentLight, bold: true);
        }
        else
        {
            panel = Full(rect.Transform, "Panel");

            // A spell place shows a hint of the empty slot below; a counter's number must not read through.
            Panel(panel, LockFill with { A = look == LockLook.Pill ? 1f : 0.94f }, cornerRadius);
            float w = size.X > 0f ? size.X : 300f;
            float h = size.Y > 0f ? size.Y : 84f;
            if (look == LockLook.Place && h >= 170f)
            {
                Padlock(panel.Transform, new Vector2(0.5f, 1f), new Vector2(56f), new Vector2(0f, -38f));
                twoLines = Label(Pinned(panel.Transform, "Quest", new Vector2(0.5f, 0f), new Vector2(w - 16f, 90f), new Vector2(0f, 10f), new Vector2(0.5f, 0f)), "", 36f, AccentLight, bold: true);
            }
            else if (look == LockLook.Place)
            {
                Padlock(panel.Transform, new Vector2(0.5f, 1f), new Vector2(44f), new Vector2(0f, -30f));
                shortLabel = Label(Pinned(panel.Transform, "Quest", new Vector2(0.5f, 0f), new Vector2(w - 8f, 48f), new Vector2(0f, 6f), new Vector2(0.5f, 0f)), "", 40f, AccentLight, bold: true);
                style = ShortQuestLabel.NumberOnly;
            }
            else if (h >= 88f)
            {
                twoLines = Label(Full(panel.Transform, "Quest"), "", 36f, AccentLight, bold: true);
            }
            else if (w >= 280f)
            {
                Padlock(panel.Transform, new Vector2(0f, 0.5f), new Vector2(h * 0.5f), new Vector2(h * 0.6f, 0f));
                shortLabel = Label(Pinned(panel.Transform, "Quest", new Vector2(0f, 0.5f), new Vector2(w - (h * 1.1f), h), new Vector2(h * 1.05f, 0f), new Vector2(0f, 0.5f)), "", 36f, AccentLight, bold: true);
            }
            else
            {
                shortLabel = Label(Full(panel.Transform, "Quest"), "", 36f, AccentLight, bold: true);
            }
        }

        T content = make(twoLines);
        content.shortLabel = shortLabel;
        content.shortLabelStyle = style;
        return rect.SceneObject.AddComponent(content);
    }

    private static void Panel(RectTransform panel, Color fill, float cornerRadius) =>
        Paint(panel, fill, cornerRadius).Outline(4f, Color.White.WithAlpha(0.25f));

    private static void Padlock(Transform panel, Vector2 anchor, Vector2 size, Vector2 offset) =>
        Paint(Pinned(panel, "Padlock", anchor, size, offset), Color.White).Icon = "lock";

    // A walkie-talkie: body, antenna, speaker grill and a lit button.
    private static void DrawRadio(Transform parent)
    {
        Shape(parent, "Back", new Vector2(160f), Vector2.Zero, Accent, 80f).Outline(5f, Color.White);
        Shape(parent, "Antenna", new Vector2(14f, 60f), new Vector2(22f, 48f), Ink, 7f);
        Shape(parent, "Body", new Vector2(70f, 96f), new Vector2(0f, -8f), Ink, 14f);
        for (int i = 0; i < 3; i++)
        {
            Shape(parent, "Grill", new Vector2(44f, 7f), new Vector2(0f, 14f - (i * 14f)), Color.White.WithAlpha(0.75f), 3.5f);
        }

        Shape(parent, "Light", new Vector2(14f), new Vector2(0f, -38f), Off, 7f);
    }
}
