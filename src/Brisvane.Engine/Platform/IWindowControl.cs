namespace Brisvane.Engine.Platform;

/// <summary>
/// The game window, for in-game controls that change it. The desktop registers one as a host service; headless
/// hosts have none, so callers look it up with <see cref="GameHost.TryGetService{T}"/> and hide what needs it.
/// </summary>
public interface IWindowControl
{
    /// <summary>The window covers its monitor (borderless).</summary>
    bool IsFullscreen { get; }

    /// <summary>Switches between the window and borderless fullscreen.</summary>
    void ToggleFullscreen();
}
