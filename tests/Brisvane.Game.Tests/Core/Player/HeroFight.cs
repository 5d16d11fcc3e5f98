using System.Numerics;
using Brisvane.Content;
using Brisvane.Enemys;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Player;
using Brisvane.Player.Guns;
using Brisvane.Player.Spells;
using Brisvane.Projectiles;

namespace Brisvane.Game.Tests.Player;

/// <summary>The hero side on top of the shared fight scene: its content registered, factories loaded, heroes made.</summary>
internal static class HeroFight
{
    public static void RegisterHeroContent(this FightScene fight)
    {
        if (!fight.Loader.IsRegistered(PlayerTemplates.Player))
        {
            PlayerContent.Register(fight.Loader);
        }
    }

    /// <summary>Starts a routine on the game thread's context and gives its task.</summary>
    public static Task<T> Start<T>(this FightScene fight, Func<Task<T>> routine)
    {
        Task<T>? task = null;
        fight.Host.Run(() => task = routine());
        return task!;
    }

    public static T Load<T>(this FightScene fight, string address)
        where T : class
    {
        fight.RegisterHeroContent();
        Task<T?> load = fight.Start(() => fight.Loader.LoadAsync<T>(address));
        fight.RunUntil(load);
        return load.GetAwaiter().GetResult() ?? throw new InvalidOperationException($"'{address}' is not a {typeof(T).Name}.");
    }

    /// <summary>The shipped projectile factory with its templates loaded.</summary>
    public static ProjectileFactory Projectiles(this FightScene fight)
    {
        ProjectileFactory factory = fight.Load<ProjectileFactory>(PlayerContent.ProjectileFactoryAddress);
        fight.RunUntil(fight.Host.Run(() => factory.LoadTemplatesAsync(fight.Loader, fight.Host)));
        return factory;
    }

    /// <summary>The shipped gun factory with its templates (and its projectile factory) loaded.</summary>
    public static GunFactory Guns(this FightScene fight)
    {
        GunFactory factory = fight.Load<GunFactory>(PlayerContent.GunFactoryAddress);
        fight.RunUntil(fight.Host.Run(() => factory.LoadTemplatesAsync(fight.Loader, fight.Host)));
        return factory;
    }

    /// <summary>A hero made by the shipped factory, initialised and (by default) given its base stats.</summary>
    public static PlayerController MakeHero(
        this FightScene fight,
        EnemyContainer container,
        GunFactory? guns = null,
        SpellController? spells = null,
        FloatingJoystick? joystick = null,
        bool withStats = true,
        Vector3 position = default)
    {
        guns ??= fight.Guns();
        PlayerFactory factory = fight.Load<PlayerFactory>(PlayerContent.PlayerFactoryAddress);
        Task<PlayerController> create = fight.Start(() => factory.CreatePlayer(fight.Loader));
        fight.RunUntil(create);
        PlayerController hero = create.GetAwaiter().GetResult();
        hero.Transform.Position = position;
        hero.Init(container, joystick, guns, spells ?? new SpellController(fight.PreparedSpells()));
        if (withStats)
        {
            PlayerSetup.ApplyDefaultStats(hero, fight.Load<PlayerDefaultStats>(PlayerContent.PlayerDefaultStatsAddress));
        }

        return hero;
    }

    /// <summary>An enemy in the container that does not move on its own (its state machine is switched off).</summary>
    public static Enemy StillEnemy(this FightScene fight, EnemyContainer container, Vector3 position, Interfaces.IUnit player, float health = 1000f)
    {
        Enemy enemy = fight.Enemy(EnemyType.Common, position, player, new EnemyParameters(health, 1f, 1f, 1f));
        enemy.Enabled = false;
        container.AddEnemy(enemy);
        return enemy;
    }
}
