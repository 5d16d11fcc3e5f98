using System.Numerics;
using Brisvane.ClaimedResources;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.UI.Coins;
using static Brisvane.Content.Scenes.ScreenWidgets;

namespace Brisvane.Content;

/// <summary>
/// The small reward pieces: the reward item of panels (icon and "x5"), the reward history's row and the coin of a
/// claim burst. Built at once under their parent, as a placed template would be.
/// </summary>
public static class RewardTemplates
{
    public static readonly Vector2 RewardItemSize = new(264f, 96f);
    public static readonly Vector2 HistoryRowSize = new(250f, 62f);

    /// <summary>A reward item: a light pill with the icon at its left and the amount.</summary>
    public static RewardItemUI CreateRewardItem(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        RectTransform root = Pinned(parent, "RewardItem", new Vector2(0.5f), RewardItemSize);
        Paint(root, Color.White.WithAlpha(0.12f), RewardItemSize.Y / 2f).Outline(3f, GlassEdge);
        Image icon = Paint(Pinned(root.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(72f), new Vector2(52f, 0f)), Color.White);
        icon.RaycastTarget = false;
        Text quantity = Label(Pinned(root.Transform, "Quantity", new Vector2(0f, 0.5f), new Vector2(162f, 80f), new Vector2(92f, 0f), new Vector2(0f, 0.5f)),
            "", 44f, Color.White, bold: true, Alignment.Left);
        quantity.AutoSize = true;
        quantity.MinFontSize = 36f;
        root.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        RewardItemUI item = root.SceneObject.AddComponent<RewardItemUI>();
        item.iconImage = icon;
        item.quantity = quantity;
        return item;
    }

    /// <summary>A history row: a dark pill, left-aligned, with the icon and the amount.</summary>
    public static HistoryRewardItem CreateHistoryRow(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        RectTransform root = Pinned(parent, "HistoryRow", new Vector2(0f, 0f), HistoryRowSize, Vector2.Zero, new Vector2(0f, 0f));
        Paint(root, UI.HudPill.Background, HistoryRowSize.Y / 2f);
        Image icon = Paint(Pinned(root.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(50f), new Vector2(36f, 0f)), Color.White);
        icon.RaycastTarget = false;
        Text value = Label(Pinned(root.Transform, "Value", new Vector2(0f, 0.5f), new Vector2(170f, 56f), new Vector2(70f, 0f), new Vector2(0f, 0.5f)),
            "", 40f, Color.White, bold: true, Alignment.Left);
        value.AutoSize = true;
        value.MinFontSize = 36f;
        HistoryRewardItem row = root.SceneObject.AddComponent<HistoryRewardItem>();
        row.valueTextMesh = value;
        row.iconImage = icon;
        return row;
    }

    /// <summary>A coin of a claim burst.</summary>
    public static UICoin CreateCoin(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        RectTransform root = Pinned(parent, "Coin", new Vector2(0.5f), new Vector2(70f));
        Image image = Paint(root, Color.White);
        image.Icon = "coin";
        image.RaycastTarget = false;
        return root.SceneObject.AddComponent<UICoin>();
    }
}
