/*
 * Covers the projectiles that fly straight on instead of homing: the shuriken, which cuts through
 * units in its path, and the wave, which hurts only the target it was given. Each test places
 * RecordingUnits around the path, launches one projectile and steps the FightScene by frames. Hits
 * are read from the units and the end of life from IsReleased. The frame counts assume 60 frames a
 * second, so lifetimes can be checked in frames.
 */
using System.Numerics;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Game.Tests.Player;
using Brisvane.Projectiles;

namespace Brisvane.Game.Tests.Projectiles;

[Collection("Statics")]
public sealed class StraightProjectileTests
{
    [Fact]
    public void Shuriken_hurts_each_unit_it_passes_once_and_spares_the_hero_that_threw_it()
    {
        using var fight = new FightScene(economy: false);
        ProjectileFactory factory = fight.Projectiles();
        // Stands exactly where the blade starts, so the blade begins inside its capsule. Only the
        // Hero layer sets this unit apart from the others.
        RecordingUnit hero = RecordingUnit.Create(fight.Scene, Vector3.Zero, "Hero", GameLayers.Hero);
        RecordingUnit[] line =
        [
            RecordingUnit.Create(fight.Scene, new Vector3(0f, 0f, 3f), "A"),
            RecordingUnit.Create(fight.Scene, new Vector3(0f, 0f, 5f), "B"),
            RecordingUnit.Create(fight.Scene, new Vector3(0f, 0f, 7f), "C"),
        ];
        RecordingUnit aside = RecordingUnit.Create(fight.Scene, new Vector3(4f, 0f, 5f), "Aside");

        var shuriken = (ShurikenProjectile)factory.CreateProjectile(ProjectileType.Shuriken, new Vector3(0f, 0.8f, 0f));
        shuriken.SetupToUnit(line[0], 5f, false);
        // The throw is flattened: the blade starts at 0.8 and the target's chest is at 1, yet the
        // direction has no vertical part.
        Assert.Equal(0f, shuriken.Direction.Y);

        fight.Run(90);

        foreach (RecordingUnit unit in line)
        {
            Assert.Equal([5f], unit.Hits);
        }

        Assert.Empty(aside.Hits);
        Assert.Empty(hero.Hits);
    }

    [Fact]
    public void Shuriken_hits_a_unit_again_each_time_it_enters_it_and_goes_after_seven_seconds()
    {
        using var fight = new FightScene(economy: false);
        ProjectileFactory factory = fight.Projectiles();
        RecordingUnit unit = RecordingUnit.Create(fight.Scene, new Vector3(0f, 0f, 3f));
        var shuriken = (ShurikenProjectile)factory.CreateProjectile(ProjectileType.Shuriken, new Vector3(0f, 0.8f, 0f));
        shuriken.SetupToUnit(unit, 2f, false);

        fight.Run(40);
        Assert.Equal([2f], unit.Hits);

        // The unit steps back into the blade's path ahead of it: a second entry, a second hit.
        unit.Transform.Position = shuriken.Transform.Position + new Vector3(0f, -0.8f, 3f);
        // The 0.8 taken off the blade's height puts the unit's feet back on the ground, so the
        // blade meets the capsule at the same height as before.
        fight.Run(40);
        Assert.Equal([2f, 2f], unit.Hits);

        // For seven seconds this is 420 − 80 frames already run − 2 = 338, which stops two frames
        // before the end. The four frames after that carry it past the limit, so the lifetime is
        // pinned from both sides.
        fight.Run((int)(ShurikenProjectile.LIVE_TIMER * 60) - 80 - 2);
        Assert.False(shuriken.IsReleased);
        fight.Run(4);
        Assert.True(shuriken.IsReleased);
    }

    [Fact]
    public void Wave_hurts_only_its_target_once_and_rolls_on_until_five_seconds_are_up()
    {
        using var fight = new FightScene(economy: false);
        ProjectileFactory factory = fight.Projectiles();
        RecordingUnit target = RecordingUnit.Create(fight.Scene, new Vector3(0f, 0f, 6f), "Target");
        // Only 0.5 from the target, with capsules 0.4 in radius that overlap. It must be spared
        // because it is not the target, not because the wave misses it.
        RecordingUnit bystander = RecordingUnit.Create(fight.Scene, new Vector3(0.5f, 0f, 6f), "Bystander");
        var wave = (WaveProjectile)factory.CreateProjectile(ProjectileType.Wave, Vector3.Zero);
        // SetupToPosition gives only a place to roll to, so the unit to be hurt has to be named
        // separately.
        wave.SetTarget(target);
        wave.SetupToPosition(target.GetPosition(), 8f, false);

        fight.Run(150);
        Assert.Equal([8f], target.Hits);
        Assert.Empty(bystander.Hits);
        Assert.False(wave.IsReleased);

        // Brings the total to 310 frames, just past five seconds. The wave was still alive at 150
        // with its hit already made, so hitting does not end it.
        fight.Run(160);
        Assert.True(wave.IsReleased);
        Assert.Equal([8f], target.Hits);
    }

    [Fact]
    public void Wave_is_removed_as_soon_as_its_target_is_dead()
    {
        using var fight = new FightScene(economy: false);
        ProjectileFactory factory = fight.Projectiles();
        RecordingUnit target = RecordingUnit.Create(fight.Scene, new Vector3(0f, 0f, 30f));
        var wave = (WaveProjectile)factory.CreateProjectile(ProjectileType.Wave, Vector3.Zero);
        wave.SetTarget(target);
        wave.SetupToPosition(target.GetPosition(), 8f, false);

        fight.Run(10);
        target.Dead = true;
        // One frame is enough to notice the death. Eleven frames are far short of five seconds, so
        // the lifetime cannot be what released the wave.
        fight.Run();

        Assert.True(wave.IsReleased);
    }
}
