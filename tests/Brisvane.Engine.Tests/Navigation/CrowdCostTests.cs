using System.Diagnostics;
using System.Numerics;
using Brisvane.Engine.Navigation;
using Xunit.Abstractions;

namespace Brisvane.Engine.Tests.Navigation;

[CollectionDefinition("Timing", DisableParallelization = true)]
public sealed class TimingCollection
{
}

/// <summary>
/// The crowd the game needs to carry: zombies chasing a moving hero over a 70 x 70 m arena with 40 props, on a
/// headless host at 1/60 s frames. Prints the cost per frame; fails on allocations and on cost growing faster than
/// the crowd (absolute times depend on the machine, so they are reported, not asserted).
/// </summary>
[Collection("Timing")]
public sealed class CrowdCostTests(ITestOutputHelper output)
{
    [Fact]
    public void A_crowd_four_times_larger_costs_at_most_about_four_times_more_and_allocates_nothing()
    {
        Measurement small = Measure(300);
        Measurement large = Measure(1200);
        output.WriteLine($"300 agents:  {small.FrameMicroseconds,7:F1} us/frame (host frame with the chase), agents {small.AgentMicroseconds,7:F1} us, {small.AllocatedPerFrame} B/frame");
        output.WriteLine($"1200 agents: {large.FrameMicroseconds,7:F1} us/frame (host frame with the chase), agents {large.AgentMicroseconds,7:F1} us, {large.AllocatedPerFrame} B/frame");
        output.WriteLine($"ratio 1200/300: frame {large.FrameMicroseconds / small.FrameMicroseconds:F2}, agents {large.AgentMicroseconds / small.AgentMicroseconds:F2}");

        Assert.Equal(0, small.AllocatedPerFrame);
        Assert.Equal(0, large.AllocatedPerFrame);

        // Linear growth would be 4; a neighbour search gone quadratic would be 16.
        Assert.InRange(large.FrameMicroseconds / small.FrameMicroseconds, 0, 7);
    }

    private readonly record struct Measurement(double FrameMicroseconds, double AgentMicroseconds, long AllocatedPerFrame);

    private static Measurement Measure(int count)
    {
        using GameHost host = TestHost.Create();
        var random = new SeededRandom(5);
        NavSurface surface = NavSurface.For(host);
        surface.AddFloor(Vector3.Zero, 70, 70);
        for (int i = 0; i < 40; i++)
        {
            var c = new Vector3(random.Range(-30f, 30f), 0, random.Range(-30f, 30f));
            if (i % 2 == 0)
            {
                surface.AddCircleObstacle(c, random.Range(0.5f, 1.5f));
            }
            else
            {
                surface.AddBoxObstacle(c, new Vector3(random.Range(1f, 4f), 1, random.Range(1f, 4f)), random.Range(0f, 90f));
            }
        }

        var agents = new NavAgent[count];
        for (int i = 0; i < count; i++)
        {
            agents[i] = NavAgentTests.Agent(host, new Vector3(random.Range(-34f, 34f), 0, random.Range(-34f, 34f)), speed: random.Range(2.5f, 4f), radius: 0.4f, name: "z");
        }

        NavAgentSystem system = NavAgentSystem.For(host);
        int frame = 0;
        void Chase(int frames)
        {
            for (int f = 0; f < frames; f++, frame++)
            {
                // Enemies stop to attack when close and chase again when the hero runs off.
                float t = frame / 60f;
                var hero = new Vector3(15 * MathF.Cos(t * 0.2f), 0, 15 * MathF.Sin(t * 0.2f));
                for (int i = 0; i < agents.Length; i++)
                {
                    NavAgent a = agents[i];
                    bool close = MathUtil.FlatDistance(a.Transform.LocalPosition, hero) < 1.5f;
                    a.IsStopped = close;
                    if (!close)
                    {
                        a.Destination = hero;
                    }
                }

                host.RunFrame(TestHost.Frame);
            }
        }

        Chase(60 * 20);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        Chase(60 * 5);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // Best of several blocks: other work on the machine only ever adds time.
        double bestFrame = double.MaxValue;
        double bestAgents = double.MaxValue;
        for (int block = 0; block < 8; block++)
        {
            long start = Stopwatch.GetTimestamp();
            Chase(120);
            bestFrame = Math.Min(bestFrame, Stopwatch.GetElapsedTime(start).TotalMicroseconds / 120);
        }

        for (int block = 0; block < 8; block++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int f = 0; f < 120; f++)
            {
                system.Tick(host.Time);
            }

            bestAgents = Math.Min(bestAgents, Stopwatch.GetElapsedTime(start).TotalMicroseconds / 120);
        }

        return new Measurement(bestFrame, bestAgents, allocated / 300);
    }
}
