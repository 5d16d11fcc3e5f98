/*
 * Fires bullets and arrows at a RecordingUnit in a FightScene and checks how they home, hit and
 * end. Each shot is taken from the ProjectileFactory, aimed with SetupToUnit, and then moved only
 * by fight.Run, which advances the scene by a number of frames. The outcome is read from the
 * unit's two hit lists and from the shot's IsReleased. Two further tests cover reuse of released
 * shots and the error for a kind without a template.
 */
using System.Numerics;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Game.Tests.Player;
using Brisvane.Projectiles;

namespace Brisvane.Game.Tests.Projectiles;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these never overlap with other
/// classes marked "Statics".
/// </summary>
[Collection("Statics")]
public sealed class HomingProjectileTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bullet_flies_to_the_chest_and_hits_once_with_the_rolled_kind_of_hit(bool critical)
    {
        using var fight = new FightScene(economy: false);
        ProjectileFactory factory = fight.Projectiles();
        RecordingUnit target = RecordingUnit.Create(fight.Scene, new Vector3(0f, 0f, 8f));

        BaseProjectile bullet = factory.CreateProjectile(ProjectileType.Bullet, new Vector3(0f, 1f, 0f));
        bullet.SetupToUnit(target, 12f, critical);
        fight.Run(60);

        // Both lists are checked in both cases, so a hit of the wrong kind, a second hit or one
        // counted in both lists fails.
        Assert.Equal(critical ? [] : [12f], target.Hits);
        Assert.Equal(critical ? [12f] : [], target.CriticalHits);
        Assert.True(bullet.IsReleased);
    }

    [Fact]
    public void Bullet_follows_a_moving_target_and_overshooting_the_chest_counts_as_the_hit()
    {
        using var fight = new FightScene(economy: false);
        ProjectileFactory factory = fight.Projectiles();
        RecordingUnit target = RecordingUnit.Create(fight.Scene, new Vector3(0f, 0f, 10f));
        BaseProjectile bullet = factory.CreateProjectile(ProjectileType.Bullet, new Vector3(0f, 1f, 0f));
        bullet.SetupToUnit(target, 3f, false);

        fight.Run(5);
        // Moves the target 6 to the side while the bullet is in flight. A bullet that kept its
        // first direction would pass well clear of it.
        target.Transform.Position = new Vector3(6f, 0f, 6f);
        fight.Run(60);

        Assert.Equal([3f], target.Hits);
    }

    [Theory]
    [InlineData(ProjectileType.Bullet)]
    [InlineData(ProjectileType.Arrow)]
    public void Homing_shot_whose_target_is_destroyed_in_flight_removes_itself_without_damage(ProjectileType kind)
    {
        using var fight = new FightScene(economy: false);
        ProjectileFactory factory = fight.Projectiles();
        RecordingUnit target = RecordingUnit.Create(fight.Scene, new Vector3(0f, 0f, 20f));
        BaseProjectile shot = factory.CreateProjectile(kind, new Vector3(0f, 1f, 0f));
        shot.SetupToUnit(target, 5f, false);

        fight.Run(3);
        target.SceneObject.Destroy();
        fight.Run(2);

        Assert.True(shot.IsReleased);
        Assert.Empty(target.Hits);
        // A released shot must also stop moving, so its place is noted and compared again after
        // ten more frames.
        Vector3 stopped = shot.Transform.Position;
        fight.Run(10);
        Assert.Equal(stopped, shot.Transform.Position);
    }

    [Fact]
    public void Bolt_keeps_its_point_toward_the_target()
    {
        using var fight = new FightScene(economy: false);
        ProjectileFactory factory = fight.Projectiles();
        RecordingUnit target = RecordingUnit.Create(fight.Scene, new Vector3(10f, 0f, 0f));
        BaseProjectile bolt = factory.CreateProjectile(ProjectileType.Arrow, new Vector3(0f, 1f, 0f));
        bolt.SetupToUnit(target, 5f, false);

        fight.Run(2);

        // The dot product of two unit vectors is the cosine of the angle between them, so 0.999
        // allows about 2.5 degrees. The target lies along X, and a bolt left facing along Z would
        // score near 0.
        Vector3 toChest = Vector3.Normalize(target.GetChestPosition() - bolt.Transform.Position);
        Assert.True(Vector3.Dot(bolt.Transform.Forward, toChest) > 0.999f);
    }

    [Fact]
    public void Shots_come_from_a_pool_so_steady_fire_builds_no_new_projectiles()
    {
        using var fight = new FightScene(economy: false);
        ProjectileFactory factory = fight.Projectiles();
        RecordingUnit target = RecordingUnit.Create(fight.Scene, new Vector3(0f, 0f, 6f));
        // Counted after the templates and the target exist, so that any growth comes from the
        // shots alone.
        int before = fight.Scene.ComponentCount;

        var seen = new HashSet<BaseProjectile>();
        for (int shot = 0; shot < 40; shot++)
        {
            BaseProjectile bullet = factory.CreateProjectile(ProjectileType.Bullet, new Vector3(0f, 1f, 0f));
            bullet.SetupToUnit(target, 1f, false);
            seen.Add(bullet);
            fight.Run(4);
        }

        // Gives the last bullets time to land before the hits are counted.
        fight.Run(30);
        Assert.Equal(40, target.Hits.Count);

        // A handful of bullets (those in flight or fading at once) serve all forty shots.
        Assert.InRange(seen.Count, 1, 8);
        // Allows twelve components for each of the eight bullets permitted above, 96 in all. Forty
        // separately built bullets would be caught by the count of distinct ones.
        Assert.InRange(fight.Scene.ComponentCount - before, 0, 8 * 12);
    }

    [Fact]
    public void Missing_kind_fails_with_the_kind_named()
    {
        using var fight = new FightScene(economy: false);
        fight.RegisterHeroContent();
        var empty = new ProjectileFactory();
        // Despite its name the factory does load templates here, from the hero content just
        // registered. RunUntil keeps the scene going until the asynchronous load is done, and the
        // wave is the kind left without a template.
        fight.RunUntil(fight.Host.Run(() => empty.LoadTemplatesAsync(fight.Loader, fight.Host)));

        ArgumentException e = Assert.Throws<ArgumentException>(() => empty.CreateProjectile(ProjectileType.Wave, Vector3.Zero));
        Assert.Equal("type", e.ParamName);
        // Only the start is compared because .NET appends the parameter name to the message.
        Assert.StartsWith("Projectile of type 'Wave' not found in the factory.", e.Message);
    }
}
