using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.Progression.Biome;
using Brisvane.QuestSystem;
using Brisvane.UI;
using Brisvane.UI.Coins;
using static Brisvane.Content.Scenes.ScreenWidgets;

namespace Brisvane.Content.Scenes;

/// <summary>
/// The main screen as the authors lay it out over the game scene's frame. From the bottom: the menu band with
/// "Growth", "Inventory" and "Summon" (and the close button that takes the place of the one pressed); above it
/// the spell area (main spell button, passive spell places, auto-use switch), and above that the running quest's
/// card; the popups rise from behind the band up to 45 % of the screen's height, where the camera's view begins
/// while one is open; the reward history stacks along the left edge just above that line. The tutorial's layer
/// and the overlay (announcements, the idle lock panel, the offline reward popup) are drawn over everything. Rows of buttons are 1080 wide and centred, so a landscape window keeps them together.
/// </summary>
internal static class MainScreenBuilder
{
    public const int PassiveSpellPlaces = 5;
    public const float SpellAreaHeight = 180f;

    /// <summary>Where the camera's view begins while a popup is open, as a share of the screen's height.</summary>
    public const float PopupTop = 0.45f;

    /// <summary>Between the spell area and the quest card above it.</summary>
    public const float QuestGap = 14f;

    public static readonly Vector2 MenuButtonSize = new(330f, 214f);
    public const float MenuSpacing = 360f;

    public static MainUI Build(GameScreens screens)
    {
        ArgumentNullException.ThrowIfNull(screens);
        Transform main = screens.MainScreen.Transform;
        Transform band = screens.BottomMenu.Transform;
        float bandHeight = screens.BottomMenu.SizeDelta.Y;

        // Drawn under the popups, which must cover them: the spell area, the reward history and the quest card.
        RectTransform spellArea = Row(main, "SpellArea", bandHeight, SpellAreaHeight);
        RectTransform mainSpell = Pinned(spellArea.Transform, "MainSpellButton", new Vector2(1f, 0.5f), new Vector2(170f), new Vector2(-100f, 0f));
        RectTransform autoUse = Pinned(spellArea.Transform, "AutoUseSpellButton", new Vector2(0f, 0.5f), new Vector2(150f, 90f), new Vector2(95f, 0f));
        var passivePlaces = new RectTransform[PassiveSpellPlaces];
        for (int i = 0; i < passivePlaces.Length; i++)
        {
            passivePlaces[i] = Pinned(spellArea.Transform, "PassiveSpell" + i, new Vector2(0f, 0.5f), new Vector2(130f), new Vector2(250f + (i * 140f), 0f));
        }

        RewardHistory history = BuildHistory(main);
        RectTransform questArea = Pinned(main, "QuestArea", new Vector2(0.5f, 0f), QuestCardTemplates.CardSize,
            new Vector2(0f, bandHeight + SpellAreaHeight + QuestGap), new Vector2(0.5f, 0f));
        questArea.SceneObject.AddComponent<QuestCardArea>();
        RectTransform heroPopupRoot = PopupLayer(main, "HeroUpgradePopupRoot", bandHeight);
        RectTransform popupRoot = PopupLayer(main, "PopupRoot", bandHeight);
        foreach (Transform under in (Transform[])[spellArea.Transform, history.Transform, questArea.Transform, heroPopupRoot.Transform, popupRoot.Transform])
        {
            under.SetSiblingIndex(band.SiblingIndex);
        }

        // The band's own row of buttons, with the close button over them.
        RectTransform menu = Row(band, "Menu", 0f, bandHeight);
        Button growth = MenuButton(menu.Transform, "UpgradeStatMenuButton", -MenuSpacing, "upgrade", MainUI.GrowthText, Accent, Ink);
        SceneObject badge = Badge(growth.Transform);
        Button inventory = MenuButton(menu.Transform, "SpellPanelButton", 0f, "chest", MainUI.InventoryText, Color.White.WithAlpha(0.14f), Color.White);
        Button summon = MenuButton(menu.Transform, "SummonPanelOpenButton", MenuSpacing, "summon", MainUI.SummonText, Color.White.WithAlpha(0.14f), Color.White);
        Button close = MenuButton(menu.Transform, "ClosePopupButton", -MenuSpacing, "close", MainUI.GrowthText, Off, Color.White);
        Text closeText = close.Transform.Find("Caption")!.SceneObject.GetComponent<Text>()!;

        LevelUIInfoWidgets stage = LevelUIInfoWidget.Build(screens.MainScreen);
        RectTransform bottomUI = Full(main, "BottomUI");
        RectTransform overlay = Full(main, "OverlayPopupRoot");

        MainUI ui = screens.MainScreen.SceneObject.AddComponent<MainUI>();
        ui.mainSpellButtonParent = mainSpell;
        ui.heroUpgradeStatPopupRoot = heroPopupRoot;
        ui.popupRoot = popupRoot;
        ui.overlayPopupRoot = overlay;
        ui.bottomUI = bottomUI;
        ui.closePopupButton = close;
        ui.closeButtonTextMesh = closeText;
        ui.summonPanelOpenButton = summon;
        ui.upgradeStatMenuButton = growth;
        ui.upgradeStatNotification = badge;
        ui.upgradeStatPopup = HeroUpgradePopupTemplates.Address;
        ui.levelTextMesh = stage.LevelText;
        ui.enemyRemainingTextMesh = stage.RemainingText;
        ui.bossButton = stage.BossButton;
        ui.barSlider = stage.BarSlider;
        ui.spellPanelButton = inventory;
        ui.passiveSpellsParentGroup = passivePlaces;
        ui.autoUsePassiveSpellButtonPlace = autoUse;
        return ui;
    }

    /// <summary>The main screen's quest area, where the running quest's card is made.</summary>
    public static QuestCardArea? QuestArea(MainUI ui) => ui?.SceneObject.GetComponentInChildren<QuestCardArea>();

    /// <summary>A 1080-wide, centred strip at <paramref name="fromBottom"/> above the parent's bottom edge.</summary>
    private static RectTransform Row(Transform parent, string name, float fromBottom, float height) =>
        Pinned(parent, name, new Vector2(0.5f, 0f), new Vector2(1080f, height), new Vector2(0f, fromBottom), new Vector2(0.5f, 0f));

    /// <summary>From the top of the band up to where the camera's view begins while a popup is open.</summary>
    private static RectTransform PopupLayer(Transform parent, string name, float bandHeight)
    {
        SceneObject obj = parent.SceneObject.Scene.CreateObject(name, parent);
        RectTransform rect = obj.AddComponent<RectTransform>();
        rect.SetAnchors(Vector2.Zero, new Vector2(1f, PopupTop));
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(0f, -bandHeight);
        rect.AnchoredPosition = new Vector2(0f, bandHeight);
        return rect;
    }

    private static RewardHistory BuildHistory(Transform main)
    {
        // Rows rise from just above the popups' top line along the left edge.
        RectTransform root = Pinned(main, "RewardHistory", new Vector2(0f, PopupTop), new Vector2(RewardTemplates.HistoryRowSize.X, 10f), new Vector2(24f, 0f), Vector2.Zero);
        RewardHistory history = root.SceneObject.AddComponent<RewardHistory>();
        history.startPositionY = 0f;
        history.movingStepY = RewardTemplates.HistoryRowSize.Y + 10f;
        history.rewardItem = RewardTemplates.CreateHistoryRow;
        return history;
    }

    private static Button MenuButton(Transform row, string name, float x, string icon, string caption, Color fill, Color textColor)
    {
        RectTransform rect = Pinned(row, name, new Vector2(0.5f), MenuButtonSize, new Vector2(x, 0f));
        Paint(rect, fill, 44f, catchesTaps: true).Outline(5f, Color.White.WithAlpha(0.3f));
        Button button = rect.SceneObject.AddComponent<Button>();
        button.PressedScale = 0.94f;
        Image image = Paint(Pinned(rect.Transform, "Icon", new Vector2(0.5f, 1f), new Vector2(112f), new Vector2(0f, -74f)), Color.White);
        image.Icon = icon;
        Label(Pinned(rect.Transform, "Caption", new Vector2(0.5f, 0f), new Vector2(MenuButtonSize.X - 24f, 60f), new Vector2(0f, 42f)), caption, 44f, textColor, bold: true);
        return button;
    }

    /// <summary>The red dot with "!" on the upgrade button's corner.</summary>
    private static SceneObject Badge(Transform button)
    {
        RectTransform badge = Pinned(button, "UpgradeBadge", new Vector2(1f, 1f), new Vector2(72f), new Vector2(-14f, -14f));
        Paint(badge, Off, 36f).Outline(5f, Color.White);
        Label(Full(badge.Transform, "Mark"), "!", 52f, Color.White, bold: true);
        badge.SceneObject.SetActive(false);
        return badge.SceneObject;
    }
}
