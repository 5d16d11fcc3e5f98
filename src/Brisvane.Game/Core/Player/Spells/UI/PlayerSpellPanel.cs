/*
 * Finds equip slots and relays taps on them. SpellSlot.OnSpellSlotPressed is shared by the whole
 * type, so an enabled panel listens to it and raises its own event only for slots in spellSlots.
 * SpellPanelUI subscribes to that event during slot choice.
 */
using Brisvane.Engine;

namespace Brisvane.Player.Spells;

/// <summary>The row of equip slots; it passes on slot taps while it is shown.</summary>
public sealed class PlayerSpellPanel : Component
{
    public List<SpellSlot> spellSlots = [];

    private Action<SpellSlot>? _forward;

    public event Action<SpellSlot>? OnSpellSlotPressed;

    /// <summary>
    /// The first match wins, and an ID that no slot has gives null.
    /// </summary>
    public SpellSlot? GetSpellSlotByID(int ID)
    {
        foreach (SpellSlot slot in spellSlots)
        {
            if (slot.ID == ID)
            {
                return slot;
            }
        }

        return null;
    }

    /// <summary>The first slot in row order that is unlocked and holds no entry.</summary>
    public SpellSlot? GetEmptySlot()
    {
        foreach (SpellSlot slot in spellSlots)
        {
            if (slot.IsEmpty)
            {
                return slot;
            }
        }

        return null;
    }

    public void SetHandsActive(bool active)
    {
        foreach (SpellSlot slot in spellSlots)
        {
            slot.SetHandActive(active);
        }
    }

    /// <summary>
    /// SpellPanelUI calls this when slot choice starts and the opposite once a slot is taken.
    /// </summary>
    public void SetBlockingRaycastToFalse() => SetBlocking(false);

    public void SetBlockingRaycastToTrue() => SetBlocking(true);

    protected override void OnEnable()
    {
        _forward ??= Forward;
        SpellSlot.OnSpellSlotPressed += _forward;
    }

    protected override void OnDisable()
    {
        if (_forward is not null)
        {
            SpellSlot.OnSpellSlotPressed -= _forward;
        }
    }

    private void Forward(SpellSlot slot)
    {
        // Slots outside this row raise the same static event and are dropped here.
        if (spellSlots.Contains(slot))
        {
            OnSpellSlotPressed?.Invoke(slot);
        }
    }

    private void SetBlocking(bool blocks)
    {
        foreach (SpellSlot slot in spellSlots)
        {
            // Empty slots have no entry and are skipped.
            slot.Entry?.SetBlockRaycast(blocks);
        }
    }
}
