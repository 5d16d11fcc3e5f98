using Brisvane.Engine;
using Brisvane.Engine.Logging;
using Brisvane.Engine.Timing;
using Brisvane.Interfaces;

namespace Brisvane.Player.Spells;

/// <summary>
/// A spell that casts itself when auto-use is on, or on a tap of its slot widget: one charge of one, regained over
/// the catalogue cooldown scaled by the caster's cooldown percentage. A full spell's timer stands still and its
/// widget is left as it is; a subclass says only what one cast does.
/// </summary>
public abstract class PassiveSpell : Spell, IAttackSpell, IDisposable
{
    protected float _damagePercent;
    protected PassiveSpellUI? _passiveSpellUI;
    protected int _maxAmountOfCharges = 1;

    private Action? _tryCastSpell;

    protected PassiveSpell()
    {
        _currentAmountOfCharges = 1;
    }

    public int MaxCharges => _maxAmountOfCharges;

    public float CooldownTimer => _cooldownTimer;

    public float DamagePercent => _damagePercent;

    public SpellInfo? SpellInfo => _spellInfo;

    public PassiveSpellUI? SpellUI => _passiveSpellUI;

    /// <summary>Removes the slot widget, if any.</summary>
    public virtual void Dispose()
    {
        if (_passiveSpellUI is { IsDestroyed: false } widget)
        {
            widget.DestroyUI();
        }

        _passiveSpellUI = null;
        GC.SuppressFinalize(this);
    }

    public virtual float GetDamage()
    {
        float casterDamage = _spellUser?.GetDamage() ?? 0f;

        // Formatted only when someone reads debug lines: casts happen every few seconds all fight long.
        if (Log.MinimumLevel <= LogLevel.Debug)
        {
            Log.Debug($"Spell user damage:{casterDamage}. Damage percent: {_damagePercent}");
        }

        return casterDamage * (_damagePercent / 100f);
    }

    /// <summary>Stops a cast still running; most spells have nothing to stop.</summary>
    public virtual void CancelAsync()
    {
    }

    /// <summary>Clears what a stopped cast left, so the spell can be cast again as if new.</summary>
    protected virtual void OnRearm()
    {
    }

    /// <summary>
    /// Moves a cast that runs over several frames (the boss spells) on by one frame. It is stepped here rather than
    /// awaited, so a cast that checks something every frame for seconds makes no garbage.
    /// </summary>
    protected virtual void UpdateCast(float deltaTime)
    {
    }

    public void SetDamagePercent(float percent) => _damagePercent = percent;

    /// <summary>Attaches the slot widget; a tap on it tries a cast like auto-use does.</summary>
    public void SetSpellUI(PassiveSpellUI passiveSpellUI)
    {
        ArgumentNullException.ThrowIfNull(passiveSpellUI);
        _passiveSpellUI = passiveSpellUI;
        passiveSpellUI.Init(Info.IconSprite, _tryCastSpell ??= TryCastSpell);
    }

    /// <summary>
    /// One frame: with auto-use a cast is tried first, before the timer moves; a full spell stops there. Otherwise
    /// the timer runs, a charge comes back when it reaches the modified cooldown, and the widget shows the rest.
    /// </summary>
    public void UpdateSpell(bool isAutoUsing)
    {
        float dt = FrameTime;

        // A running cast moves on first, so the frame a cast starts in is not counted twice.
        UpdateCast(dt);
        if (isAutoUsing)
        {
            TryCastSpell();
        }

        if (_currentAmountOfCharges == _maxAmountOfCharges)
        {
            return;
        }

        float modifiedCooldown = GetModifiedCooldown();
        _cooldownTimer += dt;
        if (_cooldownTimer >= modifiedCooldown)
        {
            _cooldownTimer = 0f;
            AddCharge();
        }

        if (_passiveSpellUI is { IsDestroyed: false } widget)
        {
            widget.UpdateUI(_cooldownTimer, modifiedCooldown);
        }
    }

    /// <summary>
    /// Casts when the caster is alive and a charge is ready, then uses the charge. A caster whose object is gone
    /// (the hero between its removal and the next hero) casts nothing either.
    /// </summary>
    public void TryCastSpell()
    {
        IUnit? caster = _spellUser;
        if (caster.IsGone() || caster!.IsDead() || _currentAmountOfCharges <= 0)
        {
            return;
        }

        CastSpell();
        ConsumeCharge();
    }

    /// <summary>Full again, the timer at 0, and whatever a cast left running forgotten (see <see cref="OnRearm"/>).</summary>
    public void Rearm()
    {
        _currentAmountOfCharges = _maxAmountOfCharges;
        _cooldownTimer = 0f;
        OnRearm();
    }

    public void ConsumeCharge() => _currentAmountOfCharges--;

    public void AddCharge() => _currentAmountOfCharges++;
}
