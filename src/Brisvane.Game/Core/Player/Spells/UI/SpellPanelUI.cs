/*
 * Keeps three things in step: the list entries, the slot entries and the inventory's record of
 * what is equipped. Init builds the entries from the inventory and hands each one the equip,
 * remove and details actions, which lead back to EquipSpell, UnequipSpell and OpenSpellInfoPopup.
 * An equipped spell has two entries in _inventorySpellsUI, one in the list marked Equipped and one
 * in its slot marked InSlot, and the state is what tells them apart. When no slot is free,
 * EquipSpell starts slot choice and OnSlotChosen finishes it. OnDestroy takes back the
 * subscriptions made on the inventory, buttons, row and static popup event.
 */
using System.Globalization;
using Brisvane.Engine;
using Brisvane.Engine.Logging;
using Brisvane.Engine.UI;
using Brisvane.Managers;
using Brisvane.Tutorial;
using Brisvane.UI;

namespace Brisvane.Player.Spells;

/// <summary>
/// The spell panel: the row of equip slots over the list of owned spells, the total owned effect, enhance-all and
/// a way to the summon screen. Made afresh at each opening from the inventory, it then follows the inventory's
/// events. Equipping with every slot taken turns into slot choice: a banner with the spell and a hand on each
/// slot, and the next slot tapped takes the spell (its old spell goes back to the list).
/// </summary>
public sealed class SpellPanelUI : Popup
{
    public const string TotalOwnedEffectFormat = "Total owned effect: <color=#32CD32>ATK</color>{0}%";

    public RectTransform? spellsUIParent;
    public Text? totalOwnedEffectTextMesh;

    /// <summary>Makes one spell entry under the given parent.</summary>
    public Func<Transform, InventorySingleSpellUI>? spellEntryTemplate;
    public ChangeSkillPopup? changeSpellPopup;
    public PlayerSpellPanel? playerSpellPanel;
    public SpellInfoPopup? spellInfoPopup;
    public Button? enhanceAllButton;
    public Button? summonButton;

    /// <summary>
    /// Holds list and slot entries together, so a search by SpellType alone can hit either; check
    /// CurrentEquippedState as well.
    /// </summary>
    private readonly List<InventorySingleSpellUI> _inventorySpellsUI = [];
    private PlayerSpellsInventory? _playerSpellsInventory;
    /// <summary>
    /// Has meaning only while _choosingSlot is true.
    /// </summary>
    private SpellType _selectedSpellType;
    /// <summary>
    /// Also records that _onSlotChosen is subscribed to the row: EquipSpell sets both together,
    /// OnSlotChosen ends both, and OnDestroy relies on it.
    /// </summary>
    private bool _choosingSlot;
    private Action? _refreshTotal;
    private Action<SpellType>? _enhanceByType;
    private Action<SpellSlot>? _onSlotChosen;
    private Action? _enhanceAll;
    private Action? _openSummon;
    private Action<InventorySingleSpellUI>? _equip;
    private Action<InventorySingleSpellUI>? _remove;
    private Action<InventorySingleSpellUI>? _upgrade;

    /// <summary>Every entry: the list's, then the slots' as they were made.</summary>
    public IReadOnlyList<InventorySingleSpellUI> Entries => _inventorySpellsUI;

    public bool IsChoosingSlot => _choosingSlot;

    public string TotalOwnedEffectText => totalOwnedEffectTextMesh?.Value ?? "";

    /// <summary>The list entry of a kind (not its slot entry).</summary>
    public InventorySingleSpellUI? ListEntry(SpellType type) =>
        _inventorySpellsUI.Find(e => !e.IsDestroyed && e.SpellType == type && e.CurrentEquippedState != InventorySpellEquippedState.InSlot);

    public void Init(PlayerSpellsInventory playerSpellsInventory)
    {
        ArgumentNullException.ThrowIfNull(playerSpellsInventory);
        // A second Init would add every entry and subscription again, so it is refused.
        if (_playerSpellsInventory is not null)
        {
            throw new InvalidOperationException("The spell panel is already initialised.");
        }

        _playerSpellsInventory = playerSpellsInventory;
        // These three must be set before the loop below, because CreateEntry hands them to each
        // entry.
        _equip = e => EquipSpell(e.SpellType);
        _remove = e => UnequipSpell(e.SpellType);
        _upgrade = OpenSpellInfoPopup;
        spellInfoPopup?.SceneObject.SetActive(false);
        changeSpellPopup?.Hide();
        playerSpellPanel?.SetHandsActive(false);

        foreach (InventorySpell spell in playerSpellsInventory.InventorySpells)
        {
            InventorySingleSpellUI entry = CreateEntry(Require(spellsUIParent).Transform, spell);
            entry.SetEquippedState(InventorySpellEquippedState.NonEquipped);
            _inventorySpellsUI.Add(entry);
            // The list entry is already added, so creating the slot entry can turn it from
            // NonEquipped to Equipped. A slot that is missing, locked or already filled is passed
            // over; if two spells carry the same SlotID, the first one listed gets the slot.
            if (spell.IsEquiped && playerSpellPanel?.GetSpellSlotByID(spell.SlotID) is { Entry: null, IsLocked: false } slot)
            {
                CreateEquippedSpellInSlotUI(slot, spell.Type);
            }
        }

        _refreshTotal = RefreshTotalOwnedEffect;
        playerSpellsInventory.OnOwnedEffectChanged += _refreshTotal;
        RefreshTotalOwnedEffect();

        _enhanceAll = () =>
        {
            playerSpellsInventory.EnhanceAll();
            VibrationManager.Instance?.PlayHaptic(HapticPreset.LightImpact);
        };
        _openSummon = OpenSummon;
        enhanceAllButton?.OnClick.AddListener(_enhanceAll);
        summonButton?.OnClick.AddListener(_openSummon);
        _enhanceByType = playerSpellsInventory.EnhanceSpellByType;
        // The details popup knows only the spell's type, so its enhance button reaches the
        // inventory through this static event.
        SpellInfoPopup.OnSpellEnchanceButtonPressed += _enhanceByType;
    }

    /// <summary>The equip action: into the first empty slot, or, with none, slot choice.</summary>
    public void EquipSpell(SpellType type)
    {
        PlayerSpellPanel row = Require(playerSpellPanel);
        if (row.GetEmptySlot() is { } slot)
        {
            // The entry is made before the inventory changes, so a kind that is not owned throws
            // with the inventory untouched.
            CreateEquippedSpellInSlotUI(slot, type);
            _playerSpellsInventory!.EquipSpell(type, slot.ID);
            return;
        }

        if (_choosingSlot)
        {
            // A second spell chosen while choosing takes the place of the first.
            _selectedSpellType = type;
            changeSpellPopup?.Init(_playerSpellsInventory!.GetInventorySpellByType(type)!.SpellInfo);
            return;
        }

        _selectedSpellType = type;
        _choosingSlot = true;
        _onSlotChosen ??= OnSlotChosen;
        // Reached only when no choice is running, since the branch above returns, so the handler
        // is added once per choice.
        row.OnSpellSlotPressed += _onSlotChosen;
        row.SetBlockingRaycastToFalse();
        spellInfoPopup?.Close();
        // The inventory is not changed here; the spell is only remembered until OnSlotChosen runs.
        if (_playerSpellsInventory!.GetInventorySpellByType(type) is { } spell)
        {
            changeSpellPopup?.Init(spell.SpellInfo);
        }

        row.SetHandsActive(true);
    }

    /// <summary>The remove action: the kind's slot entry goes, its list entries show it unequipped.</summary>
    public void UnequipSpell(SpellType type)
    {
        Log.Debug($"Spell unequiped {type}");
        InventorySingleSpellUI? inSlot = _inventorySpellsUI.Find(e => e.SpellType == type && e.CurrentEquippedState == InventorySpellEquippedState.InSlot);
        if (inSlot is not null)
        {
            // Taken out before the loop at the end, which would otherwise mark the slot entry
            // NonEquipped too and make it pass for a list entry.
            _inventorySpellsUI.Remove(inSlot);
            foreach (SpellSlot slot in Require(playerSpellPanel).spellSlots)
            {
                // Compared by reference, so only the slot holding this very entry is emptied,
                // whatever its ID.
                if (ReferenceEquals(slot.Entry, inSlot))
                {
                    slot.SetEntry(null);
                }
            }

            if (!inSlot.IsDestroyed)
            {
                inSlot.SceneObject.Destroy();
            }
        }

        _playerSpellsInventory!.UnequipSpell(type);
        // With the slot entry gone, what remains of this kind is its list entry.
        foreach (InventorySingleSpellUI entry in _inventorySpellsUI)
        {
            if (entry.SpellType == type)
            {
                entry.SetEquippedState(InventorySpellEquippedState.NonEquipped);
            }
        }
    }

    public void OpenSpellInfoPopup(InventorySingleSpellUI entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        // An entry without a spell has no details to show, so the call does nothing.
        if (spellInfoPopup is null || entry.InventorySpell is not { } spell)
        {
            return;
        }

        spellInfoPopup.Init(entry.SpellType, spell, entry);
    }

    protected override void OnDestroy()
    {
        // These fields stay null if Init never ran, so each group is checked before it is removed.
        if (_playerSpellsInventory is not null && _refreshTotal is not null)
        {
            _playerSpellsInventory.OnOwnedEffectChanged -= _refreshTotal;
        }

        if (_enhanceByType is not null)
        {
            // The event is static and outlives the panel; a handler left on it would make one tap
            // enhance twice after the panel is opened again.
            SpellInfoPopup.OnSpellEnchanceButtonPressed -= _enhanceByType;
        }

        if (_choosingSlot && playerSpellPanel is not null && _onSlotChosen is not null)
        {
            playerSpellPanel.OnSpellSlotPressed -= _onSlotChosen;
        }

        if (_enhanceAll is not null && _openSummon is not null)
        {
            enhanceAllButton?.OnClick.RemoveListener(_enhanceAll);
            summonButton?.OnClick.RemoveListener(_openSummon);
        }

        base.OnDestroy();
    }

    private void OnSlotChosen(SpellSlot slot)
    {
        // A tap on a locked slot is ignored and the choice stays open for the next tap.
        if (!_choosingSlot || slot.IsLocked)
        {
            return;
        }

        PlayerSpellPanel row = Require(playerSpellPanel);
        // The choice is ended before any spell moves, so a further slot press during the steps
        // below cannot start them again.
        row.OnSpellSlotPressed -= _onSlotChosen;
        _choosingSlot = false;

        // The chosen spell may already sit in another slot: it moves rather than shows twice.
        if (_playerSpellsInventory!.GetInventorySpellByType(_selectedSpellType) is { IsEquiped: true })
        {
            UnequipSpell(_selectedSpellType);
        }

        // The slot is cleared in the view and in the inventory before the new spell goes in. For
        // example, if A sits in slot 0 and is chosen for slot 2, which holds B, A first leaves
        // slot 0, then B is removed from slot 2, then A is recorded there.
        slot.RemoveItemSlot();
        _playerSpellsInventory.RemoveSpellBySpellSlotID(slot.ID);
        _playerSpellsInventory.EquipSpell(_selectedSpellType, slot.ID);
        // Runs after UnequipSpell, so a moved spell's list entry ends as Equipped again.
        CreateEquippedSpellInSlotUI(slot, _selectedSpellType);
        changeSpellPopup?.Hide();
        row.SetHandsActive(false);
        row.SetBlockingRaycastToTrue();
    }

    /// <summary>
    /// Only builds the view: callers record the equipping in the inventory themselves, and Init
    /// needs no such step because the spell is already equipped.
    /// </summary>
    private void CreateEquippedSpellInSlotUI(SpellSlot slot, SpellType type)
    {
        InventorySpell spell = _playerSpellsInventory!.GetInventorySpellByType(type)
            ?? throw new InvalidOperationException($"{type} is not owned.");
        InventorySingleSpellUI entry = CreateEntry(slot.Transform, spell);
        entry.SetEquippedState(InventorySpellEquippedState.InSlot);
        // The new entry is not in the list yet, so this loop leaves its InSlot state alone; adding
        // it earlier would turn it into Equipped.
        foreach (InventorySingleSpellUI listed in _inventorySpellsUI)
        {
            if (listed.SpellType == type)
            {
                listed.SetEquippedState(InventorySpellEquippedState.Equipped);
            }
        }

        slot.SetEntry(entry);
        _inventorySpellsUI.Add(entry);
        Log.Debug($"Spell equipped {type}");
    }

    /// <summary>The entry the tutorial's hand picks: the first listed spell not in a slot, else the first listed.</summary>
    public InventorySingleSpellUI? TutorialEntry()
    {
        InventorySingleSpellUI? first = null;
        foreach (InventorySingleSpellUI entry in _inventorySpellsUI)
        {
            if (entry.IsDestroyed || entry.CurrentEquippedState == InventorySpellEquippedState.InSlot)
            {
                continue;
            }

            if (entry.CurrentEquippedState == InventorySpellEquippedState.NonEquipped)
            {
                return entry;
            }

            // Kept only as a fallback. With states Equipped, Equipped, NonEquipped the third entry
            // is returned; with all Equipped, the first.
            first ??= entry;
        }

        return first;
    }

    /// <summary>
    /// Used for list and slot entries alike; the caller sets the state and adds the entry to
    /// _inventorySpellsUI.
    /// </summary>
    private InventorySingleSpellUI CreateEntry(Transform parent, InventorySpell spell)
    {
        InventorySingleSpellUI entry = Require(spellEntryTemplate)(parent);
        entry.Init(spell);
        entry.SetActions(_equip!, _remove!, _upgrade!);
        if (entry.GetComponent<DynamicTutorialButton>() is { } pointed)
        {
            // Evaluated when asked, so the answer follows equips and removals. A slot entry is
            // never picked, because TutorialEntry skips the InSlot state.
            pointed.canTakeHand = () => ReferenceEquals(TutorialEntry(), entry);
        }

        return entry;
    }

    private void RefreshTotalOwnedEffect()
    {
        float total = _playerSpellsInventory!.GetWholeOwnedEffect();
        // A total of 0 leaves the text blank; 12.5 ends in 12.5% with a point in every culture.
        totalOwnedEffectTextMesh?.SetText(total == 0f ? "" : string.Format(CultureInfo.InvariantCulture, TotalOwnedEffectFormat, total));
    }

    private void OpenSummon() => MainUI.Instance?.OpenSummonPanel();

    /// <summary>
    /// For parts the panel cannot work without; parts reached with a null check are optional and
    /// are skipped when unset.
    /// </summary>
    private T Require<T>(T? part)
        where T : class =>
        part ?? throw new InvalidOperationException($"The spell panel on '{SceneObject.Name}' is missing a part.");
}
