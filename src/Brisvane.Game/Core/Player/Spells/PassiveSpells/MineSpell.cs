using System.Numerics;
using Brisvane.Projectiles;

namespace Brisvane.Player.Spells;

/// <summary>Drops a mine where the caster stands; it waits there until something steps on it (see <see cref="Mine"/>).</summary>
public sealed class MineSpell : PassiveSpell
{
    private readonly ObjectPool _mineReference;

    public MineSpell(ObjectPool mineReference)
    {
        ArgumentNullException.ThrowIfNull(mineReference);
        _mineReference = mineReference;
    }

    public override SpellType GetSpellType() => SpellType.Mine;

    public override string GetSkillName() => "Mine";

    public override void CastSpell() => _mineReference.Take(_spellUser!.GetPosition(), Quaternion.Identity);
}
