/*
 * Checks that the host's profiler records call counts and times for systems, component callbacks
 * and fixed steps, and only while it is enabled. Components and systems that busy-wait for a known
 * time give each record a lower bound, and a system that throws shows that failures are recorded
 * too. Tests usually add the work, run frames, then look up a marker by name and read its totals.
 * Counts are compared exactly, times only as bounds, because the machine may be slower than asked.
 */
using System.Diagnostics;
using Brisvane.Engine;
using Brisvane.Engine.Timing;

namespace Brisvane.Engine.Tests.Timing;

public sealed class FrameProfilerTests
{
    private sealed class Spinner : Component
    {
        public int Updates;

        protected internal override void Update()
        {
            Updates++;
            Spin(20);
        }

        protected internal override void FixedUpdate() => Spin(5);
    }

    private sealed class SpinSystem(double microseconds) : IFrameSystem
    {
        public void Tick(Time time) => Spin(microseconds);
    }

    private sealed class FailingSystem : IFrameSystem
    {
        public void Tick(Time time) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Burns processor time until the deadline instead of sleeping, since sleeping is far too
    /// coarse for microseconds. The wait is converted to stopwatch ticks: at 10 million ticks a
    /// second, 20 µs become 200 ticks.
    /// </summary>
    private static void Spin(double microseconds)
    {
        long end = Stopwatch.GetTimestamp() + (long)(microseconds * Stopwatch.Frequency / 1e6);
        while (Stopwatch.GetTimestamp() < end)
        {
        }
    }

    /// <summary>
    /// Looks up a marker's id by name. It is also used for names with nothing recorded, whose
    /// totals then read as zero.
    /// </summary>
    private static int Marker(FrameProfiler profiler, string name) => profiler.Marker(name);

    [Fact]
    public void Off_by_default_and_records_nothing_until_turned_on()
    {
        using GameHost host = TestHost.Create();
        host.ActiveScene.CreateObject("s").AddComponent<Spinner>();
        host.AddSystem(FrameSlot.Tweens, new SpinSystem(10));
        host.Run(5);

        Assert.False(host.Profiler.Enabled);
        Assert.Equal(0, host.Profiler.Frames);
        Assert.Equal(0, host.Profiler.Calls(host.Profiler.Frame));
        Assert.Equal(0, host.Profiler.TotalMicroseconds(Marker(host.Profiler, "SpinSystem")));
    }

    [Fact]
    public void Systems_component_types_and_fixed_steps_are_timed_per_frame_inside_the_frame()
    {
        using GameHost host = TestHost.Create();
        Spinner[] spinners = [host.ActiveScene.CreateObject("a").AddComponent<Spinner>(), host.ActiveScene.CreateObject("b").AddComponent<Spinner>()];
        host.AddSystem(FrameSlot.Tweens, new SpinSystem(50));
        // Two frames run unrecorded, so the exact count of 30 below also shows that recording
        // starts at the switch and not at the host's first frame.
        host.Run(2);
        FrameProfiler profiler = host.Profiler;
        profiler.Enabled = true;
        // Each frame is as long as one fixed step, so every frame runs exactly one. Two spinners
        // over 30 frames give 60 updates and 60 fixed updates, while the single system gives 30.
        host.Run(30, 0.02);

        Assert.Equal(30, profiler.Frames);
        Assert.Equal(30, profiler.Calls(profiler.Frame));
        int system = Marker(profiler, "SpinSystem");
        int updates = Marker(profiler, "Spinner.Update");
        int fixedUpdates = Marker(profiler, "Spinner.FixedUpdate");
        Assert.Equal(30, profiler.Calls(system));
        Assert.Equal(60, profiler.Calls(updates));
        Assert.Equal(60, profiler.Calls(fixedUpdates));
        // Thirty ticks of at least 50 µs make 1500 µs, and 60 updates of 20 µs make 1200 µs. There
        // is no upper limit, because a busy machine may take longer.
        Assert.InRange(profiler.TotalMicroseconds(system), 30 * 50, double.MaxValue);
        Assert.InRange(profiler.TotalMicroseconds(updates), 60 * 20, double.MaxValue);

        // Parts never add up to more than the frame they are in.
        double frame = profiler.TotalMicroseconds(profiler.Frame);
        Assert.True(profiler.TotalMicroseconds(system) + profiler.TotalMicroseconds(updates) + profiler.TotalMicroseconds(fixedUpdates) <= frame);

        string report = profiler.Report();
        // The leading line break ties each match to the start of a line, so the number of spaces
        // checks the nesting depth. A missing line gives -1 and fails the condition below, which
        // prints the whole report.
        int frameLine = report.IndexOf("\nFrame", StringComparison.Ordinal);
        int phaseLine = report.IndexOf("\n  Tweens systems", StringComparison.Ordinal);
        int systemLine = report.IndexOf("\n    SpinSystem", StringComparison.Ordinal);
        int fixedLine = report.IndexOf("\n      Spinner.FixedUpdate", StringComparison.Ordinal);
        Assert.True(frameLine >= 0 && phaseLine > frameLine && systemLine > phaseLine && fixedLine > 0, report);
        Assert.Contains("    Spinner.Update", report, StringComparison.Ordinal);
        // Equal counters show that the shared total of 60 is split evenly between the two
        // components.
        Assert.Equal(spinners[0].Updates, spinners[1].Updates);
    }

    [Fact]
    public void Reset_forgets_the_record_and_a_failing_system_is_still_timed()
    {
        using GameHost host = TestHost.Create();
        host.AddSystem(FrameSlot.Input, new FailingSystem());
        host.Profiler.Enabled = true;
        // The host catches the exception, counts a failure and ticks the system again in the next
        // frame, so three frames give three calls and three failures.
        host.Run(3);
        int failing = Marker(host.Profiler, "FailingSystem");
        Assert.Equal(3, host.Profiler.Calls(failing));
        Assert.Equal(3, host.FailureCount);

        // Reset clears the counts but keeps the marker id valid and recording switched on: the
        // next frame counts 1 with no further setup.
        host.Profiler.Reset();
        Assert.Equal(0, host.Profiler.Frames);
        Assert.Equal(0, host.Profiler.Calls(failing));
        host.Run(1);
        Assert.Equal(1, host.Profiler.Calls(failing));
    }

    [Fact]
    public void A_removed_system_keeps_the_others_timed_under_their_own_names()
    {
        using GameHost host = TestHost.Create();
        var first = new SpinSystem(1);
        var failing = new FailingSystem();
        host.AddSystem(FrameSlot.WorldWidgets, first);
        host.AddSystem(FrameSlot.WorldWidgets, failing);
        // Removing the first system shifts the second one forward in the slot. Its times must
        // still go to its own marker and not to that of the system that held the place before.
        host.RemoveSystem(FrameSlot.WorldWidgets, first);
        host.Profiler.Enabled = true;
        host.Run(2);
        Assert.Equal(0, host.Profiler.Calls(Marker(host.Profiler, "SpinSystem")));
        Assert.Equal(2, host.Profiler.Calls(Marker(host.Profiler, "FailingSystem")));
    }

    [Fact]
    public void Recording_allocates_nothing_per_frame()
    {
        using GameHost host = TestHost.Create();
        for (int i = 0; i < 10; i++)
        {
            host.ActiveScene.CreateObject("s" + i).AddComponent<Spinner>();
        }

        host.AddSystem(FrameSlot.Tweens, new SpinSystem(1));
        host.Profiler.Enabled = true;
        // Warm-up at the same frame length, so Update, FixedUpdate and the system have each been
        // recorded before the measurement starts.
        host.Run(5, 0.02);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(50, 0.02);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
