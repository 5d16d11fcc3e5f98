using Brisvane.App;
using Brisvane.Desktop.Platform;
using Brisvane.Engine;
using Brisvane.Engine.Platform;

namespace Brisvane.Desktop;

/// <summary>Entry point of the windowed game: opens the window, runs the host's frames until told to stop, closes.</summary>
public static class DesktopRunner
{
    /// <summary>
    /// Runs a game session in a window until the player closes it, the game quits or the run's limit is reached.
    /// A failed start keeps the window open: the curtain shows why until the player closes it.
    /// </summary>
    public static void Run(GameSession session, DesktopOptions options) =>
        Run(session.Host, options, () => session.QuitRequested);

    /// <summary>
    /// Runs <paramref name="host"/> in a window. Returns when the window is closed (the host has then quit),
    /// <paramref name="shouldExit"/> says so, the host asked to quit, or the frame or time limit of
    /// <paramref name="options"/> is reached (the last frame is then saved as the screenshot, if one was asked for).
    /// </summary>
    public static void Run(GameHost host, DesktopOptions options, Func<bool>? shouldExit = null)
    {
        using var app = new DesktopApp(host, options);
        host.SetService<IWindowControl>(new WindowControl());
        while (app.RunFrame(shouldExit))
        {
        }
    }
}
