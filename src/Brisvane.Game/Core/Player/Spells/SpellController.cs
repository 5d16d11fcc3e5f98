using Brisvane.Interfaces;

namespace Brisvane.Player.Spells;

/// <summary>
/// The spells of one caster: the hero's (made once by the composition root and kept across restarts, its caster
/// replaced with each new hero) or one boss's. Every frame it runs the passive spells (casting them first when
/// auto-use is on) and recharges the active ones; it hands on the caster's cooldown percentage, and sets the
/// damage share of a passive kind.
/// </summary>
public sealed class SpellController
{
    private readonly List<PassiveSpell> _passiveSpells = [];
    private readonly List<ActiveSpell> _activeSpells = [];
    private readonly SpellFactory? _spellFactory;
    private IUnit? _spellUser;
    private float _spellCooldownPercent;
    private bool _autoUsingPassiveSpells;

    public SpellController(SpellFactory? spellFactory)
    {
        _spellFactory = spellFactory;
    }

    public SpellFactory? SpellFactory => _spellFactory;

    /// <summary>The unit the spells are cast from.</summary>
    public IUnit? SpellUser => _spellUser;

    /// <summary>The last cooldown percentage received; 0 until the first <see cref="ChangeSpellCooldown"/>.</summary>
    public float SpellCooldownPercent => _spellCooldownPercent;

    public bool IsAutoUsingPassiveSpells => _autoUsingPassiveSpells;

    /// <summary>Passive spells held, in the order added.</summary>
    public IReadOnlyList<PassiveSpell> PassiveSpells => _passiveSpells;

    /// <summary>Active spells held, in the order added.</summary>
    public IReadOnlyList<ActiveSpell> ActiveSpells => _activeSpells;

    /// <summary>Makes <paramref name="spellCaster"/> the user of every active spell, then of every passive spell.</summary>
    public void SetSpellCaster(IUnit spellCaster)
    {
        ArgumentNullException.ThrowIfNull(spellCaster);
        _spellUser = spellCaster;
        for (int i = 0; i < _activeSpells.Count; i++)
        {
            _activeSpells[i].SetSpellUser(spellCaster);
        }

        for (int i = 0; i < _passiveSpells.Count; i++)
        {
            _passiveSpells[i].SetSpellUser(spellCaster);
        }
    }

    /// <summary>
    /// Makes a spell of <paramref name="type"/> for the current caster at the current cooldown percentage and holds
    /// it. It gets no damage share and no widget here (callers give those), and a kind already held is added again.
    /// </summary>
    public ISpell AddSpell(SpellType type)
    {
        SpellFactory factory = _spellFactory ?? throw new InvalidOperationException("This spell controller has no spell factory.");
        ISpell spell = factory.CreateSpell(type);
        if (_spellUser is not null)
        {
            spell.SetSpellUser(_spellUser);
        }

        spell.SetSpellCooldownPercent(_spellCooldownPercent);
        switch (spell)
        {
            case PassiveSpell passive:
                _passiveSpells.Add(passive);
                break;
            case ActiveSpell active:
                _activeSpells.Add(active);
                break;
        }

        return spell;
    }

    /// <summary>Removes and disposes (with its widget) the first passive spell of a kind; later ones stay. Active spells stay.</summary>
    public void RemoveSpell(SpellType type)
    {
        int index = IndexOfPassive(type);
        if (index < 0)
        {
            return;
        }

        PassiveSpell spell = _passiveSpells[index];
        _passiveSpells.RemoveAt(index);
        spell.Dispose();
    }

    public void CreateUIForSpell(ISpell? spell, int ID)
    {
        if (spell is null)
        {
            return;
        }

        (_spellFactory ?? throw new InvalidOperationException("This spell controller has no spell factory.")).CreateUIForSpell(spell, ID);
    }

    /// <summary>Once per frame: every passive spell in order, then every active spell's recharge.</summary>
    public void UpdateSpells()
    {
        bool autoUse = _autoUsingPassiveSpells;
        for (int i = 0; i < _passiveSpells.Count; i++)
        {
            _passiveSpells[i].UpdateSpell(autoUse);
        }

        for (int i = 0; i < _activeSpells.Count; i++)
        {
            _activeSpells[i].Cooldown();
        }
    }

    /// <summary>Keeps the caster's cooldown percentage (100 is neutral) and gives it to every passive, then every active spell.</summary>
    public void ChangeSpellCooldown(float percent)
    {
        _spellCooldownPercent = percent;
        for (int i = 0; i < _passiveSpells.Count; i++)
        {
            _passiveSpells[i].SetSpellCooldownPercent(percent);
        }

        for (int i = 0; i < _activeSpells.Count; i++)
        {
            _activeSpells[i].SetSpellCooldownPercent(percent);
        }
    }

    /// <summary>Sets the damage share of the first passive spell of a kind; a kind not held changes nothing.</summary>
    public void ChangeSpellDamagePercent(SpellType type, float percent)
    {
        int index = IndexOfPassive(type);
        if (index >= 0)
        {
            _passiveSpells[index].SetDamagePercent(percent);
        }
    }

    public void SetPassiveSpellsAutoUsing(bool isAutoUsing) => _autoUsingPassiveSpells = isAutoUsing;

    /// <summary>Casts every active spell of a kind, unless the caster is dead.</summary>
    public void CastActiveSpell(SpellType type)
    {
        if (_spellUser is null || _spellUser.IsDead())
        {
            return;
        }

        for (int i = 0; i < _activeSpells.Count; i++)
        {
            if (_activeSpells[i].GetSpellType() == type)
            {
                _activeSpells[i].CastSpell();
            }
        }
    }

    /// <summary>Stops the passive spells' running casts (the caster is going away). A teleport's wait is left alone.</summary>
    public void CancelAsyncSpells()
    {
        for (int i = 0; i < _passiveSpells.Count; i++)
        {
            _passiveSpells[i].CancelAsync();
        }
    }

    /// <summary>
    /// Every passive spell full again with its timer at 0 and no cast running: the spells as they were made. A pooled
    /// boss coming back into play uses it instead of making its controller again.
    /// </summary>
    public void RearmPassiveSpells()
    {
        for (int i = 0; i < _passiveSpells.Count; i++)
        {
            _passiveSpells[i].Rearm();
        }
    }

    /// <summary>The first active spell of a kind, or none.</summary>
    public ActiveSpell? GetActiveSpell(SpellType type)
    {
        for (int i = 0; i < _activeSpells.Count; i++)
        {
            if (_activeSpells[i].GetSpellType() == type)
            {
                return _activeSpells[i];
            }
        }

        return null;
    }

    /// <summary>The first passive spell of a kind, or none.</summary>
    public PassiveSpell? GetPassiveSpell(SpellType type)
    {
        int index = IndexOfPassive(type);
        return index < 0 ? null : _passiveSpells[index];
    }

    private int IndexOfPassive(SpellType type)
    {
        for (int i = 0; i < _passiveSpells.Count; i++)
        {
            if (_passiveSpells[i].GetSpellType() == type)
            {
                return i;
            }
        }

        return -1;
    }
}
