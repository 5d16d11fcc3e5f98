/*
 * Checks how the hero chooses between running to an enemy, standing, backing off and returning
 * from the edge, and how a joystick overrides that choice. Each test places a hero and usually one
 * enemy whose own state machine is off, so the distance between them changes through the hero
 * alone. Frames are then run and CurrentState is compared, either directly or through Record,
 * which lists the changes. The state machine needs an enemy in play to move on, which is why even
 * the edge test adds one.
 */
using System.Numerics;
using Brisvane.Enemys;
using Brisvane.Engine.UI;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Player;
using Brisvane.StateMachine.Players;

namespace Brisvane.Game.Tests.Player;

[Collection("Statics")]
public sealed class PlayerMovementTests
{
    [Fact]
    public void Without_enemies_the_hero_keeps_its_state_and_stays_put()
    {
        using var fight = new FightScene(economy: false);
        var container = new EnemyContainer();
        PlayerController hero = fight.MakeHero(container, position: new Vector3(2f, 0f, 1f));
        Assert.Equal(PlayerState.RunningToEnemy, hero.CurrentState);

        // Two seconds of frames. RunningToEnemy is the starting state, and with nobody to run to
        // it must neither change nor move the hero.
        fight.Run(120);

        Assert.Equal(PlayerState.RunningToEnemy, hero.CurrentState);
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 1f), hero.GetPosition()) < 0.01f);
    }

    [Fact]
    public void Enemy_exactly_at_danger_range_stops_the_hero_and_the_pause_then_sends_it_back_toward_the_enemy()
    {
        using var fight = new FightScene(economy: false);
        var container = new EnemyContainer();
        PlayerController hero = fight.MakeHero(container);
        // The hero stands at the origin, so this enemy is exactly Range away: the boundary itself
        // already counts as close enough to stop.
        fight.StillEnemy(container, new Vector3(hero.Range, 0f, 0f), hero);

        // 200 frames are about 3.3 s, enough for the longest pause of 2 s and the short run that
        // follows. The test fixes the first three changes and leaves open what comes later.
        List<PlayerState> states = Record(fight, hero, 200);

        Assert.Equal([PlayerState.Stand, PlayerState.RunningToEnemy, PlayerState.Stand], states.Take(3));
    }

    [Fact]
    public void Standing_pause_does_not_run_down_while_no_enemy_is_in_play()
    {
        using var fight = new FightScene(economy: false);
        var container = new EnemyContainer();
        PlayerController hero = fight.MakeHero(container);
        Enemy enemy = fight.StillEnemy(container, new Vector3(hero.Range, 0f, 0f), hero);
        fight.Run();
        Assert.Equal(PlayerState.Stand, hero.CurrentState);

        // With the enemy gone the hero gets 5 s, more than twice the longest pause. If the timer
        // kept running, the hero would have left Stand by the end.
        enemy.DestroyEnemy();
        fight.Run(60 * 5);

        // The longest pause is 2 s.
        Assert.Equal(PlayerState.Stand, hero.CurrentState);
    }

    [Fact]
    public void Enemy_too_close_makes_a_standing_hero_back_off_away_from_it_then_stand_again()
    {
        using var fight = new FightScene(economy: false, seed: 11);
        var container = new EnemyContainer();
        PlayerController hero = fight.MakeHero(container);
        Enemy enemy = fight.StillEnemy(container, new Vector3(1.5f, 0f, 0f), hero);

        // Two frames are needed: the first takes the hero from its starting state to Stand, the
        // second finds the enemy at 1.5 too close and turns to backing off.
        fight.Run(2);
        Assert.Equal(PlayerState.RunningFromEnemy, hero.CurrentState);
        Vector3 start = hero.GetPosition();
        fight.Run(20);
        Vector3 moved = hero.GetPosition() - start;
        Vector3 away = start - enemy.Transform.Position;
        Assert.True(moved.Length() > 0.2f, "The hero did not move.");
        // A positive dot product means the movement leads away from the enemy and zero means
        // straight sideways. The small negative margin tolerates a nearly sideways retreat.
        Assert.True(Vector3.Dot(moved, away) >= -0.05f, "The hero backed off toward the enemy.");

        List<PlayerState> states = Record(fight, hero, 130);
        Assert.Equal(PlayerState.Stand, states[0]);
    }

    [Fact]
    public void Hero_beyond_the_roaming_square_runs_to_the_centre_until_within_three_of_it()
    {
        using var fight = new FightScene(economy: false);
        var container = new EnemyContainer();
        PlayerController hero = fight.MakeHero(container, position: new Vector3(20.5f, 0f, 0f));
        // The enemy is 12 away, yet the hero must head for the centre first: being outside the
        // square outranks running to an enemy.
        fight.StillEnemy(container, new Vector3(20.5f, 0f, 12f), hero);

        fight.Run();
        Assert.Equal(PlayerState.RunningFromWall, hero.CurrentState);

        int frames = 0;
        // The limit of 900 frames, 15 s, makes a hero that never arrives fail at the assertion
        // below instead of looping forever.
        while (hero.CurrentState == PlayerState.RunningFromWall && frames < 900)
        {
            fight.Run();
            frames++;
        }

        Assert.Equal(PlayerState.RunningToEnemy, hero.CurrentState);
        // The state changes on the first frame that finds the hero within 3 of the centre, so the
        // distance is a little under 3 by the length of a step; the range leaves room for that.
        Assert.InRange(hero.GetPosition().Length(), 2.5f, 3.1f);
    }

    [Fact]
    public void Held_joystick_sets_the_destination_from_the_hero_every_frame_and_freezes_the_state()
    {
        using var fight = new FightScene(economy: false);
        var container = new EnemyContainer();
        FloatingJoystick joystick = fight.Scene.CreateObject("Joystick").AddComponent<FloatingJoystick>();
        PlayerController hero = fight.MakeHero(container, joystick: joystick);
        fight.StillEnemy(container, new Vector3(2f, 0f, 0f), hero);

        // No UI: full deflection is a tenth of 720 px.
        // The press frame has no deflection yet: the state machine still runs (the enemy is in range: stand).
        var origin = new Vector2(300f, 500f);
        fight.Host.Input.SetPointer(origin, held: true);
        fight.Run();
        Assert.Equal(PlayerState.Stand, hero.CurrentState);
        for (int frame = 0; frame < 30; frame++)
        {
            // Full deflection is 72 px, so an offset of (21.6, 28.8) px reads as (0.3, 0.4).
            // Screen y grows downward and maps to negative z, giving (0.3, 0, -0.4) in the world.
            fight.Host.Input.SetPointer(origin + new Vector2(0.3f * 72f, 0.4f * 72f), held: true);
            // Taken before the frame, because the destination is computed from where the hero
            // stood then, not from where the agent has moved it by the end.
            Vector3 before = hero.GetPosition();
            fight.Run();
            Vector3 expected = before + new Vector3(0.3f, 0f, -0.4f);
            Assert.True(Vector3.Distance(expected, hero.agent!.Destination) < 1e-3f, $"frame {frame}: {hero.agent.Destination} instead of {expected}");
        }

        // Standing this close to an enemy would have sent the hero backing off at once.
        Assert.Equal(PlayerState.Stand, hero.CurrentState);

        // Releasing the pointer hands control back within the same frame, and the enemy at
        // distance 2 at once sends the standing hero away.
        fight.Host.Input.SetPointer(origin, held: false);
        fight.Run();
        Assert.Equal(PlayerState.RunningFromEnemy, hero.CurrentState);
    }

    [Fact]
    public void Unknown_state_is_refused_by_name()
    {
        using var fight = new FightScene(economy: false);
        PlayerController hero = fight.MakeHero(new EnemyContainer());

        // C# lets any integer be cast to an enum, so the refusal has to come from SwitchState
        // itself.
        ArgumentOutOfRangeException e = Assert.Throws<ArgumentOutOfRangeException>(() => hero.SwitchState((PlayerState)9));
        Assert.Equal("state", e.ParamName);
    }

    /// <summary>The states the hero passes through over <paramref name="frames"/> frames, each change once.</summary>
    private static List<PlayerState> Record(FightScene fight, PlayerController hero, int frames)
    {
        // The state held at the start is not in the list, and two changes within one frame would
        // show as one, because the state is read once after each frame.
        var states = new List<PlayerState>();
        PlayerState? last = hero.CurrentState;
        for (int i = 0; i < frames; i++)
        {
            fight.Run();
            if (hero.CurrentState != last)
            {
                last = hero.CurrentState;
                states.Add(last!.Value);
            }
        }

        return states;
    }
}
