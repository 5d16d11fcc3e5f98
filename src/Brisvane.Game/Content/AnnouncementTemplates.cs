/*
 * Builds the announcement pop-ups entirely in code and hands the loader a callback for each,
 * together with the factory's data asset. A builder makes a root with Root, adds its panel, band
 * or pills, then attaches the announcement component and fills that component's fields with the
 * pieces it will drive. The two plain text pop-ups and the locked content one share BuildTextPop,
 * and the two reward panels share RewardPanel. The class keeps no state between builds, so each
 * call gives a separate object tree. Labels whose value depends on the moment, such as levels and
 * power, are built empty and passed on by reference.
 */
using System.Numerics;
using Brisvane.Announcers;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.UI;
using static Brisvane.Content.Scenes.ScreenWidgets;

namespace Brisvane.Content;

/// <summary>
/// The eight announcement templates and the factory's data asset. Each announcement covers the overlay layer,
/// takes no taps (the game goes on under it) and sits in the upper part of the screen, where the fight stays
/// visible while a popup is open.
/// </summary>
public static class AnnouncementTemplates
{
    /// <summary>
    /// The keys that Register ties to the builders. They are the loader's names and differ from the
    /// scene object names: "Announcements/LevelUp" yields an object called "LevelUpAnnouncement".
    /// </summary>
    public const string LevelUp = "Announcements/LevelUp";
    public const string QuestDone = "Announcements/QuestDone";
    public const string BossIncoming = "Announcements/BossIncoming";
    public const string BossDefeated = "Announcements/BossDefeated";
    public const string PowerUp = "Announcements/PowerUp";
    public const string LockedContent = "Announcements/LockedContent";
    public const string ComingSoon = "Announcements/ComingSoon";
    public const string NotEnoughMoney = "Announcements/NotEnoughMoney";

    public const string ComingSoonText = "Coming soon!";
    public const string NotEnoughMoneyText = "Not enough money!";
    public const string LockedCaption = "Unlocks with quest";

    // Heights on the screen (shares of it), all within the view the fight keeps while a popup is open: the
    // panels in its middle, the power just under the stage indicator, clear of the panels' stars.
    private const float PanelY = 0.61f;
    /// <summary>
    /// PowerY anchors both pills of the power announcement, so changing it moves them together.
    /// </summary>
    private const float PowerY = 0.775f;
    private const float BannerY = 0.62f;

    /// <summary>
    /// These three are static readonly because a Color made at run time cannot be a const. Panel
    /// fills the cards and pills, Danger the boss band, Gain the check mark and the power increase.
    /// </summary>
    private static readonly Color Panel = NightTop;
    private static readonly Color Danger = Color.FromHex("#D8262F");
    private static readonly Color Gain = Color.FromHex("#6BE37A");

    /// <summary>
    /// Has to run before a template is asked for by its key. A null loader throws at once, before
    /// anything is registered.
    /// </summary>
    public static void Register(AssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        loader.RegisterDataAsset<AnnouncementFactory>(AnnouncementFactory.Address);
        // The builders return their component, while the loader wants the object, hence the
        // SceneObject at the end of each callback. The lambdas are static, so they capture nothing
        // and depend only on the scene and parent they are given.
        loader.RegisterTemplate(LevelUp, static (scene, parent) => BuildLevelUp(scene, parent).SceneObject);
        loader.RegisterTemplate(QuestDone, static (scene, parent) => BuildQuestDone(scene, parent).SceneObject);
        loader.RegisterTemplate(BossIncoming, static (scene, parent) => BuildBossIncoming(scene, parent).SceneObject);
        loader.RegisterTemplate(BossDefeated, static (scene, parent) => BuildBossDefeated(scene, parent).SceneObject);
        loader.RegisterTemplate(PowerUp, static (scene, parent) => BuildPowerUp(scene, parent).SceneObject);
        loader.RegisterTemplate(LockedContent, static (scene, parent) => BuildLockedContent(scene, parent).SceneObject);
        // These two have no builder of their own: the type argument picks the component, and the
        // colour is used for both the caption and the outline.
        loader.RegisterTemplate(ComingSoon, static (scene, parent) => BuildTextPop<ComingSoonAnnouncement>(scene, parent, "ComingSoon", ComingSoonText, Accent).SceneObject);
        loader.RegisterTemplate(NotEnoughMoney, static (scene, parent) => BuildTextPop<NotEnoughMoneyAnnouncement>(scene, parent, "NotEnoughMoney", NotEnoughMoneyText, Off).SceneObject);
    }

    /// <summary>
    /// Panel with two level badges and a reward row. It is left at full scale and opacity, unlike
    /// the boss defeated and text pop-ups, which start hidden.
    /// </summary>
    public static LevelUpAnnouncement BuildLevelUp(Scene scene, Transform? parent)
    {
        RectTransform root = Root(scene, parent, "LevelUpAnnouncement", out CanvasGroup group);
        RectTransform panel = RewardPanel(root, new Vector2(800f, 450f), "LEVEL UP!", out RectTransform rewards);

        // Old level, an arrow, the new level: numbers in round badges.
        Text previous = Badge(panel.Transform, "PreviousLevel", new Vector2(-190f, 30f), 120f, Color.White.WithAlpha(0.16f), Color.White);
        // Badges and arrow share the height 30 above the panel's middle. Across, the old badge
        // spans -250 to -130, the arrow -45 to 45 and the larger new badge 115 to 265, so resizing
        // one means checking the gaps beside it.
        Image arrow = Paint(Pinned(panel.Transform, "Arrow", new Vector2(0.5f), new Vector2(90f), new Vector2(0f, 30f)), Accent);
        arrow.Icon = "play";
        Text current = Badge(panel.Transform, "CurrentLevel", new Vector2(190f, 30f), 150f, Accent, Ink);

        // The fields are filled only after AddComponent returns, so nothing the component does
        // during that call can rely on them. The same order holds in the other builders.
        LevelUpAnnouncement announcement = root.SceneObject.AddComponent<LevelUpAnnouncement>();
        announcement.popupPanel = panel;
        announcement.canvasGroup = group;
        // A creation method is passed here, not a finished item, so the announcement can make as
        // many reward items as it needs under the row given on the next line.
        announcement.rewardItemUI = RewardTemplates.CreateRewardItem;
        announcement.rewardLayoutGroupTransform = rewards;
        // The field takes a collection of labels; this layout has a single one for the new level.
        announcement.currentLevelTextMesh = [current];
        announcement.previousLevelTextMesh = previous;
        return announcement;
    }

    /// <summary>
    /// The same frame as the level-up panel but 70 units lower in height, with a check mark where
    /// the badges would be.
    /// </summary>
    public static QuestDoneAnnouncement BuildQuestDone(Scene scene, Transform? parent)
    {
        RectTransform root = Root(scene, parent, "QuestDoneAnnouncement", out CanvasGroup group);
        RectTransform panel = RewardPanel(root, new Vector2(800f, 380f), "QUEST COMPLETE!", out RectTransform rewards);
        Image check = Paint(Pinned(panel.Transform, "Check", new Vector2(0.5f), new Vector2(100f), new Vector2(0f, 20f)), Gain);
        check.Icon = "check";

        QuestDoneAnnouncement announcement = root.SceneObject.AddComponent<QuestDoneAnnouncement>();
        announcement.popupPanel = panel;
        announcement.canvasGroup = group;
        announcement.rewardItemUI = RewardTemplates.CreateRewardItem;
        announcement.rewardLayoutGroupTransform = rewards;
        return announcement;
    }

    public static BossIncomingAnnouncement BuildBossIncoming(Scene scene, Transform? parent)
    {
        RectTransform root = Root(scene, parent, "BossIncomingAnnouncement", out CanvasGroup group);

        // A red band across the whole width, its text and skulls centred.
        RectTransform banner = Child(root.Transform, "Banner");
        // Both anchors have the same height, so the band spans the parent's width but gets no
        // height from the anchors. SizeDelta then adds 0 to the width and supplies the full 220 of
        // height.
        banner.SetAnchors(new Vector2(0f, BannerY), new Vector2(1f, BannerY));
        banner.SizeDelta = new Vector2(0f, 220f);
        Paint(banner, Danger.WithAlpha(0.92f));
        Paint(Band(banner.Transform, "EdgeTop", 1f, 8f), AccentLight);
        Paint(Band(banner.Transform, "EdgeBottom", 0f, 8f), AccentLight);
        Title(Pinned(banner.Transform, "Text", new Vector2(0.5f), new Vector2(740f, 160f)).Transform, "BOSS INCOMING", 84f, Color.White);
        // Runs twice, with side -1 and 1, placing a skull at x = -450 and 450. Each is 130 wide,
        // so its inner edge lies at 385, just outside the 740-wide text box that ends at 370.
        for (int side = -1; side <= 1; side += 2)
        {
            Image skull = Paint(Pinned(banner.Transform, "Skull", new Vector2(0.5f), new Vector2(130f), new Vector2(side * 450f, 0f)), Color.White);
            skull.Icon = "boss";
        }

        BossIncomingAnnouncement announcement = root.SceneObject.AddComponent<BossIncomingAnnouncement>();
        // The whole band is given as the text transform, so moving or scaling it carries the
        // edges, text and skulls along.
        announcement.textTransform = banner;
        announcement.canvasGroup = group;
        return announcement;
    }

    public static BossDefeatedAnnouncement BuildBossDefeated(Scene scene, Transform? parent)
    {
        RectTransform root = Root(scene, parent, "BossDefeatedAnnouncement", out CanvasGroup group);
        RectTransform panel = Pinned(root.Transform, "Panel", new Vector2(0.5f, PanelY), new Vector2(860f, 470f));
        Paint(panel, Panel, 56f).Outline(6f, Accent);
        // The title hangs from the panel's top edge, low enough to leave room for the stars above
        // it.
        RectTransform title = Pinned(panel.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(820f, 150f), new Vector2(0f, -205f));
        Title(title.Transform, "BOSS DEFEATED", 80f, Accent);

        // Four stars along an arc over the title.
        var stars = new RectTransform[4];
        for (int i = 0; i < stars.Length; i++)
        {
            // Centres the four stars around the title: i = 0 to 3 gives x = -255, -85, 85 and 255.
            float x = (i - 1.5f) * 170f;
            // The two inner stars are 0.5 from the centre index and rise by 18 to y = -67; the
            // outer two are 1.5 away and stay at -85. That difference makes the arc.
            float y = -85f + (MathF.Abs(i - 1.5f) < 1f ? 18f : 0f);
            stars[i] = Pinned(panel.Transform, "Star", new Vector2(0.5f, 1f), new Vector2(120f), new Vector2(x, y));
            Paint(stars[i], Accent).Icon = "star";
        }

        RectTransform rewards = Rewards(panel, 58f);
        BossDefeatedAnnouncement announcement = root.SceneObject.AddComponent<BossDefeatedAnnouncement>();
        announcement.popupPanel = panel;
        announcement.canvasGroup = group;
        announcement.rewardItemUI = RewardTemplates.CreateRewardItem;
        announcement.rewardLayoutGroupTransform = rewards;
        // Here the text transform is the title alone, so it can move apart from the panel and the
        // stars.
        announcement.textTransform = title;
        announcement.starTransforms = stars;
        // Starts hidden in two ways, zero scale and zero opacity. Both must be raised before
        // anything shows.
        panel.Transform.LocalScale = Vector3.Zero;
        group.Alpha = 0f;
        return announcement;
    }

    public static PowerUpAnnouncement BuildPowerUp(Scene scene, Transform? parent)
    {
        // The canvas group is not kept, since this announcement has no field for it, but Root
        // still adds it and so taps still pass through. Only the zero scales set below hide the
        // two pills at first.
        RectTransform root = Root(scene, parent, "PowerUpAnnouncement", out _);

        // Under the stage indicator: the power in a pill, the change beside it.
        RectTransform power = Pinned(root.Transform, "Power", new Vector2(0.5f, PowerY), new Vector2(430f, 110f), new Vector2(-90f, 0f));
        Paint(power, Panel, 55f).Outline(4f, Accent);
        Paint(Pinned(power.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(80f), new Vector2(60f, 0f)), Color.White).Icon = "power";
        // Anchored and pivoted on its left edge, so the number starts at 110, right after the icon
        // that ends at 100, and its box ends at 420 inside the 430-wide pill.
        Text powerText = Label(Pinned(power.Transform, "Value", new Vector2(0f, 0.5f), new Vector2(310f, 90f), new Vector2(110f, 0f), new Vector2(0f, 0.5f)),
            "", 64f, Color.White, bold: true, Alignment.Left);
        powerText.AutoSize = true;
        powerText.MinFontSize = 40f;

        // The change in a pill of its own, so it reads over any ground.
        RectTransform increase = Pinned(root.Transform, "Increase", new Vector2(0.5f, PowerY), new Vector2(250f, 100f), new Vector2(270f, 0f));
        Paint(increase, Panel, 50f).Outline(4f, Gain.WithAlpha(0.8f));
        Text increaseText = Label(Full(increase.Transform, "Value", 14f), "", 60f, Gain, bold: true);
        increaseText.AutoSize = true;
        increaseText.MinFontSize = 40f;
        // The pills are scaled separately, so each can appear at its own moment.
        power.Transform.LocalScale = Vector3.Zero;
        increase.Transform.LocalScale = Vector3.Zero;

        PowerUpAnnouncement announcement = root.SceneObject.AddComponent<PowerUpAnnouncement>();
        announcement.powerTextTransform = power;
        announcement.increaseTextTransform = increase;
        announcement.powerText = powerText;
        announcement.increaseText = increaseText;
        return announcement;
    }

    public static LockedContentAnnouncement BuildLockedContent(Scene scene, Transform? parent)
    {
        LockedContentAnnouncement announcement = BuildTextPop<LockedContentAnnouncement>(scene, parent, "LockedContent", LockedCaption, Color.White);
        // BuildTextPop has always set this field when it returns, which is why the null check can
        // be waived.
        RectTransform block = announcement.questTextTransform!;
        Paint(Pinned(block.Transform, "Lock", new Vector2(0f, 0.5f), new Vector2(90f), new Vector2(80f, 0f)), Color.White).Icon = "lock";
        // The lock and the number are children of the caption's block, one near each end, so they
        // grow and shrink with it.
        RectTransform number = Pinned(block.Transform, "Number", new Vector2(1f, 0.5f), new Vector2(110f), new Vector2(-80f, 0f));
        Paint(number, Accent, 55f);
        announcement.questNumberTextMesh = Label(Full(number.Transform, "Text"), "", 60f, Ink, bold: true);
        return announcement;
    }

    /// <summary>
    /// Builds a one-line pill and attaches the announcement type T to its root. The corner radius
    /// 75 is half the height of 150, which rounds the ends fully; change the two together. The
    /// block starts at zero scale and the group at zero opacity.
    /// </summary>
    private static T BuildTextPop<T>(Scene scene, Transform? parent, string name, string text, Color color)
        where T : TextPopAnnouncement, new()
    {
        RectTransform root = Root(scene, parent, name + "Announcement", out CanvasGroup group);
        RectTransform block = Pinned(root.Transform, "Text", new Vector2(0.5f, PanelY), new Vector2(860f, 150f));
        Paint(block, Panel, 75f).Outline(5f, color.WithAlpha(0.8f));
        Label(Full(block.Transform, "Caption", 24f), text, 60f, color, bold: true);
        block.Transform.LocalScale = Vector3.Zero;
        group.Alpha = 0f;
        T announcement = root.SceneObject.AddComponent<T>();
        announcement.canvasGroup = group;
        announcement.questTextTransform = block;
        return announcement;
    }

    /// <summary>A full-screen root under the overlay that shows but never takes a tap.</summary>
    private static RectTransform Root(Scene scene, Transform? parent, string name, out CanvasGroup group)
    {
        SceneObject obj = scene.CreateObject(name, parent);
        RectTransform root = obj.AddComponent<RectTransform>();
        root.Stretch();
        group = obj.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        return root;
    }

    /// <summary>
    /// The outlined card shared by the reward announcements. The title box follows the card's width
    /// less 60, so 800 gives 740, and the reward row is returned separately because the component
    /// needs it.
    /// </summary>
    private static RectTransform RewardPanel(RectTransform root, Vector2 size, string title, out RectTransform rewards)
    {
        RectTransform panel = Pinned(root.Transform, "Panel", new Vector2(0.5f, PanelY), size);
        Paint(panel, Panel, 56f).Outline(6f, Accent);
        Title(Pinned(panel.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(size.X - 60f, 130f), new Vector2(0f, -80f)).Transform, title, 76f, Accent);
        rewards = Rewards(panel, 76f);
        return panel;
    }

    /// <summary>The row the reward items line up in, centred along the panel's bottom.</summary>
    private static RectTransform Rewards(RectTransform panel, float fromBottom)
    {
        // The width is read from the panel's SizeDelta, which equals its real width only for a
        // panel of fixed size. A panel stretched by its anchors would give a wrong row width.
        RectTransform rewards = Pinned(panel.Transform, "Rewards", new Vector2(0.5f, 0f), new Vector2(panel.SizeDelta.X - 60f, RewardTemplates.RewardItemSize.Y), new Vector2(0f, fromBottom));
        HorizontalLayoutGroup row = rewards.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 24f;
        row.ChildAlignment = Alignment.Center;
        return rewards;
    }

    /// <summary>A headline that shrinks (to no less than 56 units) rather than run out of its box.</summary>
    private static void Title(Transform parent, string text, float fontSize, Color color)
    {
        Headline(parent, text, fontSize, color);
        var labels = new List<Text>();
        // The labels are looked up again under the parent after Headline has made them. Since
        // every Text found there is changed, the parent must be a fresh box holding nothing but
        // the headline.
        parent.SceneObject.GetComponentsInChildren(labels);
        foreach (Text label in labels)
        {
            label.AutoSize = true;
            label.MinFontSize = 56f;
        }
    }

    /// <summary>
    /// An empty number badge. A radius of half the size makes it a circle, and the font starts at
    /// half the size (60 for 120, 75 for 150) and may shrink to 40 for longer numbers. The returned
    /// label is what the announcement writes into.
    /// </summary>
    private static Text Badge(Transform parent, string name, Vector2 offset, float size, Color fill, Color textColor)
    {
        RectTransform badge = Pinned(parent, name, new Vector2(0.5f), new Vector2(size), offset);
        Paint(badge, fill, size / 2f).Outline(4f, Color.White.WithAlpha(0.3f));
        Text text = Label(Full(badge.Transform, "Number", 12f), "", size * 0.5f, textColor, bold: true);
        text.AutoSize = true;
        text.MinFontSize = 40f;
        return text;
    }

    /// <summary>
    /// Creates the object in the parent's own scene and sets no anchors or size, so the caller must
    /// place it.
    /// </summary>
    private static RectTransform Child(Transform parent, string name) =>
        parent.SceneObject.Scene.CreateObject(name, parent).AddComponent<RectTransform>();
}
