using System.Numerics;
using Brisvane.Engine.Navigation;

namespace Brisvane.Engine.Tests.Navigation;

/// <summary>A crowd's neighbour search on the worker thread must steer exactly as the same search on the game thread.</summary>
public sealed class OffThreadAvoidanceTests
{
    private static (GameHost Host, List<NavAgent> Agents) Crowd(bool offThread, int count)
    {
        GameHost host = TestHost.Create();
        NavSurface surface = NavSurface.For(host);
        surface.AddFloor(Vector3.Zero, 40, 40);
        surface.AddCircleObstacle(new Vector3(0, 0, 4), 1.5f);
        surface.AddBoxObstacle(new Vector3(-6, 0, -3), new Vector3(3, 1, 1), 30f);
        NavAgentSystem.For(host).OffThreadNeighbourSearchFrom = offThread ? 0 : int.MaxValue;
        var random = new SeededRandom(3);
        var agents = new List<NavAgent>();
        for (int i = 0; i < count; i++)
        {
            var at = i % 3 == 0
                ? new Vector3(random.Range(-5f, 5f), 0, random.Range(-5f, 5f))
                : new Vector3(random.Range(-18f, 18f), 0, random.Range(-18f, 18f));
            NavAgent agent = NavAgentTests.Agent(host, at, speed: random.Range(2.5f, 4f), radius: random.Range(0.3f, 0.6f), name: $"z{i}");
            var goal = new Vector3(random.Range(-2f, 2f), 0, random.Range(-2f, 2f));

            // Every third one stands in the way: those give way less, so the weights matter too.
            if (i % 3 != 0)
            {
                agent.Destination = goal;
            }

            agents.Add(agent);
        }

        return (host, agents);
    }

    [Fact]
    public void A_crowd_walks_the_same_paths_whichever_thread_searches_its_neighbours()
    {
        var (onHost, onAgents) = Crowd(offThread: false, count: 150);
        var (offHost, offAgents) = Crowd(offThread: true, count: 150);
        using (onHost)
        using (offHost)
        {
            for (int frame = 0; frame < 400; frame++)
            {
                onHost.RunFrame(TestHost.Frame);
                offHost.RunFrame(TestHost.Frame);
            }

            float spread = 0;
            for (int i = 0; i < onAgents.Count; i++)
            {
                // Bit for bit: the same search over the same poses.
                Assert.Equal(onAgents[i].Transform.Position, offAgents[i].Transform.Position);
                spread += MathUtil.FlatDistance(onAgents[i].Transform.Position, Vector3.Zero);
            }

            // They crowded in around the goal and had to keep apart: the search did real work.
            Assert.InRange(spread / onAgents.Count, 0.5f, 8f);
        }
    }

    [Fact]
    public void A_late_worker_is_not_waited_for_and_the_crowd_walks_the_same_paths_as_with_a_prompter_one()
    {
        var (promptHost, promptAgents) = Crowd(offThread: true, count: 120);
        var (lateHost, lateAgents) = Crowd(offThread: true, count: 120);
        NavAgentSystem late = NavAgentSystem.For(lateHost);

        // Every fifth search the worker starts is held up for a few milliseconds: frames run faster than that, so
        // its turn comes while it is still running, and the searches after it find the worker busy.
        int started = 0;
        late.WorkerSearchStarting = () =>
        {
            if (Interlocked.Increment(ref started) % 5 == 0)
            {
                Thread.Sleep(5);
            }
        };

        using (promptHost)
        using (lateHost)
        {
            for (int frame = 0; frame < 400; frame++)
            {
                // Some stop and go every frame, so a search taken over from a late worker must use the poses
                // and weights the worker was handed, not the ones of the frame it runs in.
                for (int i = 0; i < promptAgents.Count; i += 7)
                {
                    bool stop = (frame + (i / 7)) % 2 == 0;
                    promptAgents[i].IsStopped = stop;
                    lateAgents[i].IsStopped = stop;
                }

                promptHost.RunFrame(TestHost.Frame);
                lateHost.RunFrame(TestHost.Frame);
            }

            Assert.True(late.LateSearchCount > 0, "no late search was run on the game thread");
            for (int i = 0; i < promptAgents.Count; i++)
            {
                Assert.Equal(promptAgents[i].Transform.Position, lateAgents[i].Transform.Position);
            }
        }
    }

    [Fact]
    public void A_crowd_growing_while_the_worker_searches_walks_the_same_paths_as_one_searched_here()
    {
        // The prompt worker is held a millisecond at the start of each search, so agents join (and the system makes
        // room for them) while it is still at work; the other worker is always late, so its searches all run here.
        var (promptHost, promptAgents) = Crowd(offThread: true, count: 60);
        var (lateHost, lateAgents) = Crowd(offThread: true, count: 60);
        NavAgentSystem.For(promptHost).WorkerSearchStarting = () => Thread.Sleep(1);
        NavAgentSystem.For(lateHost).WorkerSearchStarting = () => Thread.Sleep(20);
        var random = new SeededRandom(9);
        using (promptHost)
        using (lateHost)
        {
            for (int frame = 0; frame < 180; frame++)
            {
                promptHost.RunFrame(TestHost.Frame);
                lateHost.RunFrame(TestHost.Frame);
                if (frame % 2 == 1 && promptAgents.Count < 140)
                {
                    var at = new Vector3(random.Range(-18f, 18f), 0, random.Range(-18f, 18f));
                    foreach (var (host, agents) in new[] { (promptHost, promptAgents), (lateHost, lateAgents) })
                    {
                        NavAgent agent = NavAgentTests.Agent(host, at, radius: 0.4f, name: $"late{agents.Count}");
                        agent.Destination = Vector3.Zero;
                        agents.Add(agent);
                    }
                }

                // Time for the prompt worker to finish before its turn.
                Thread.Sleep(3);
            }

            Assert.True(NavAgentSystem.For(lateHost).LateSearchCount > NavAgentSystem.For(promptHost).LateSearchCount + 10);
            for (int i = 0; i < promptAgents.Count; i++)
            {
                Assert.Equal(promptAgents[i].Transform.Position, lateAgents[i].Transform.Position);
            }
        }
    }

    [Fact]
    public void An_agent_that_changes_slot_while_its_search_runs_gets_its_own_answer()
    {
        using GameHost host = TestHost.Create();
        NavSurface.For(host).AddFloor(Vector3.Zero, 40, 40);
        NavAgentSystem system = NavAgentSystem.For(host);
        system.OffThreadNeighbourSearchFrom = 0;

        // Two overlapping pairs far apart: the first is pushed apart along Z, the second along X.
        NavAgent a0 = NavAgentTests.Agent(host, new Vector3(10, 0, 0), radius: 0.4f);
        NavAgentTests.Agent(host, new Vector3(10, 0, 0.5f), radius: 0.4f);
        NavAgentTests.Agent(host, new Vector3(-10, 0, 0), radius: 0.4f);
        NavAgent b1 = NavAgentTests.Agent(host, new Vector3(-10.5f, 0, 0), radius: 0.4f);

        // The first frame searches on the spot; the second hands the next search to the worker as it ends.
        host.RunFrame(TestHost.Frame);
        host.RunFrame(TestHost.Frame);
        Vector3 before = b1.Transform.Position;

        // The last agent moves into the first one's slot while the search still holds them in the old order.
        a0.SceneObject.SetActive(false);
        Assert.Equal(3, system.Count);
        host.RunFrame(TestHost.Frame);

        Vector3 after = b1.Transform.Position;
        Assert.True(after.X < before.X - 1e-4f, $"pushed away from its partner along X: {before} -> {after}");
        Assert.Equal(before.Z, after.Z, 5);
    }
}
