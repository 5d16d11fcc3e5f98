using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.UI;
using Brisvane.Player.StatsUpgrade.UI;
using Brisvane.Tutorial;
using Brisvane.UI;
using static Brisvane.Content.Scenes.ScreenWidgets;

namespace Brisvane.Content;

/// <summary>
/// The hero upgrade popup and its two kinds of row. The popup fills its root (from the top of the menu band up to
/// where the camera's view begins) with its content 1080 wide in the middle: a header with the power and the tabs,
/// then the stats page (multiplier choice, four stat cards in two columns) or the traits page (seven cards in two
/// columns). Every text is at least 36 units, so 12 pixels high on a 360 × 640 window.
/// </summary>
public static class HeroUpgradePopupTemplates
{
    public const string Address = "Popups/HeroUpgradePopup";
    public const float Width = 1080f;
    public const float HeaderHeight = 104f;
    public const float MultiplierRowHeight = 92f;
    public static readonly Vector2 StatCardSize = new(518f, 186f);
    public static readonly Vector2 TraitCardSize = new(518f, 116f);
    public static readonly string[] MultiplierCaptions = ["x1", "x10", "x100"];

    private static readonly Color Card = Color.White.WithAlpha(0.07f);
    private static readonly Color Price = Color.FromHex("#2F9E44");
    private static readonly Color MaskColor = Color.FromHex("#5A6078");
    private static readonly Color Idle = Color.FromHex("#39437A");

    public static void Register(AssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        loader.RegisterDataAsset<HeroUpgradePopupUI>(HeroUpgradePopupUI.Address);
        var settings = new Lazy<HeroUpgradePopupUI>(() => loader.LoadDataNow<HeroUpgradePopupUI>(HeroUpgradePopupUI.Address));
        loader.RegisterTemplate(Address, (scene, parent) => Build(scene, parent, settings.Value).SceneObject);
    }

    public static HeroUpgradePopup Build(Scene scene, Transform? parent, HeroUpgradePopupUI settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        RectTransform root = scene.CreateObject("HeroUpgradePopup", parent).AddComponent<RectTransform>();
        root.Stretch();
        root.Pivot = new Vector2(0.5f, 0f);

        // The panel spans the screen's width and reaches below the root, behind the menu band, so the slide never
        // shows its lower edge; the content is 1080 wide in its middle.
        RectTransform panel = Child(root.Transform, "Panel");
        panel.Stretch();
        panel.SizeDelta = new Vector2(0f, 300f);
        panel.AnchoredPosition = new Vector2(0f, -150f);
        Paint(panel, NightTop, 48f, catchesTaps: true).Outline(4f, GlassEdge);
        RectTransform content = Child(root.Transform, "Content");
        content.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f));
        content.SizeDelta = new Vector2(Width, 0f);

        RectTransform header = Top(content.Transform, "Header", 0f, HeaderHeight);
        RectTransform powerPill = Pinned(header.Transform, "Power", new Vector2(0f, 0.5f), new Vector2(380f, 84f), new Vector2(20f, -4f), new Vector2(0f, 0.5f));
        Image powerIcon = HudPill.Dress(powerPill, new Vector2(380f, 84f), iconLeft: 14f, iconSize: 62f);
        powerIcon.Icon = "power";
        Text power = Label(Pinned(powerPill.Transform, "Value", new Vector2(0f, 0.5f), new Vector2(280f, 70f), new Vector2(90f, 0f), new Vector2(0f, 0.5f)),
            "", 52f, Color.White, bold: true, Alignment.Left);
        power.AutoSize = true;
        power.MinFontSize = 36f;
        Button statsTab = Tab(header.Transform, "StatsTab", "Stats", -272f);
        Button traitsTab = Tab(header.Transform, "TraitsTab", "Traits", -20f);
        traitsTab.SceneObject.AddComponent(new DynamicTutorialButton { buttonID = TutorialButtons.OpenTraitButton, showPosition = ShowPosition.Backwards });
        TutorialTemplates.LockOverlay(traitsTab.Transform, TutorialTemplates.LockLook.Pill, 40f,
            text => new ButtonDynamicLockedContent { lockedContentType = LockedContentType.Traits, button = traitsTab, questText = text });

        // Stats page: the multiplier choice over a two-by-two grid of cards.
        RectTransform statsPage = Below(content.Transform, "StatsPage", HeaderHeight);
        RectTransform multiplierRow = Top(statsPage.Transform, "Multiplier", 0f, MultiplierRowHeight);
        Label(Pinned(multiplierRow.Transform, "Caption", new Vector2(0f, 0.5f), new Vector2(330f, 60f), new Vector2(24f, 0f), new Vector2(0f, 0.5f)),
            "Levels per buy", 38f, Muted, alignment: Alignment.Left);
        MultiplyButtonsGroup multiply = multiplierRow.SceneObject.AddComponent<MultiplyButtonsGroup>();
        for (int i = 0; i < MultiplierCaptions.Length; i++)
        {
            multiply._buttons.Add(MultiplierChoice(multiplierRow.Transform, i));
        }

        RectTransform statsGrid = Below(statsPage.Transform, "StatRows", MultiplierRowHeight);
        Grid(statsGrid, StatCardSize, 12f);

        // Traits page: seven cards, two to a row.
        RectTransform traitsPage = Below(content.Transform, "TraitsPage", HeaderHeight);
        RectTransform traitsGrid = Below(traitsPage.Transform, "TraitRows", 0f);
        Grid(traitsGrid, TraitCardSize, 8f);

        HeroUpgradePopup popup = root.SceneObject.AddComponent<HeroUpgradePopup>();
        popup.totalPowerTextMesh.Add(power);
        popup.statsMultiplyGroup = multiply;
        popup.statsPopup = statsPage.SceneObject;
        popup.traitsPopup = traitsPage.SceneObject;
        popup.heroUpgradePopupUI = settings;
        popup.statsItemUITemplate = BuildStatRow;
        popup.traitItemUITemplate = BuildTraitRow;
        popup.statsItemParent = statsGrid;
        popup.traitItemParent = traitsGrid;
        popup.statsTabButton = statsTab;
        popup.traitsTabButton = traitsTab;
        popup.selectedTabColor = Accent;
        popup.idleTabColor = Idle;
        popup.selectedTabTextColor = Ink;
        popup.idleTabTextColor = Color.White;

        // The hand on the Attack row finds its price for one level, on the page that shows it.
        popup.SceneObject.AddComponent(new TutorialButtonListener
        {
            requiredTutorialButton = TutorialButtons.UpgradeGrowthButton,
            actions = [popup.OpenStatsPopup, () => popup.statsMultiplyGroup?.OnMultiplyButtonPressed((int)Multiplies.x1)],
        });
        return popup;
    }

    /// <summary>A stat card: icon, name and level on top; the value and the buy button with its coin price below.</summary>
    public static StatsItemUI BuildStatRow(Transform parent)
    {
        RectTransform card = CardRoot(parent, "StatRow", StatCardSize);
        Image icon = Paint(Pinned(card.Transform, "Icon", new Vector2(0f, 1f), new Vector2(92f), new Vector2(16f, -14f), new Vector2(0f, 1f)), Color.White);
        Text name = Line(card.Transform, "Name", new Vector2(122f, -14f), new Vector2(380f, 52f), 42f, Color.White, bold: true, top: true);
        Text level = Line(card.Transform, "Level", new Vector2(122f, -66f), new Vector2(380f, 44f), 36f, Muted, bold: false, top: true);
        Text value = Line(card.Transform, "Value", new Vector2(18f, 16f), new Vector2(196f, 64f), 48f, Color.White, bold: true, top: false);
        (HoldButtonAction buy, Text cost, SceneObject mask) = BuyButton(card.Transform, new Vector2(284f, 80f), "coin", 42f);
        StatsItemUI row = card.SceneObject.AddComponent<StatsItemUI>();
        Fill(row, icon, name, level, value, buy, cost, mask);
        buy.SceneObject.AddComponent(new DynamicTutorialButton
        {
            buttonID = TutorialButtons.UpgradeGrowthButton,
            showPosition = ShowPosition.Upwards,
            canTakeHand = () => row.Stat == PlayerStat.Attack,
        });
        return row;
    }

    /// <summary>A trait card: icon; name on top; level, percentage and the buy button with its trait-point price below.</summary>
    public static TraitItemUI BuildTraitRow(Transform parent)
    {
        RectTransform card = CardRoot(parent, "TraitRow", TraitCardSize);
        Image icon = Paint(Pinned(card.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(76f), new Vector2(14f, 0f), new Vector2(0f, 0.5f)), Color.White);
        Text name = Line(card.Transform, "Name", new Vector2(102f, -8f), new Vector2(400f, 48f), 38f, Color.White, bold: true, top: true);
        Text level = Line(card.Transform, "Level", new Vector2(102f, 8f), new Vector2(116f, 50f), 36f, Muted, bold: false, top: false);
        Text value = Line(card.Transform, "Value", new Vector2(220f, 8f), new Vector2(140f, 50f), 38f, Color.White, bold: true, top: false);
        (HoldButtonAction buy, Text cost, SceneObject mask) = BuyButton(card.Transform, new Vector2(146f, 56f), "trait", 38f);
        TraitItemUI row = card.SceneObject.AddComponent<TraitItemUI>();
        Fill(row, icon, name, level, value, buy, cost, mask);
        buy.SceneObject.AddComponent(new DynamicTutorialButton
        {
            buttonID = TutorialButtons.UpdateTrait,
            showPosition = ShowPosition.Upwards,
            canTakeHand = () => row.Trait == PlayerStat.Attack,
        });
        return row;
    }

    private static void Fill(UpgradeItemUI row, Image icon, Text name, Text level, Text value, HoldButtonAction buy, Text cost, SceneObject mask)
    {
        row.itemReferences.itemIcon = icon;
        row.itemReferences.itemIncreaseTextMesh = name;
        row.itemReferences.itemLevelTextMesh = level;
        row.itemReferences.itemCurrentValueTextMesh = value;
        row.itemReferences.itemCostTextMesh = cost;
        row.itemReferences.enchanceButton = buy;
        row.mask = mask;
    }

    private static RectTransform CardRoot(Transform parent, string name, Vector2 size)
    {
        RectTransform card = Pinned(parent, name, new Vector2(0f, 1f), size, Vector2.Zero, new Vector2(0f, 1f));
        Paint(card, Card, 28f).Outline(3f, GlassEdge);
        return card;
    }

    /// <summary>A one-line label pinned by its corner: top-left when <paramref name="top"/>, else bottom-left.</summary>
    private static Text Line(Transform parent, string name, Vector2 offset, Vector2 size, float fontSize, Color color, bool bold, bool top)
    {
        Vector2 corner = top ? new Vector2(0f, 1f) : Vector2.Zero;
        Text text = Label(Pinned(parent, name, corner, size, offset, corner), "", fontSize, color, bold, Alignment.Left);
        text.AutoSize = true;
        text.MinFontSize = 36f;
        return text;
    }

    /// <summary>The buy button in the card's bottom-right corner, with the mask over it for prices out of reach.</summary>
    private static (HoldButtonAction Buy, Text Cost, SceneObject Mask) BuyButton(Transform card, Vector2 size, string currencyIcon, float fontSize)
    {
        RectTransform rect = Pinned(card, "Buy", new Vector2(1f, 0f), size, new Vector2(-14f, 12f), new Vector2(1f, 0f));
        Paint(rect, Price, size.Y / 2f, catchesTaps: true).Outline(4f, Color.White.WithAlpha(0.3f));
        HoldButtonAction buy = rect.SceneObject.AddComponent<HoldButtonAction>();

        // Over the button's green, under its price: out of reach, the button turns grey and the price stays legible.
        // It lets taps through, so a press still answers "not enough money".
        RectTransform mask = Full(rect.Transform, "Mask");
        Paint(mask, MaskColor, size.Y / 2f);
        mask.SceneObject.SetActive(false);

        float iconSize = size.Y - 18f;
        Paint(Pinned(rect.Transform, "Currency", new Vector2(0f, 0.5f), new Vector2(iconSize), new Vector2(12f, 0f), new Vector2(0f, 0.5f)), Color.White).Icon = currencyIcon;
        Text cost = Label(Pinned(rect.Transform, "Cost", new Vector2(0f, 0.5f), new Vector2(size.X - iconSize - 30f, size.Y - 8f), new Vector2(iconSize + 18f, 0f), new Vector2(0f, 0.5f)),
            "", fontSize, Color.White, bold: true);
        cost.AutoSize = true;
        cost.MinFontSize = 36f;
        return (buy, cost, mask.SceneObject);
    }

    private static Button Tab(Transform header, string name, string caption, float right)
    {
        RectTransform rect = Pinned(header, name, new Vector2(1f, 0.5f), new Vector2(236f, 80f), new Vector2(right, -4f), new Vector2(1f, 0.5f));
        Paint(rect, Color.White, 40f, catchesTaps: true);
        Button button = rect.SceneObject.AddComponent<Button>();
        button.PressedScale = 0.94f;
        Label(Full(rect.Transform, "Caption"), caption, 40f, Color.White, bold: true);
        return button;
    }

    /// <summary>One multiplier choice: its selected look, and the button over it that hides when it is chosen.</summary>
    private static Button MultiplierChoice(Transform row, int index)
    {
        var size = new Vector2(150f, 70f);
        float right = -20f - ((MultiplierCaptions.Length - 1 - index) * (size.X + 14f));
        RectTransform chosen = Pinned(row, "Chosen" + MultiplierCaptions[index], new Vector2(1f, 0.5f), size, new Vector2(right, 0f), new Vector2(1f, 0.5f));
        Paint(chosen, Accent, size.Y / 2f).Outline(4f, AccentLight);
        Label(Full(chosen.Transform, "Caption"), MultiplierCaptions[index], 40f, Ink, bold: true);

        RectTransform rect = Pinned(row, MultiplierCaptions[index], new Vector2(1f, 0.5f), size, new Vector2(right, 0f), new Vector2(1f, 0.5f));
        Paint(rect, Idle, size.Y / 2f, catchesTaps: true).Outline(3f, GlassEdge);
        Button button = rect.SceneObject.AddComponent<Button>();
        button.PressedScale = 0.94f;
        Label(Full(rect.Transform, "Caption"), MultiplierCaptions[index], 40f, Color.White, bold: true);
        return button;
    }

    private static void Grid(RectTransform rect, Vector2 cell, float rowSpacing)
    {
        GridLayoutGroup grid = rect.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = cell;
        grid.Spacing = new Vector2(Width - 40f - (2f * cell.X), rowSpacing);
        grid.Padding = new Padding(20f, 20f, 0f, 0f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
    }

    /// <summary>A strip across the parent at <paramref name="fromTop"/> below its top edge.</summary>
    private static RectTransform Top(Transform parent, string name, float fromTop, float height)
    {
        RectTransform rect = Child(parent, name);
        rect.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, height);
        rect.AnchoredPosition = new Vector2(0f, -fromTop);
        return rect;
    }

    /// <summary>The parent's area below <paramref name="fromTop"/>.</summary>
    private static RectTransform Below(Transform parent, string name, float fromTop)
    {
        RectTransform rect = Child(parent, name);
        rect.Stretch();
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, -fromTop);
        rect.AnchoredPosition = new Vector2(0f, -fromTop);
        return rect;
    }

    private static RectTransform Child(Transform parent, string name) =>
        parent.SceneObject.Scene.CreateObject(name, parent).AddComponent<RectTransform>();
}
