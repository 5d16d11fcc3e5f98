using Brisvane.Engine;
using Brisvane.Interfaces;

namespace Brisvane.Player.Spells;

/// <summary>
/// What every spell has, passive or active: its caster and the caster's host, its catalogue record, its charges
/// and recharge timer, and the cooldown the caster's cooldown percentage makes of the catalogue's.
/// </summary>
public abstract class Spell : ISpell
{
    protected IUnit? _spellUser;
    protected int _currentAmountOfCharges;
    protected float _cooldownPercent;
    protected float _cooldownTimer;
    protected SpellInfo? _spellInfo;

    private GameHost? _host;

    public int CurrentCharges => _currentAmountOfCharges;

    public float CooldownPercent => _cooldownPercent;

    public IUnit? SpellUser => _spellUser;

    /// <summary>The host the caster lives on (physics, waits, time); set with the caster.</summary>
    protected GameHost Host => _host ?? throw new InvalidOperationException($"{GetSkillName()} has no caster yet.");

    /// <summary>The caster's frame time; 0 before there is a caster.</summary>
    protected float FrameTime => _host?.Time.DeltaTime ?? 0f;

    protected SpellInfo Info => _spellInfo ?? throw new InvalidOperationException($"{GetSkillName()} has no catalogue record.");

    public void SetSpellUser(IUnit spellUser)
    {
        ArgumentNullException.ThrowIfNull(spellUser);
        _spellUser = spellUser;
        _host = spellUser.GetUnitTransform().SceneObject.Scene.Host;
    }

    public void SetSpellCooldownPercent(float percent) => _cooldownPercent = percent;

    public void SetSpellInfo(SpellInfo spellInfo)
    {
        ArgumentNullException.ThrowIfNull(spellInfo);
        _spellInfo = spellInfo;
    }

    /// <summary>At a percentage of 0 this is infinite: the spell never gains a charge.</summary>
    public float GetModifiedCooldown() => GetCooldownTimerMax() / (_cooldownPercent / 100f);

    public float GetCooldownTimerMax() => Info.Cooldown;

    public abstract SpellType GetSpellType();

    public abstract void CastSpell();

    public abstract string GetSkillName();
}
