namespace Brisvane.Engine.Timing;

/// <summary>
/// The places in the frame where per-frame systems run, in the order they run. This list is the one place that
/// order is declared: a system takes its slot when it is registered, so the order never depends on which system
/// happened to be used first. Systems sharing a slot run in the order they were added.
/// </summary>
public enum FrameSlot
{
    /// <summary>After input was read: pointer hit tests and taps, before anything asks about them.</summary>
    Input,

    /// <summary>After the pointer: game systems that read keys or taps before the frame's steps (pause).</summary>
    GameInput,

    /// <summary>Once per fixed step, after the components' fixed updates: physics contacts.</summary>
    Physics,

    /// <summary>With the components' updates, right after them: game objects stepped as a batch (enemies).</summary>
    Units,

    /// <summary>After updates and main-thread continuations.</summary>
    Tweens,

    /// <summary>After tweens: agents move along what this frame's updates decided.</summary>
    Navigation,

    /// <summary>After late updates, before deferred destroys.</summary>
    Particles,

    /// <summary>Last: world-space widgets, after everything has moved (the health bars' show timers).</summary>
    WorldWidgets,
}

/// <summary>An engine subsystem the host ticks at its slot every frame.</summary>
public interface IFrameSystem
{
    void Tick(Time time);
}
