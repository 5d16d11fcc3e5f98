using System.Text.Json.Serialization;

namespace Brisvane.Player.Guns;

/// <summary>A gun's own numbers: damage of a shot before the hero's attack, and shots per second.</summary>
public sealed class GunSettings
{
    [JsonRequired]
    public float Damage { get; set; }

    [JsonRequired]
    public float AttackSpeed { get; set; }
}
