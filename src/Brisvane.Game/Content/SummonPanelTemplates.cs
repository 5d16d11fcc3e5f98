/*
 * Builds the summon screen and its result popup as trees of scene objects and wires their parts
 * into the components that run them. Register gives the loader a builder that calls Build, which
 * makes the spell summon card and the odds list and attaches a SummonSinglePanel and a
 * SummonPanel. Build does not make the popup or the odds rows: it hands BuildResult and OddsRow to
 * SummonPanel as functions, to be called when they are needed. PriceButton serves both the screen
 * and the popup, so their summon buttons look alike. Amounts, prices, level and odds start as
 * empty text.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.UI;
using Brisvane.Summon;
using Brisvane.Summon.UI;
using Brisvane.Tutorial;
using static Brisvane.Content.Scenes.ScreenWidgets;

namespace Brisvane.Content;

/// <summary>
/// The summon screen and its result popup. The screen: a header with the cards held, the summon level and its
/// bar, the x1 and x10 buttons with their card and crystal prices on the left, the odds of every spell on the
/// right. The result: a card over the whole screen with ten places for the drawn spells, the cards and crystals
/// left, and the summon-again buttons. Every text is at least 36 units.
/// </summary>
public static class SummonPanelTemplates
{
    public const string Address = "Popups/SummonPanel";
    /// <summary>
    /// Given to both the screen's panel and the result popup, so the two work from the same price.
    /// </summary>
    public const int CrystalSummonCost = 30;
    /// <summary>
    /// Matches the larger summon, x10. BuildResult lays the places out in rows of five inside a box
    /// sized for two rows, so a higher count also needs a taller box.
    /// </summary>
    public const int ResultPlaces = 10;
    /// <summary>
    /// Holds both halves: 20 margin, 540 for the summon card, 20 gap, 480 for the odds, 20 margin.
    /// </summary>
    public const float Width = 1080f;
    /// <summary>
    /// On the screen the two buttons stand 133 to each side of the centre, so a width of 250 leaves
    /// a gap of 16 between them.
    /// </summary>
    public static readonly Vector2 SummonButtonSize = new(250f, 150f);
    public static readonly Vector2 ItemSize = new(156f, 156f);

    private static readonly Color Violet = Color.FromHex("#7048E8");

    public static void Register(AssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        // The loader wants a scene object, so the lambda unwraps the SummonPanel that Build
        // returns.
        loader.RegisterTemplate(Address, (scene, parent) => Build(scene, parent).SceneObject);
    }

    public static SummonPanel Build(Scene scene, Transform? parent)
    {
        RectTransform root = scene.CreateObject("SummonPanel", parent).AddComponent<RectTransform>();
        root.Stretch();
        root.Pivot = new Vector2(0.5f, 0f);
        RectTransform panel = Full(root.Transform, "Panel");
        // On a stretched rect SizeDelta is added to the parent's size. 300 more height, moved down
        // by 150, keeps the top edge in place and pushes the bottom edge, with its rounded corners
        // and outline, 300 below the root.
        panel.SizeDelta = new Vector2(0f, 300f);
        panel.AnchoredPosition = new Vector2(0f, -150f);
        Paint(panel, NightTop, 48f, catchesTaps: true).Outline(4f, GlassEdge);
        RectTransform content = Full(root.Transform, "Content");
        // Both anchors sit at the horizontal centre but span bottom to top, so the content keeps a
        // fixed width on any window while its height follows the root.
        content.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f));
        content.SizeDelta = new Vector2(Width, 0f);

        // Left half: the spell summon panel.
        RectTransform left = Pinned(content.Transform, "SkillSummon", new Vector2(0f, 0.5f), new Vector2(540f, 560f), new Vector2(20f, 0f), new Vector2(0f, 0.5f));
        Paint(left, Color.White.WithAlpha(0.06f), 32f).Outline(3f, GlassEdge);
        Text title = Label(Pinned(left.Transform, "Title", new Vector2(0f, 1f), new Vector2(320f, 64f), new Vector2(24f, -16f), new Vector2(0f, 1f)), "Spell summon", 44f, Color.White, bold: true, Alignment.Left);
        // Longer text shrinks to fit its box but stops at 36, the smallest size allowed on this
        // screen. The other auto-sized texts here keep the same floor.
        title.AutoSize = true;
        title.MinFontSize = 36f;
        RectTransform cardsPill = Pinned(left.Transform, "Cards", new Vector2(1f, 1f), new Vector2(170f, 64f), new Vector2(-20f, -16f), new Vector2(1f, 1f));
        Paint(cardsPill, Color.Black.WithAlpha(0.35f), 32f);
        Paint(Pinned(cardsPill.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(50f), new Vector2(10f, 0f), new Vector2(0f, 0.5f)), Color.White).Icon = "card";
        Text cards = Label(Pinned(cardsPill.Transform, "Amount", new Vector2(0f, 0.5f), new Vector2(100f, 56f), new Vector2(64f, 0f), new Vector2(0f, 0.5f)), "", 40f, Color.White, bold: true, Alignment.Left);
        cards.AutoSize = true;
        cards.MinFontSize = 36f;

        Text level = Label(Pinned(left.Transform, "Level", new Vector2(0f, 1f), new Vector2(150f, 52f), new Vector2(24f, -100f), new Vector2(0f, 1f)), "", 40f, AccentLight, bold: true, Alignment.Left);
        level.AutoSize = true;
        level.MinFontSize = 36f;
        RectTransform bar = Pinned(left.Transform, "LevelBar", new Vector2(0f, 1f), new Vector2(330f, 36f), new Vector2(184f, -108f), new Vector2(0f, 1f));
        Paint(bar, BarBack, 18f);
        // The inset of 3 leaves a fill 30 high inside the 36-high bar, so a radius of 15 keeps its
        // ends round.
        Image fill = Paint(Full(bar.Transform, "Fill", 3f), Violet, 15f);
        fill.FillMethod = FillMethod.Horizontal;

        // The middle of the panel: what a summon gives, a card becoming a spell.
        RectTransform art = Pinned(left.Transform, "Art", new Vector2(0.5f, 0.5f), new Vector2(400f, 150f), new Vector2(0f, 10f));
        // Card, arrow and star are spaced evenly about the centre: the card spans -175 to -45, the
        // arrow -35 to 35 and the star 45 to 175, leaving gaps of 10.
        Paint(Pinned(art.Transform, "Card", new Vector2(0.5f), new Vector2(130f), new Vector2(-110f, 0f)), Color.White).Icon = "card";
        Paint(Pinned(art.Transform, "Arrow", new Vector2(0.5f), new Vector2(70f), Vector2.Zero), AccentLight).Icon = "play";
        Paint(Pinned(art.Transform, "Spell", new Vector2(0.5f), new Vector2(130f), new Vector2(110f, 0f)), AccentLight).Icon = "star";

        // The PriceButton calls run inside the initializer, so both buttons already exist in the
        // scene when the panel is attached below.
        var panelUI = new SummonSinglePanel
        {
            summonType = SummonType.SkillSummon,
            levelTextMesh = level,
            progressBar = fill,
            cardAmountTextMesh = cards,
            crystalSummonCost = CrystalSummonCost,
            summonButton1x = PriceButton(left.Transform, "Summon1x", 1, new Vector2(-133f, 28f)),
            summonButton10x = PriceButton(left.Transform, "Summon10x", 10, new Vector2(133f, 28f)),
        };
        left.SceneObject.AddComponent(panelUI);
        // PriceButton fills Button on each call, which is why the null check can be waived. Only
        // the x1 button carries the tutorial id.
        panelUI.summonButton1x.Button!.SceneObject.AddComponent(new DynamicTutorialButton { buttonID = TutorialButtons.SummonButton, showPosition = ShowPosition.Backwards });

        // Right half: the odds.
        RectTransform right = Pinned(content.Transform, "Odds", new Vector2(1f, 0.5f), new Vector2(480f, 560f), new Vector2(-20f, 0f), new Vector2(1f, 0.5f));
        Paint(right, Color.White.WithAlpha(0.06f), 32f).Outline(3f, GlassEdge);
        Text oddsTitle = Label(Pinned(right.Transform, "Title", new Vector2(0f, 1f), new Vector2(440f, 56f), new Vector2(24f, -14f), new Vector2(0f, 1f)), "Chance per summon", 40f, Muted, bold: true, Alignment.Left);
        oddsTitle.AutoSize = true;
        oddsTitle.MinFontSize = 36f;
        RectTransform list = Full(right.Transform, "Rows");
        // Takes 80 off the height and moves the rest down by 40, so the top edge drops 80 to clear
        // the title while the bottom edge stays put.
        list.SizeDelta = new Vector2(0f, -80f);
        list.AnchoredPosition = new Vector2(0f, -40f);
        GridLayoutGroup grid = list.SceneObject.AddComponent<GridLayoutGroup>();
        // The cell width of 440 plus 20 padding on each side fills the 480-wide half. Rows repeat
        // every 64 units, so the 480-high list holds seven of them: 448 with the top padding.
        grid.CellSize = new Vector2(440f, 58f);
        grid.Spacing = new Vector2(0f, 6f);
        grid.Padding = new Padding(20f, 20f, 6f, 0f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 1;

        // Unlike the panel above, this component is attached first and filled afterwards, so its
        // fields are not yet set while AddComponent runs.
        SummonPanel summon = root.SceneObject.AddComponent<SummonPanel>();
        summon.summonPanels.Add(panelUI);
        // Passed as methods, not called here. Their signatures must keep matching the delegate
        // types of these two fields.
        summon.resultPopupTemplate = BuildResult;
        summon.oddsRowTemplate = OddsRow;
        summon.oddsParent = list;
        return summon;
    }

    /// <summary>The result popup: over the whole overlay, a dim backdrop and a card with the drawn spells.</summary>
    public static SummonResultPopup BuildResult(Transform parent)
    {
        RectTransform root = Full(parent, "SummonResultPopup");
        // The backdrop catches taps so that they do not fall through to the summon screen behind
        // it.
        Paint(root, Color.Black.WithAlpha(0.6f), catchesTaps: true);
        RectTransform card = Pinned(root.Transform, "Card", new Vector2(0.5f), new Vector2(1000f, 680f));
        Paint(card, NightTop, 44f, catchesTaps: true).Outline(5f, Accent);
        Label(Pinned(card.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(600f, 70f), new Vector2(0f, -24f), new Vector2(0.5f, 1f)), "New spells!", 56f, AccentLight, bold: true);

        Text crystals = Counter(card.Transform, "Crystals", "gem", new Vector2(28f, -28f));
        // Counter measures from the pill's left edge even at the right corner, so the pill's own
        // width of 210 is taken off as well to leave a margin of 28.
        Text cards = Counter(card.Transform, "Cards", "card", new Vector2(-28f - 210f, -28f));

        RectTransform items = Pinned(card.Transform, "Items", new Vector2(0.5f, 1f), new Vector2(920f, 340f), new Vector2(0f, -120f), new Vector2(0.5f, 1f));
        // Created before the places so the loop can add to its list, but attached only at the end,
        // when the buttons are set too.
        var popup = new SummonResultPopup { crystalAmountTextMesh = crystals, cardsAmountTextMesh = cards, crystalSummonCost = CrystalSummonCost };
        // Places are added left to right, top row first, so the list index follows reading order:
        // index 7 is column 2 of row 1.
        for (int i = 0; i < ResultPlaces; i++)
        {
            int column = i % 5;
            int row = i / 5;
            // Gives the centre of each place, with a step of 156 + 24 = 180. Columns run from -360
            // to 360 about the middle. Rows lie at -82 and -262, so the lower row ends at -340,
            // exactly the bottom of the items box.
            var at = new Vector2(-2f * (ItemSize.X + 24f) + (column * (ItemSize.X + 24f)), -(ItemSize.Y / 2f) - (row * (ItemSize.Y + 24f)) - 4f);
            popup.summonItemsUI.Add(Item(items.Transform, i, at));
        }

        popup.summonButton1x = PriceButton(card.Transform, "Again1x", 1, new Vector2(-280f, 36f));
        popup.summonButton10x = PriceButton(card.Transform, "Again10x", 10, new Vector2(0f, 36f));
        // Lower than the summon buttons, yet on the same middle line: 56 + 110 / 2 and 36 + 150 /
        // 2 both give 111.
        RectTransform closeRect = Pinned(card.Transform, "CloseButton", new Vector2(0.5f, 0f), new Vector2(236f, 110f), new Vector2(280f, 56f), new Vector2(0.5f, 0f));
        popup.closeButton = PillButton(closeRect, "OK", 48f, Color.FromHex("#39437A"), Color.White);
        popup.closeButton.SceneObject.AddComponent(new DynamicTutorialButton { buttonID = TutorialButtons.CloseSummonPopup, showPosition = ShowPosition.Backwards });
        root.SceneObject.AddComponent(popup);
        return popup;
    }

    /// <summary>
    /// The canvas group sits on the place's root, so its alpha acts on background and icon
    /// together. The inset of 24 leaves an icon 108 units square.
    /// </summary>
    private static SummonItemUI Item(Transform parent, int index, Vector2 at)
    {
        RectTransform rect = Pinned(parent, "Item" + index, new Vector2(0.5f, 1f), ItemSize, at);
        CanvasGroup group = rect.SceneObject.AddComponent<CanvasGroup>();
        Image bg = Paint(rect, Color.White, 28f).Outline(4f, Color.White.WithAlpha(0.4f));
        Image icon = Paint(Full(rect.Transform, "Icon", 24f), Color.White);
        var item = new SummonItemUI { bgImage = bg, iconImage = icon, itemRectTransform = rect, canvasGroup = group };
        rect.SceneObject.AddComponent(item);
        return item;
    }

    private static Text Counter(Transform card, string name, string icon, Vector2 offset)
    {
        // The sign of the offset picks the corner: 28 goes to the top left, -238 to the top right.
        // Zero counts as left.
        Vector2 corner = offset.X < 0f ? new Vector2(1f, 1f) : new Vector2(0f, 1f);
        RectTransform pill = Pinned(card, name, corner, new Vector2(210f, 64f), offset, new Vector2(0f, 1f));
        Paint(pill, Color.Black.WithAlpha(0.35f), 32f);
        Paint(Pinned(pill.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(50f), new Vector2(10f, 0f), new Vector2(0f, 0.5f)), Color.White).Icon = icon;
        Text text = Label(Pinned(pill.Transform, "Amount", new Vector2(0f, 0.5f), new Vector2(136f, 56f), new Vector2(66f, 0f), new Vector2(0f, 0.5f)), "", 40f, Color.White, bold: true, Alignment.Left);
        text.AutoSize = true;
        text.MinFontSize = 36f;
        return text;
    }

    /// <summary>A summon button: "x1" or "x10" summons on top, the card part and the crystal part of the price below.</summary>
    private static SummonButton PriceButton(Transform parent, string name, int count, Vector2 offset)
    {
        // Anchor and pivot are both at the bottom centre, so offset.Y is the gap between the
        // parent's lower edge and the button's.
        RectTransform rect = Pinned(parent, name, new Vector2(0.5f, 0f), SummonButtonSize, offset, new Vector2(0.5f, 0f));
        Paint(rect, Violet, 34f, catchesTaps: true).Outline(5f, Color.White.WithAlpha(0.35f));
        Button button = rect.SceneObject.AddComponent<Button>();
        button.PressedScale = 0.94f;
        // Every count other than 1 is captioned x10, so a new summon size needs its own caption
        // here.
        Text caption = Label(Pinned(rect.Transform, "Caption", new Vector2(0.5f, 1f), new Vector2(230f, 64f), new Vector2(0f, -8f), new Vector2(0.5f, 1f)),
            count == 1 ? "x1" : "x10", 52f, Color.White, bold: true);
        caption.AutoSize = true;
        caption.MinFontSize = 36f;

        // The parts of the price side by side, centred together whether one or both show.
        RectTransform prices = Pinned(rect.Transform, "Price", new Vector2(0.5f, 0f), new Vector2(244f, 60f), new Vector2(0f, 12f), new Vector2(0.5f, 0f));
        HorizontalLayoutGroup line = prices.SceneObject.AddComponent<HorizontalLayoutGroup>();
        line.ChildAlignment = Alignment.Center;
        // Two parts of 120 and this gap of 4 fill the 244-wide box exactly, so widening a part
        // means widening the box.
        line.Spacing = 4f;
        // The card part is made first because the layout group places its children in sibling
        // order.
        HorizontalPrice(prices.Transform, "CardCost", "card", out SceneObject cardGO, out Text cardText, left: true);
        HorizontalPrice(prices.Transform, "CrystalCost", "gem", out SceneObject crystalGO, out Text crystalText, left: false);
        // A plain bundle of references, not attached to the scene here. The panel or popup that
        // asked for the button keeps it.
        return new SummonButton
        {
            Button = button,
            SummonCount = count,
            SummonText = caption,
            CardCostGO = cardGO,
            CardCostTextMesh = cardText,
            CrystalCostGO = crystalGO,
            CrystalCostTextMesh = crystalText,
        };
    }

    /// <summary>
    /// Makes one part of a price, a 40-wide icon followed by an 80-wide amount, and returns both
    /// the part and its text through the out parameters.
    /// </summary>
    private static void HorizontalPrice(Transform parent, string name, string icon, out SceneObject go, out Text text, bool left)
    {
        RectTransform rect = Pinned(parent, name, new Vector2(left ? 0f : 1f, 0.5f), new Vector2(120f, 56f), Vector2.Zero, new Vector2(left ? 0f : 1f, 0.5f));
        Paint(Pinned(rect.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(40f), new Vector2(0f, 0f), new Vector2(0f, 0.5f)), Color.White).Icon = icon;
        text = Label(Pinned(rect.Transform, "Text", new Vector2(0f, 0.5f), new Vector2(80f, 52f), new Vector2(40f, 0f), new Vector2(0f, 0.5f)), "", 36f, Color.White, bold: true, Alignment.Left);
        // The font size already equals the minimum, so a long amount is not shrunk below 36.
        text.AutoSize = true;
        text.MinFontSize = 36f;
        // The whole part is handed back, so hiding it removes icon and amount together and the
        // layout can centre the other part.
        go = rect.SceneObject;
    }

    /// <summary>
    /// Makes one row per call and returns the three pieces for the caller to fill. The parent is
    /// the odds list, whose grid cell has the same 440 by 58 size; keep the two equal.
    /// </summary>
    private static (Image Icon, Text Name, Text Chance) OddsRow(Transform parent)
    {
        RectTransform row = Pinned(parent, "OddsRow", new Vector2(0.5f), new Vector2(440f, 58f));
        Image icon = Paint(Pinned(row.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(50f), new Vector2(0f, 0f), new Vector2(0f, 0.5f)), Color.White);
        Text name = Label(Pinned(row.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(250f, 54f), new Vector2(62f, 0f), new Vector2(0f, 0.5f)), "", 38f, Color.White, bold: true, Alignment.Left);
        name.AutoSize = true;
        name.MinFontSize = 36f;
        // Pinned to the right edge, so it spans 320 to 440 and stays clear of the name, which ends
        // at 312.
        Text chance = Label(Pinned(row.Transform, "Chance", new Vector2(1f, 0.5f), new Vector2(120f, 54f), new Vector2(0f, 0f), new Vector2(1f, 0.5f)), "", 38f, Color.White, bold: true, Alignment.Right);
        return (icon, name, chance);
    }
}
