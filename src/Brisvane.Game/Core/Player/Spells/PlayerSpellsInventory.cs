using Brisvane.Engine.Logging;
using Brisvane.HCBrisvaneCore;
using Brisvane.Interfaces;
using Brisvane.Progression;
using Brisvane.SDK;

namespace Brisvane.Player.Spells;

/// <summary>
/// The spells the player owns, in the order first obtained, all saved. Every owned spell grants its owned effect
/// to the hero's attack as a percentage, equipped or not; every equipped one is a live passive spell in the hero's
/// spell controller with its widget in the place of its slot. Summons add spells and cards; the spell panel
/// equips, unequips and enhances.
/// </summary>
public sealed class PlayerSpellsInventory : Modifier, IPercentStatModifier
{
    public const string InventorySpellsKey = "InventorySpells";

    private readonly SpellController _playerSpellController;
    private readonly ProgressionSO _progressionSO;
    private readonly SavableValue<List<SpellType>> _inventorySpellsSave;
    private readonly List<SpellType> _inventoryTypesOfSpells;
    private readonly SpellInfoSO _spellInfoSO;
    private readonly EventSender _eventSender;
    private bool _equippedSpellsLive;

    /// <summary>
    /// Loads the owned spells. Equipped ones come to life at once when the spell factory is ready to make them;
    /// at the game's start it is not yet, and the start routine calls <see cref="RestoreEquippedSpells"/> once it is.
    /// </summary>
    public PlayerSpellsInventory(ProgressionSO progressionSo, SpellInfoSO spellInfoSO, SpellController playerSpellController, EventSender eventSender)
    {
        ArgumentNullException.ThrowIfNull(progressionSo);
        ArgumentNullException.ThrowIfNull(spellInfoSO);
        ArgumentNullException.ThrowIfNull(playerSpellController);
        ArgumentNullException.ThrowIfNull(eventSender);
        _progressionSO = progressionSo;
        _spellInfoSO = spellInfoSO;
        _playerSpellController = playerSpellController;
        _eventSender = eventSender;
        _inventorySpellsSave = new SavableValue<List<SpellType>>(InventorySpellsKey, []);
        _inventoryTypesOfSpells = _inventorySpellsSave.Value;

        // A kind listed twice (a hand-edited save) is owned once.
        for (int i = 0; i < _inventoryTypesOfSpells.Count; i++)
        {
            SpellType kind = _inventoryTypesOfSpells[i];
            if (GetInventorySpellByType(kind) is not null)
            {
                continue;
            }

            InventorySpells.Add(CreateEntry(kind));
        }

        if (playerSpellController.SpellFactory is { IsPrepared: true })
        {
            RestoreEquippedSpells();
        }
    }

    public event Action<InventorySpell>? OnSpellEquipped;

    public event Action<InventorySpell>? OnSpellUnequipped;

    public event Action<InventorySpell>? OnSpellEnhanced;

    /// <summary>Raised when the total owned effect may have changed.</summary>
    public event Action? OnOwnedEffectChanged;

    /// <summary>The hero's spell controller, where equipped spells live.</summary>
    public SpellController SpellController => _playerSpellController;

    /// <summary>One entry per owned kind, in the order first obtained.</summary>
    public List<InventorySpell> InventorySpells { get; } = [];

    /// <summary>Makes each equipped spell live in the place of its slot, once.</summary>
    public void RestoreEquippedSpells()
    {
        if (_equippedSpellsLive)
        {
            return;
        }

        _equippedSpellsLive = true;
        for (int i = 0; i < InventorySpells.Count; i++)
        {
            InventorySpell spell = InventorySpells[i];
            if (spell.IsEquiped)
            {
                MakeLive(spell);
            }
        }
    }

    /// <summary>The first copy of a kind is the spell itself; each further copy is one card toward its next level.</summary>
    public void AddSpellToInventory(SpellType type, int count)
    {
        OnBeforeModifierChangedEvent();
        if (GetInventorySpellByType(type) is { } owned)
        {
            owned.Amount = checked(owned.Amount + count);
            Log.Debug($"Upgraded spell: {type}");
            owned.SendChangedEvent();
        }
        else
        {
            _inventoryTypesOfSpells.Add(type);
            InventorySpells.Add(CreateEntry(type));
            Log.Debug($"Added spell: {type}");
            OnOwnedEffectChanged?.Invoke();
            ModifierChangedEvent(PlayerStat.Attack);
        }

        SaveSpells();
    }

    /// <summary>One level for <paramref name="type"/> when its cards pay for it.</summary>
    public void EnhanceSpellByType(SpellType type)
    {
        OnBeforeModifierChangedEvent();
        InventorySpell? spell = GetInventorySpellByType(type);
        if (spell is null || spell.Amount < spell.AmountForUpgrade)
        {
            return;
        }

        EnhanceSpell(spell);
        OnOwnedEffectChanged?.Invoke();
        ModifierChangedEvent(PlayerStat.Attack);
    }

    /// <summary>One level for every kind whose cards pay for it; never more than one per kind per call.</summary>
    public void EnhanceAll()
    {
        OnBeforeModifierChangedEvent();
        for (int i = 0; i < InventorySpells.Count; i++)
        {
            InventorySpell spell = InventorySpells[i];
            if (spell.Amount >= spell.AmountForUpgrade)
            {
                EnhanceSpell(spell);
            }
        }

        OnOwnedEffectChanged?.Invoke();
        ModifierChangedEvent(PlayerStat.Attack);
    }

    /// <summary>The level-up itself; the caller reports the stat change.</summary>
    public void EnhanceSpell(InventorySpell spell)
    {
        ArgumentNullException.ThrowIfNull(spell);
        spell.Amount -= spell.AmountForUpgrade;
        spell.Level = checked(spell.Level + 1);
        spell.SetAmountForUpgrade(CardsFor(spell.Level));
        spell.SendChangedEvent();
        _eventSender.UpgradeSpell(spell.Type);
        if (spell.IsEquiped)
        {
            _playerSpellController.ChangeSpellDamagePercent(spell.Type, spell.GetDamagePercent());
        }

        OnSpellEnhanced?.Invoke(spell);
    }

    /// <summary>
    /// Equips an owned kind into <paramref name="slotID"/>; freeing the slot is the caller's job. A kind already
    /// equipped moves: its live spell goes first, so the hero never casts two of one kind.
    /// </summary>
    public void EquipSpell(SpellType spellType, int slotID)
    {
        _eventSender.EquipSkill(spellType);
        if (GetInventorySpellByType(spellType) is not { } spell)
        {
            return;
        }

        if (spell.IsEquiped && _equippedSpellsLive)
        {
            _playerSpellController.RemoveSpell(spellType);
        }

        spell.IsEquiped = true;
        spell.SlotID = slotID;
        OnSpellEquipped?.Invoke(spell);
        if (_equippedSpellsLive || _playerSpellController.SpellFactory is { IsPrepared: true })
        {
            _equippedSpellsLive = true;
            MakeLive(spell);
        }
    }

    public void UnequipSpell(SpellType spellType)
    {
        if (GetInventorySpellByType(spellType) is not { } spell)
        {
            return;
        }

        spell.IsEquiped = false;
        OnSpellUnequipped?.Invoke(spell);
        _playerSpellController.RemoveSpell(spellType);
    }

    /// <summary>Clears any entry still claiming slot <paramref name="ID"/>; the live spell is the caller's business.</summary>
    public void RemoveSpellBySpellSlotID(int ID)
    {
        for (int i = 0; i < InventorySpells.Count; i++)
        {
            InventorySpell spell = InventorySpells[i];
            if (spell.IsEquiped && spell.SlotID == ID)
            {
                spell.IsEquiped = false;
                OnSpellUnequipped?.Invoke(spell);
                return;
            }
        }
    }

    public InventorySpell? GetInventorySpellByType(SpellType type)
    {
        for (int i = 0; i < InventorySpells.Count; i++)
        {
            if (InventorySpells[i].Type == type)
            {
                return InventorySpells[i];
            }
        }

        return null;
    }

    /// <summary>The lowest slot ID below <paramref name="slotCount"/> that no equipped spell claims, or -1.</summary>
    public int GetFreeSlot(int slotCount)
    {
        for (int slot = 0; slot < slotCount; slot++)
        {
            if (GetEquippedInSlot(slot) is null)
            {
                return slot;
            }
        }

        return -1;
    }

    /// <summary>The first equipped spell that claims slot <paramref name="ID"/>, or none.</summary>
    public InventorySpell? GetEquippedInSlot(int ID)
    {
        for (int i = 0; i < InventorySpells.Count; i++)
        {
            if (InventorySpells[i].IsEquiped && InventorySpells[i].SlotID == ID)
            {
                return InventorySpells[i];
            }
        }

        return null;
    }

    public float GetWholeOwnedEffect()
    {
        float total = 0f;
        for (int i = 0; i < InventorySpells.Count; i++)
        {
            total += InventorySpells[i].GetOwnedEffect();
        }

        return total;
    }

    public float GetStatPercent(PlayerStat stat) => stat == PlayerStat.Attack ? GetWholeOwnedEffect() : 0f;

    public void SaveSpells() => _inventorySpellsSave.Value = _inventoryTypesOfSpells;

    private InventorySpell CreateEntry(SpellType kind)
    {
        var spell = new InventorySpell(kind, _spellInfoSO.GetSpellInfo(kind));
        spell.SetAmountForUpgrade(CardsFor(spell.Level));
        return spell;
    }

    private int CardsFor(int level) => _progressionSO.SpellUpgradeValues.GetUpgradeAmountForLevel(level);

    private void MakeLive(InventorySpell spell)
    {
        ISpell live = _playerSpellController.AddSpell(spell.Type);
        _playerSpellController.CreateUIForSpell(live, spell.SlotID);
        _playerSpellController.ChangeSpellDamagePercent(spell.Type, spell.GetDamagePercent());
    }
}
