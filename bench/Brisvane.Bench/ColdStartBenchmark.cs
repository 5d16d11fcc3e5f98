using System.Diagnostics;
using System.Globalization;
using Brisvane.App;
using Brisvane.Engine;
using Brisvane.Managers;
using Brisvane.SceneManagment;

namespace Brisvane.Bench;

/// <summary>
/// A player's first start, headless: a fresh process and data folder, the loading scene, Play pressed on the
/// main menu, then the first S seconds of game time from the moment the game scene is switched in. Reports the
/// loading scene's frames and the play's frame times: frames over 4 ms, p99, the worst frame and the methods
/// compiled on the game thread during play (first-use compilation is what makes a cold start stutter); the
/// hitches are counted again from the moment the start curtain has lifted, since those before it are hidden.
/// Frames are paced at 60 Hz of real time like a window's (<c>--unpaced</c> runs them back to back);
/// <c>--no-warmup</c> starts without the loading scene's warm-up fight, for comparison.
/// Run it as its own process: a second run in one process is no longer cold.
/// </summary>
internal static class ColdStartBenchmark
{
    private const double Frame = 1.0 / 60.0;
    private const double HitchMicroseconds = 4000;

    public static int Run(string[] args)
    {
        double seconds = 60;
        ulong seed = 1;
        bool listCompiled = Array.IndexOf(args, "--list-jit") >= 0;
        bool warmUp = Array.IndexOf(args, "--no-warmup") < 0;
        bool paced = Array.IndexOf(args, "--unpaced") < 0;
        for (int i = 0; i < args.Length - 1; i++)
        {
            switch (args[i])
            {
                case "--seconds":
                    seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--seed":
                    seed = ulong.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
            }
        }

        // A fresh data folder, as on a player's first start: the real save store, log and analytics.
        string dataDir = Path.Combine(Path.GetTempPath(), "brisvane-cold-" + Guid.NewGuid().ToString("N"));
        try
        {
            using JitLog? jitLog = listCompiled ? new JitLog() : null;
            return Measure(dataDir, seconds, seed, warmUp, paced, jitLog);
        }
        finally
        {
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
                Console.Error.WriteLine("Could not remove the benchmark's data folder " + dataDir);
            }
        }
    }

    private static int Measure(string dataDir, double seconds, ulong seed, bool warmUp, bool paced, JitLog? jitLog)
    {
        int playFrames = (int)Math.Round(seconds / Frame);
        var loading = new FrameTimes(60 * 60);
        var play = new FrameTimes(playFrames);
        ProcessMeter started = ProcessMeter.Read();
        using var session = GameSession.Open(new GameSessionOptions
        {
            Seed = seed,
            Headless = true,
            AutoPlay = true,
            DataDirectory = dataDir,
            WarmUp = warmUp ? new FightWarmUp.Plan() : null,
        });
        session.Start();
        GameHost host = session.Host;
        var pacer = new Pacer(paced ? Frame : 0);
        jitLog?.Mark(host, "the loading scene (play starts at its last frame + 1)");
        while (session.Director.Bootstrap is null && loading.Count < 60 * 60)
        {
            loading.Begin();
            host.RunFrame(Frame);
            loading.End();
            jitLog?.Frame(loading.Count);
            pacer.Wait();
        }

        ProcessMeter playStarted = ProcessMeter.Read();
        long inPlay = 0;
        int curtainLifted = -1;
        while (play.Count < playFrames)
        {
            if (curtainLifted < 0 && session.StartRoutine is { IsCompleted: true } && session.Director.Bootstrap?.loadingCurtain is { Alpha: 0f })
            {
                curtainLifted = play.Count;
            }

            play.Begin();
            host.RunFrame(Frame);
            play.End();
            jitLog?.Frame(loading.Count + play.Count);
            inPlay += session.Director.Bootstrap?.EnemyContainer?.Count ?? 0;
            pacer.Wait();
        }

        ProcessMeter.Spent playSpent = ProcessMeter.Read().Since(playStarted);
        ProcessMeter.Spent loadingSpent = playStarted.Since(started);
        bool fighting = session.StartRoutine is { IsCompletedSuccessfully: true };

        host.TryGetService(out FightWarmUp? warm);
        Console.WriteLine(warm is null ? "warmup=off" : FormattableString.Invariant(
            $"warmup=on completed={warm.Completed} ended_early={warm.EndedEarly} prepared_methods={warm.PreparedMethods} rehearsal_frames={warm.RehearsalFrames} busy_ms={warm.BusyTime.TotalMilliseconds:F0} completed_at_frame={warm.CompletedAtFrame}"));
        Console.WriteLine(FormattableString.Invariant(
            $"loading frames={loading.Count} wall_ms={loading.TotalSeconds * 1000:F0} max_frame_ms={loading.MaxMicroseconds / 1000:F1} jit_methods={loadingSpent.CompiledMethods} jit_ms={loadingSpent.Compiling.TotalMilliseconds:F0}"));
        Console.WriteLine(FormattableString.Invariant(
            $"play seconds={seconds:F0} paced={paced} frames={play.Count} started={fighting} state={GameManager.Instance?.State} enemies_avg={(double)inPlay / Math.Max(1, play.Count):F1} stages_completed={session.Director.Bootstrap?.StageProgression?.StageCompletedCount} failures={host.FailureCount} frames_over_4ms={play.FramesOver(HitchMicroseconds)} frames_over_16ms={play.FramesOver(16_667)}"));
        Console.WriteLine(curtainLifted < 0 ? "curtain never lifted" : FormattableString.Invariant(
            $"after the curtain lifted (at {curtainLifted * Frame:F2} s): frames_over_4ms={play.FramesOver(HitchMicroseconds, curtainLifted)} frames_over_16ms={play.FramesOver(16_667, curtainLifted)}"));
        Console.WriteLine(FormattableString.Invariant(
            $"play_frame_ms median={play.PercentileMicroseconds(0.5) / 1000:F3} p99={play.PercentileMicroseconds(0.99) / 1000:F3} max={play.MaxMicroseconds / 1000:F1}"));
        Console.WriteLine(FormattableString.Invariant(
            $"play jit_methods_game_thread={play.TotalCompiled} frames_compiling={play.FramesCompiling} jit_methods_all_threads={playSpent.CompiledMethods} jit_ms_all_threads={playSpent.Compiling.TotalMilliseconds:F0} gen0_collections={playSpent.Gen0Collections} cpu_ms={playSpent.Cpu.TotalMilliseconds:F0} wall_ms={play.TotalSeconds * 1000:F0}"));
        PrintSlowFrames("play", play);
        PrintSlowFrames("loading", loading);
        jitLog?.Print();
        return fighting && host.FailureCount == 0 ? 0 : 1;
    }

    private static void PrintSlowFrames(string phase, FrameTimes times)
    {
        int[] slowest = times.Slowest(12);
        for (int i = 0; i < slowest.Length; i++)
        {
            int frame = slowest[i];
            if (i == 0 || times.Microseconds(frame) > HitchMicroseconds)
            {
                Console.WriteLine(FormattableString.Invariant(
                    $"  slow {phase} frame {frame} at {frame * Frame:F2} s: {times.Microseconds(frame) / 1000:F1} ms, {times.Compiled(frame)} methods compiled, {times.Collections(frame)} collections"));
            }
        }
    }

    /// <summary>
    /// Holds each frame to its slot of real time, as a window's 60 Hz does: the runtime tiers methods up on its
    /// own thread after wall-clock delays, so a minute of play should take a minute. A late frame starts the next at once.
    /// </summary>
    private sealed class Pacer(double seconds)
    {
        private readonly long _period = (long)(seconds * Stopwatch.Frequency);
        private long _next = Stopwatch.GetTimestamp();

        public void Wait()
        {
            if (_period == 0)
            {
                return;
            }

            _next += _period;
            long now = Stopwatch.GetTimestamp();
            if (now >= _next)
            {
                _next = now;
                return;
            }

            Thread.Sleep(TimeSpan.FromSeconds((double)(_next - now) / Stopwatch.Frequency));
        }
    }
}
