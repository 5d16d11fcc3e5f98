using Brisvane.Engine;
using Brisvane.Engine.Logging;
using Brisvane.Interfaces;

namespace Brisvane.Player.Spells;

/// <summary>
/// A spell cast from its button, with several charges that come back one at a time over the catalogue cooldown
/// scaled by the caster's cooldown percentage. While it is not full the button shows the charges and the time
/// left to the next one.
/// </summary>
public abstract class ActiveSpell : Spell
{
    protected SpellButton? _spellButton;

    private Action? _castFromButton;
    public SpellButton? Button => _spellButton;

    public abstract int GetMaxChargesAmount();

    public abstract void CancelAsync();

    /// <summary>One frame of recharging: nothing while full; else the timer runs and the button is refreshed.</summary>
    public void Cooldown()
    {
        if (_currentAmountOfCharges >= GetMaxChargesAmount())
        {
            return;
        }

        float modifiedCooldown = GetModifiedCooldown();
        _cooldownTimer += FrameTime;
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
