/*
 * Builds the widget tree of the spell panel and hands the parts to the components that drive it.
 * Register ties Build to the panel's address. Build lays the header, list, banner, slot row and
 * details card into one centred column, in the order they must be drawn, because later siblings
 * cover earlier ones. It then fills SpellPanelUI with the finished parts and passes BuildEntry as
 * a delegate for making entries. Strip and Below turn a distance from the top edge into a
 * rectangle; both work from the same height constants, so the bands stay in step.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.UI;
using Brisvane.Player.Spells;
using Brisvane.Tutorial;
using static Brisvane.Content.Scenes.ScreenWidgets;

namespace Brisvane.Content;

/// <summary>
/// The spell panel: a header (total owned effect, "Enhance all", "Summon"), the row of four equip slots, and the
/// owned spells five to a row below. The details card and the slot-choice banner cover the list when shown. Every
/// text is at least 36 units, so 12 pixels high on a 360 × 640 window.
/// </summary>
public static class SpellPanelTemplates
{
    /// <summary>
    /// The key Register files the template under; whoever opens the panel has to load it by this
    /// same string.
    /// </summary>
    public const string Address = "Popups/SpellPanel";
    /// <summary>
    /// Width of the content column in UI units, whatever the window's width. The x offsets are
    /// worked out against it: the total's text, for example, is 1032 wide, which is 1080 less 24 on
    /// either side.
    /// </summary>
    public const float Width = 1080f;
    public const float HeaderHeight = 64f;
    /// <summary>
    /// A 150-high slot centred in this row leaves 13 units above and below it. The list and the
    /// banner both start at 64 + 176 + 8 = 248 from the top, so changing this or HeaderHeight moves
    /// them too.
    /// </summary>
    public const float SlotRowHeight = 176f;
    /// <summary>
    /// Also decides the room left for the two buttons beside the slots. With four slots they start
    /// at x 784 and are 266 wide; a fifth slot would push them to 972 and leave 78. Slot also needs
    /// a LockedContentType value for every index below this count.
    /// </summary>
    public const int SlotCount = SpellBar.PassivePlaces;
    /// <summary>
    /// Used as the grid's cell size and as the base of the card bar's width in BuildEntry, so the
    /// two change together.
    /// </summary>
    public static readonly Vector2 EntrySize = new(240f, 150f);
    public static readonly Vector2 SlotSize = new(170f, 150f);

    private static readonly Color Card = Color.White.WithAlpha(0.07f);
    private static readonly Color Green = Color.FromHex("#2F9E44");
    private static readonly Color Idle = Color.FromHex("#39437A");

    public static void Register(AssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        // The catalogue is loaded inside the lambda, when a panel is built, so it need not be
        // available yet when Register runs.
        loader.RegisterTemplate(Address, (scene, parent) => Build(scene, parent, loader.LoadDataNow<SpellInfoSO>(SpellInfoSO.Address)).SceneObject);
    }

    /// <summary>
    /// Returns the component on the root with its parts filled in. The list is still empty at this
    /// point, and the banner and the details card are switched off.
    /// </summary>
    public static SpellPanelUI Build(Scene scene, Transform? parent, SpellInfoSO catalogue)
    {
        RectTransform root = scene.CreateObject("SpellPanel", parent).AddComponent<RectTransform>();
        root.Stretch();
        root.Pivot = new Vector2(0.5f, 0f);
        RectTransform panel = Full(root.Transform, "Panel");
        // Makes the stretched panel 300 taller than the root and moves it down by half of that.
        // With the pivot in the middle, the top edge stays where it was and the extra height hangs
        // below the root, taking the rounded bottom corners with it.
        panel.SizeDelta = new Vector2(0f, 300f);
        panel.AnchoredPosition = new Vector2(0f, -150f);
        Paint(panel, NightTop, 48f, catchesTaps: true).Outline(4f, GlassEdge);
        RectTransform content = Pinned(root.Transform, "Content", new Vector2(0.5f, 0.5f), Vector2.Zero);
        // Replaces the point anchor from Pinned with a vertical line through the parent's middle.
        // The column then follows the parent's height, and the size set next means a fixed width
        // and no extra height.
        content.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f));
        content.SizeDelta = new Vector2(Width, 0f);

        // Header: the total across the width; it grows with every spell level.
        RectTransform header = Strip(content.Transform, "Header", 0f, HeaderHeight);
        Text total = Label(Pinned(header.Transform, "TotalOwnedEffect", new Vector2(0f, 0.5f), new Vector2(1032f, 60f), new Vector2(24f, -4f), new Vector2(0f, 0.5f)),
            "", 40f, Color.White, bold: true, Alignment.Left);
        // A long total shrinks from 40 to 36 and no further, which keeps the panel's smallest text
        // size.
        total.AutoSize = true;
        total.MinFontSize = 36f;

        // The list of owned spells.
        RectTransform list = Below(content.Transform, "SpellList", HeaderHeight + SlotRowHeight + 8f);
        GridLayoutGroup grid = list.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = EntrySize;
        grid.Spacing = new Vector2(16f, 12f);
        grid.Padding = new Padding(24f, 24f, 4f, 0f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Four cells of 240 with three gaps of 16 take 1008 of the 1080 units, leaving 72 for the
        // side padding. A fifth column would need 1264 and run out of the column.
        grid.ConstraintCount = 4;

        // Drawn over the list, under the slot row, so the hint hands below the slots show over it.
        ChangeSkillPopup banner = Banner(content.Transform, HeaderHeight + SlotRowHeight);
        // The slot row.
        RectTransform slotRow = Strip(content.Transform, "SlotRow", HeaderHeight, SlotRowHeight);
        Paint(Full(slotRow.Transform, "Back", 6f), Color.Black.WithAlpha(0.22f), 30f);
        PlayerSpellPanel row = slotRow.SceneObject.AddComponent<PlayerSpellPanel>();
        // Distance between the centres of neighbouring slots: 170 + 18 = 188. The centres fall at
        // x 109, 297, 485 and 673, since the first is set in by 24 plus half a slot.
        float step = SlotSize.X + 18f;
        for (int i = 0; i < SlotCount; i++)
        {
            row.spellSlots.Add(Slot(slotRow.Transform, i, new Vector2(24f + (SlotSize.X / 2f) + (i * step), 0f)));
        }

        // Beside the slots: enhance everything the cards pay for, and the way to more cards' worth of spells.
        float buttonsX = 24f + (SlotCount * step) + 8f;
        // With four slots the buttons start at 24 + 4 × 188 + 8 = 784, and 1080 - 784 - 30 gives a
        // width of 266. Two buttons of height 70, centred 40 above and below the row's middle,
        // leave 10 between them.
        var buttonSize = new Vector2(Width - buttonsX - 30f, 70f);
        // PillButton takes its corner radius from SizeDelta, so the rectangle must be pinned with
        // a real size. A stretched one has a SizeDelta near zero and would lose its round ends.
        Button enhanceAll = PillButton(Pinned(slotRow.Transform, "EnhanceAllButton", new Vector2(0f, 0.5f), buttonSize, new Vector2(buttonsX, 40f), new Vector2(0f, 0.5f)),
            "Enhance all", 38f, Green, Color.White);
        Button summon = PillButton(Pinned(slotRow.Transform, "SummonButton", new Vector2(0f, 0.5f), buttonSize, new Vector2(buttonsX, -40f), new Vector2(0f, 0.5f)),
            "Summon", 38f, Accent, Ink);

        // Created after the other bands so that it covers them, the slot row and its buttons
        // included.
        SpellInfoPopup details = SpellInfoCard(content.Transform, catalogue);

        SpellPanelUI ui = root.SceneObject.AddComponent<SpellPanelUI>();
        ui.spellsUIParent = list;
        ui.totalOwnedEffectTextMesh = total;
        // Only the method is passed on; no entry is built here.
        ui.spellEntryTemplate = BuildEntry;
        ui.changeSpellPopup = banner;
        ui.playerSpellPanel = row;
        ui.spellInfoPopup = details;
        ui.enhanceAllButton = enhanceAll;
        ui.summonButton = summon;
        return ui;
    }

    /// <summary>A spell entry: its icon on the rarity's frame, level, card bar, and the state button in its corner.</summary>
    public static InventorySingleSpellUI BuildEntry(Transform parent)
    {
        // Filling its cell or its slot: icon top-left, level beside it, the state button under the level, the card bar below.
        RectTransform root = Full(parent, "SpellEntry");
        CanvasGroup group = root.SceneObject.AddComponent<CanvasGroup>();
        // The root's image takes the taps for the main button. The icon, bar and texts leave
        // catchesTaps off or unset, so a tap on the painted parts falls through to it.
        Image bg = Paint(root, Color.White, 26f, catchesTaps: true).Outline(4f, Color.White.WithAlpha(0.35f));
        Button main = root.SceneObject.AddComponent<Button>();
        main.PressedScale = 0.95f;
        // The icon ends 8 + 84 = 92 below the top. In a 150-high entry the bar's upper edge lies
        // at 150 - 8 - 46 = 96, so 4 units remain between them.
        Image icon = Paint(Pinned(root.Transform, "Icon", new Vector2(0f, 1f), new Vector2(84f), new Vector2(10f, -8f), new Vector2(0f, 1f)), Color.White);

        // Level and bar share this node, which the entry receives as spellInfo, so both can be
        // switched at once while the icon and the state button stay.
        RectTransform info = Full(root.Transform, "Info");
        Text level = Label(Pinned(info.Transform, "Level", new Vector2(1f, 1f), new Vector2(132f, 44f), new Vector2(-6f, -4f), new Vector2(1f, 1f)), "", 36f, Color.White, bold: true, Alignment.Right);
        level.AutoSize = true;
        level.MinFontSize = 36f;
        // The width comes from the list cell, 240 - 16 = 224, and not from the actual parent. An
        // equip slot is only 170 wide, so the bar does not fit inside one.
        RectTransform bar = Pinned(info.Transform, "Bar", new Vector2(0.5f, 0f), new Vector2(EntrySize.X - 16f, 46f), new Vector2(0f, 8f), new Vector2(0.5f, 0f));
        Paint(bar, BarBack, 23f);
        // An inset of 3 leaves a height of 46 - 6 = 40, hence the radius of 20 to keep the ends
        // round inside the bar's own 23.
        Image fill = Paint(Full(bar.Transform, "Fill", 3f), Color.FromHex("#51CF66"), 20f);
        fill.FillMethod = FillMethod.Horizontal;
        Text progress = Label(Full(bar.Transform, "Progress"), "", 36f, Color.White, bold: true);
        progress.AutoSize = true;
        progress.MinFontSize = 36f;

        // Child of the root and not of Info, so hiding Info leaves it in place. It starts 48 below
        // the top, just where the level text ends (4 + 44), and catches its own taps above the
        // main button.
        RectTransform stateRect = Pinned(root.Transform, "StateButton", new Vector2(1f, 1f), new Vector2(50f), new Vector2(-8f, -48f), new Vector2(1f, 1f));
        Paint(stateRect, Ink.WithAlpha(0.85f), 25f, catchesTaps: true).Outline(3f, Color.White.WithAlpha(0.5f));
        Button state = stateRect.SceneObject.AddComponent<Button>();
        state.PressedScale = 0.9f;
        // The three icons lie on the same spot and none is switched off here; choosing between
        // them is left to the entry, which gets their scene objects below.
        SceneObject add = StateIcon(stateRect.Transform, "Add", "plus", Color.FromHex("#69DB7C"));
        SceneObject remove = StateIcon(stateRect.Transform, "Remove", "close", Off);
        SceneObject upgrade = StateIcon(stateRect.Transform, "Upgrade", "upgrade", Accent);

        InventorySingleSpellUI entry = root.SceneObject.AddComponent<InventorySingleSpellUI>();
        entry.canvasGroup = group;
        entry.mainButton = main;
        entry.stateButton = state;
        entry.levelTextMesh = level;
        entry.progressionTextMesh = progress;
        entry.icon = icon;
        entry.bgImage = bg;
        entry.barSlider = fill;
        entry.spellInfo = info.SceneObject;
        entry.addSpellIcon = add;
        entry.removeSpellIcon = remove;
        entry.upgradeSpellIcon = upgrade;

        // The panel says which entry the hand goes to.
        root.SceneObject.AddComponent(new DynamicTutorialButton { buttonID = TutorialButtons.InventorySpell, showPosition = ShowPosition.Backwards });
        return entry;
    }

    private static SceneObject StateIcon(Transform button, string name, string icon, Color color)
    {
        // The inset of 10 leaves a 30-unit icon in the 50-unit button. It catches no taps, so they
        // reach the button's own image.
        Image image = Paint(Full(button, name, 10f), color);
        image.Icon = icon;
        return image.SceneObject;
    }

    /// <summary>
    /// Builds one equip slot. The id counts from 0 and goes into the slot's name, its ID and its
    /// lock type, so the order of the loop in Build is the order of the slots on screen.
    /// </summary>
    private static SpellSlot Slot(Transform row, int id, Vector2 offset)
    {
        RectTransform rect = Pinned(row, "Slot" + id, new Vector2(0f, 0.5f), SlotSize, offset);
        Paint(rect, Color.White.WithAlpha(0.08f), 26f, catchesTaps: true).Outline(4f, Color.White.WithAlpha(0.28f));
        Image plus = Paint(Pinned(rect.Transform, "Empty", new Vector2(0.5f), new Vector2(64f)), Color.White.WithAlpha(0.25f));
        plus.Icon = "plus";
        Button button = rect.SceneObject.AddComponent<Button>();
        button.PressedScale = 0.96f;

        // The hint hand points at the slot from below its lower edge, drawn over the entry in it.
        RectTransform hand = Pinned(rect.Transform, "Hand", new Vector2(0.5f, 0f), new Vector2(96f), new Vector2(40f, -18f), new Vector2(0.5f, 0.5f));
        hand.IgnoreLayout = true;
        // Centred 18 below the slot's lower edge, the 96-unit hand reaches 66 below it. Only 13 of
        // those lie within the slot row, so it hangs 53 out over the list or the banner, and the
        // row has to be created after both.
        Paint(hand, Color.White).Icon = "hand";
        hand.SceneObject.SetActive(false);
        // Adds the index to the enum value, so the InventorySkill members must stay consecutive:
        // id 2 has to land on InventorySkill_03.
        LockedContentType type = LockedContentType.InventorySkill_01 + id;
        DynamicLockedContent locked = TutorialTemplates.LockOverlay(rect.Transform, TutorialTemplates.LockLook.Place, 26f,
            text => new DynamicLockedContent { lockedContentType = type, questText = text });
        // The same lock object goes into the slot that LockOverlay returned, so the slot can reach
        // its own padlock. The fields are filled before the component is added.
        var slot = new SpellSlot { handGO = hand.SceneObject, ID = id, button = button, lockedContent = locked };
        rect.SceneObject.AddComponent(slot);
        return slot;
    }

    /// <summary>"Choose a slot" with the spell's icon, over the list.</summary>
    private static ChangeSkillPopup Banner(Transform content, float fromTop)
    {
        // Called with 64 + 176 = 240, so the banner starts at 248 and covers exactly the area of
        // the spell list.
        RectTransform rect = Below(content, "ChangeSkillBanner", fromTop + 8f);
        Paint(rect, NightBottom.WithAlpha(0.92f), 30f, catchesTaps: true).Outline(4f, Accent);
        Image bg = Paint(Pinned(rect.Transform, "Frame", new Vector2(0.5f, 1f), new Vector2(150f), new Vector2(0f, -30f), new Vector2(0.5f, 1f)), Color.White, 26f);
        Image icon = Paint(Full(bg.Transform, "Icon", 22f), Color.White);
        Label(Pinned(rect.Transform, "Hint", new Vector2(0.5f, 0f), new Vector2(900f, 64f), new Vector2(0f, 60f), new Vector2(0.5f, 0f)),
            "Tap a slot to put this spell in it", 44f, Color.White, bold: true);
        ChangeSkillPopup banner = rect.SceneObject.AddComponent<ChangeSkillPopup>();
        banner.iconImage = icon;
        banner.bgImage = bg;
        // Switched off once its parts are in place; the caller still gets the component and can
        // fill and show it later.
        rect.SceneObject.SetActive(false);
        return banner;
    }

    /// <summary>The details card, over the slots and the list.</summary>
    private static SpellInfoPopup SpellInfoCard(Transform content, SpellInfoSO catalogue)
    {
        // Starts 12 below the top of the column and runs to its bottom, so an open card also
        // covers the header's lower part.
        RectTransform rect = Below(content, "SpellInfoPopup", 12f);
        Paint(rect, Color.FromHex("#1A2350"), 36f, catchesTaps: true).Outline(4f, GlassEdge);

        // The frame spans 28 to 204 on both axes. The level text starts 10 below it, at 214, and
        // the text column starts 28 to its right, at x 232.
        Image frame = Paint(Pinned(rect.Transform, "Frame", new Vector2(0f, 1f), new Vector2(176f), new Vector2(28f, -28f), new Vector2(0f, 1f)), Color.White, 30f);
        Image icon = Paint(Full(frame.Transform, "Icon", 24f), Color.White);
        Text level = Label(Pinned(rect.Transform, "Level", new Vector2(0f, 1f), new Vector2(176f, 48f), new Vector2(28f, -214f), new Vector2(0f, 1f)), "", 40f, Color.White, bold: true);

        Text name = Line(rect.Transform, "Name", new Vector2(232f, -24f), new Vector2(560f, 64f), 52f, Color.White, bold: true);
        Text rarity = Line(rect.Transform, "Rarity", new Vector2(232f, -90f), new Vector2(300f, 48f), 38f, AccentLight, bold: true);
        Text cooldown = Line(rect.Transform, "Cooldown", new Vector2(540f, -90f), new Vector2(260f, 48f), 38f, Muted, bold: false);
        Paint(Pinned(rect.Transform, "CooldownIcon", new Vector2(0f, 1f), new Vector2(44f), new Vector2(490f, -92f), new Vector2(0f, 1f)), Muted).Icon = "cooldown";
        Text description = Line(rect.Transform, "Description", new Vector2(232f, -144f), new Vector2(800f, 104f), 38f, Color.White, bold: false);
        // Label turns wrapping off, so it has to be turned on again here. The 104 units of height
        // end at 248, 8 above the owned-effect row.
        description.Wrap = true;
        Line(rect.Transform, "OwnedCaption", new Vector2(232f, -256f), new Vector2(300f, 52f), 38f, Muted, bold: false).SetText("Owned effect");
        Text owned = Line(rect.Transform, "OwnedEffect", new Vector2(540f, -256f), new Vector2(300f, 52f), 40f, Color.White, bold: true);

        RectTransform bar = Pinned(rect.Transform, "Bar", new Vector2(0f, 1f), new Vector2(500f, 52f), new Vector2(232f, -316f), new Vector2(0f, 1f));
        Paint(bar, BarBack, 26f);
        Image fill = Paint(Full(bar.Transform, "Fill", 3f), Color.FromHex("#51CF66"), 23f);
        fill.FillMethod = FillMethod.Horizontal;
        Text barText = Label(Full(bar.Transform, "Progress"), "", 38f, Color.White, bold: true);

        Button enhance = PillButton(Pinned(rect.Transform, "EnhanceButton", new Vector2(1f, 0f), new Vector2(250f, 84f), new Vector2(-290f, 28f), new Vector2(1f, 0f)),
            "Enhance", 40f, Green, Color.White);
        Button add = PillButton(Pinned(rect.Transform, "AddButton", new Vector2(1f, 0f), new Vector2(230f, 84f), new Vector2(-28f, 28f), new Vector2(1f, 0f)),
            "Equip", 40f, Accent, Ink);
        // The check runs whenever it is called, not now. ActiveInHierarchy is false while the card
        // itself is closed as well as while this button is hidden, so the hand cannot be sent to a
        // button that is not showing.
        add.SceneObject.AddComponent(new DynamicTutorialButton
        {
            buttonID = TutorialButtons.EquipSpell,
            showPosition = ShowPosition.Backwards,
            canTakeHand = () => add.SceneObject.ActiveInHierarchy,
        });
        // Same place and size as the Equip button, and drawn over it, so the two are meant to be
        // shown one at a time. Neither is hidden here.
        Button remove = PillButton(Pinned(rect.Transform, "RemoveButton", new Vector2(1f, 0f), new Vector2(230f, 84f), new Vector2(-28f, 28f), new Vector2(1f, 0f)),
            "Remove", 40f, Idle, Color.White);
        RectTransform closeRect = Pinned(rect.Transform, "CloseButton", new Vector2(1f, 1f), new Vector2(84f), new Vector2(-20f, -20f), new Vector2(1f, 1f));
        Paint(closeRect, Ink.WithAlpha(0.8f), 42f, catchesTaps: true).Outline(3f, Color.White.WithAlpha(0.4f));
        Button close = closeRect.SceneObject.AddComponent<Button>();
        close.PressedScale = 0.9f;
        Paint(Full(closeRect.Transform, "Icon", 20f), Color.White).Icon = "close";

        var popup = new SpellInfoPopup
        {
            spellInfoSO = catalogue,
            nameTextMesh = name,
            lvlTextMesh = level,
            rarityTextMesh = rarity,
            descriptionTextMesh = description,
            cooldownTextMesh = cooldown,
            ownedEffectAmountTextMesh = owned,
            barTextMesh = barText,
            barSlider = fill,
            iconImage = icon,
            iconBG = frame,
            removeButton = remove,
            addButton = add,
            enhanceButton = enhance,
            closeButton = close,
        };
        rect.SceneObject.AddComponent(popup);
        // The card stays hidden until something switches it on; its fields are already filled by
        // then.
        rect.SceneObject.SetActive(false);
        return popup;
    }

    /// <summary>
    /// One text line of the details card, placed by its top-left corner from the card's top-left
    /// corner. A negative y goes down. Text starts empty and may shrink to 36 to fit the given
    /// size.
    /// </summary>
    private static Text Line(Transform parent, string name, Vector2 offset, Vector2 size, float fontSize, Color color, bool bold)
    {
        Text text = Label(Pinned(parent, name, new Vector2(0f, 1f), size, offset, new Vector2(0f, 1f)), "", fontSize, color, bold, Alignment.Left);
        text.AutoSize = true;
        text.MinFontSize = 36f;
        return text;
    }

    /// <summary>A strip across the parent at <paramref name="fromTop"/> below its top edge.</summary>
    internal static RectTransform Strip(Transform parent, string name, float fromTop, float height)
    {
        RectTransform rect = Full(parent, name);
        rect.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        rect.Pivot = new Vector2(0.5f, 1f);
        // With both anchors on the top edge, x 0 means the parent's full width and y is the plain
        // height. The pivot on the same edge lets the position below read as a distance from the
        // top.
        rect.SizeDelta = new Vector2(0f, height);
        rect.AnchoredPosition = new Vector2(0f, -fromTop);
        return rect;
    }

    /// <summary>The parent's area below <paramref name="fromTop"/>.</summary>
    internal static RectTransform Below(Transform parent, string name, float fromTop)
    {
        RectTransform rect = Full(parent, name);
        rect.Pivot = new Vector2(0.5f, 1f);
        // The anchors still span the whole parent, so a negative size takes that much off its
        // height. Moving the top pivot down by the same amount keeps the bottom edge in place: in
        // a 1000-high parent, 248 gives a height of 752 that ends at 1000.
        rect.SizeDelta = new Vector2(0f, -fromTop);
        rect.AnchoredPosition = new Vector2(0f, -fromTop);
        return rect;
    }
}
