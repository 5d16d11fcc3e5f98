/*
 * Runs an empty host in a tight loop and prints the time and the bytes allocated per frame, so the
 * figures hold only the loop's own overhead.
 */
using System.Diagnostics;
using System.Globalization;
using Brisvane.Engine;
using Brisvane.Engine.Save;

namespace Brisvane.Bench;

/// <summary>Cost of the frame loop itself: a host with no components, fixed 1/60 s frames.</summary>
internal static class FrameLoopBenchmark
{
    public static int Run(string[] args)
    {
        int frames = 1_000_000;
        for (int i = 0; i < args.Length - 1; i++)
        {
            // Other arguments are ignored, and a last "--frames" with no value leaves the default.
            if (args[i] == "--frames")
            {
                frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
        }

        using var host = new GameHost(new MemoryPreferenceStore(), new SeededRandom(1));
        // Untimed frames first, so first-use compilation stays out of the rounds.
        for (int i = 0; i < 10_000; i++)
        {
            host.RunFrame(1.0 / 60.0);
        }

        double best = double.MaxValue;
        long allocated = 0;
        // Keeps the fastest round, since interference only adds time, but the allocation figure is
        // the last round's and covers this thread only.
        for (int round = 0; round < 5; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                host.RunFrame(1.0 / 60.0);
            }

            sw.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            best = Math.Min(best, sw.Elapsed.TotalMicroseconds / frames);
        }

        Console.WriteLine(FormattableString.Invariant($"frames={frames} us_per_frame={best:F3} alloc_bytes_per_frame={(double)allocated / frames:F3}"));
        return 0;
    }
}
