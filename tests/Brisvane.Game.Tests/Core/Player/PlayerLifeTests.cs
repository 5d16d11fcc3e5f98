/*
 * Follows a hero through its stats, damage, immortality, death and shared spells. Each test builds
 * its own fight scene without economy, gets a hero from MakeHero with the default stats applied,
 * then calls the hero directly and runs frames where the outcome needs time. The two refused stat
 * changes together pin the order inside ChangePlayerStats: speed comes before attack, and attack
 * before health. The death test listens to a static event, so its count depends on no other hero
 * dying meanwhile.
 */
using System.Numerics;
using Brisvane.Enemys;
using Brisvane.Engine.Input;
using Brisvane.Engine.Navigation;
using Brisvane.Engine.Physics;
using Brisvane.Engine.Rendering;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Player;
using Brisvane.Player.Spells;
using Brisvane.StateMachine.Hands;

namespace Brisvane.Game.Tests.Player;

/// <summary>
/// xUnit does not run classes of one collection in parallel. OnPlayerDead belongs to the type and
/// not to one hero, so a death in a class running alongside would raise the same event.
/// </summary>
[Collection("Statics")]
public sealed class PlayerLifeTests
{
    [Fact]
    public void Base_stats_reach_the_hero_its_guns_and_its_health()
    {
        using var fight = new FightScene(economy: false);
        PlayerController hero = fight.MakeHero(new EnemyContainer());
        PlayerDefaultStats defaults = fight.Load<PlayerDefaultStats>("PlayerDefaultStats");

        Assert.Equal(defaults.damage, hero.GetDamage());
        Assert.Equal(defaults.health, hero.Health!.MaxHealthPoints);
        Assert.Equal(defaults.health, hero.Health.HealthPoints);
        Assert.Equal(defaults.defaultMovementSpeed, hero.agent!.Speed);
        Assert.Equal(2, hero.GunSystem.Guns.Count);
        // The order of the gun list matters: the first gun goes to the left hand and the second to
        // the right.
        Assert.Same(hero.GunSystem.Guns[0], hero.leftHand!.MainGun);
        Assert.Same(hero.GunSystem.Guns[1], hero.rightHand!.MainGun);
        foreach (var gun in hero.GunSystem.Guns)
        {
            Assert.Equal(defaults.criticalHitRate, gun.CriticalChance);
            Assert.Equal(defaults.criticalHitDamage, gun.CriticalDamage);
        }
    }

    [Fact]
    public void Refused_speed_stops_the_stats_after_regeneration_and_keeps_attack_and_health()
    {
        using var fight = new FightScene(economy: false);
        PlayerController hero = fight.MakeHero(new EnemyContainer());
        float attack = hero.GetDamage();
        var stats = new PlayerStats();
        stats.ChangeStat(PlayerStat.Health, 500f);
        stats.ChangeStat(PlayerStat.Attack, 99f);
        // Zero is refused when the speed is applied. Attack and health come later, so 99 and 500
        // do not reach the hero although they were set first on the stats object: the order of
        // ChangeStat calls has no influence.
        stats.ChangeStat(PlayerStat.MovementSpeed, 0f);

        ArgumentOutOfRangeException e = Assert.Throws<ArgumentOutOfRangeException>(() => hero.ChangePlayerStats(stats));

        Assert.Equal("speed", e.ParamName);
        Assert.StartsWith("Speed must be positive and bigger than zero", e.Message);
        Assert.Equal(attack, hero.GetDamage());
        Assert.Equal(100f, hero.Health!.MaxHealthPoints);
    }

    [Fact]
    public void Lower_health_stat_fails_last_after_the_other_stats_took_effect()
    {
        using var fight = new FightScene(economy: false);
        PlayerController hero = fight.MakeHero(new EnemyContainer());
        var stats = new PlayerStats();
        // 50 lies below the current maximum of 100, which health refuses. By then attack and speed
        // are in place, so the throw leaves the hero partly changed: 42 damage and speed 5, but
        // still 100 maximum health.
        stats.ChangeStat(PlayerStat.Health, 50f);
        stats.ChangeStat(PlayerStat.Attack, 42f);
        stats.ChangeStat(PlayerStat.MovementSpeed, 5f);

        Assert.Throws<ArgumentOutOfRangeException>(() => hero.ChangePlayerStats(stats));

        Assert.Equal(42f, hero.GetDamage());
        Assert.Equal(5f, hero.agent!.Speed);
        Assert.Equal(100f, hero.Health!.MaxHealthPoints);
    }

    /// <summary>
    /// The last row shows that immortality also holds against the debug key; the middle row shows
    /// that the key does nothing outside debug mode, even to a hero that can be hurt.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void Debug_key_H_kills_a_hero_that_can_be_hurt_only_in_debug_mode(bool debugMode, bool immortal, bool dies)
    {
        using var fight = new FightScene(economy: false);
        fight.Host.DebugMode = debugMode;
        PlayerController hero = fight.MakeHero(new EnemyContainer());
        hero.SetImmortal(immortal);

        fight.Host.Input.SetKey(Key.H, true);
        fight.Run();

        Assert.Equal(dies, hero.IsDead());
    }

    [Fact]
    public void Immortal_hero_ignores_normal_hits_and_shows_its_shield()
    {
        using var fight = new FightScene(economy: false);
        PlayerController hero = fight.MakeHero(new EnemyContainer());

        hero.SetImmortal(true);
        hero.TakeDamage(40f);
        Assert.True(hero.shield!.IsPlaying);
        Assert.Equal(100f, hero.Health!.HealthPoints);

        hero.SetImmortal(false);
        // The same hit of 40 now counts: 100 - 40 leaves 60, which also proves that the earlier
        // one was dropped and not merely delayed.
        hero.TakeDamage(40f);
        Assert.False(hero.shield.IsPlaying);
        Assert.Equal(60f, hero.Health.HealthPoints);
    }

    [Fact]
    public void Death_idles_the_hands_plays_the_presentation_then_announces_once_and_the_body_sinks_away()
    {
        using var fight = new FightScene(economy: false);
        var container = new EnemyContainer();
        PlayerController hero = fight.MakeHero(container);
        // An enemy within reach gets the hands attacking first. Without it they could be idle from
        // the start, and the idle checks after death would prove nothing.
        fight.StillEnemy(container, new Vector3(0f, 0f, 5f), hero);
        fight.Run(30);
        Assert.Equal(HandStates.Attacking, hero.leftHand!.CurrentState);

        int announced = 0;
        PlayerController.OnPlayerDead += () => announced++;
        // 500 is far above the 100 health points, so a single hit empties the pool. The state
        // checks below run before any frame does, so they must hold as soon as TakeDamage returns.
        hero.TakeDamage(500f);

        Assert.True(hero.IsDead());
        Assert.Equal(HandStates.Idle, hero.leftHand.CurrentState);
        Assert.Equal(HandStates.Idle, hero.rightHand!.CurrentState);
        Assert.True(hero.deadFeedback!.IsPlaying);
        Assert.True(hero.agent!.IsStopped);

        // Later hits reach the empty pool again; the death handler ignores them.
        hero.TakeDamage(5f);
        fight.Run(30);
        Assert.Equal(0, announced);

        // Multiplying by 60 turns seconds into frames, and the cast drops any fraction. The 30
        // frames already run since the fatal hit cover that loss, so the presentation is over by
        // the end of this run.
        fight.Run((int)(hero.deadFeedback.duration * 60));
        Assert.Equal(1, announced);
        Assert.False(hero.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.False(hero.GetComponent<NavAgent>()!.Enabled);

        // Sinking starts after the announcement; the five extra frames absorb rounding. The count
        // must still be 1, so the end of the sinking does not announce a second time.
        fight.Run((int)(hero.deadFeedback.sinkDuration * 60) + 5);
        Assert.Equal(1, announced);
        Assert.False(hero.deadFeedback.body!.SceneObject.ActiveSelf);

        // Death does not remove the hero; a level stop does.
        Assert.False(hero.IsDestroyed);
    }

    [Fact]
    public void Hurt_hero_flashes_and_shakes_the_camera_which_then_settles_where_it_was()
    {
        using var fight = new FightScene(economy: false);
        FollowCamera camera = fight.Scene.CreateObject("Camera").AddComponent<FollowCamera>();
        PlayerController hero = fight.MakeHero(new EnemyContainer());
        camera.Target = hero.Transform;
        fight.Run(5);

        hero.TakeDamage(10f);
        fight.Run(3);
        // Three frames after the hit both effects must still be under way; a later look could find
        // them already faded.
        Assert.NotEqual(Vector3.Zero, camera.ShakeOffset);
        Assert.True(hero.hurtFeedback!.Flash > 0f);

        fight.Run(60);
        // The shake offset may keep a tiny rounding remainder, hence the tolerance, while the
        // flash has to reach exactly zero.
        Assert.True(camera.ShakeOffset.Length() < 1e-5f, $"The camera stayed {camera.ShakeOffset} off.");
        Assert.Equal(0f, hero.hurtFeedback.Flash);
    }

    [Fact]
    public void Every_hero_of_the_scene_shares_one_teleport_and_one_button()
    {
        using var fight = new FightScene(economy: false);
        // One controller is handed to all three heroes. Left out, MakeHero would create a separate
        // one for each, and there would be nothing to share.
        var spells = new SpellController(fight.PreparedSpells());
        var container = new EnemyContainer();

        PlayerController first = fight.MakeHero(container, spells: spells);
        PlayerController second = fight.MakeHero(container, spells: spells);
        PlayerController third = fight.MakeHero(container, spells: spells);

        Assert.Equal([SpellType.Teleport], spells.ActiveSpells.Select(static s => s.GetSpellType()));
        Assert.Equal(1, spells.SpellFactory!.SpellButtons());
        // The teleport follows the hero made last: each new hero takes over the existing spell
        // instead of adding its own, so the list keeps one entry and the bar one button.
        Assert.Same(third, spells.ActiveSpells[0].SpellUser);
        Assert.Same(third, spells.SpellUser);
        Assert.NotSame(first, second);
    }
}
