/*
 * Checks the spells that are cast without a button, from thrown projectiles and shockwaves to
 * mines, fire fields, turrets and lightning. Each test builds a spell scene, places units at
 * chosen distances, casts through the scene's caster and reads the hits the units recorded, with
 * their damage and time. Run takes seconds of game time, so most timing checks stop just before or
 * just after a limit. Damage follows from the caster's damage and the spell's percentage, for
 * example 10 at 400 percent gives 40, while mines and fire deal fixed amounts.
 */
using System.Numerics;
using Brisvane.Content;
using Brisvane.Engine;
using Brisvane.Player.Spells;
using Brisvane.Projectiles;

namespace Brisvane.Game.Tests.Spells;

[Collection("Statics")]
public sealed class PassiveSpellTests
{
    [Theory]
    [InlineData(SpellType.Grenade)]
    [InlineData(SpellType.Shuriken)]
    [InlineData(SpellType.Molotov)]
    public void A_throw_with_no_target_uses_its_charge_and_throws_nothing(SpellType type)
    {
        using var rig = new SpellScene();
        PassiveSpell spell = rig.Passive<PassiveSpell>(type);

        spell.TryCastSpell();
        // The charge is spent although nothing was thrown, so the spell has to cool down before
        // the second half of the test can cast again.
        Assert.Equal(0, spell.CurrentCharges);
        Assert.Empty(rig.InPlay<BaseProjectile>());

        // The same spell with a target throws its projectile from the chest.
        rig.Run(spell.GetModifiedCooldown() + 0.1);
        rig.Caster.Target = rig.Unit(new Vector3(0f, 0f, 6f));
        spell.TryCastSpell();
        BaseProjectile thrown = Assert.Single(rig.InPlay<BaseProjectile>());
        // The projectile type is found by the name of the spell type. The two enums must therefore
        // keep matching names for these spells, or Parse throws.
        Assert.Equal((ProjectileType)Enum.Parse(typeof(ProjectileType), type.ToString()), thrown.GetProjectileType());
    }

    [Fact]
    public void A_shockwave_hits_each_unit_within_4_m_once_and_never_its_caster()
    {
        using var rig = new SpellScene();
        rig.Caster.Damage = 10f;
        // Two colliders make the unit turn up twice in an overlap search, yet it must be hit once.
        SpellUnit near = rig.Unit(new Vector3(3f, 0f, 0f), colliders: 2);
        SpellUnit far = rig.Unit(new Vector3(0f, 0f, 6f));
        PassiveSpell shockwave = rig.Passive<PassiveSpell>(SpellType.CircleHit, damagePercent: 200f);
        // No frame runs between placing the units and the cast, so the physics world is brought up
        // to date by hand; otherwise the search could miss them.
        rig.Fight.SyncPhysics();

        shockwave.TryCastSpell();

        // 200 percent of the caster's 10 damage gives 20.
        Assert.Equal([20f], near.Hits.Select(static h => h.Damage));
        Assert.Empty(far.Hits);
        Assert.Empty(rig.Caster.Hits);
        Assert.Contains(rig.InPlay<PooledEffect>(), static e => e.SceneObject.Name == "Nova");
    }

    [Fact]
    public void A_mine_deals_100_to_the_unit_that_steps_on_it_60_to_others_within_3_m_and_nothing_beyond()
    {
        using var rig = new SpellScene();
        PassiveSpell mineSpell = rig.Passive<PassiveSpell>(SpellType.Mine);
        mineSpell.TryCastSpell();
        Mine mine = Assert.Single(rig.InPlay<Mine>());
        // The mine lies at the origin. The units start 1.6, 2, 2.9 and 3.6 away from it: all too
        // far to set it off, and the first three within the blast of 3.
        SpellUnit stepper = rig.Unit(new Vector3(1.6f, 0f, 0f));
        SpellUnit close = rig.Unit(new Vector3(-2f, 0f, 0f));
        SpellUnit edge = rig.Unit(new Vector3(0f, 0f, 2.9f));
        SpellUnit outside = rig.Unit(new Vector3(0f, 0f, -3.6f));

        // The hero stands on its own mine without setting it off; nobody else is on it yet.
        rig.Run(0.5);
        Assert.False(mine.HasExploded);

        // At 0.3 the unit touches the mine and sets it off.
        stepper.Transform.Position = new Vector3(0.3f, 0f, 0f);
        rig.Run(0.1);

        Assert.True(mine.HasExploded);
        Assert.Empty(rig.InPlay<Mine>());
        // A single entry of 100 shows that the unit setting off the mine takes the direct hit
        // alone and not the 60 for bystanders on top.
        Assert.Equal([100f], Damages(stepper));
        Assert.Equal([60f], Damages(close));
        Assert.Equal([60f], Damages(edge));
        Assert.Empty(outside.Hits);
        Assert.Empty(rig.Caster.Hits);
    }

    [Fact]
    public void A_mine_set_off_by_a_unit_beyond_its_blast_hurts_the_others_and_not_that_unit()
    {
        using var rig = new SpellScene();
        rig.Passive<PassiveSpell>(SpellType.Mine).TryCastSpell();
        Mine mine = Assert.Single(rig.InPlay<Mine>());
        SpellUnit farAway = rig.Unit(new Vector3(0f, 0f, 5f));
        SpellUnit close = rig.Unit(new Vector3(1.5f, 0f, 0f));
        rig.Fight.SyncPhysics();

        // The explosion is called directly because no unit could step on the mine from 5 away. The
        // one named as the trigger still has to be within 3 to be hurt, so it gets neither 100 nor
        // 60.
        rig.Fight.Do(() => mine.Explode(farAway));

        Assert.Empty(farAway.Hits);
        Assert.Equal([60f], Damages(close));
    }

    [Fact]
    public void A_fire_field_counts_a_unit_once_burns_it_5_every_half_second_drops_the_dead_and_goes_after_5_s()
    {
        using var rig = new SpellScene();
        SpellUnit twoColliders = rig.Unit(new Vector3(0.2f, 0f, 0f), colliders: 2);
        SpellUnit dying = rig.Unit(new Vector3(-0.3f, 0f, 0.2f));
        MolotovFireField field = FireFieldAt(rig, Vector3.Zero);

        // The first burn comes after half a second, so at 0.25 s nobody is hurt yet; the next run
        // goes to 0.55 s, just past it.
        rig.Run(0.25);
        Assert.Empty(twoColliders.Hits);

        rig.Run(0.3);
        // Three colliders stand in the field but two units are counted, and each burns once per
        // tick.
        Assert.Equal(2, field.Units.Count);
        Assert.Equal([5f], twoColliders.Hits.Select(static h => h.Damage));
        Assert.Equal([5f], dying.Hits.Select(static h => h.Damage));

        // The unit dies between two ticks. The next one, at 1 s, must drop it without another hit,
        // so its count stays at one.
        dying.Dead = true;
        rig.Run(0.5);
        Assert.DoesNotContain(dying, field.Units);
        Assert.Single(dying.Hits);

        rig.Run(4.6);
        Assert.Empty(rig.InPlay<MolotovFireField>());
        // Five seconds at two ticks a second allow ten burns. The tenth falls together with the
        // end of the field, so nine is accepted too.
        Assert.InRange(twoColliders.Hits.Count, 9, 10);
        Assert.All(twoColliders.Hits, static h => Assert.Equal(5f, h.Damage));
    }

    [Fact]
    public void A_molotov_lands_where_its_target_stood_and_leaves_a_fire_field_there()
    {
        using var rig = new SpellScene();
        SpellUnit target = rig.Unit(new Vector3(4f, 0f, 3f));
        rig.Caster.Target = target;
        rig.Passive<PassiveSpell>(SpellType.Molotov).TryCastSpell();
        // Moved while the bottle is in the air: the landing point was fixed at the throw, so the
        // target gets away unhurt.
        target.Transform.Position = new Vector3(-6f, 0f, 0f);

        rig.Run(1);

        MolotovFireField field = Assert.Single(rig.InPlay<MolotovFireField>());
        // The bottle counts as landed once it is within LandingDistance of its goal, and the fire
        // starts there, so the field may be off by that much.
        Assert.True(Vector3.Distance(new Vector3(4f, 0f, 3f), field.Transform.Position) < ThrownProjectile.LandingDistance + 0.01f);
        Assert.Empty(target.Hits);
    }

    [Fact]
    public void A_turret_searches_every_frame_only_once_it_has_risen_and_its_ten_seconds_start_then()
    {
        using var rig = new SpellScene();
        rig.Caster.Damage = 10f;
        rig.Passive<PassiveSpell>(SpellType.Turret, damagePercent: 60f).TryCastSpell();
        Turret turret = Assert.Single(rig.InPlay<Turret>());
        // 60 percent of the caster's 10 damage.
        Assert.Equal(6f, turret.Damage);
        float delay = turret.animationDelay;
        Assert.True(delay > 0f, "The shipped turret rises before it attacks.");

        // Stops 0.05 s before the turret has risen. Until then it must not search, and its life
        // timer must still be full.
        rig.Run(delay - 0.05);
        Assert.Equal(TurretStates.Appear, turret.CurrentState);
        Assert.Equal(0, turret.Searches);
        Assert.Equal(Turret.LiveTime, turret.LiveTimer);

        rig.Run(1.0);
        int searches = turret.Searches;
        rig.Run(0.5);
        // Half a second is 30 frames, and with no unit around each one makes a search.
        Assert.Equal(searches + 30, turret.Searches);
        Assert.Null(turret.Target);
        // About 1.45 s have passed since the turret rose: 0.95 s of the one-second run and the
        // half second after it. Had the timer started at the cast, it would be lower by the rising
        // time.
        Assert.InRange(turret.LiveTimer, Turret.LiveTime - 1.6f, Turret.LiveTime - 1.3f);

        rig.Run(turret.LiveTimer - 0.1);
        Assert.Single(rig.InPlay<Turret>());
        rig.Run(0.2);
        Assert.Empty(rig.InPlay<Turret>());
    }

    [Fact]
    public void A_turret_fires_a_bullet_from_each_barrel_five_times_a_second_at_the_unit_it_found()
    {
        using var rig = new SpellScene();
        rig.Caster.Damage = 10f;
        rig.Passive<PassiveSpell>(SpellType.Turret, damagePercent: 60f).TryCastSpell();
        Turret turret = Assert.Single(rig.InPlay<Turret>());
        SpellUnit enemy = rig.Unit(new Vector3(0f, 0f, 4f));
        rig.Run(turret.animationDelay + 0.1);
        Assert.Same(enemy, turret.Target);

        int volleys = turret.Volleys;
        rig.Run(2);

        // Five volleys a second for 2 s make ten; nine is allowed when the last one falls just
        // outside the window.
        Assert.InRange(turret.Volleys - volleys, 9, 10);
        Assert.Equal(2, turret.shootingPoint.Count);
        // Each volley sends one bullet per barrel. Asking for 8 volleys' worth, 16 hits, leaves
        // room for bullets still flying at the end.
        Assert.True(enemy.Hits.Count >= 2 * 8, $"{enemy.Hits.Count} bullets hit.");
        Assert.All(enemy.Hits, static h => Assert.Equal(6f, h.Damage));
        Assert.Empty(rig.Caster.Hits);
    }

    [Fact]
    public void Lightning_waits_for_an_enemy_then_strikes_five_times_200_ms_apart_each_at_a_freshly_chosen_enemy()
    {
        using var rig = new SpellScene();
        rig.Caster.Damage = 10f;
        PassiveSpell lightning = rig.Passive<PassiveSpell>(SpellType.Lightning, damagePercent: 400f);
        // Cast with no enemy listed, so for the next 2 s the strikes have to wait instead of being
        // lost.
        lightning.TryCastSpell();
        rig.Run(2);
        Assert.Empty(rig.InPlay<LightningStrike>());

        // Removing the spell does not stop the strikes it called.
        rig.Controller.RemoveSpell(SpellType.Lightning);
        SpellUnit first = rig.Unit(new Vector3(5f, 0f, 0f));
        SpellUnit second = rig.Unit(new Vector3(-5f, 0f, 0f));
        rig.Caster.Enemies.AddRange([first, second]);
        double appeared = rig.Fight.Host.Time.GameTime;
        rig.Run(2);

        (double Time, float Damage)[] bolts = [.. first.Hits.Concat(second.Hits).Where(static h => h.Damage == 40f).OrderBy(static h => h.Time)];
        Assert.Equal(5, bolts.Length);
        // The first enemy takes three of the five bolts and the second the other two. A sequence
        // that stayed with its first choice would give five and none.
        Assert.Equal(3, first.Hits.Count(static h => h.Damage == 40f));
        for (int i = 1; i < bolts.Length; i++)
        {
            // Compared to three decimal places, so the gap must stay at 200 ms through the whole
            // sequence.
            Assert.Equal(0.2, bolts[i].Time - bolts[i - 1].Time, 3);
        }

        // While waiting, the sequence looks for enemies once per SearchInterval, so the first bolt
        // can come that late, plus about one frame.
        Assert.InRange(bolts[0].Time - appeared, 0.0, LightningStrikeSequence.SearchInterval + 0.02);
        Assert.Equal(5, rig.InPlay<LightningStrike>().Count);

        // Each strike leaves a patch that shocks whoever stands in it.
        Assert.Contains(first.Hits, static h => h.Damage == 5f);
    }

    /// <summary>Hits to whole hundredths: 100 × 0.6 in floats is a hair over 60.</summary>
    private static float[] Damages(SpellUnit unit) => [.. unit.Hits.Select(static h => MathF.Round(h.Damage, 2))];

    /// <summary>
    /// Takes a field straight from its pool, skipping the throw, so its position is exact and its
    /// burning time starts at a known moment.
    /// </summary>
    private static MolotovFireField FireFieldAt(SpellScene rig, Vector3 position)
    {
        ObjectPool pool = PoolRegistry.For(rig.Fight.Host).Get(SpellTemplates.FireField, SpellTemplates.BuildFireField);
        return pool.Take(position, Quaternion.Identity).GetComponent<MolotovFireField>()!;
    }
}
