namespace Brisvane.Player.Guns;

/// <summary>A gun's own numbers: damage of a shot before the hero's attack, and shots per second.</summary>
public sealed class GunSettings
{
    public float Damage { get; set; }

    public float AttackSpeed { get; set; }
}
