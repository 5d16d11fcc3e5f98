using Brisvane.Interfaces;

namespace Brisvane.Player.Spells;

/// <summary>
/// The spells of one caster. This is the seed of the spell system: it knows its caster, holds the hero's teleport
/// dash and keeps the cooldown percentage it is given; casting, cooldowns and the passive spells grow from here.
/// One controller serves every hero of a game scene, so a new hero's set-up must not add a second teleport: the
/// teleport is added once and re-pointed at each new hero.
/// </summary>
public sealed class SpellController
{
    private readonly List<SpellType> _activeSpells = [];
    private readonly SpellFactory? _spellFactory;
    private IUnit? _spellUser;
    private float _spellCooldownPercent;
    private int _spellButtons;

    public SpellController(SpellFactory? spellFactory)
    {
        _spellFactory = spellFactory;
    }

    public SpellFactory? SpellFactory => _spellFactory;

    /// <summary>The unit the spells are cast from.</summary>
    public IUnit? SpellUser => _spellUser;

    public float SpellCooldownPercent => _spellCooldownPercent;

    /// <summary>Active spells held, in the order added.</summary>
    public IReadOnlyList<SpellType> ActiveSpells => _activeSpells;

    /// <summary>Buttons made for the held active spells.</summary>
    public int SpellButtonCount => _spellButtons;

    /// <summary>Makes <paramref name="spellCaster"/> the user of every held spell.</summary>
    public void SetSpellCaster(IUnit spellCaster)
    {
        ArgumentNullException.ThrowIfNull(spellCaster);
        _spellUser = spellCaster;
    }

    /// <summary>
    /// Gives <paramref name="hero"/> its teleport dash. The first hero's set-up adds the spell and its button; every
    /// later hero takes over the one already held, so spells and buttons never pile up across restarts.
    /// </summary>
    public void AddTeleportSpell(IUnit hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        if (!_activeSpells.Contains(SpellType.Teleport))
        {
            _activeSpells.Add(SpellType.Teleport);
            _spellButtons++;
        }

        SetSpellCaster(hero);
    }

    /// <summary>Advances the spells by one frame.</summary>
    public void UpdateSpells()
    {
    }

    /// <summary>Stores the caster's cooldown percentage for every spell (100 is neutral).</summary>
    public void ChangeSpellCooldown(float percent) => _spellCooldownPercent = percent;

    /// <summary>Stops every spell routine still running (the caster is going away).</summary>
    public void CancelAsyncSpells()
    {
    }
}
