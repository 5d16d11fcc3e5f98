using Brisvane.Engine;
using Brisvane.Engine.Logging;
using Brisvane.Interfaces;

namespace Brisvane.Player.Spells;

/// <summary>
/// A spell cast from its button, with several charges that come back one at a time over the catalogue cooldown
/// scaled by the caster's cooldown percentage. While it is not full the button shows the charges and the time
/// left to the next one.
/// </summary>
public abstract class ActiveSpell : ISpell
{
    protected IUnit? _spellUser;
    protected int _currentAmountOfCharges;
    protected float _cooldownPercent;
    protected float _cooldownTimer;
    protected SpellButton? _spellButton;
    protected SpellInfo? _spellInfo;

    private Action? _castFromButton;
    private GameHost? _host;

    public int CurrentCharges => _currentAmountOfCharges;

    public float CooldownPercent => _cooldownPercent;

    public IUnit? SpellUser => _spellUser;

    public SpellButton? Button => _spellButton;

    protected GameHost Host => _host ?? throw new InvalidOperationException($"{GetSkillName()} has no caster yet.");

    public virtual void SetSpellUser(IUnit spellUser)
    {
        ArgumentNullException.ThrowIfNull(spellUser);
        _spellUser = spellUser;
        _host = spellUser.GetUnitTransform().SceneObject.Scene.Host;
    }

    public virtual void SetSpellCooldownPercent(float percent) => _cooldownPercent = percent;

    public virtual void SetSpellInfo(SpellInfo spellInfo)
    {
        ArgumentNullException.ThrowIfNull(spellInfo);
        _spellInfo = spellInfo;
    }

    public virtual float GetModifiedCooldown() => GetCooldownTimerMax() / (_cooldownPercent / 100f);

    public abstract SpellType GetSpellType();

    public abstract void CastSpell();

    public abstract int GetMaxChargesAmount();

    public abstract string GetSkillName();

    public abstract void CancelAsync();

    /// <summary>One frame of recharging: nothing while full; else the timer runs and the button is refreshed.</summary>
    public void Cooldown()
    {
        if (_currentAmountOfCharges >= GetMaxChargesAmount())
        {
            return;
        }

        float modifiedCooldown = GetModifiedCooldown();
        _cooldownTimer += _host?.Time.DeltaTime ?? 0f;
        if (_cooldownTimer >= modifiedCooldown)
        {
            _cooldownTimer = 0f;
            _currentAmountOfCharges++;
        }

        if (_spellButton is { IsDestroyed: false } button)
        {
            button.UpdateButton(_currentAmountOfCharges, _cooldownTimer, modifiedCooldown);
        }
    }

    /// <summary>
    /// Attaches the button. A tap casts, except while the caster is dead or gone: a dying hero does not dash
    /// (the same rule as <see cref="SpellController.CastActiveSpell"/>).
    /// </summary>
    public void SetSpellButton(SpellButton spellButton)
    {
        ArgumentNullException.ThrowIfNull(spellButton);
        _spellButton = spellButton;
        spellButton.Init(Info.IconSprite, _currentAmountOfCharges, _castFromButton ??= CastFromButton);
    }

    /// <summary>Uses a charge when one is ready; otherwise says so in the log.</summary>
    public bool TryConsumeCharge()
    {
        if (_currentAmountOfCharges > 0)
        {
            _currentAmountOfCharges--;
            return true;
        }

        Log.Info($"{GetSpellType()} is on cooldown");
        return false;
    }

    public float GetCooldownTimer() => _cooldownTimer;

    public float GetCooldownTimerMax() => Info.Cooldown;

    private SpellInfo Info => _spellInfo ?? throw new InvalidOperationException($"{GetSkillName()} has no catalogue record.");

    private void CastFromButton()
    {
        IUnit? caster = _spellUser;
        if (caster.IsGone() || caster!.IsDead())
        {
            return;
        }

        CastSpell();
    }
}
