/*
 * Follows grenades and molotovs from the throw to the landing and checks who the blast hurts. The
 * landing point is fixed when SetupToUnit or SetupToPosition is called, and later moves of the
 * target do not shift it. From then on fight.Run moves the projectile until it is released on
 * landing. RecordingUnits set at measured distances around the point show the blast radius of 3,
 * and that a unit is hurt once even when it is both in the radius and the named target.
 */
using System.Numerics;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Game.Tests.Player;
using Brisvane.Projectiles;

namespace Brisvane.Game.Tests.Projectiles;

[Collection("Statics")]
public sealed class ThrownProjectileTests
{
    [Fact]
    public void Grenade_follows_its_ground_line_under_an_arc_of_half_the_throw_and_lands_where_the_target_stood()
    {
        using var fight = new FightScene(economy: false);
        ProjectileFactory factory = fight.Projectiles();
        RecordingUnit target = RecordingUnit.Create(fight.Scene, new Vector3(10f, 0f, 0f));
        var grenade = (GrenadeProjectile)factory.CreateProjectile(ProjectileType.Grenade, Vector3.Zero);
        grenade.SetupToUnit(target, 9f, isCritical: true);

        // The target walks off after the throw; the landing point stays.
        target.Transform.Position = new Vector3(14f, 0f, 0f);

        float peak = 0f;
        Vector3 last = grenade.Transform.Position;
        // The limit of 240 frames turns a grenade that never lands into a failed assertion instead
        // of an endless loop.
        for (int frame = 0; frame < 240 && !grenade.IsReleased; frame++)
        {
            fight.Run();
            // Checked again after the step so that the peak and the last place are sampled only
            // while the grenade is in flight.
            if (grenade.IsReleased)
            {
                break;
            }

            last = grenade.Transform.Position;
            Assert.Equal(0f, last.Z, 4);
            peak = MathF.Max(peak, last.Y);
        }

        Assert.True(grenade.IsReleased, "The grenade never landed.");
        // The throw is 10 long, so the arc's height is 5 times the curve's maximum. The tolerance
        // is there because the height is sampled once a frame and can miss the very top.
        Assert.Equal(5f * grenade.arcYAnimationCurve.Maximum(), peak, 0.05f);
        Assert.InRange(grenade.LandingPoint.X, 9.8f, 10.2f);
        Assert.InRange(last.X, 9.5f, 10.2f);

        // 4 from the landing point with a radius of 3: out of the blast.
        Assert.Empty(target.Hits);
        // The throw was critical, so this list matters as much as the normal one. Even the near
        // side of the capsule, at 14 − 0.4 = 13.6, is 3.6 from the landing point.
        Assert.Empty(target.CriticalHits);
    }

    [Theory]
    [InlineData(ProjectileType.Grenade)]
    [InlineData(ProjectileType.Molotov)]
    public void A_step_longer_than_the_landing_window_still_lands_on_the_point(ProjectileType kind)
    {
        using var fight = new FightScene(economy: false);
        ProjectileFactory factory = fight.Projectiles();
        RecordingUnit target = RecordingUnit.Create(fight.Scene, new Vector3(0f, 0f, 10f));
        var thrown = (ThrownProjectile)factory.CreateProjectile(kind, Vector3.Zero);
        thrown.moveSpeed = 30f;
        thrown.SetupToUnit(target, 4f, false);

        // 30 m/s over a 0.1 s frame is a 3 m step: 3, 6, 9 and then 12 would jump past the point for ever.
        fight.Run(5, dt: 0.1);

        // Five frames cover up to 15, more than the 10 needed. The fourth step would go from 9 to
        // 12, so it has to end the flight at the point instead of passing it.
        Assert.True(thrown.IsReleased, "The throw jumped back and forth across its landing point.");
        if (kind == ProjectileType.Grenade)
        {
            Assert.Equal([4f], target.Hits);
        }
        else
        {
            // The bottle itself hurts nobody; its burning field would.
            Assert.Empty(target.Hits);
        }
    }

    [Fact]
    public void Blast_hurts_every_unit_in_its_radius_once_the_thrower_included()
    {
        using var fight = new FightScene(economy: false);
        ProjectileFactory factory = fight.Projectiles();
        // Stands 2 from the landing point at z = 8. Near is 2.5 away and Far is 4, or 3.6 to the
        // side of its capsule, so only Far is outside the radius of 3.
        RecordingUnit thrower = RecordingUnit.Create(fight.Scene, new Vector3(0f, 0f, 6f), "Thrower", GameLayers.Hero);
        RecordingUnit target = RecordingUnit.Create(fight.Scene, new Vector3(0f, 0f, 8f), "Target");
        RecordingUnit near = RecordingUnit.Create(fight.Scene, new Vector3(2.5f, 0f, 8f), "Near");
        RecordingUnit far = RecordingUnit.Create(fight.Scene, new Vector3(0f, 0f, 12f), "Far");

        var grenade = (GrenadeProjectile)factory.CreateProjectile(ProjectileType.Grenade, new Vector3(0f, 1f, 0f));
        grenade.SetupToUnit(target, 7f, false);
        fight.Run(120);

        Assert.True(grenade.IsReleased);
        Assert.Equal([7f], target.Hits);
        Assert.Equal([7f], near.Hits);
        Assert.Equal([7f], thrower.Hits);
        Assert.Empty(far.Hits);
    }

    [Fact]
    public void Grenade_thrown_at_a_point_hurts_its_target_only_through_the_target_rule_once()
    {
        using var fight = new FightScene(economy: false);
        ProjectileFactory factory = fight.Projectiles();
        RecordingUnit hero = RecordingUnit.Create(fight.Scene, new Vector3(1f, 0f, 5f), "Hero", GameLayers.Hero);
        var grenade = (GrenadeProjectile)factory.CreateProjectile(ProjectileType.Grenade, new Vector3(0f, 1f, 0f));
        // The hero is 1 from the landing point and is also the named target, so the blast could
        // reach it in two ways. A single hit of 6 shows that it is not counted twice.
        grenade.SetTarget(hero);
        grenade.SetupToPosition(new Vector3(0f, 0f, 5f), 6f, false);

        fight.Run(120);

        Assert.Equal([6f], hero.Hits);
    }

    [Fact]
    public void Dead_target_in_the_blast_is_skipped_by_the_target_rule()
    {
        using var fight = new FightScene(economy: false);
        ProjectileFactory factory = fight.Projectiles();
        RecordingUnit target = RecordingUnit.Create(fight.Scene, new Vector3(0f, 0f, 5f));
        var grenade = (GrenadeProjectile)factory.CreateProjectile(ProjectileType.Grenade, Vector3.Zero);
        grenade.SetupToUnit(target, 6f, false);
        // Dies where it stood, in the middle of the blast. RecordingUnit would still record a hit,
        // so an empty list means the projectile itself left the dead target out.
        target.Dead = true;

        fight.Run(120);

        Assert.Empty(target.Hits);
    }
}
