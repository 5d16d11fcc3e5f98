/*
 * Walks agents across small test arenas and checks where they end up, how far they stay from props
 * and each other, and what a frame costs. Each test creates its own host, lays out that host's
 * NavSurface if it needs ground, spawns through Agent, sets destinations and then advances the
 * simulation. RunFrame and Run step the whole host at 1/60 s, while the allocation tests call Tick
 * on the NavAgentSystem directly so that navigation alone is counted. The crowd tests in the same
 * namespace spawn through Agent too, so a change to its defaults reaches them.
 */
using System.Numerics;
using Brisvane.Engine.Navigation;

namespace Brisvane.Engine.Tests.Navigation;

public sealed class NavAgentTests
{
    /// <summary>
    /// WallDistance repeats half of these sizes as the literals 0.5 and 6, so the two must change
    /// together.
    /// </summary>
    private static readonly Vector3 WallSize = new(1, 1, 12);

    /// <summary>
    /// The floor reaches 12 m from the centre and the wall 6 m, which leaves 6 m open beyond either
    /// end: a straight line across is blocked but a detour exists.
    /// </summary>
    private static NavSurface WalledArena(GameHost host)
    {
        NavSurface s = NavSurface.For(host);
        s.AddFloor(Vector3.Zero, 24, 24);
        s.AddBoxObstacle(Vector3.Zero, WallSize);
        return s;
    }

    /// <summary>Distance from the wall's footprint (a 1 x 12 box at the origin) in the floor plane.</summary>
    private static float WallDistance(Vector3 p)
    {
        // Clamping each axis at zero makes points beside a face measure straight to it and points
        // past a corner measure diagonally. (-2, 0, 8) gives dx 1.5 and dz 2, so 2.5; a point
        // inside the footprint gives 0 and fails the radius check.
        float dx = MathF.Max(MathF.Abs(p.X) - 0.5f, 0);
        float dz = MathF.Max(MathF.Abs(p.Z) - 6f, 0);
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    /// <summary>
    /// Places the object before the NavAgent component is added, then sets speed and radius on the
    /// live component. The radius default of 0.5 is the figure behind the expected positions 6.5
    /// and 3.5 in the prop tests below.
    /// </summary>
    internal static NavAgent Agent(GameHost host, Vector3 position, float speed = 4f, float radius = 0.5f, string name = "agent")
    {
        SceneObject obj = host.ActiveScene.CreateObject(name);
        obj.Transform.Position = position;
        NavAgent agent = obj.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.Radius = radius;
        return agent;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void Agents_walk_around_a_wall_to_their_destination_without_entering_it(int count)
    {
        // One agent plans its own route; a group shares a flow field.
        using GameHost host = TestHost.Create();
        WalledArena(host);
        var agents = new List<NavAgent>();
        for (int i = 0; i < count; i++)
        {
            // Integer division forms rows of four: x runs from -5 to -8 and z steps by 1.5, so
            // agent 11 starts at (-8, 0, 1). Neighbours in a row are 1 m apart, exactly touching
            // at radius 0.5.
            NavAgent a = Agent(host, new Vector3(-5 - (i % 4), 0, -2 + (i / 4 * 1.5f)), name: $"a{i}");
            a.Destination = new Vector3(6, 0, 0);
            a.StoppingDistance = 0.1f;
            agents.Add(a);
        }

        NavAgentSystem system = NavAgentSystem.For(host);
        // The detour is roughly 16 m, about 4 s at speed 4, so 20 s leaves a crowd ample time to
        // squeeze round the wall. Checking inside the loop catches a brief cut through the wall
        // that the final position would hide.
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            host.RunFrame(TestHost.Frame);
            foreach (NavAgent a in agents)
            {
                Assert.True(WallDistance(a.Transform.Position) >= a.Radius - 0.01f, $"frame {frame}: {a.SceneObject.Name} at {a.Transform.Position} is inside the wall");
                Assert.True(a.Velocity.Length() <= a.Speed + 1e-3f);
            }
        }

        // One agent can reach the point itself, but twelve discs of radius 0.5 cover as much area
        // as a single disc of radius 1.73, hence the looser 3 m for the group. The wall's far face
        // is 5.5 m from the destination, so being within 3 m also proves that an agent got round.
        if (count == 1)
        {
            Assert.True(Vector3.Distance(agents[0].Transform.Position, new Vector3(6, 0, 0)) < 0.2f, $"ended at {agents[0].Transform.Position}");
            // The counters show which mechanism did the routing: a path search for the lone agent
            // here, a shared field for the group below.
            Assert.True(system.PathSearchCount > 0);
            Assert.True(agents[0].HasArrived);
        }
        else
        {
            // A crowd cannot all stand on the point; they gather round it, on the far side of the wall.
            Assert.All(agents, a => Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(6, 0, 0)) < 3f, $"{a.SceneObject.Name} ended at {a.Transform.Position}"));
            Assert.True(system.FieldBuildCount > 0);
        }
    }

    [Fact]
    public void Agents_chasing_one_target_keep_apart_go_around_props_and_settle_without_jitter()
    {
        using GameHost host = TestHost.Create();
        NavSurface s = NavSurface.For(host);
        s.AddFloor(Vector3.Zero, 40, 40);
        var props = new List<(Vector3 Center, float Radius)>();
        for (int i = 0; i < 6; i++)
        {
            // Props sit at x = -10, -6, -2, 2, 6, 10, alternating between z = 6 and z = -6. The
            // target's circle of radius 6 runs through the ones at (-2, 6) and (2, -6), so for a
            // while the chased point lies inside a prop.
            var c = new Vector3(-10 + (i * 4), 0, (i % 2 == 0) ? 6 : -6);
            s.AddCircleObstacle(c, 1.2f);
            props.Add((c, 1.2f));
        }

        var random = new SeededRandom(11);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 80; i++)
        {
            agents.Add(Agent(host, new Vector3(random.Range(-18f, 18f), 0, random.Range(-18f, 18f)), speed: random.Range(2.5f, 4f), radius: 0.4f, name: $"z{i}"));
        }

        Vector3 target = Vector3.Zero;
        // Both arrays run parallel to agents by index: the previous checked position, and the path
        // length summed over the final two seconds.
        var last = new Vector3[agents.Count];
        var travelled = new float[agents.Count];
        const int Frames = 60 * 25;
        for (int frame = 0; frame < Frames; frame++)
        {
            // The target circles for 15 s, then stands still.
            double t = frame / 60.0;
            // At 0.5 rad/s the target turns 7.5 rad in 15 s, a little more than a full circle, and
            // rests near (2.1, 0, 5.6), clear of the props.
            if (t < 15)
            {
                target = new Vector3((float)(6 * Math.Cos(t * 0.5)), 0, (float)(6 * Math.Sin(t * 0.5)));
            }

            foreach (NavAgent a in agents)
            {
                // Agents within 1.5 m are stopped and keep the destination they had; the others
                // are sent to the target's current position, so an agent left behind starts
                // walking again.
                bool close = MathUtil.FlatDistance(a.Transform.Position, target) < 1.5f;
                a.IsStopped = close;
                if (!close)
                {
                    a.Destination = target;
                }
            }

            host.RunFrame(TestHost.Frame);
            // Random spawn points may overlap each other or a prop, so the crowd gets half a
            // second to be pushed apart before distances count.
            if (frame < 30)
            {
                continue;
            }

            for (int i = 0; i < agents.Count; i++)
            {
                Vector3 p = agents[i].Transform.Position;
                foreach (var (center, radius) in props)
                {
                    // The 0.4 is the radius given to the agents above, so the limit is 1.2 + 0.4 -
                    // 0.01 = 1.59 m from a prop's centre.
                    Assert.True(MathUtil.FlatDistance(p, center) >= radius + 0.4f - 0.01f, $"frame {frame}: {agents[i].SceneObject.Name} inside a prop");
                }

                for (int j = i + 1; j < agents.Count; j++)
                {
                    float d = MathUtil.FlatDistance(p, agents[j].Transform.Position);
                    // Two agents of radius 0.4 touch at 0.8 m; the limit of 0.68 m lets a crowd
                    // press 15 % into that distance.
                    Assert.True(d >= 0.8f * 0.85f, $"frame {frame}: agents {i} and {j} are {d:F2} apart");
                }

                // Of 1500 frames the target stands still from frame 900, so the crowd has 8 s to
                // settle before movement is summed over frames 1380 to 1499.
                if (frame >= Frames - 120)
                {
                    travelled[i] += Vector3.Distance(p, last[i]);
                }

                // Stored after the sum and on every checked frame, so the first summed step is
                // measured from frame 1379 and not from the array's initial zero.
                last[i] = p;
            }
        }

        // Settled round a still target: over the last two seconds nobody shuffles more than a little.
        float mean = travelled.Average();
        // The mean catches a crowd that trembles as a whole, the maximum a single agent that keeps
        // circling. Summing path length matters because jitter that returns to its starting point
        // would leave no net displacement.
        Assert.True(mean < 0.3f, $"mean shuffle {mean:F2} m");
        Assert.True(travelled.Max() < 1.5f, $"max shuffle {travelled.Max():F2} m");
        Assert.True(agents.Count(a => MathUtil.FlatDistance(a.Transform.Position, target) < 8f) > 60);
    }

    [Fact]
    public void Stopping_brakes_and_holds_the_agent_and_resuming_walks_on_to_the_kept_destination()
    {
        using GameHost host = TestHost.Create();
        NavSurface.For(host).AddFloor(Vector3.Zero, 40, 40);
        NavAgent a = Agent(host, new Vector3(-15, 0, 0));
        // Reaching speed 4 at this rate takes about 0.2 s, well inside the 60 frames run before
        // the speed is checked.
        a.Acceleration = 20;
        a.Destination = new Vector3(15, 0, 0);
        host.Run(60);
        Assert.Equal(4f, a.Velocity.Length(), 0.01f);

        a.IsStopped = true;
        host.Run(30);
        Assert.Equal(0f, a.Velocity.Length(), 1e-4f);
        Vector3 held = a.Transform.Position;
        host.Run(60);
        // Exact equality on purpose: a held agent may not creep by even a rounding step over 60
        // frames.
        Assert.Equal(held, a.Transform.Position);
        Assert.True(a.HasDestination);

        a.IsStopped = false;
        // The full crossing is 30 m, 7.5 s at speed 4, so 10 s is enough wherever the agent was
        // held. No destination is set again, which makes arrival depend on the kept one.
        host.Run(60 * 10);
        Assert.True(a.HasArrived);
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(15, 0, 0)) < 0.1f);
        Assert.Equal(0f, a.RemainingDistance, 0.1f);

        // Facing follows the travel direction (+x).
        Assert.True(Vector3.Dot(a.Transform.Forward, Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void Warping_or_moving_the_transform_places_the_agent_on_the_nearest_walkable_point()
    {
        using GameHost host = TestHost.Create();
        NavSurface s = NavSurface.For(host);
        s.AddFloor(Vector3.Zero, 20, 20);
        s.AddCircleObstacle(new Vector3(5, 0, 5), 1f);
        NavAgent a = Agent(host, Vector3.Zero);
        a.Destination = new Vector3(-8, 0, 0);
        // Gets the agent moving first, so that the zero velocity expected after Warp is a real
        // change.
        host.Run(20);

        // The point lies 0.2 from the prop's centre along +z. The nearest walkable point is pushed
        // out the same way to prop radius plus agent radius, 1 + 0.5, giving z = 6.5.
        Assert.True(a.Warp(new Vector3(5, 0, 5.2f)));
        Assert.Equal(new Vector3(5, 0, 6.5f), a.Transform.Position);
        Assert.Equal(Vector3.Zero, a.Velocity);

        // Someone else moves the transform (a dash): the agent goes on from there.
        a.Transform.Position = new Vector3(8, 0, -8);
        // One frame at speed 4 covers at most 0.067 m, so the 0.1 tolerance accepts a normal step
        // from the new place but not a snap back to the old one.
        host.RunFrame(TestHost.Frame);
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(8, 0, -8)) < 0.1f);
        // From (8, -8) to the destination set before the warp is 17.9 m, about 4.5 s of walking.
        host.Run(60 * 6);
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(-8, 0, 0)) < 0.2f);

        // The floor ends 10 m from the centre, far from this point, so Warp reports failure and
        // leaves the agent off the surface.
        Assert.False(a.Warp(new Vector3(40, 0, 40)));
        Assert.False(a.IsOnSurface);
    }

    [Fact]
    public void A_destination_inside_a_prop_is_walked_to_its_nearest_walkable_point()
    {
        using GameHost host = TestHost.Create();
        NavSurface s = NavSurface.For(host);
        s.AddFloor(Vector3.Zero, 20, 20);
        s.AddCircleObstacle(new Vector3(5, 0, 0), 1f);
        NavAgent a = Agent(host, new Vector3(-5, 0, 0));
        a.Destination = new Vector3(4.6f, 0, 0.1f);
        host.Run(60 * 6);

        // The walkable point nearest (4.6, 0.1) is 1.5 from the prop's centre, on the agent's side.
        Vector3 expected = new Vector3(5, 0, 0) + (Vector3.Normalize(new Vector3(-0.4f, 0, 0.1f)) * 1.5f);
        // Normalizing (-0.4, 0.1) and scaling to 1.5 puts the expected end at about (3.54, 0,
        // 0.36).
        Assert.True(Vector3.Distance(a.Transform.Position, expected) < 0.15f, $"ended at {a.Transform.Position}");
    }

    [Fact]
    public void Without_a_surface_agents_move_freely_and_keep_their_height()
    {
        using GameHost host = TestHost.Create();
        NavAgent a = Agent(host, new Vector3(0, 2, 0));
        a.Destination = new Vector3(3, 0, 4);
        host.Run(60 * 3);
        // The flat distance is 5 m, 1.25 s at speed 4. The destination's height of 0 is ignored:
        // the agent ends at its own y = 2.
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(3, 2, 4)) < 0.1f);
        a.ResetPath();
        Assert.False(a.HasDestination);
        Assert.Equal(0f, a.RemainingDistance);
    }

    [Fact]
    public void Path_searches_stay_within_the_budget_per_frame()
    {
        using GameHost host = TestHost.Create();
        WalledArena(host);
        NavAgentSystem system = NavAgentSystem.For(host);
        system.MaxPathSearchesPerFrame = 2;
        // Keeps the group from sharing a flow field, so each of the ten agents needs a path search
        // of its own and the budget is what limits them.
        system.SharedFieldThreshold = int.MaxValue;
        for (int i = 0; i < 10; i++)
        {
            // Every start and destination lie on opposite sides of the wall, and the straight
            // lines between them cross it, so none can be walked without a search.
            Agent(host, new Vector3(-6, 0, -5 + i), name: $"a{i}").Destination = new Vector3(6 + (i * 0.5f), 0, 0);
        }

        int before = system.PathSearchCount;
        host.RunFrame(TestHost.Frame);
        Assert.Equal(2, system.PathSearchCount - before);
        host.Run(5);
        // Six frames allow twelve searches, yet ten is expected exactly: nobody waits beyond its
        // turn and nobody searches twice.
        Assert.Equal(10, system.PathSearchCount - before);
    }

    [Fact]
    public void Agents_moving_every_frame_allocate_nothing_once_warm()
    {
        using GameHost host = TestHost.Create();
        NavSurface s = NavSurface.For(host);
        s.AddFloor(Vector3.Zero, 40, 40);
        for (int i = 0; i < 8; i++)
        {
            // A row of boxes, each turned 20 degrees further than the last, stands between the
            // spawn area (z from 0 to 18) and the target (z from -12 to -4), so the crowd has to
            // route through it.
            s.AddBoxObstacle(new Vector3(-12 + (i * 3.5f), 0, 4), new Vector3(1.5f, 1, 3), i * 20);
        }

        var random = new SeededRandom(2);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 150; i++)
        {
            agents.Add(Agent(host, new Vector3(random.Range(-18f, 18f), 0, random.Range(0f, 18f)), radius: 0.4f, name: $"z{i}"));
        }

        NavAgentSystem system = NavAgentSystem.For(host);
        // Takes a starting index so that the counted run continues the target's path where the
        // warm-up left it, without a jump that would change the work being measured.
        void Frames(int from, int count)
        {
            for (int f = from; f < from + count; f++)
            {
                var target = new Vector3(8 * MathF.Cos(f * 0.01f), 0, -8 + (4 * MathF.Sin(f * 0.01f)));
                for (int i = 0; i < agents.Count; i++)
                {
                    agents[i].Destination = target;
                }

                system.Tick(host.Time);
            }
        }

        host.RunFrame(TestHost.Frame);
        // Lets buffers grow to their working size before counting. The counter covers the calling
        // thread, and the expected difference is exactly zero bytes.
        Frames(0, 1200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(1200, 600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_crowd_that_first_meets_a_wall_shares_a_field_without_allocating()
    {
        // Nothing routed yet: the first cluster, its field build and the first detours all happen while counted.
        using GameHost host = TestHost.Create();
        WalledArena(host);
        NavAgentSystem system = NavAgentSystem.For(host);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 12; i++)
        {
            agents.Add(Agent(host, new Vector3(-6, 0, -3 + (i * 0.6f)), radius: 0.3f, name: $"z{i}"));
        }

        // Runs before destinations exist, so start-up costs are paid outside the count while the
        // routing itself is still untouched.
        host.RunFrame(TestHost.Frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 300; frame++)
        {
            foreach (NavAgent a in agents)
            {
                a.Destination = new Vector3(6, 0, 0);
            }

            system.Tick(host.Time);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without this the zero above could mean merely that nothing was routed.
        Assert.True(system.FieldBuildCount > 0, "the crowd never shared a field");
    }

    [Fact]
    public void Each_agent_keeps_its_own_settings_and_motion_when_others_leave_or_it_is_disabled()
    {
        using GameHost host = TestHost.Create();
        NavSurface.For(host).AddFloor(Vector3.Zero, 40, 40);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 5; i++)
        {
            // Lanes 4 m apart keep the agents out of each other's way, and speeds 1 to 5 differ so
            // that a mixed-up slot shows in the values.
            NavAgent a = Agent(host, new Vector3(-15, 0, -8 + (i * 4)), speed: 1 + i, name: $"a{i}");
            a.Destination = new Vector3(15, 0, -8 + (i * 4));
            agents.Add(a);
        }

        host.Run(30);

        // The first leaves: the last takes its slot and must keep its own state.
        Vector3 lastVelocity = agents[4].Velocity;
        // The checks that follow run before another frame, so the state must survive the removal
        // itself and not be rebuilt by a later step.
        agents[0].Enabled = false;
        Assert.Equal(lastVelocity, agents[4].Velocity);
        Assert.Equal(5f, agents[4].Speed);
        Assert.Equal(new Vector3(15, 0, 8), agents[4].Destination);

        // A disabled agent keeps what it is given and walks with it once enabled again.
        agents[0].Speed = 6;
        agents[0].Destination = new Vector3(0, 0, 15);
        Vector3 parked = agents[0].Transform.Position;
        host.Run(30);
        Assert.Equal(parked, agents[0].Transform.Position);
        // The speed and destination given while disabled have to be in effect now; the new goal
        // takes this agent across the other lanes.
        agents[0].Enabled = true;
        Assert.Equal(6f, agents[0].Speed);
        // The slowest remaining agent has speed 2 and 30 m to go, 15 s; with the two earlier half
        // seconds it gets 17 s.
        host.Run(60 * 16);
        for (int i = 1; i < 5; i++)
        {
            Assert.True(Vector3.Distance(agents[i].Transform.Position, new Vector3(15, 0, -8 + (i * 4))) < 0.2f, $"{agents[i].SceneObject.Name} at {agents[i].Transform.Position}");
            Assert.Equal(1f + i, agents[i].Speed);
        }

        Assert.True(Vector3.Distance(agents[0].Transform.Position, new Vector3(0, 0, 15)) < 0.2f, $"a0 at {agents[0].Transform.Position}");
    }

    [Fact]
    public void A_prop_dropped_onto_the_destination_moves_the_end_of_the_walk_to_its_nearest_walkable_point()
    {
        using GameHost host = TestHost.Create();
        NavSurface s = NavSurface.For(host);
        s.AddFloor(Vector3.Zero, 20, 20);
        NavAgent a = Agent(host, new Vector3(-5, 0, 0));
        a.Destination = new Vector3(4.6f, 0, 0);
        // A third of a second covers at most 1.33 m, so the prop lands while the agent is still on
        // its way.
        host.Run(20);

        // The same destination asked again every frame: the surface change must still reach it.
        s.AddCircleObstacle(new Vector3(5, 0, 0), 1f);
        for (int i = 0; i < 60 * 5; i++)
        {
            a.Destination = new Vector3(4.6f, 0, 0);
            host.RunFrame(TestHost.Frame);
        }

        // The prop's near side is at x = 4, and the agent's radius of 0.5 moves the end of the
        // walk to 3.5.
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(3.5f, 0, 0)) < 0.15f, $"ended at {a.Transform.Position}");
    }

    [Fact]
    public void A_mixed_crowd_of_small_wide_and_boss_sized_agents_keeps_apart_around_a_target()
    {
        using GameHost host = TestHost.Create();
        NavSurface.For(host).AddFloor(Vector3.Zero, 40, 40);
        var random = new SeededRandom(7);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 69; i++)
        {
            // Sixty small agents, eight wide ones and a single boss, so small, wide and boss sizes
            // can meet in the same crush.
            float radius = i < 60 ? 0.4f : i < 68 ? 0.7f : 1.1f;
            agents.Add(Agent(host, new Vector3(random.Range(-18f, 18f), 0, random.Range(-18f, 18f)), speed: random.Range(2.5f, 4f), radius: radius, name: $"m{i}"));
        }

        int worstFrame = -1;
        float worst = float.MaxValue;
        for (int frame = 0; frame < 60 * 15; frame++)
        {
            foreach (NavAgent a in agents)
            {
                // Nobody is stopped near the goal, unlike in the chase test, so the pressure
                // toward the point lasts for the whole run.
                a.Destination = new Vector3(3, 0, -2);
            }

            host.RunFrame(TestHost.Frame);
            if (frame < 30)
            {
                continue;
            }

            for (int i = 0; i < agents.Count; i++)
            {
                for (int j = i + 1; j < agents.Count; j++)
                {
                    // Dividing by the summed radii makes sizes comparable: 1 is touching for any
                    // pair. A boss and a small agent touch at 1.5 m, so the 0.85 limit lets them
                    // come to 1.275 m.
                    float ratio = MathUtil.FlatDistance(agents[i].Transform.Position, agents[j].Transform.Position) / (agents[i].Radius + agents[j].Radius);
                    if (ratio < worst)
                    {
                        // The worst pair is kept and asserted once after the loop, so a failure
                        // reports the deepest overlap and its frame, not merely the first one
                        // found.
                        worst = ratio;
                        worstFrame = frame;
                    }
                }
            }
        }

        // All pressing toward one point: overlaps stay small, whichever sizes meet.
        Assert.True(worst >= 0.85f, $"closest pair at {worst:P0} of touching, frame {worstFrame}");
    }
}
