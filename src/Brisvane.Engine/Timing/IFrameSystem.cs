namespace Brisvane.Engine.Timing;

/// <summary>Where in the frame an engine system runs.</summary>
public enum FramePhase
{
    /// <summary>After input was read, before fixed steps.</summary>
    EarlyUpdate,

    /// <summary>Once per fixed step, after the components' fixed updates (physics contacts).</summary>
    FixedStep,

    /// <summary>After updates and main-thread continuations (tweens).</summary>
    Tweens,

    /// <summary>After late updates, before deferred destroys.</summary>
    PostLateUpdate,
}

/// <summary>An engine subsystem the host ticks at its phase every frame.</summary>
public interface IFrameSystem
{
    void Tick(Time time);
}
