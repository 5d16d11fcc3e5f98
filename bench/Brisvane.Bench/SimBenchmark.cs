using System.Diagnostics;
using System.Globalization;
using Brisvane.App;
using Brisvane.Enemys;
using Brisvane.Engine;
using Brisvane.SceneManagment;

namespace Brisvane.Bench;

/// <summary>
/// The real game scene, headless, with the spawner keeping N enemies in play and the hero made unkillable.
/// Prints simulated seconds per wall second, time and bytes allocated per frame over the measured run.
/// </summary>
internal static class SimBenchmark
{
    private const double Frame = 1.0 / 60.0;

    public static int Run(string[] args)
    {
        int enemies = 300;
        double seconds = 60;
        ulong seed = 1;
        double warmup = 10;
        bool profile = Array.IndexOf(args, "--profile") >= 0;
        for (int i = 0; i < args.Length - 1; i++)
        {
            switch (args[i])
            {
                case "--enemies":
                    enemies = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--seconds":
                    seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--seed":
                    seed = ulong.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--warmup":
                    warmup = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
            }
        }

        using GameSession session = GameSession.Open(new GameSessionOptions { Seed = seed, Headless = true, SkipLoadingScene = true, AutoPlay = true });
        session.Start();
        GameHost host = session.Host;
        if (FightBench.StartFight(session, () => host.RunFrame(Frame), enemies) is not { } bootstrap)
        {
            return 1;
        }

        EnemyContainer container = bootstrap.EnemyContainer!;
        BenchSpells.EquipIfAsked(args, bootstrap);

        int warmupFrames = (int)(warmup / Frame);
        for (int i = 0; i < warmupFrames; i++)
        {
            host.RunFrame(Frame);
        }

        int frames = (int)(seconds / Frame);
        long inPlay = 0;
        host.Profiler.Enabled = profile;
        GC.Collect();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            host.RunFrame(Frame);
            inPlay += container.Count;
        }

        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        if (profile)
        {
            // Timed frames run slower than plain ones; the table shows where the time goes, the last line what it is.
            host.Profiler.Enabled = false;
            Console.Write(host.Profiler.Report());
        }

        double usPerFrame = sw.Elapsed.TotalMicroseconds / frames;
        double realtimeFactor = frames * Frame / sw.Elapsed.TotalSeconds;
        Console.WriteLine(FormattableString.Invariant(
            $"enemies_in_play_avg={(double)inPlay / frames:F1} failures={host.FailureCount} frames={frames}"));
        Console.WriteLine(FormattableString.Invariant(
            $"enemies={enemies} realtime_factor={realtimeFactor:F1} us_per_frame={usPerFrame:F2} alloc_bytes_per_frame={(double)allocated / frames:F1}"));
        return host.FailureCount == 0 ? 0 : 1;
    }
}
