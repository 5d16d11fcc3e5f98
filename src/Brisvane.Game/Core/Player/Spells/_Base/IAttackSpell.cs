namespace Brisvane.Player.Spells;

/// <summary>A spell that hurts: its hit is a share of its caster's damage.</summary>
public interface IAttackSpell
{
    float GetDamage();
}
