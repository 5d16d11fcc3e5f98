/*
 * Steps enemies through their states, Moving, Attacking and Idle, as the hero stands in reach,
 * walks off or dies. Each test places the units at chosen distances, runs the FightScene for a
 * number of frames and reads the enemy's state, with its animator, path agent or the hero's
 * recorded hits where they matter. Frame counts are worked out from the attack clip's own times,
 * so they follow a changed clip. TestUnit dies when a test sets its flag between frames, whereas
 * MortalUnit dies from a blow in the middle of one.
 */
using System.Numerics;
using Brisvane.Enemys;
using Brisvane.Engine;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Interfaces;

namespace Brisvane.Game.Tests.Enemies;

[Collection("Statics")]
public sealed class EnemyStateTests
{
    /// <summary>
    /// The offset is added to the attack radius: exactly on it the enemy still moves, and a
    /// thousandth inside it attacks.
    /// </summary>
    [Theory]
    [InlineData(0f, EnemyState.Moving)]
    [InlineData(-0.001f, EnemyState.Attacking)]
    [InlineData(-1f, EnemyState.Attacking)]
    [InlineData(0.5f, EnemyState.Moving)]
    public void Enemy_attacks_only_strictly_inside_its_attack_radius(float offset, EnemyState expected)
    {
        using var fight = new FightScene();
        TestUnit hero = fight.Hero();
        Enemy enemy = fight.Enemy(EnemyType.Common, Vector3.Zero, hero);
        // Placed after the enemy exists, because the radius is read from the enemy itself.
        hero.Transform.Position = new Vector3(enemy.AttackRadius + offset, 0f, 0f);

        fight.Run();

        Assert.Equal(expected, enemy.CurrentState);
    }

    [Fact]
    public void Moving_enemy_walks_to_the_hero_and_swings_through_its_walk_cycle()
    {
        using var fight = new FightScene();
        TestUnit hero = fight.Hero(new Vector3(0f, 0f, 12f));
        Enemy enemy = fight.Enemy(EnemyType.Common, Vector3.Zero, hero);

        EnemyAnimator animator = enemy.AnimatorController!;
        // Holds distinct leg rotations, so legs frozen in one pose would leave a single entry
        // however many frames run.
        var strides = new HashSet<Quaternion>();
        for (int i = 0; i < 30; i++)
        {
            fight.Run();
            strides.Add(animator.LeftLeg!.LocalRotation);
        }

        Assert.Equal(EnemyState.Moving, enemy.CurrentState);
        Assert.True(enemy.Transform.Position.Z > 0.5f, "The enemy did not walk toward the hero.");
        Assert.True(animator.GetFloat(EnemyAnimator.SpeedParameter) > 0.5f);

        // Headless as in a window: the walk cycle swings the legs.
        Assert.True(strides.Count > 10, "The legs did not swing.");
    }

    [Fact]
    public void Attack_clip_hits_once_at_its_hit_time_then_attacks_again_while_the_hero_stays_in_reach()
    {
        using var fight = new FightScene();
        TestUnit hero = fight.Hero(new Vector3(1f, 0f, 0f));
        Enemy enemy = fight.Enemy(EnemyType.Common, Vector3.Zero, hero, new EnemyParameters(30f, 7f, 1f, 1f));
        AttackClip clip = enemy.AnimatorController!.Clip;

        // This first frame only enters the attack and triggers the clip; the frames counted below
        // start from it.
        fight.Run();
        Assert.Equal(EnemyState.Attacking, enemy.CurrentState);

        // A frame short of the hit time (the clip counts from the frame of the trigger): no hit yet.
        int beforeHit = (int)(clip.HitTime / FightScene.Frame) - 2;
        fight.Run(beforeHit);
        Assert.Empty(hero.Hits);

        // Were the hit time 20.4 frames, the cast would give 20 and the run above 18 frames. These
        // three more make 21, just past the hit.
        fight.Run(3);
        Assert.Equal([7f], hero.Hits);

        // The rest of the first clip and a whole second one (its hit comes a clip length after the first):
        // exactly one more hit, the third clip's hit still ahead.
        int window = (int)MathF.Ceiling(((2f * clip.Length) - clip.HitTime) / (float)FightScene.Frame);
        // The hits lie at HitTime, at Length + HitTime and at twice Length + HitTime. Starting
        // just after the first, this window ends close to twice Length, so it holds the second and
        // stops before the third.
        fight.Run(window);
        Assert.Equal([7f, 7f], hero.Hits);
    }

    [Fact]
    public void Enemy_goes_back_to_moving_when_the_clip_ends_and_the_hero_has_left()
    {
        using var fight = new FightScene();
        TestUnit hero = fight.Hero(new Vector3(1f, 0f, 0f));
        Enemy enemy = fight.Enemy(EnemyType.Common, Vector3.Zero, hero);
        fight.Run();
        // The hero leaves while the attack is under way; the distance is now 15, far out of reach.
        hero.Transform.Position = new Vector3(15f, 0f, 0f);

        // The whole clip is run, plus three frames for the rounded-down count and for the state
        // change itself.
        fight.Run((int)(enemy.AnimatorController!.Clip.Length / FightScene.Frame) + 3);

        Assert.Equal(EnemyState.Moving, enemy.CurrentState);
    }

    [Fact]
    public void When_the_hero_dies_an_enemy_in_reach_still_starts_its_attack_and_one_farther_walks_on_as_idle()
    {
        using var fight = new FightScene();
        TestUnit hero = fight.Hero(new Vector3(0f, 0f, 0f));
        Enemy near = fight.Enemy(EnemyType.Common, new Vector3(1f, 0f, 0f), hero);
        Enemy far = fight.Enemy(EnemyType.Common, new Vector3(0f, 0f, 15f), hero);
        // The hero is dead before any enemy has updated, so both make their first decision with a
        // dead target and only their distance differs.
        hero.Dead = true;

        fight.Run();

        Assert.Equal(EnemyState.Attacking, near.CurrentState);
        Assert.True(near.AnimatorController!.IsPlayingAttack);
        Assert.Equal(EnemyState.Idle, far.CurrentState);
        Assert.False(far.PathAgent!.IsStopped, "The Idle entry stops the agent, then the same update sends it on.");
        Assert.Equal(hero.GetPosition(), far.PathAgent.Destination);
    }

    [Fact]
    public void A_blow_that_kills_the_hero_is_seen_by_the_enemies_stepped_after_it_in_the_same_frame()
    {
        using var fight = new FightScene();
        // This hero dies inside TakeDamage, so its state changes between the updates of two
        // enemies, which a flag set between frames cannot show.
        MortalUnit hero = MortalUnit.Create(fight.Scene);

        // Units update in the order they were set up: the striker, then the walker.
        Enemy striker = fight.Enemy(EnemyType.Common, new Vector3(1f, 0f, 0f), hero);
        Enemy walker = fight.Enemy(EnemyType.Common, new Vector3(0f, 0f, 15f), hero);
        // While the hero lives the walker must not be idle. The limit of 300 frames makes a blow
        // that never lands fail the check below instead of looping forever.
        for (int i = 0; i < 300 && !hero.IsDead(); i++)
        {
            Assert.NotEqual(EnemyState.Idle, walker.CurrentState);
            fight.Run();
        }

        Assert.True(hero.IsDead(), "The striker's blow never landed.");
        // No frame runs after the blow. The striker had already chosen its state, while the
        // walker, updated later in that same frame, saw the hero dead. Creating them in the
        // opposite order would break this.
        Assert.Equal(EnemyState.Attacking, striker.CurrentState);
        Assert.Equal(EnemyState.Idle, walker.CurrentState);
    }

    [Fact]
    public void Attacking_enemy_turns_idle_when_the_hero_dies()
    {
        using var fight = new FightScene();
        TestUnit hero = fight.Hero(new Vector3(1f, 0f, 0f));
        Enemy enemy = fight.Enemy(EnemyType.Common, Vector3.Zero, hero);
        fight.Run();
        Assert.Equal(EnemyState.Attacking, enemy.CurrentState);

        hero.Dead = true;
        fight.Run();

        Assert.Equal(EnemyState.Idle, enemy.CurrentState);
        // The agent stays stopped here, unlike that of the distant enemy that turns idle with the
        // hero out of reach.
        Assert.True(enemy.PathAgent!.IsStopped);
    }

    [Fact]
    public void Switching_to_an_unknown_state_fails_naming_the_argument()
    {
        using var fight = new FightScene();
        Enemy enemy = fight.Enemy(EnemyType.Common, Vector3.Zero, fight.Hero(new Vector3(9f, 0f, 0f)));

        // A C# enum variable can hold any number of its underlying type, so the cast compiles and
        // the method has to reject the value itself.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => enemy.SwitchState((EnemyState)7));
        Assert.Equal("state", error.ParamName);
    }

    /// <summary>A hero that dies from its first hit.</summary>
    private sealed class MortalUnit : Component, IUnit
    {
        private bool _dead;

        public static MortalUnit Create(Scene scene) => scene.CreateObject("MortalHero").AddComponent<MortalUnit>();

        public float GetDamage() => 1f;

        /// <summary>
        /// The amount is ignored, so the test does not depend on the striker's attack value.
        /// </summary>
        public void TakeDamage(float damage) => _dead = true;

        public void TakeCriticalDamage(float damage) => _dead = true;

        public IUnit? GetTarget() => null;

        public IUnit? GetRandomEnemy() => null;

        public Transform GetUnitTransform() => Transform;

        public Vector3 GetPosition() => Transform.Position;

        public Vector3 GetChestPosition() => Transform.Position + Vector3.UnitY;

        public bool IsDead() => _dead;

        /// <summary>
        /// Does nothing, so a call to it cannot keep this hero alive.
        /// </summary>
        public void SetImmortal(bool isImmortal)
        {
        }
    }
}
