using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.Player.Spells;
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
/// while one is open; the reward history stacks along the left edge just above that line. The overlay
/// (announcements, the idle lock panel, the offline reward popup) and over it the tutorial's layer are drawn over
/// everything. Rows of buttons are 1080 wide and centred, so a landscape window keeps them together.
/// </summary>
internal static class MainScreenBuilder
{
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
        SpellBar spellBar = SpellBar.Create(spellArea, 0f);
        // In the spell row between the passive places and the main button, clear of the quest card above the row.
        RectTransform autoUse = Pinned(spellArea.Transform, "AutoUseSpellButton", new Vector2(0f, 0.5f), new Vector2(150f, 90f), new Vector2(660f, 0f));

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
        // The tutorial's hint and hand over the announcements: a claim's quest-done panel pops up just as a hint does.
        RectTransform overlay = Full(main, "OverlayPopupRoot");
        RectTransform bottomUI = Full(main, "BottomUI");

        MainUI ui = screens.MainScreen.SceneObject.AddComponent<MainUI>();
        ui.spellBar = spellBar;
        ui.mainSpellButtonParent = spellBar.mainSpellButtonParent;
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
        ui.passiveSpellsParentGroup = spellBar.passiveSpellsParentGroup;
        ui.autoUsePassiveSpellButtonPlace = autoUse;
        ui.autoUsePassiveSpellButton = AutoUseSwitch(autoUse);
        ui.spellPanellPopup = SpellPanelTemplates.Address;
        ui.summonPanel = SummonPanelTemplates.Address;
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

    /// <summary>The passive spells' auto-use switch: "AUTO" over a track whose knob slides right and lights up when on.</summary>
    private static AutoUseSpellButton AutoUseSwitch(RectTransform place)
    {
        Paint(place, Color.Black.WithAlpha(0.45f), 45f, catchesTaps: true).Outline(4f, Color.White.WithAlpha(0.3f));
        Button button = place.SceneObject.AddComponent<Button>();
        button.PressedScale = 0.94f;
        RectTransform lit = Full(place.Transform, "On", 0f);
        Paint(lit, Accent.WithAlpha(0.85f), 45f);
        lit.SceneObject.SetActive(false);
        Label(Pinned(place.Transform, "Caption", new Vector2(0.5f, 1f), new Vector2(140f, 44f), new Vector2(0f, -2f), new Vector2(0.5f, 1f)), "AUTO", 36f, Color.White, bold: true);
        RectTransform track = Pinned(place.Transform, "Track", new Vector2(0.5f, 0f), new Vector2(96f, 34f), new Vector2(0f, 8f), new Vector2(0.5f, 0f));
        Paint(track, Color.White.WithAlpha(0.25f), 17f);
        Slider slider = track.SceneObject.AddComponent<Slider>();
        slider.Interactable = false;
        RectTransform knob = Pinned(track.Transform, "Knob", new Vector2(0f, 0.5f), new Vector2(34f), Vector2.Zero);
        Paint(knob, Color.White, 17f);
        slider.HandleRect = knob;
        var toggle = new AutoUseSpellButton { buttonID = 0, button = button, slider = slider, onLook = lit.SceneObject };
        lit.Transform.SetAsFirstSibling();
        place.SceneObject.AddComponent(toggle);
        return toggle;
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
