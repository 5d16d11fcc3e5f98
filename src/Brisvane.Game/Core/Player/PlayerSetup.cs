using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Player.Guns;
using Brisvane.Projectiles;

namespace Brisvane.Player;

/// <summary>
/// The hero side's part of the scene start: the loaded factories get their templates before the first hero is
/// made. A hero fighting without the stats controller (a rig, a benchmark) can be given its base stats.
/// </summary>
public static class PlayerSetup
{
    /// <summary>
    /// Loads the gun templates and the projectile factory they fire from (warming its pools), and gives the hero
    /// factory its loader. Run after the data assets are loaded and before the first hero is made.
    /// </summary>
    public static async Task PrepareAsync(GameHost host, PlayerFactory playerFactory, GunFactory gunFactory)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(playerFactory);
        ArgumentNullException.ThrowIfNull(gunFactory);
        AssetLoader loader = host.GetService<AssetLoader>();
        playerFactory.Loader = loader;
        await gunFactory.LoadTemplatesAsync(loader, host);
    }

    /// <summary>
    /// Pushes every stat at its base value to the hero, as plain base values: no trait base is applied, so critical
    /// chance and damage differ from what the stats controller computes. The game scene uses the stats controller.
    /// </summary>
    public static void ApplyDefaultStats(PlayerController hero, PlayerDefaultStats defaultStats)
    {
        ArgumentNullException.ThrowIfNull(hero);
        ArgumentNullException.ThrowIfNull(defaultStats);
        hero.ChangePlayerStats(defaultStats.CreateBaseStats());
    }

    /// <summary>Loads a particle factory's effect templates (for the spells that show them).</summary>
    public static Task PrepareEffectsAsync(GameHost host, ParticleFactory particleFactory)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(particleFactory);
        return particleFactory.LoadTemplatesAsync(host.GetService<AssetLoader>());
    }
}
