/*
 * Shows one owned spell and turns its button taps into actions. Init binds the popup to a spell
 * and the entry it was opened from, fills the texts that stay fixed, and subscribes Refresh to the
 * spell's OnValuesChanged for those that change. Add and remove go through the entry, while
 * enhance is raised as a static event that SpellPanelUI connects to the inventory. Close and
 * OnDestroy both end in Unbind, which must mirror the subscriptions Init makes.
 */
using System.Globalization;
using System.Text;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.HCBrisvaneCore;
using Brisvane.Managers;

namespace Brisvane.Player.Spells;

/// <summary>
/// The details of one owned spell: name, rarity, level, description with its damage share, cooldown, owned effect
/// and card bar, with buttons to enhance it and to put it in or take it out of a slot. It follows the spell's
/// changes while open.
/// </summary>
public sealed class SpellInfoPopup : Component
{
    public const string OwnedEffectFormat = "<color=#32CD32>ATK</color>{0}%";

    public SpellInfoSO? spellInfoSO;
    public Text? nameTextMesh;
    public Text? lvlTextMesh;
    public Text? rarityTextMesh;
    public Text? descriptionTextMesh;
    public Text? cooldownTextMesh;
    public Text? ownedEffectAmountTextMesh;
    public Text? barTextMesh;
    public Image? barSlider;
    public Image? iconImage;
    public Image? iconBG;
    public Button? removeButton;
    public Button? addButton;
    public Button? enhanceButton;
    public Button? closeButton;

    private InventorySpell? _inventorySpell;
    private SpellInfo? _spellInfo;
    private InventorySingleSpellUI? _entry;
    private Action? _refresh;
    private Action? _onEnhance;
    private Action? _onAdd;
    private Action? _onRemove;
    private Action? _onClose;

    static SpellInfoPopup()
    {
        // Static subscribers outlive a popup, so the reset hook drops them all at once.
        StaticReset.Register(static () => OnSpellEnchanceButtonPressed = null);
    }

    /// <summary>Raised by the enhance button with the spell shown.</summary>
    public static event Action<SpellType>? OnSpellEnchanceButtonPressed;

    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>
    /// Closing does not clear this, so it still returns the last spell shown; check IsShown for
    /// whether the popup is open.
    /// </summary>
    public InventorySpell? Spell => _inventorySpell;

    public string Description => descriptionTextMesh?.Value ?? "";

    public string OwnedEffectText => ownedEffectAmountTextMesh?.Value ?? "";

    public bool IsAddShown => addButton is { SceneObject.ActiveSelf: true };

    public bool IsRemoveShown => removeButton is { SceneObject.ActiveSelf: true };

    /// <summary>
    /// <paramref name="description"/> with every "%" replaced by the whole-number part of the damage share and
    /// "%": "Deals % damage" at 137.8 reads "Deals 137% damage".
    /// </summary>
    public static string FillDamagePercent(string description, float damagePercent)
    {
        ArgumentNullException.ThrowIfNull(description);
        // The share is cut, not rounded, so 99.9 reads 99%. Going through long keeps large values
        // in plain digits, where a float would print an exponent.
        string whole = ((long)MathF.Truncate(damagePercent)).ToString(CultureInfo.InvariantCulture) + "%";
        return description.Replace("%", whole, StringComparison.Ordinal);
    }

    public void Init(SpellType type, InventorySpell spell, InventorySingleSpellUI entry)
    {
        ArgumentNullException.ThrowIfNull(spell);
        ArgumentNullException.ThrowIfNull(entry);
        // Init may run again while another spell is shown; without this the buttons would act for
        // both spells and the old one would keep calling Refresh.
        Unbind();
        _inventorySpell = spell;
        _entry = entry;
        // The popup's own table comes first; the info carried by the spell is used when the table
        // is unset or returns null.
        _spellInfo = spellInfoSO?.GetSpellInfo(type) ?? spell.SpellInfo;
        SceneObject.SetActive(true);

        if (iconBG is not null)
        {
            iconBG.Color = SpellLooks.FrameColor(_spellInfo.Rarity);
        }

        nameTextMesh?.SetText(_spellInfo.Name);
        rarityTextMesh?.SetText(SpellLooks.RarityName(_spellInfo.Rarity));
        if (iconImage is not null)
        {
            iconImage.Icon = _spellInfo.IconSprite;
        }

        // MathF.Round takes halves to the even number, so 2.5 reads 2s and 3.5 reads 4s.
        cooldownTextMesh?.SetText(MathF.Round(_spellInfo.Cooldown).ToString(CultureInfo.InvariantCulture) + "s");

        // The lambda captures this call's type, so a new one is needed per Init and the field
        // keeps it for removal.
        _onEnhance = () =>
        {
            OnSpellEnchanceButtonPressed?.Invoke(type);
            Haptic();
        };
        _onAdd = OnAdd;
        _onRemove = OnRemove;
        _onClose = Close;
        enhanceButton?.OnClick.AddListener(_onEnhance);
        addButton?.OnClick.AddListener(_onAdd);
        removeButton?.OnClick.AddListener(_onRemove);
        closeButton?.OnClick.AddListener(_onClose);

        // Both states mean the spell is equipped, whether the popup was opened from the slot entry
        // or the list entry.
        bool equipped = entry.CurrentEquippedState is InventorySpellEquippedState.InSlot or InventorySpellEquippedState.Equipped;
        ShowAdd(!equipped);

        _refresh = Refresh;
        spell.OnValuesChanged += _refresh;
        // The event reports later changes only, so the first values are drawn by hand.
        Refresh();
    }

    /// <summary>
    /// Needs an earlier Init, as the spell and its info are used without a null check.
    /// </summary>
    public void Refresh()
    {
        InventorySpell spell = _inventorySpell!;
        ownedEffectAmountTextMesh?.SetText(string.Format(CultureInfo.InvariantCulture, OwnedEffectFormat, spell.GetOwnedEffect()));
        if (barSlider is not null)
        {
            // A requirement of 0 gives an empty bar instead of a division by zero. Otherwise 3 of
            // 10 cards fill 0.3, and 15 of 10 are held at 1.
            barSlider.FillAmount = spell.AmountForUpgrade == 0 ? 0f : Math.Clamp(spell.Amount / (float)spell.AmountForUpgrade, 0f, 1f);
        }

        descriptionTextMesh?.SetText(FillDamagePercent(_spellInfo!.Description, spell.GetDamagePercent()));
        // Levels count from 0 inside and from 1 on screen, so Level 0 reads Lv.1.
        lvlTextMesh?.SetText("Lv." + (spell.Level + 1).ToString(CultureInfo.InvariantCulture));
        barTextMesh?.SetText(spell.Amount.ToString(CultureInfo.InvariantCulture) + "/" + spell.AmountForUpgrade.ToString(CultureInfo.InvariantCulture));

        // Greyed out while the cards fall short, so the player sees why a tap would do nothing.
        if (enhanceButton is not null)
        {
            enhanceButton.Interactable = spell.Amount >= spell.AmountForUpgrade;
        }
    }

    public void Close()
    {
        Unbind();
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// A popup destroyed while open would otherwise still be called by the spell, through
    /// OnValuesChanged.
    /// </summary>
    protected override void OnDestroy() => Unbind();

    private static void Haptic() => VibrationManager.Instance?.PlayHaptic(HapticPreset.LightImpact);

    private void OnAdd()
    {
        _entry?.EquipManual();
        ShowAdd(false);
        Haptic();
    }

    private void OnRemove()
    {
        _entry?.UnequipManual();
        ShowAdd(true);
        Haptic();
    }

    /// <summary>
    /// Shows exactly one of the two buttons, since they share a single flag.
    /// </summary>
    private void ShowAdd(bool add)
    {
        addButton?.SceneObject.SetActive(add);
        removeButton?.SceneObject.SetActive(!add);
    }

    private void Unbind()
    {
        if (_inventorySpell is not null && _refresh is not null)
        {
            _inventorySpell.OnValuesChanged -= _refresh;
        }

        _refresh = null;
        // Init sets the four button handlers together, so this one stands for all of them.
        // Clearing it makes a second Unbind, such as Close followed by OnDestroy, do nothing.
        if (_onEnhance is not null)
        {
            enhanceButton?.OnClick.RemoveListener(_onEnhance);
            addButton?.OnClick.RemoveListener(_onAdd!);
            removeButton?.OnClick.RemoveListener(_onRemove!);
            closeButton?.OnClick.RemoveListener(_onClose!);
            _onEnhance = null;
        }
    }
}
