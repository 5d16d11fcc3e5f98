/*
 * Measures the managed memory allocated while a hero casts seven passive spells into forty
 * enemies. The fight first runs long enough for pools and lists to reach their working size, then
 * a second stretch is measured and must allocate zero bytes. A drop in the crowd's health proves
 * that spells were still landing during that stretch.
 */
using System.Numerics;
using Brisvane.Enemys;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Game.Tests.Player;
using Brisvane.Player;
using Brisvane.Player.Spells;

namespace Brisvane.Game.Tests.Spells;

[Collection("Statics")]
public sealed class SpellAllocationTests
{
    [Fact]
    public void A_hero_casting_every_passive_spell_into_a_crowd_allocates_nothing_per_frame_once_warm()
    {
        using var fight = new FightScene(economy: false);
        var container = new EnemyContainer(fight.Host.Random);
        PlayerController hero = fight.MakeHero(container);
        // The hero has to outlive both stretches, since a dead caster casts nothing and the
        // measurement would be empty.
        hero.SetImmortal(true);
        SpellController spells = hero.SpellController!;
        Test.EquipDebugSpells(spells, spells.SpellFactory!.SpellInfos, [.. Test.DebugSpells, .. Test.MoreDebugSpells]);
        var crowd = new List<Enemy>();
        for (int i = 0; i < 40; i++)
        {
            // Enemies are spread round the hero at 6 to 12 units. For example, i = 8 gives an
            // angle of 7.2 radians and a distance of 6 + 1 = 7.
            float angle = i * 0.9f;
            float distance = 6f + (i % 7);
            Enemy enemy = fight.Enemy(EnemyType.Common, new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance), hero, new EnemyParameters(1e9f, 0f, 1f, 1f));
            container.AddEnemy(enemy);
            crowd.Add(enemy);
        }

        // Warm up until every spell has been cast twice (the turret's cooldown is the longest): pools and lists grow here.
        fight.Run(60 * 35);
        float healthBefore = crowd.Sum(static e => e.Health!.HealthPoints);

        // This counter only grows and covers this thread alone, so a collection in between cannot
        // hide an allocation.
        long before = GC.GetAllocatedBytesForCurrentThread();
        fight.Run(60 * 20);
        // The difference is taken before the asserts because summing the crowd with LINQ may
        // itself allocate.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(crowd.Sum(static e => e.Health!.HealthPoints) < healthBefore - 500f, "The spells stopped hurting the crowd.");
        Assert.Equal(7, spells.PassiveSpells.Count);
        Assert.Equal(0, allocated);
    }
}
