/*
 * Pins down the host's frame loop: how uneven frame times become fixed steps, how time scale and
 * the frame cap act on the clock, and in which order systems and component callbacks run. Small
 * components and systems count or log their calls while the tests drive frames by hand. The
 * numbers rest on a fixed step of 0.02 s and a frame cap of 0.1 s.
 */
using Brisvane.Engine;
using Brisvane.Engine.Timing;

namespace Brisvane.Engine.Tests.Timing;

public sealed class FrameLoopTests
{
    private sealed class FixedCounter : Component
    {
        public int Steps { get; private set; }

        public float LastDelta { get; private set; }

        protected internal override void FixedUpdate()
        {
            Steps++;
            // Read inside a fixed step, this has to be the step length of 0.02 s and not the
            // length of the frame that triggered it.
            LastDelta = Time.DeltaTime;
        }
    }

    [Theory]
    [InlineData(new[] { 0.016, 0.016, 0.016, 0.016, 0.016 }, 4)] // 0.080 s → 4 steps
    [InlineData(new[] { 0.033, 0.007, 0.050 }, 4)] // 0.090 s → 4 steps
    [InlineData(new[] { 0.019, 0.001 }, 1)] // exactly one step after the second frame
    [InlineData(new[] { 0.5 }, 5)] // capped at 0.1 s → 5 steps
    [InlineData(new[] { 0.005, 0.005, 0.005 }, 0)]
    public void Fixed_steps_are_counted_from_accumulated_uneven_frames(double[] frames, int expectedSteps)
    {
        using GameHost host = TestHost.Create();
        FixedCounter counter = host.ActiveScene.CreateObject("c").AddComponent<FixedCounter>();
        foreach (double dt in frames)
        {
            host.RunFrame(dt);
        }

        Assert.Equal(expectedSteps, counter.Steps);
        // With no step run, LastDelta still holds its default of 0, so there is nothing to
        // compare.
        if (expectedSteps > 0)
        {
            Assert.Equal(0.02f, counter.LastDelta);
        }
    }

    [Fact]
    public void Time_scale_scales_game_time_and_fixed_steps_but_not_real_time()
    {
        using GameHost host = TestHost.Create();
        FixedCounter counter = host.ActiveScene.CreateObject("c").AddComponent<FixedCounter>();
        // Ten frames of 0.02 s at half speed give 0.1 s of game time, which is five fixed steps,
        // while real time advances 0.2 s.
        host.Time.TimeScale = 0.5f;
        host.Run(10, 0.02);
        Assert.Equal(0.1, host.Time.GameTime, 6);
        Assert.Equal(0.2, host.Time.RealTime, 6);
        Assert.Equal(5, counter.Steps);

        host.Time.TimeScale = 0f;
        host.Run(10, 0.02);
        Assert.Equal(5, counter.Steps);
        Assert.Equal(0f, host.Time.DeltaTime);
        Assert.Equal(0.02f, host.Time.UnscaledDeltaTime);
    }

    [Fact]
    public void Frame_time_is_capped()
    {
        using GameHost host = TestHost.Create();
        host.RunFrame(2.0);
        Assert.Equal(0.1f, host.Time.DeltaTime);
        Assert.Equal(0.1f, host.Time.UnscaledDeltaTime);
    }

    [Fact]
    public void Empty_frames_do_not_allocate_once_warm()
    {
        using GameHost host = TestHost.Create();
        // The first 120 frames let one-time allocations happen before measuring; they still count
        // towards FrameCount.
        host.Run(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(600);
        // The difference is taken before the asserts, so anything they allocate stays out of it.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(600 + 120, host.Time.FrameCount);
        Assert.Equal(0, allocated);
    }

    private sealed class Recorder(List<string> log, string name) : IFrameSystem
    {
        public void Tick(Time time) => log.Add(name);
    }

    private sealed class UpdateLogger : Component
    {
        /// <summary>
        /// Null until the test assigns it after AddComponent, so callbacks before that log nothing.
        /// </summary>
        public List<string>? Log { get; set; }

        protected internal override void Update() => Log?.Add("update");

        protected internal override void LateUpdate() => Log?.Add("late");
    }

    [Fact]
    public void Systems_run_in_the_declared_slot_order_whatever_order_they_joined_in()
    {
        using GameHost host = TestHost.Create();
        var log = new List<string>();
        host.ActiveScene.CreateObject("c").AddComponent<UpdateLogger>().Log = log;
        // Runs the new component through a first frame, then drops its entries so that only the
        // measured frame is compared.
        host.Run(1);
        log.Clear();

        // Joined backwards, and two in one slot: the slot list decides, then the order of joining.
        FrameSlot[] slots = Enum.GetValues<FrameSlot>().Where(s => s != FrameSlot.Physics).Reverse().ToArray();
        foreach (FrameSlot slot in slots)
        {
            host.AddSystem(slot, new Recorder(log, slot.ToString()));
        }

        host.AddSystem(FrameSlot.Units, new Recorder(log, "Units 2"));
        // Together with the earlier frame of 1/60 s this accumulates about 0.0177 s, still under
        // 0.02 s.
        host.RunFrame(0.001); // shorter than a fixed step: no physics in this frame
        // Update falls between GameInput and Units, and LateUpdate between Navigation and
        // Particles.
        Assert.Equal(["Input", "GameInput", "update", "Units", "Units 2", "Tweens", "Navigation", "late", "Particles", "WorldWidgets"], log);
    }
}
