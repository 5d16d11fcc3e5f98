/*
 * Measures that a hero fighting a crowd allocates no managed memory per frame once everything is
 * warm. Thirty PunchingBag enemies stand around the hero and count hits without dying, so the
 * fight goes on through both the warm-up and the measured frames.
 */
using System.Numerics;
using Brisvane.Enemys;
using Brisvane.Engine;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Player;

namespace Brisvane.Game.Tests.Player;

[Collection("Statics")]
public sealed class HeroAllocationTests
{
    [Fact]
    public void A_hero_moving_aiming_and_firing_at_a_crowd_allocates_nothing_per_frame_once_warm()
    {
        using var fight = new FightScene(economy: false);
        var container = new EnemyContainer();
        PlayerController hero = fight.MakeHero(container);
        var crowd = new List<PunchingBag>();
        for (int i = 0; i < 30; i++)
        {
            float angle = i * 0.7f;
            // Distances run from 4 to 8 while the angle grows by 0.7 radians; bag 7 stands at 4.9
            // radians, 6 units out.
            float distance = 4f + (i % 5);
            crowd.Add(PunchingBag.Create(fight.Scene, container, new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance)));
        }

        // Warm up: pools fill, lists grow, every path has run once.
        fight.Run(300);
        int hitsBefore = crowd.Sum(static b => b.Hits);

        // The counter covers the current thread alone, and the hits are summed outside the two
        // readings so that LINQ's own allocations stay out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        fight.Run(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A hero that had stopped firing could also allocate nothing, so more than 20 new hits are
        // required.
        Assert.True(crowd.Sum(static b => b.Hits) > hitsBefore + 20, "The hero stopped shooting.");
        Assert.NotEqual(Vector3.Zero, hero.GetPosition());
        Assert.Equal(0, allocated);
    }

    /// <summary>An enemy that only stands and counts hits, so the measurement covers the hero's side alone.</summary>
    private sealed class PunchingBag : Enemy
    {
        public int Hits { get; private set; }

        public static PunchingBag Create(Scene scene, EnemyContainer container, Vector3 position)
        {
            SceneObject obj = scene.CreateObject("Bag");
            obj.Transform.Position = position;
            PunchingBag bag = obj.AddComponent<PunchingBag>();
            // Disabled, yet still added to the container, where the hero looks for targets.
            bag.Enabled = false;
            container.AddEnemy(bag);
            return bag;
        }

        public override void TakeDamage(float damage) => Hits++;

        public override void TakeCriticalDamage(float damage) => Hits++;
    }
}
