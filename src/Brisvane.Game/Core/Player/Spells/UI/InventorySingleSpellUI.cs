/*
 * Shows one inventory spell and passes the player's taps to callbacks supplied from outside. Init
 * binds the entry to a spell and subscribes Refresh to its change event, so later changes redraw
 * the texts and bar. Refresh also recomputes whether the cards suffice for an upgrade and then
 * reapplies the current state, since the icon on the state button depends on both. Taps change
 * neither the spell nor the state here; they only invoke the delegates from SetActions. Detach
 * undoes the subscriptions on rebinding and on destruction.
 */
using System.Globalization;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.Managers;

namespace Brisvane.Player.Spells;

/// <summary>
/// One owned spell in the spell panel, in the list or in an equip slot: icon on its rarity's frame, level, the
/// card bar toward the next level, and a state button that equips, removes or (with cards enough) opens the
/// details. The whole entry opens the details too.
/// </summary>
public sealed class InventorySingleSpellUI : Component
{
    public CanvasGroup? canvasGroup;
    public Button? mainButton;
    public Button? stateButton;
    public Text? levelTextMesh;
    public Text? progressionTextMesh;
    public Image? icon;
    public Image? bgImage;
    public Image? barSlider;
    public SceneObject? spellInfo;
    public SceneObject? addSpellIcon;
    public SceneObject? removeSpellIcon;
    public SceneObject? upgradeSpellIcon;

    private bool _canBeUpgraded;
    private Action<InventorySingleSpellUI>? _onRemoveSpellAction;
    private Action<InventorySingleSpellUI>? _onEquipSpellAction;
    private Action<InventorySingleSpellUI>? _onUpgradeSpellAction;
    private InventorySpell? _inventorySpell;
    private Action? _refresh;
    private Action? _onMain;
    private Action? _onState;

    public SpellType SpellType { get; private set; }

    /// <summary>
    /// Survives a new Init, which redraws the entry in whatever state was set last.
    /// </summary>
    public InventorySpellEquippedState CurrentEquippedState { get; private set; } = InventorySpellEquippedState.NonEquipped;

    public InventorySpell? InventorySpell => _inventorySpell;

    public bool CanBeUpgraded => _canBeUpgraded;

    public float BarFill => barSlider?.FillAmount ?? 0f;

    public string ProgressText => progressionTextMesh?.Value ?? "";

    public bool IsStateButtonShown => stateButton is { SceneObject.ActiveSelf: true };

    public void Init(InventorySpell spell)
    {
        ArgumentNullException.ThrowIfNull(spell);
        // Must run before the field is overwritten, because Detach unsubscribes from the spell
        // held there. It also drops the button listeners, so a second Init does not make one tap
        // fire twice.
        Detach();
        _inventorySpell = spell;
        SpellType = spell.Type;
        _refresh = Refresh;
        spell.OnValuesChanged += _refresh;
        if (icon is not null)
        {
            icon.Icon = spell.SpellInfo.IconSprite;
        }

        if (bgImage is not null)
        {
            bgImage.Color = SpellLooks.FrameColor(spell.SpellInfo.Rarity);
        }

        Refresh();
        if (_onMain is null)
        {
            _onMain = OnMainPressed;
            _onState = OnStatePressed;
            mainButton?.OnClick.AddListener(_onMain);
            stateButton?.OnClick.AddListener(_onState);
        }
    }

    /// <summary>
    /// Needs a bound spell, so Init has to come first.
    /// </summary>
    public void Refresh()
    {
        InventorySpell spell = _inventorySpell!;
        // The stored level counts from zero: level 0 reads "Lv.1".
        levelTextMesh?.SetText("Lv." + (spell.Level + 1).ToString(CultureInfo.InvariantCulture));
        progressionTextMesh?.SetText(spell.Amount.ToString(CultureInfo.InvariantCulture) + "/" + spell.AmountForUpgrade.ToString(CultureInfo.InvariantCulture));
        if (barSlider is not null)
        {
            // The cast avoids integer division: 3 of 10 cards fill 0.3, and 12 of 10 are held at
            // 1. A requirement of zero or less gives an empty bar instead of a division by zero.
            barSlider.FillAmount = spell.AmountForUpgrade <= 0 ? 0f : Math.Clamp(spell.Amount / (float)spell.AmountForUpgrade, 0f, 1f);
        }

        _canBeUpgraded = spell.Amount >= spell.AmountForUpgrade;
        // Comes after the upgrade flag is set, because the icon choice reads it.
        SetEquippedState(CurrentEquippedState);
    }

    /// <summary>
    /// First resets the parts to a common look, with info and button shown and the icons hidden, so
    /// each case states only its differences and nothing lingers from the previous state.
    /// </summary>
    public void SetEquippedState(InventorySpellEquippedState state)
    {
        CurrentEquippedState = state;
        spellInfo?.SetActive(true);
        stateButton?.SceneObject.SetActive(true);
        addSpellIcon?.SetActive(false);
        removeSpellIcon?.SetActive(false);
        upgradeSpellIcon?.SetActive(false);
        switch (state)
        {
            case InventorySpellEquippedState.NonEquipped:
                (_canBeUpgraded ? upgradeSpellIcon : addSpellIcon)?.SetActive(true);
                break;
            case InventorySpellEquippedState.Equipped:
                if (_canBeUpgraded)
                {
                    upgradeSpellIcon?.SetActive(true);
                }
                else
                {
                    // With too few cards an equipped entry has no icon to offer, so the whole
                    // button goes.
                    stateButton?.SceneObject.SetActive(false);
                }

                break;
            case InventorySpellEquippedState.InSlot:
                spellInfo?.SetActive(false);
                removeSpellIcon?.SetActive(true);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(state), state, "Unknown spell entry state");
        }
    }

    /// <summary>
    /// Replaces all three callbacks together; until this is called, taps reach no handler.
    /// </summary>
    public void SetActions(Action<InventorySingleSpellUI> equip, Action<InventorySingleSpellUI> remove, Action<InventorySingleSpellUI> upgrade)
    {
        _onEquipSpellAction = equip;
        _onRemoveSpellAction = remove;
        _onUpgradeSpellAction = upgrade;
    }

    public void EquipManual() => _onEquipSpellAction?.Invoke(this);

    public void UnequipManual() => _onRemoveSpellAction?.Invoke(this);

    /// <summary>Whether taps land on this entry or pass through to what is under it (the slot).</summary>
    public void SetBlockRaycast(bool blocks)
    {
        if (canvasGroup is not null)
        {
            canvasGroup.BlocksRaycasts = blocks;
        }
    }

    /// <summary>The state button's tap, as the player makes it.</summary>
    public void PressStateButton() => OnStatePressed();

    /// <summary>
    /// Without this the spell's event would keep a reference to the destroyed entry and go on
    /// calling Refresh on it.
    /// </summary>
    protected override void OnDestroy() => Detach();

    private void OnMainPressed()
    {
        _onUpgradeSpellAction?.Invoke(this);
        Haptic();
    }

    private void OnStatePressed()
    {
        switch (CurrentEquippedState)
        {
            // The guarded case has to stand before the plain one: 10 of 10 cards invokes the
            // upgrade callback, 9 of 10 falls through to equipping.
            case InventorySpellEquippedState.NonEquipped when _canBeUpgraded:
                _onUpgradeSpellAction?.Invoke(this);
                break;
            case InventorySpellEquippedState.NonEquipped:
                _onEquipSpellAction?.Invoke(this);
                break;
            case InventorySpellEquippedState.InSlot:
                _onRemoveSpellAction?.Invoke(this);
                break;
            default:
                return;
        }

        Haptic();
    }

    /// <summary>
    /// Can be called repeatedly, or before any Init, since the null checks skip what was not
    /// attached. Clearing the tap delegates lets Init add them again.
    /// </summary>
    private void Detach()
    {
        if (_inventorySpell is not null && _refresh is not null)
        {
            _inventorySpell.OnValuesChanged -= _refresh;
        }

        if (_onMain is not null && _onState is not null)
        {
            mainButton?.OnClick.RemoveListener(_onMain);
            stateButton?.OnClick.RemoveListener(_onState);
            _onMain = null;
            _onState = null;
        }
    }

    private static void Haptic() => VibrationManager.Instance?.PlayHaptic(HapticPreset.LightImpact);
}
