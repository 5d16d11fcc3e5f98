/*
 * Chooses the window's size and position at startup and records later changes for the next run.
 * Apply takes the forced size first, then the saved one, then a default computed from the monitor,
 * and moves to the saved position if a connected monitor still contains it. Remember is meant to
 * be called repeatedly and compares the window with the last known values, so the store is written
 * only on a change. Both need an open Raylib window, and fullscreen is only reported through
 * SavedFullscreen, not applied here.
 */
using System.Globalization;
using System.Numerics;
using Brisvane.Engine.Save;
using Raylib_cs;

namespace Brisvane.Desktop.Platform;

/// <summary>
/// Where the window goes: the size the player last left it at (or a portrait size that fits the screen), on a
/// monitor that still exists, fully reachable. Remembered in the preference store under "window.*".
/// </summary>
internal sealed class WindowPlacement
{
    public const string KeyX = "window.x";
    public const string KeyY = "window.y";
    public const string KeyWidth = "window.width";
    public const string KeyHeight = "window.height";
    public const string KeyFullscreen = "window.fullscreen";

    private readonly IPreferenceStore _prefs;
    /// <summary>
    /// The impossible position makes the first Remember of a normal window differ, so its placement
    /// gets stored even if the size is the one Apply set.
    /// </summary>
    private int _savedX = int.MinValue, _savedY = int.MinValue, _savedW, _savedH;
    private bool _savedFullscreen;

    public WindowPlacement(IPreferenceStore prefs)
    {
        _prefs = prefs;
    }

    /// <summary>A phone-shaped window that fits the work area: 9:16, at most 720×1280.</summary>
    public static (int Width, int Height) DefaultSize(int monitorWidth, int monitorHeight)
    {
        // On a 1920×1080 monitor the height is 950 (88% of 1080) and the width 534. From about
        // 1455 pixels of monitor height upwards the 1280 cap applies, giving 720×1280.
        int height = Math.Min(1280, (int)(monitorHeight * 0.88f));
        int width = (int)(height * 9f / 16f);
        // On a narrow monitor the width leads instead: 600×1280 first gives 633×1126, wider than
        // 570, so the result is 570×1013.
        if (width > monitorWidth * 0.95f)
        {
            width = (int)(monitorWidth * 0.95f);
            height = (int)(width * 16f / 9f);
        }

        return (Math.Max(width, 270), Math.Max(height, 480));
    }

    /// <summary>Clamps a window rect so it lies on the monitor area (size shrunk, position moved).</summary>
    public static (int X, int Y, int Width, int Height) KeepOnScreen(int x, int y, int w, int h, int monitorX, int monitorY, int monitorW, int monitorH)
    {
        // The inner Math.Max keeps the upper bound from dropping below 200, since Math.Clamp
        // throws when the minimum exceeds the maximum.
        w = Math.Clamp(w, 200, Math.Max(200, monitorW));
        h = Math.Clamp(h, 200, Math.Max(200, monitorH));
        // Uses the size already clamped above, so the order matters. With a 1920-wide monitor at 0
        // and w = 534, x = 1800 becomes 1386.
        x = Math.Clamp(x, monitorX, Math.Max(monitorX, monitorX + monitorW - w));
        y = Math.Clamp(y, monitorY, Math.Max(monitorY, monitorY + monitorH - h));
        return (x, y, w, h);
    }

    public bool SavedFullscreen => _prefs.GetString(KeyFullscreen, "0") == "1";

    /// <summary>Sizes and places the (still hidden) window.</summary>
    public void Apply(int? forcedWidth, int? forcedHeight)
    {
        int monitor = Raylib.GetCurrentMonitor();
        Vector2 monitorPos = Raylib.GetMonitorPosition(monitor);
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0)
        {
            (mw, mh) = (1280, 1600);
        }

        (int w, int h) = DefaultSize(mw, mh);
        // The single & runs both reads, so sw and sh are both assigned; a saved size counts only
        // when both parse.
        bool hasSaved = TryInt(KeyWidth, out int sw) & TryInt(KeyHeight, out int sh);
        if (hasSaved)
        {
            (w, h) = (sw, sh);
        }

        // A forced size replaces the others only when both dimensions are given.
        if (forcedWidth is { } fw && forcedHeight is { } fh)
        {
            (w, h) = (fw, fh);
        }

        // Centred on the current monitor; this stands when no saved position is usable.
        int x = (int)monitorPos.X + ((mw - w) / 2), y = (int)monitorPos.Y + ((mh - h) / 2);
        if (TryInt(KeyX, out int sx) && TryInt(KeyY, out int sy))
        {
            // Use the monitor the saved position is on, if it is still connected.
            int target = FindMonitor(sx + (w / 2), sy + 16);
            // The point tested is the middle of the window's top edge, 16 pixels down, so a window
            // straddling two monitors belongs to the one holding that point.
            if (target >= 0)
            {
                monitor = target;
                monitorPos = Raylib.GetMonitorPosition(monitor);
                mw = Raylib.GetMonitorWidth(monitor);
                mh = Raylib.GetMonitorHeight(monitor);
                (x, y) = (sx, sy);
            }
        }

        // A forced width keeps the requested size even if it is larger than the monitor; only the
        // position is clamped, using a shrunken copy of the size. Forcing 1080×1920 on a 1920×1080
        // monitor puts y at the monitor's top while the height stays 1920.
        if (forcedWidth is null)
        {
            (x, y, w, h) = KeepOnScreen(x, y, w, h, (int)monitorPos.X, (int)monitorPos.Y, mw, mh);
        }
        else
        {
            (x, y, _, _) = KeepOnScreen(x, y, Math.Min(w, mw), Math.Min(h, mh), (int)monitorPos.X, (int)monitorPos.Y, mw, mh);
        }

        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(x, y);
        _savedW = w;
        _savedH = h;
    }

    /// <summary>Stores the current placement when it changed (cheap to call every few frames).</summary>
    public void Remember(bool fullscreen)
    {
        // Handled before the early return below, or entering fullscreen would never be stored.
        if (fullscreen != _savedFullscreen)
        {
            _savedFullscreen = fullscreen;
            _prefs.SetString(KeyFullscreen, fullscreen ? "1" : "0");
        }

        // The bounds in these states aren't the size the player chose, so the last normal
        // placement stays in the store.
        if (fullscreen || Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized())
        {
            return;
        }

        Vector2 pos = Raylib.GetWindowPosition();
        int x = (int)pos.X, y = (int)pos.Y, w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (x == _savedX && y == _savedY && w == _savedW && h == _savedH)
        {
            return;
        }

        (_savedX, _savedY, _savedW, _savedH) = (x, y, w, h);
        _prefs.SetString(KeyX, x.ToString(CultureInfo.InvariantCulture));
        _prefs.SetString(KeyY, y.ToString(CultureInfo.InvariantCulture));
        _prefs.SetString(KeyWidth, w.ToString(CultureInfo.InvariantCulture));
        _prefs.SetString(KeyHeight, h.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Right and bottom edges are exclusive: x = 1920 falls on a monitor starting at 1920, not on a
    /// 1920-wide one starting at 0. Returns -1 when no monitor contains the point.
    /// </summary>
    private static int FindMonitor(int x, int y)
    {
        int count = Raylib.GetMonitorCount();
        for (int m = 0; m < count; m++)
        {
            Vector2 p = Raylib.GetMonitorPosition(m);
            if (x >= p.X && y >= p.Y && x < p.X + Raylib.GetMonitorWidth(m) && y < p.Y + Raylib.GetMonitorHeight(m))
            {
                return m;
            }
        }

        return -1;
    }

    /// <summary>
    /// False for a missing or unreadable value. A leading minus is accepted, as monitors left of or
    /// above the main one have negative coordinates.
    /// </summary>
    private bool TryInt(string key, out int value) =>
        int.TryParse(_prefs.GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
