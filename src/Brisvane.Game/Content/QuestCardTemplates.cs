using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.UI;
using Brisvane.QuestSystem;
using static Brisvane.Content.Scenes.ScreenWidgets;

namespace Brisvane.Content;

/// <summary>
/// The quest card: a dark glass strip with the quest badge on the left, the number, the description and the
/// progress bar with its count in the middle, and on the right the claim button where a chest waits until the
/// quest is done. The card takes the taps that land on it, so a press on it never steers the hero.
/// </summary>
public static class QuestCardTemplates
{
    public static readonly Vector2 CardSize = new(1048f, 200f);

    public const string ClaimText = "CLAIM";

    private static readonly Vector2 ClaimSize = new(180f, 136f);

    // Wide enough for the longest description the quest kinds make ("Upgrade MovementSpeed trait") at the
    // smallest size still legible on a small phone.
    private const float ColumnX = 136f;
    private const float ColumnWidth = 700f;
    private static readonly Color BarFill = Color.FromHex("#2E9E4F");

    public static void Register(AssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        loader.RegisterTemplate(QuestFactoryTemplate, static (scene, parent) => Build(scene, parent).SceneObject);
    }

    /// <summary>The address the quest list names for its card.</summary>
    public const string QuestFactoryTemplate = "QuestUI";

    public static QuestUI Build(Scene scene, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject obj = scene.CreateObject("QuestCard", parent);
        RectTransform root = obj.AddComponent<RectTransform>();
        root.Stretch();
        Paint(root, Glass, 44f, catchesTaps: true).Outline(4f, GlassEdge);

        RectTransform badge = Pinned(root.Transform, "Badge", new Vector2(0f, 0.5f), new Vector2(104f), new Vector2(68f, 0f));
        Paint(badge, Accent.WithAlpha(0.2f), 52f).Outline(4f, Accent.WithAlpha(0.6f));
        Paint(Pinned(badge.Transform, "Icon", new Vector2(0.5f), new Vector2(72f)), Color.White).Icon = "quest";
        RectTransform marker = Pinned(badge.Transform, "Notification", new Vector2(1f, 1f), new Vector2(48f), new Vector2(-6f, -6f));
        Paint(marker, Off, 24f).Outline(4f, Color.White);
        Label(Full(marker.Transform, "Mark"), "!", 38f, Color.White, bold: true);
        marker.Transform.LocalScale = Vector3.Zero;

        Text number = Label(Column(root, "Number", -18f, 46f, top: true), "", 38f, Muted, bold: true, Alignment.Left);
        Text description = Label(Column(root, "Description", -64f, 60f, top: true), "", 48f, Color.White, bold: true, Alignment.Left);
        description.AutoSize = true;
        description.MinFontSize = 36f;

        RectTransform bar = Column(root, "Progress", 22f, 52f, top: false);
        Paint(Full(bar.Transform, "Track"), Color.White.WithAlpha(0.12f), 26f).Outline(3f, Color.White.WithAlpha(0.2f));
        RectTransform fillArea = Full(bar.Transform, "FillArea", inset: 6f);
        RectTransform fill = Full(fillArea.Transform, "Fill");
        Paint(fill, BarFill, 20f);
        Slider slider = bar.SceneObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.Transition = SelectableTransition.None;
        slider.FillRect = fill;
        slider.SetValueWithoutNotify(0f);
        Text count = Label(Full(bar.Transform, "Count"), "", 38f, Color.White, bold: true);
        count.AutoSize = true;
        count.MinFontSize = 36f;

        // The chest shows what the quest is for; the claim button covers it once the quest is done.
        RectTransform slot = Pinned(root.Transform, "ClaimSlot", new Vector2(1f, 0.5f), ClaimSize, new Vector2(-16f, 0f), new Vector2(1f, 0.5f));
        Image chest = Paint(Pinned(slot.Transform, "Chest", new Vector2(0.5f), new Vector2(100f)), Color.White.WithAlpha(0.35f));
        chest.Icon = "chest";
        RectTransform holder = Full(slot.Transform, "ClaimHolder");
        Button claim = PillButton(Pinned(holder.Transform, "ClaimButton", new Vector2(0.5f), ClaimSize), ClaimText, 44f, Accent, Ink);
        claim.SceneObject.GetComponent<Image>()!.Outline(5f, AccentLight);
        claim.Transform.LocalScale = Vector3.Zero;

        QuestCardAnimation animation = obj.AddComponent<QuestCardAnimation>();
        animation.card = root.Transform;
        animation.claimHolder = holder.Transform;
        QuestUI card = obj.AddComponent<QuestUI>();
        card.claimButton = claim;
        card.animation = animation;
        card.slider = slider;
        card.notificationGO = marker.SceneObject;
        card.questCountTextMesh = number;
        card.descriptionTextMesh = description;
        card.progressBarTextMesh = count;
        return card;
    }

    /// <summary>A strip of the middle column, <paramref name="y"/> from the card's top or bottom edge.</summary>
    private static RectTransform Column(RectTransform root, string name, float y, float height, bool top)
    {
        var corner = new Vector2(0f, top ? 1f : 0f);
        return Pinned(root.Transform, name, corner, new Vector2(ColumnWidth, height), new Vector2(ColumnX, y), corner);
    }
}
