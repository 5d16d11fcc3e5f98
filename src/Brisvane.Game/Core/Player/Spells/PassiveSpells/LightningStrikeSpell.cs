using System.Numerics;
using Brisvane.Projectiles;

namespace Brisvane.Player.Spells;

/// <summary>
/// Calls five lightning strikes on random enemies, 200 ms apart (see <see cref="LightningStrikeSequence"/>). The
/// sequence runs on its own after the cast: neither the caster's death nor the spell's removal stops it.
/// </summary>
public sealed class LightningStrikeSpell : PassiveSpell
{
    public const int CHARGES_MAX = 5;

    private readonly ObjectPool _lightingReference;
    private readonly ObjectPool _sequences;

    public LightningStrikeSpell(ObjectPool lightingReference, ObjectPool sequences)
    {
        ArgumentNullException.ThrowIfNull(lightingReference);
        ArgumentNullException.ThrowIfNull(sequences);
        _lightingReference = lightingReference;
        _sequences = sequences;
    }

    public override SpellType GetSpellType() => SpellType.Lightning;

    public override string GetSkillName() => "";

    public override void CastSpell()
    {
        LightningStrikeSequence sequence = _sequences.Take(Vector3.Zero, Quaternion.Identity).GetComponent<LightningStrikeSequence>()!;
        sequence.Begin(this, _spellUser!, _lightingReference, CHARGES_MAX);
    }
}
