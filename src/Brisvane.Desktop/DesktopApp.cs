using System.Diagnostics;
using System.Numerics;
using Brisvane.Desktop.Audio;
using Brisvane.Desktop.Platform;
using Brisvane.Desktop.Rendering;
using Brisvane.Desktop.Text;
using Brisvane.Desktop.UI;
using Brisvane.Engine;
using Brisvane.Engine.Audio;
using Brisvane.Engine.Input;
using Brisvane.Engine.Logging;
using Brisvane.Engine.Rendering;
using Raylib_cs;

namespace Brisvane.Desktop;

/// <summary>
/// The window around one host: each frame reads input into the host, runs the host's frame, plays audio and
/// draws the scene, its billboards and the widgets. Pauses the game while minimised or unfocused.
/// </summary>
public sealed class DesktopApp : IDisposable
{
    private static readonly Raylib_cs.Color Backdrop = new(18, 20, 28, 255);

    /// <summary>The fonts started by <see cref="OpenWindow"/>, until the app that takes the window over takes them too.</summary>
    private static FontLibrary? _openingFonts;

    private readonly GameHost _host;
    private readonly DesktopOptions _options;
    private readonly WindowPlacement _placement;
    private readonly RenderRegistry _registry;
    private readonly RenderSettings _settings;
    private readonly IAudio? _previousAudio;
    private readonly RaylibAudio? _audio;
    private readonly ClickWatcher? _clicks;
    private long _frames;
    private bool _quitRequested;
    private bool _hadFocus;
    private bool _closed;
    private bool _swallowEnter;
    private int _appliedFrameRate = -1;

    public DesktopApp(GameHost host, DesktopOptions options)
    {
        _host = host;
        _options = options;
        _placement = new WindowPlacement(host.Prefs);
        _registry = RenderRegistry.For(host);
        _settings = RenderSettings.For(host);
        host.Headless = false;
        host.QuitRequested += OnQuitRequested;

        if (!Raylib.IsWindowReady())
        {
            OpenWindow(options);
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(270, 480);
        _clicks = ClickWatcher.TryOpen();
        _placement.Apply(options.WindowWidth, options.WindowHeight);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (options.Fullscreen || (options.WindowWidth is null && _placement.SavedFullscreen))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        ApplyFrameRate();
        Scene = new SceneRenderer();
        Fonts = _openingFonts ?? new FontLibrary();
        _openingFonts = null;
        Billboards = new BillboardRenderer(Fonts);
        Widgets = new WidgetRenderer(Fonts);
        if (!Scene.ShadersValid)
        {
            Log.Warning("The lighting shader did not compile; meshes will not be drawn.");
        }

        if (options.Audio)
        {
            host.TryGetService(out _previousAudio);
            _audio = RaylibAudio.Open(_previousAudio);
            host.SetService<IAudio>(_audio);
        }
    }

    /// <summary>
    /// Opens the window, still hidden, ahead of the app: the desktop program does this while its session opens
    /// on another thread, and the app then takes the window over (and shows it once placed).
    /// </summary>
    public static void OpenWindow(DesktopOptions options)
    {
        // The fonts need no window to be rasterised: start them first, so that they overlap the window's opening.
        _openingFonts ??= new FontLibrary();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (options.Msaa ?? !SoftwareRenderer.Likely)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.WindowWidth ?? 720, options.WindowHeight ?? 1280, options.Title);
        if (!Raylib.IsWindowReady())
        {
            DisposeOpeningFonts();
            throw new InvalidOperationException("Could not open a window (no display or no OpenGL 3.3).");
        }
    }

    /// <summary>Closes a window opened by <see cref="OpenWindow"/> that no app took over (the session could not open).</summary>
    public static void CloseUnusedWindow()
    {
        DisposeOpeningFonts();
        if (Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
        }
    }

    private static void DisposeOpeningFonts()
    {
        _openingFonts?.Dispose();
        _openingFonts = null;
    }

    public SceneRenderer Scene { get; }

    public FontLibrary Fonts { get; }

    public BillboardRenderer Billboards { get; }

    public WidgetRenderer Widgets { get; }

    public long FrameCount => _frames;

    /// <summary>Milliseconds the last frame spent in the game's frame, in issuing draws, and in presenting (where a software renderer rasterises).</summary>
    public double LastUpdateMs { get; private set; }

    public double LastDrawMs { get; private set; }

    public double LastPresentMs { get; private set; }

    /// <summary>The last frame was saved here (null until a screenshot was written).</summary>
    public string? SavedScreenshot { get; private set; }

    /// <summary>Runs one frame; false once the run is over (window closed, quit, or the limit reached).</summary>
    public bool RunFrame(Func<bool>? shouldExit = null)
    {
        if (_closed)
        {
            return false;
        }

        if (Raylib.WindowShouldClose())
        {
            _host.Quit();
            return false;
        }

        if (Raylib.IsWindowMinimized())
        {
            // Nothing to show: keep the window responsive without spinning, and let the game know it is away.
            _host.SetPaused(true);

            // Clicks elsewhere on the desktop meanwhile must not land on the game when it comes back.
            _clicks?.TakePress();
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
            Raylib.WaitTime(0.1);
            return true;
        }

        UpdateFocus();
        ApplyFrameRate();
        float dt = Raylib.GetFrameTime();
        InputPump.Pump(_host.Input, _clicks);
        HandleWindowKeys();
        Widgets.Prepare(_host, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        long start = Stopwatch.GetTimestamp();
        _host.RunFrame(dt);
        long ran = Stopwatch.GetTimestamp();
        _frames++;
        _audio?.Update();
        if (_frames % 30 == 0)
        {
            _placement.Remember(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
        }

        bool last = _quitRequested || ReachedLimit() || (shouldExit?.Invoke() ?? false);
        Raylib.BeginDrawing();
        DrawFrame();
        long drawn = Stopwatch.GetTimestamp();
        if (last && _options.ScreenshotPath is { } path)
        {
            SavedScreenshot = FrameCapture.Save(path) ? path : null;
        }

        Raylib.EndDrawing();
        long presented = Stopwatch.GetTimestamp();
        if (_frames == 1)
        {
            StartupReport.FirstFrameDrawn();
        }

        LastUpdateMs = (ran - start) * 1000.0 / Stopwatch.Frequency;
        LastDrawMs = (drawn - ran) * 1000.0 / Stopwatch.Frequency;
        LastPresentMs = (presented - drawn) * 1000.0 / Stopwatch.Frequency;
        return !last;
    }

    /// <summary>Draws the current state without running a frame (benchmarks draw the same state twice).</summary>
    public void DrawFrame()
    {
        Raylib.ClearBackground(Backdrop);
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        float renderScale = Raylib.GetRenderWidth() / MathF.Max(1f, screen.X);
        FollowCamera? camera = _registry.MainCamera;
        if (camera is not null)
        {
            PixelRect rect = camera.GetPixelRect(screen);
            if (!rect.IsEmpty)
            {
                Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
                Scene.Draw(_registry, _settings, camera, screen, renderScale);
                Billboards.Draw(_registry, camera, screen);
                Raylib.EndScissorMode();
            }
        }

        Widgets.Draw(_host);
    }

    /// <summary>Draws the current state once more and saves it as a PNG (benchmarks and tools).</summary>
    public bool DrawAndSave(string path)
    {
        Raylib.BeginDrawing();
        DrawFrame();
        bool saved = FrameCapture.Save(path);
        Raylib.EndDrawing();
        return saved;
    }

    public void Dispose()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        _host.QuitRequested -= OnQuitRequested;
        if (_audio is not null)
        {
            // The device goes with the window; later plays fall back to silence.
            _host.SetService<IAudio>(_previousAudio ?? new NullAudio());
            _audio.Dispose();
        }

        _placement.Remember(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
        _clicks?.Dispose();
        Widgets.Dispose();
        Billboards.Dispose();
        Fonts.Dispose();
        Scene.Dispose();
        Raylib.CloseWindow();
    }

    private bool ReachedLimit() =>
        (_options.Frames is { } frames && _frames >= frames) || (_options.Seconds is { } seconds && _host.Time.RealTime >= seconds - 1e-9);

    private void OnQuitRequested() => _quitRequested = true;

    private void ApplyFrameRate()
    {
        // The game may change its target at any time (an idle mode running slower, say).
        int fps = _options.Unlimited ? 0 : Math.Max(0, _host.Time.TargetFrameRate);
        if (fps != _appliedFrameRate)
        {
            _appliedFrameRate = fps;
            Raylib.SetTargetFPS(fps);
        }
    }

    private void UpdateFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused)
        {
            _hadFocus = true;
            _host.SetPaused(false);
        }
        else if (_hadFocus)
        {
            // Only a real loss of focus pauses: some displays never give a new window focus at all.
            _host.SetPaused(true);
        }
    }

    private void HandleWindowKeys()
    {
        InputState input = _host.Input;
        if (_swallowEnter)
        {
            // The Enter of Alt+Enter stays the window's until it is let go.
            _swallowEnter = input.GetKey(Key.Enter);
            input.ConsumeKey(Key.Enter);
        }

        bool altEnter = input.GetKey(Key.LeftAlt) && input.GetKeyDown(Key.Enter);
        if (input.GetKeyDown(Key.F11) || altEnter)
        {
            Raylib.ToggleBorderlessWindowed();
            input.ConsumeKey(Key.F11);
            if (altEnter)
            {
                input.ConsumeKey(Key.Enter);
                _swallowEnter = true;
            }
        }
    }
}
