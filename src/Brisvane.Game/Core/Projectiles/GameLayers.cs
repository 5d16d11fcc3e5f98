using Brisvane.Engine.Physics;

namespace Brisvane.Projectiles;

/// <summary>
/// Physics layers of the fight. Everything not listed stays on layer 0. The hero's own blades pass through the
/// hero; every other pair reports contacts.
/// </summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int Hero = 8;
    public const int HeroProjectile = 10;

    /// <summary>What the hero's spells reach with their area queries: every layer but the hero's own body.</summary>
    public const int HeroSpellMask = ~(1 << Hero);

    /// <summary>Sets the layer pairs on a host's physics world; calling it again changes nothing.</summary>
    public static void Configure(PhysicsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.IgnoreLayerCollision(HeroProjectile, Hero);
    }
}
