/*
 * Hands an asset loader everything the hero side loads by address. Register ties each data asset
 * type to its address constant, then passes the same loader on to the hero, gun and projectile
 * template classes, which add their own entries.
 */
using Brisvane.Engine.Assets;
using Brisvane.Player;
using Brisvane.Player.Guns;
using Brisvane.Projectiles;

namespace Brisvane.Content;

/// <summary>The hero side's data assets and templates, by address.</summary>
public static class PlayerContent
{
    public const string PlayerDefaultStatsAddress = "PlayerDefaultStats";
    public const string PlayerFactoryAddress = "PlayerFactory";
    public const string PlayerSteeringSettingsAddress = "PlayerSteeringSettings";
    public const string GunFactoryAddress = "GunFactory";
    public const string ProjectileFactoryAddress = "ProjectileFactory";
    public const string ParticleFactoryAddress = "ParticleFactory";

    public static void Register(AssetLoader assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.RegisterDataAsset<PlayerDefaultStats>(PlayerDefaultStatsAddress);
        assets.RegisterDataAsset<PlayerFactory>(PlayerFactoryAddress);
        assets.RegisterDataAsset<PlayerSteeringSettings>(PlayerSteeringSettingsAddress);
        assets.RegisterDataAsset<GunFactory>(GunFactoryAddress);
        assets.RegisterDataAsset<ProjectileFactory>(ProjectileFactoryAddress);
        assets.RegisterDataAsset<ParticleFactory>(ParticleFactoryAddress);
        // These three keep their addresses in their own classes, for example "Guns/Rifle" in
        // PlayerGunTemplates, so a new gun is registered there and needs no constant here.
        PlayerTemplates.Register(assets);
        PlayerGunTemplates.Register(assets);
        ProjectileTemplates.Register(assets);
    }
}
