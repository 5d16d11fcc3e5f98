using System.Numerics;
using Brisvane.Engine.Navigation;

namespace Brisvane.Engine.Tests.Navigation;

/// <summary>A crowd's step depends on nothing but its inputs, and each agent's avoidance stays its own as agents come and go.</summary>
public sealed class CrowdConsistencyTests
{
    private static (GameHost Host, List<NavAgent> Agents) Crowd(ulong seed)
    {
        GameHost host = TestHost.Create(seed);
        NavSurface surface = NavSurface.For(host);
        surface.AddFloor(Vector3.Zero, 40, 40);
        surface.AddCircleObstacle(new Vector3(0, 0, 4), 1.5f);
        surface.AddBoxObstacle(new Vector3(-6, 0, -3), new Vector3(3, 1, 1), 30f);
        surface.AddBoxObstacle(new Vector3(8, 0, 0), new Vector3(1, 1, 12));
        var random = new SeededRandom(seed);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 150; i++)
        {
            // A few boss-sized ones among them, so the wide agents' search runs too.
            float radius = i % 17 == 0 ? 1.1f : random.Range(0.3f, 0.6f);
            var at = new Vector3(random.Range(-18f, 18f), 0, random.Range(-18f, 18f));
            agents.Add(NavAgentTests.Agent(host, at, speed: random.Range(2.5f, 4f), radius: radius, name: $"z{i}"));
        }

        return (host, agents);
    }

    /// <summary>A fight's worth of chasing, stopping, dying and spawning, the same in every run.</summary>
    private static void Play(GameHost host, List<NavAgent> agents, int frame)
    {
        float t = frame / 60f;
        var hero = new Vector3(12 * MathF.Cos(t * 0.3f), 0, 12 * MathF.Sin(t * 0.3f));
        for (int i = 0; i < agents.Count; i++)
        {
            NavAgent a = agents[i];
            bool close = MathUtil.FlatDistance(a.Transform.Position, hero) < 1.5f;
            a.IsStopped = close || (i % 11 == 0 && frame / 30 % 2 == 0);
            if (!close)
            {
                // Every fifth walks around the wall instead.
                a.Destination = i % 5 == 0 ? new Vector3(14, 0, 0) : hero;
            }
        }

        if (frame % 7 == 3)
        {
            NavAgent toggled = agents[frame * 13 % agents.Count];
            toggled.Enabled = !toggled.Enabled;
        }

        if (frame % 50 == 25)
        {
            NavAgent spawned = NavAgentTests.Agent(host, new Vector3(-15, 0, 15), radius: 0.4f, name: $"s{frame}");
            spawned.Destination = hero;
            agents.Add(spawned);
        }

        host.RunFrame(TestHost.Frame);
    }

    [Fact]
    public void The_same_seed_walks_the_same_paths_bit_for_bit()
    {
        var (firstHost, first) = Crowd(seed: 4);
        var (secondHost, second) = Crowd(seed: 4);
        using (firstHost)
        using (secondHost)
        {
            for (int frame = 0; frame < 600; frame++)
            {
                Play(firstHost, first, frame);
                Play(secondHost, second, frame);
            }

            Assert.Equal(first.Count, second.Count);
            float spread = 0;
            for (int i = 0; i < first.Count; i++)
            {
                Assert.Equal(first[i].Transform.Position, second[i].Transform.Position);
                Assert.Equal(first[i].Transform.Rotation, second[i].Transform.Rotation);
                Assert.Equal(first[i].Velocity, second[i].Velocity);
                spread += MathUtil.FlatDistance(first[i].Transform.Position, Vector3.Zero);
            }

            // They walked and crowded, so the comparison covers real work.
            Assert.InRange(spread / first.Count, 2f, 16f);
        }
    }

    public enum SlotChange
    {
        /// <summary>The last agent takes the slot of one that left.</summary>
        LastMovesIntoTheLeaversSlot,

        /// <summary>A newcomer takes the slot an agent just left.</summary>
        NewcomerTakesAFreedSlot,
    }

    [Theory]
    [InlineData(SlotChange.LastMovesIntoTheLeaversSlot)]
    [InlineData(SlotChange.NewcomerTakesAFreedSlot)]
    public void Between_two_searches_each_agent_is_pushed_only_by_its_own_neighbours(SlotChange change)
    {
        using GameHost host = TestHost.Create();
        NavSurface.For(host).AddFloor(Vector3.Zero, 40, 40);

        // Two overlapping pairs far apart: the first is pushed apart along Z, the second along X.
        NavAgent a0 = NavAgentTests.Agent(host, new Vector3(10, 0, 0), radius: 0.4f);
        NavAgentTests.Agent(host, new Vector3(10, 0, 0.5f), radius: 0.4f);
        NavAgentTests.Agent(host, new Vector3(-10, 0, 0), radius: 0.4f);
        NavAgent b1 = NavAgentTests.Agent(host, new Vector3(-10.5f, 0, 0), radius: 0.4f);

        // This frame searches; the next one steps on its answer.
        host.RunFrame(TestHost.Frame);
        if (change == SlotChange.LastMovesIntoTheLeaversSlot)
        {
            Vector3 before = b1.Transform.Position;
            a0.SceneObject.SetActive(false);
            host.RunFrame(TestHost.Frame);

            Vector3 after = b1.Transform.Position;
            Assert.True(after.X < before.X - 1e-4f, $"pushed away from its partner along X: {before} -> {after}");
            Assert.Equal(before.Z, after.Z, 5);
        }
        else
        {
            // The leaver was the last one, still overlapping its partner; the newcomer stands alone.
            b1.SceneObject.SetActive(false);
            var alone = new Vector3(0, 0, -12);
            NavAgent newcomer = NavAgentTests.Agent(host, alone, radius: 0.4f, name: "newcomer");
            host.RunFrame(TestHost.Frame);
            Assert.Equal(alone, newcomer.Transform.Position);
            Assert.Equal(Vector3.Zero, newcomer.Velocity);
        }
    }
}
