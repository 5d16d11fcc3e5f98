using Brisvane.Engine;
using Brisvane.Engine.Logging;
using Brisvane.Engine.UI;
using Brisvane.HCBrisvaneCore;
using Brisvane.Tutorial;

namespace Brisvane.Player.Spells;

/// <summary>
/// One equip slot of the spell panel; its ID is its place in the row, from 0. It holds at most one spell entry and
/// shows a hint hand while the player is choosing a slot. A tap anywhere on it reaches the row.
/// </summary>
public sealed class SpellSlot : Component
{
    public SceneObject? handGO;

    /// <summary>The slot's padlock; while it is locked the slot takes no spell and shows no hand.</summary>
    public LockedContent? lockedContent;
    public int ID;
    public Button? button;

    private InventorySingleSpellUI? _inventorySingleSpellUI;
    private Action? _onTap;

    static SpellSlot()
    {
        StaticReset.Register(static () => OnSpellSlotPressed = null);
    }

    /// <summary>Raised by a tap on any slot.</summary>
    public static event Action<SpellSlot>? OnSpellSlotPressed;

    public InventorySingleSpellUI? Entry => _inventorySingleSpellUI is { IsDestroyed: false } entry ? entry : null;

    public bool IsLocked => lockedContent is { IsLocked: true };

    public bool IsEmpty => !IsLocked && Entry is null;

    public bool IsHandShown => handGO is { ActiveSelf: true };

    public void SetEntry(InventorySingleSpellUI? entry) => _inventorySingleSpellUI = entry;

    /// <summary>Removes the spell in it through its entry's remove action, then the entry itself.</summary>
    public void RemoveItemSlot()
    {
        if (Entry is not { } entry)
        {
            return;
        }

        entry.UnequipManual();
        if (!entry.IsDestroyed)
        {
            entry.SceneObject.Destroy();
        }

        _inventorySingleSpellUI = null;
    }

    /// <summary>Shows the hint hand over whatever entry is in the slot.</summary>
    public void SetHandActive(bool active)
    {
        if (handGO is null)
        {
            return;
        }

        handGO.SetActive(active && !IsLocked);
        handGO.Transform.SetAsLastSibling();
    }

    public void Press()
    {
        Log.Debug($"Slot pressed: +{ID}");
        OnSpellSlotPressed?.Invoke(this);
    }

    protected override void Awake()
    {
        if (button is not null)
        {
            _onTap = Press;
            button.OnClick.AddListener(_onTap);
        }
    }

    protected override void OnDestroy()
    {
        if (_onTap is not null)
        {
            button?.OnClick.RemoveListener(_onTap);
        }
    }
}
