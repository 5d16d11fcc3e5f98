/*
 * Checks the spells a boss casts by itself: when warnings, grenades and waves appear, where
 * grenades land, and what remains once the boss is destroyed or reused. BossRig sets up a spell
 * scene with a hero and publishes a book naming the boss spells, and its Boss method then creates
 * the boss, which picks those spells up. The first frame after that casts them, so the tests read
 * the time right after it and measure delays from there.
 */
using System.Numerics;
using Brisvane.Enemys;
using Brisvane.Enemys.BossSpells;
using Brisvane.Engine;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Player.Spells;
using Brisvane.Projectiles;

namespace Brisvane.Game.Tests.Spells;

[Collection("Statics")]
public sealed class BossSpellTests
{
    [Fact]
    public void A_boss_with_both_spells_shows_a_circle_and_a_line_at_once_its_first_grenade_at_half_a_second_and_its_first_wave_at_four()
    {
        using var rig = new BossRig();
        EnemyBoss boss = rig.Boss();
        // This frame makes the boss cast, which uses up both charges. The time read next is the
        // zero point for the delays below.
        rig.Scene.Frame();
        double cast = rig.Time;

        Assert.Single(rig.Effects("DangerZoneCircle"));
        PooledEffect line = Assert.Single(rig.Effects("DangerZoneLine"));
        // The line hangs under the boss in the scene tree, so it moves and turns with it. That is
        // also why it has to be let go when the boss is destroyed.
        Assert.Same(boss.Transform, line.Transform.Parent);
        Assert.Equal([0, 0], boss.SpellController!.PassiveSpells.Select(static s => s.CurrentCharges));

        double grenade = rig.RunUntil(() => rig.Scene.InPlay<GrenadeProjectile>().Count > 0) - cast;
        // The third argument is a tolerance in seconds: 0.02 is just over one frame at 60 a
        // second, and 0.05 for the wave is three.
        Assert.Equal(0.5, grenade, 0.02);
        double wave = rig.RunUntil(() => rig.Scene.InPlay<WaveProjectile>().Count > 0) - cast;
        Assert.Equal(4.0, wave, 0.05);
    }

    [Fact]
    public void Each_grenade_lands_where_the_hero_faced_when_its_circle_showed_however_the_hero_moves_after()
    {
        using var rig = new BossRig(spells: [SpellType.GrenadeThrower]);
        rig.Boss();
        rig.Scene.Frame();
        Vector3 aimed = rig.Hero.GetPosition() + (rig.Hero.Transform.Forward * GrenadeThrower.AheadOfHero);
        Assert.Equal(aimed, Assert.Single(rig.Effects("DangerZoneCircle")).Transform.Position);

        // The hero moves 6 to the side between warning and throw. A landing point worked out at
        // the throw would be off by that much.
        rig.Hero.Transform.Position += new Vector3(6f, 0f, 0f);
        rig.RunUntil(() => rig.Scene.InPlay<GrenadeProjectile>().Count > 0);

        Assert.Equal(aimed, Assert.Single(rig.Scene.InPlay<GrenadeProjectile>()).LandingPoint);
    }

    [Fact]
    public void Destroying_the_boss_during_the_hold_stops_its_rounds_no_wave_is_launched_and_its_line_goes()
    {
        using var rig = new BossRig();
        EnemyBoss boss = rig.Boss();
        rig.Scene.Frame();
        double cast = rig.Time;
        int grenades = 0;
        bool flying = false;
        // Counts grenades by the frames on which play goes from no grenade to some, so one that
        // flies for many frames counts once. Stopping at 2.8 s leaves the wave, due at 4 s, still
        // on hold.
        rig.RunUntil(() =>
        {
            bool now = rig.Scene.InPlay<GrenadeProjectile>().Count > 0;
            grenades += now && !flying ? 1 : 0;
            flying = now;
            return rig.Time - cast >= 2.8;
        });

        rig.Scene.Fight.Do(boss.DestroyEnemy);
        // This Run takes seconds, not frames. Four more bring the clock to about 6.8 s after the
        // cast, well past the moment the wave would have left.
        rig.Scene.Run(4);

        Assert.Empty(rig.Scene.InPlay<WaveProjectile>());
        Assert.Empty(rig.Effects("DangerZoneLine"));
        Assert.Empty(rig.Effects("DangerZoneCircle"));
        Assert.InRange(grenades, 1, 5);
        Assert.Empty(rig.Scene.InPlay<GrenadeProjectile>());
    }

    [Fact]
    public void A_boss_back_from_its_pool_casts_again_on_its_first_frame_with_the_spells_it_had_and_took_no_line_along()
    {
        using var rig = new BossRig();
        EnemyBoss boss = rig.Boss();
        // Instead of going to a real pool the boss is just switched off, so the test can wake the
        // very same object again further down.
        boss.ReturnToPool = static b => b.SceneObject.SetActive(false);
        rig.Scene.Frame();
        SpellController spells = boss.SpellController!;
        // A copy, so the later comparison is against the spells of the first life and not the live
        // list against itself.
        PassiveSpell[] held = [.. spells.PassiveSpells];
        rig.Scene.Run(1);

        rig.Scene.Fight.Do(boss.DestroyEnemy);
        rig.Scene.Run(2);
        Assert.Empty(rig.Effects("DangerZoneLine"));
        // Looking at effects in play is not enough: a line that was switched off but left under
        // the boss would come back with it.
        Assert.DoesNotContain(boss.Transform.Children, static c => c.SceneObject.Name == "DangerZoneLine");

        boss.SceneObject.SetActive(true);
        rig.Scene.Fight.Do(() => boss.Init(rig.Hero, new EnemyParameters(1e6f, 4f, 1f, 1f)));
        Assert.Same(spells, boss.SpellController);
        Assert.Equal(held, spells.PassiveSpells);
        // Init refills the charges on the spells the boss already has, which is what lets it cast
        // again on its next frame.
        Assert.Equal([1, 1], spells.PassiveSpells.Select(static s => s.CurrentCharges));

        rig.Scene.Frame();
        double cast = rig.Time;
        Assert.Single(rig.Effects("DangerZoneLine"));
        double grenade = rig.RunUntil(() => rig.Scene.InPlay<GrenadeProjectile>().Count > 0) - cast;
        Assert.Equal(0.5, grenade, 0.02);
    }

    /// <summary>A boss of the shipped template given its spells by a book, chasing a stand-in hero.</summary>
    private sealed class BossRig : IDisposable
    {
        private readonly SpellType[] _spells;

        /// <summary>
        /// Publishing comes last but must happen before Boss is called, since a boss takes its
        /// spells from the published book as it is made. The hero stands 12 ahead of the origin,
        /// where the boss will appear.
        /// </summary>
        public BossRig(SpellType[]? spells = null)
        {
            Scene = new SpellScene();
            _spells = spells ?? [SpellType.GrenadeThrower, SpellType.WaveThrower];
            Hero = SpellUnit.Create(Scene.Scene, new Vector3(0f, 0f, 12f), "Hero", GameLayers.Hero);
            var book = new BossSpellBook { bosses = [new BiomeBossSpells { BiomeType = BiomeType.ParkGreen, spells = [.. _spells] }] };
            book.Publish(Scene.Fight.Host, Scene.Factory);
        }

        public SpellScene Scene { get; }

        public SpellUnit Hero { get; }

        public double Time => Scene.Fight.Host.Time.GameTime;

        /// <summary>
        /// The assertion proves that the spells came from the book, so a lookup that failed would
        /// show here and not as a missing effect later. The huge health keeps the boss from dying
        /// of stray damage.
        /// </summary>
        public EnemyBoss Boss()
        {
            var boss = (EnemyBoss)Scene.Fight.Enemy(EnemyType.Boss, Vector3.Zero, Hero, new EnemyParameters(1e6f, 4f, 1f, 1f));
            Assert.Equal(_spells, boss.spells);
            return boss;
        }

        /// <summary>
        /// The different warnings share one component type, so the name of the scene object is what
        /// tells a circle from a line.
        /// </summary>
        public List<PooledEffect> Effects(string name) => Scene.InPlay<PooledEffect>().FindAll(e => e.SceneObject.Name == name);

        /// <summary>Runs frames until the condition holds; gives the game time then.</summary>
        public double RunUntil(Func<bool> condition)
        {
            // 1200 frames are 20 s at 60 a second. A frame is run before the first check, so even
            // a condition that already holds costs one frame.
            for (int i = 0; i < 1200; i++)
            {
                Scene.Frame();
                if (condition())
                {
                    return Time;
                }
            }

            throw new InvalidOperationException("It did not happen within 20 s.");
        }

        public void Dispose() => Scene.Dispose();
    }
}
