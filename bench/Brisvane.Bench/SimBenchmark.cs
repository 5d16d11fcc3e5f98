using System.Globalization;
using System.Runtime;
using Brisvane.App;
using Brisvane.Enemys;
using Brisvane.Engine;

namespace Brisvane.Bench;

/// <summary>
/// The real game scene, headless, with the spawner keeping N enemies in play and the hero made unkillable.
/// It warms up until the runtime has stopped compiling methods on first use, then measures: per-frame mean,
/// median, p99 and max, simulated seconds per wall second, the process's CPU time per frame (every thread),
/// bytes allocated per frame (every thread) and the methods compiled while measuring, which should be none.
/// <c>--cold</c> measures a player's first start instead (<see cref="ColdStartBenchmark"/>).
/// </summary>
internal static class SimBenchmark
{
    private const double Frame = 1.0 / 60.0;

    // Compilation has settled once this many frames in a row compiled nothing (ten seconds of game time)...
    private const int QuietFrames = 600;

    // ...but a run that keeps compiling is measured after five minutes of game time anyway, and says so.
    private const double WarmupCapSeconds = 300;

    // The runtime waits 100 ms without new compiling before it counts calls, then compiles the hot methods again;
    // with one processor it waits ten times as long, and a shorter pause would call the warm-up settled before
    // any of the runtime's own precompiled code (collections, maths) had been compiled again.
    private static readonly int TieringPauseMilliseconds = Environment.ProcessorCount == 1 ? 1500 : 500;

    public static int Run(string[] args)
    {
        if (Array.IndexOf(args, "--cold") >= 0)
        {
            return ColdStartBenchmark.Run(args);
        }

        int enemies = 300;
        double seconds = 60;
        ulong seed = 1;
        double warmup = 10;
        bool profile = Array.IndexOf(args, "--profile") >= 0;
        using JitLog? jitLog = Array.IndexOf(args, "--list-jit") >= 0 ? new JitLog() : null;
        using AllocationLog? allocationLog = Array.IndexOf(args, "--list-alloc") >= 0 ? new AllocationLog() : null;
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

        (int warmupFrames, bool settled) = WarmUp(host, warmup);

        int frames = (int)(seconds / Frame);
        var times = new FrameTimes(frames);
        long inPlay = 0;
        var tally = new FightTally(bootstrap);
        host.Profiler.Enabled = profile;

        // The finalizers the collection queues run on their own thread and allocate there: done before measuring,
        // they no longer count as the first frame's garbage (1.4 KB, 0.4 bytes a frame over a minute).
        GC.Collect();
        GC.WaitForPendingFinalizers();
        double paceBefore = MachinePace.Microseconds();
        jitLog?.Mark(host, "measuring");
        tally.Start();
        ProcessMeter before = ProcessMeter.Read();
        allocationLog?.Start();
        for (int i = 0; i < frames; i++)
        {
            times.Begin();
            host.RunFrame(Frame);
            times.End();
            jitLog?.Frame(i);
            inPlay += container.Count;
        }

        ProcessMeter.Spent spent = ProcessMeter.Read().Since(before);
        allocationLog?.Stop();
        tally.Stop();
        double paceAfter = MachinePace.Microseconds();
        if (profile)
        {
            // Timed frames run slower than plain ones; the table shows where the time goes, the last line what it is.
            host.Profiler.Enabled = false;
            Console.Write(host.Profiler.Report());
        }

        double wall = times.TotalSeconds;
        Console.WriteLine(FormattableString.Invariant(
            $"warmup_frames={warmupFrames} warmup_settled={settled} enemies_in_play_avg={(double)inPlay / frames:F1} failures={host.FailureCount} frames={frames}"));
        Console.WriteLine(FormattableString.Invariant(
            $"frame_us mean={times.MeanMicroseconds:F1} median={times.PercentileMicroseconds(0.5):F1} p99={times.PercentileMicroseconds(0.99):F1} max={times.MaxMicroseconds:F1}"));
        Console.WriteLine(FormattableString.Invariant(
            $"cpu_us_per_frame={spent.Cpu.TotalMicroseconds / frames:F1} cpu_per_wall={spent.Cpu.TotalSeconds / wall:F2} jit_methods_measured={spent.CompiledMethods} jit_methods_game_thread={times.TotalCompiled} jit_ms_measured={spent.Compiling.TotalMilliseconds:F1} gen0_collections={spent.Gen0Collections}"));
        Console.WriteLine(FormattableString.Invariant(
            $"machine_pace_us before={paceBefore:F1} after={paceAfter:F1}"));
        Console.WriteLine(FormattableString.Invariant(
            $"fight kills_per_second={tally.Kills / seconds:F1} stages_won={tally.Stages} boss_stages={tally.Bosses} hero_deaths={tally.HeroDeaths}"));
        Console.WriteLine(FormattableString.Invariant(
            $"enemies={enemies} realtime_factor={frames * Frame / wall:F1} us_per_frame={times.MeanMicroseconds:F2} alloc_bytes_per_frame={(double)spent.AllocatedBytes / frames:F1}"));
        jitLog?.Print();
        allocationLog?.Print();
        return host.FailureCount == 0 ? 0 : 1;
    }

    /// <summary>
    /// Runs at least <paramref name="minimumSeconds"/> of game time, then rounds of <see cref="QuietFrames"/>
    /// frames, each followed by a pause, until two rounds in a row and their pauses compiled nothing (any thread),
    /// at most <see cref="WarmupCapSeconds"/> of game time. The pauses matter: headless frames run a hundred times
    /// faster than a window's, while the runtime tiers hot methods up on wall-clock delays on its own thread, so
    /// without them the tiering of the warm-up's calls would land in the measured minute. Two rounds, because the
    /// runtime starts counting calls only once a pause has let its delay run out, so a round can be quiet with the
    /// compiling still to come; with one processor (a ten times longer delay) a run with quick first-tier code
    /// settled that way and measured its minute on that code.
    /// Returns the frames run and whether compilation settled.
    /// </summary>
    private static (int Frames, bool Settled) WarmUp(GameHost host, double minimumSeconds)
    {
        int minimum = (int)(minimumSeconds / Frame);
        int cap = Math.Max(minimum, (int)(WarmupCapSeconds / Frame));

        // The measuring loop's own code is compiled here too, not in its first frame.
        var times = new FrameTimes(QuietFrames);
        ProcessMeter.Read();
        int frames = 0;
        for (; frames < minimum; frames++)
        {
            host.RunFrame(Frame);
        }

        int quietRounds = 0;
        while (frames < cap)
        {
            long compiled = JitInfo.GetCompiledMethodCount(currentThread: false);
            times = new FrameTimes(QuietFrames);
            for (int i = 0; i < QuietFrames; i++, frames++)
            {
                times.Begin();
                host.RunFrame(Frame);
                times.End();
            }

            Thread.Sleep(TieringPauseMilliseconds);
            quietRounds = JitInfo.GetCompiledMethodCount(currentThread: false) == compiled ? quietRounds + 1 : 0;
            if (quietRounds == 2)
            {
                return (frames, true);
            }
        }

        return (frames, false);
    }
}
