using Brisvane.Engine.Platform;
using Raylib_cs;

namespace Brisvane.Desktop.Platform;

/// <summary>The Raylib window for the game's own controls; does nothing once the window has closed.</summary>
internal sealed class WindowControl : IWindowControl
{
    public bool IsFullscreen => Raylib.IsWindowReady() && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The same borderless switch as F11, so the window's placement remembers it either way.</summary>
    public void ToggleFullscreen()
    {
        if (Raylib.IsWindowReady())
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }
}
