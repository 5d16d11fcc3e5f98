/*
 * Checks how guns time their shots, add up damage and decide on criticals, and how GunFactory
 * builds them from its templates. For timing, ShootEveryStep calls Shoot on each physics step of a
 * fight and the gun itself holds back the shots that come too soon. The damage tests need no
 * fight: they use a bare host whose random source is FixedRoll, so the critical roll is known in
 * advance.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Save;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Game.Tests.Projectiles;
using Brisvane.Interfaces;
using Brisvane.Player.Guns;
using Brisvane.Projectiles;

namespace Brisvane.Game.Tests.Player;

[Collection("Statics")]
public sealed class GunTests
{
    /// <summary>
    /// The gap is 1 / attackSpeed rounded up to whole steps of 0.02 s. At 3 shots a second, 16
    /// steps make 0.32 s, short of 0.333, so the next shot comes on the 17th.
    /// </summary>
    [Theory]
    [InlineData(2f, 25)]   // 0.5 s: exactly 25 steps of 0.02 s
    [InlineData(3f, 17)]   // 0.333 s: the excess over the interval is dropped, so 17 steps apart
    [InlineData(10f, 5)]
    [InlineData(60f, 1)]   // faster than the step: one shot per step at most
    public void Gun_fires_on_its_first_step_then_every_whole_interval_counted_in_physics_steps(float attackSpeed, int stepsApart)
    {
        using var fight = new FightScene(economy: false);
        GunFactory guns = fight.Guns();
        // Changed before CreateGun, so the gun is built with the tested speed. Template 0 is the
        // one for DesertEagle, as templates are indexed by gun type.
        guns.gunTemplates[0].GunSettings.AttackSpeed = attackSpeed;
        Gun gun = guns.CreateGun(GunType.DesertEagle);
        Vector3 muzzle = gun.shootingPointTransform!.Position;

        // The target's chest sits on the muzzle, so every shot lands in the frame it is fired.
        RecordingUnit target = RecordingUnit.Create(fight.Scene, muzzle - Vector3.UnitY);
        ShootEveryStep driver = fight.Scene.CreateObject("Driver").AddComponent(new ShootEveryStep { Gun = gun, Target = target });

        var shotSteps = new List<int>();
        for (int step = 1; step <= 80; step++)
        {
            int before = target.Hits.Count;
            // A frame as long as the physics step runs one step, so a rise in hits can be pinned
            // to that step; the count of 80 calls below confirms it.
            fight.Run(1, dt: 0.02);
            if (target.Hits.Count > before)
            {
                shotSteps.Add(step);
            }
        }

        Assert.Equal(80, driver.Calls);
        Assert.Equal(1, shotSteps[0]);
        for (int i = 1; i < shotSteps.Count; i++)
        {
            Assert.Equal(stepsApart, shotSteps[i] - shotSteps[i - 1]);
        }
    }

    /// <summary>
    /// A shot is critical when roll &lt; chance: a chance of 5 takes rolls 0 to 4, and a chance of
    /// 0 fails even on roll 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 4, true)]
    [InlineData(5f, 5, false)]
    [InlineData(5.5f, 5, true)]    // 5.5 % counts like 6 %: r = 0..5 are critical
    [InlineData(5.5f, 6, false)]
    [InlineData(0f, 0, false)]
    [InlineData(100f, 99, true)]
    [InlineData(150f, 99, true)]
    public void Shot_is_critical_when_the_chance_exceeds_the_roll(float chance, int roll, bool critical)
    {
        using var host = new GameHost(new MemoryPreferenceStore(), new FixedRoll(roll));
        Gun gun = host.ActiveScene.CreateObject("Gun").AddComponent<DesertEagle>();
        gun.Init(new GunSettings { Damage = 8f, AttackSpeed = 1f }, new ProjectileFactory());
        gun.AddPlayerDamage(12f);
        gun.SetCriticalChanceAndDamage(chance, 150f);

        float damage = gun.CalculateDamage(out bool isCritical);

        Assert.Equal(critical, isCritical);
        // Gun and hero damage add up to 8 + 12 = 20, and a critical deals 150 % of that, 30.
        Assert.Equal(critical ? 30f : 20f, damage, 4);
    }

    [Fact]
    public void Hero_attack_replaces_the_earlier_addition_and_a_refused_one_changes_nothing()
    {
        using var host = new GameHost(new MemoryPreferenceStore(), new FixedRoll(0));
        Gun gun = host.ActiveScene.CreateObject("Gun").AddComponent<Rifle>();
        gun.Init(new GunSettings { Damage = 10f, AttackSpeed = 1f }, new ProjectileFactory());
        var system = new GunSystem();
        system.AddGun(gun);

        // Called twice with the same value to show that it replaces: 10 + 7 = 17, where adding up
        // would give 24.
        system.UpdateGunsDamage(7f);
        system.UpdateGunsDamage(7f);
        Assert.Equal(17f, gun.CurrentDamage);

        // Zero is already refused, and the earlier addition of 7 must survive the refusal.
        ArgumentException e = Assert.Throws<ArgumentException>(() => system.UpdateGunsDamage(0f));
        Assert.Equal("playerDamage", e.ParamName);
        Assert.StartsWith("Adding damage must be bigger then zero", e.Message);
        Assert.Equal(17f, gun.CurrentDamage);
    }

    [Fact]
    public void Factory_makes_each_catalogued_gun_and_names_a_missing_one()
    {
        using var fight = new FightScene(economy: false);
        GunFactory guns = fight.Guns();
        // Going through the enum makes a gun type without a template fail here. The template list
        // has to follow the enum's order, since it is indexed by the type's value.
        foreach (GunType type in Enum.GetValues<GunType>())
        {
            Gun gun = guns.CreateGun(type);
            Assert.Equal(type, gun.GetGunType());
            Assert.Equal(ProjectileType.Bullet, gun.GetProjectileTypeForWeapon());
            Assert.Equal(1f / guns.gunTemplates[(int)type].GunSettings.AttackSpeed, gun.AttackInterval, 5);
        }

        // Leaves the first template alone in the list, so the Rifle can no longer be found.
        guns.gunTemplates.RemoveRange(1, guns.gunTemplates.Count - 1);
        ArgumentException e = Assert.Throws<ArgumentException>(() => guns.CreateGun(GunType.Rifle));
        Assert.Equal("type", e.ParamName);
        Assert.StartsWith("Gun of type 'Rifle' not found in the factory.", e.Message);
    }

    /// <summary>Calls the gun every physics step, as an attacking hand does.</summary>
    private sealed class ShootEveryStep : Component
    {
        public Gun? Gun { get; init; }

        public IUnit? Target { get; init; }

        public int Calls { get; private set; }

        protected override void FixedUpdate()
        {
            Calls++;
            // Called without any check of its own, so the spacing of the shots comes from the gun.
            Gun!.Shoot(Target!);
        }
    }

    /// <summary>A random source whose integer draws all give one value.</summary>
    private sealed class FixedRoll(int roll) : IRandom
    {
        /// <summary>
        /// Float draws sit at the middle of their range; the integer roll is the one a test
        /// chooses.
        /// </summary>
        public float Value => 0.5f;

        public int Range(int minInclusive, int maxExclusive) => roll;

        public float Range(float minInclusive, float maxInclusive) => (minInclusive + maxInclusive) * 0.5f;
    }
}
