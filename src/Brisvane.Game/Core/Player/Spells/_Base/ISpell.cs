using Brisvane.Interfaces;

namespace Brisvane.Player.Spells;

/// <summary>What the spell controller and the factory ask of every spell, passive or active.</summary>
public interface ISpell
{
    void CastSpell();

    void SetSpellUser(IUnit spellUser);

    void SetSpellCooldownPercent(float percent);

    void SetSpellInfo(SpellInfo spellInfo);

    /// <summary>Seconds to regain one charge: the catalogue cooldown over the caster's cooldown percentage.</summary>
    float GetModifiedCooldown();
}
