/*
 * Tests the pause menu at two levels: on a small flow host with the game screens and the overlay
 * built by hand, and in a fully started session. The first group sends keys and taps through
 * Frame, Press and Tap, which write the input state and run frames, and then reads the overlay,
 * the time scale and the managers. The overlay stays shut while the curtain is up, so the
 * constructor lifts the curtain before a test begins. The session test adds what needs the real
 * scene, such as canvas order and the quit request.
 */
using System.Numerics;
using Brisvane.App;
using Brisvane.Content.Scenes;
using Brisvane.Engine;
using Brisvane.Engine.Input;
using Brisvane.Engine.Platform;
using Brisvane.Engine.UI;
using Brisvane.Game.Tests.App;
using Brisvane.Game.Tests.Managers;
using Brisvane.Managers;
using Brisvane.UI;

namespace Brisvane.Game.Tests.UI;

[Collection("Statics")]
public sealed class PauseOverlayTests : IDisposable
{
    private readonly FlowHost _flow = new();
    private readonly GameScreens _screens;
    private readonly PauseOverlay _overlay;

    /// <summary>
    /// The order matters: the overlay is built with the screens' curtain, the vibration manager
    /// must be the current instance before a test reads it, and 1.25 s lets the curtain finish
    /// hiding, without which Esc would do nothing.
    /// </summary>
    public PauseOverlayTests()
    {
        _screens = GameScreensBuilder.Build(_flow.Scene);
        _overlay = PauseOverlayBuilder.Build(_flow.Scene, _screens.Curtain);
        _screens.Vibration.SetInstance();
        _flow.Run();
        _screens.Curtain.Hide();
        _flow.RunSeconds(1.25);
    }

    public void Dispose() => _flow.Dispose();

    private InputState Input => _flow.Host.Input;

    /// <summary>
    /// The host's own time scale, the same value the overlay sets to 0 on opening and restores on
    /// closing.
    /// </summary>
    private float TimeScale
    {
        get => _flow.Host.Time.TimeScale;
        set => _flow.Host.Time.TimeScale = value;
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.5f, false)]
    public void Esc_stops_game_time_and_esc_or_resume_gives_back_the_scale_it_had(float scale, bool escToResume)
    {
        TimeScale = scale;
        // Begun before the pause as a probe for game time: the 3 s spent in the menu must not
        // bring it any nearer to its end.
        Task delay = _flow.Host.Waits.Delay(0.5);

        Press(Key.Escape);
        double pausedAt = _flow.Host.Time.GameTime;
        Assert.True(_overlay.IsOpen);
        Assert.Equal(0f, TimeScale);
        _flow.RunSeconds(3);
        Assert.Equal(pausedAt, _flow.Host.Time.GameTime);
        Assert.False(delay.IsCompleted);

        if (escToResume)
        {
            Press(Key.Escape);
        }
        else
        {
            Assert.True(_overlay.resumeButton!.Click());
        }

        Assert.False(_overlay.IsOpen);
        Assert.Equal(scale, TimeScale);
        // At scale 0.5 this second gives 0.5 s of game time, just the length of the delay, so it
        // completes even in the slow cases.
        _flow.RunSeconds(1);
        Assert.True(delay.IsCompleted);
    }

    [Fact]
    public void A_scale_another_screen_set_while_paused_stands_after_resuming()
    {
        Press(Key.Escape);
        TimeScale = 0.25f; // e.g. a social screen closing under the menu

        Press(Key.Escape);

        // The scale before the pause was 1. Closing must not write that back over a value set in
        // the meantime.
        Assert.Equal(0.25f, TimeScale);
    }

    [Fact]
    public void The_menu_animates_on_real_time_and_leaves_nothing_behind_when_closed()
    {
        Press(Key.Escape);
        _flow.Run(2);
        // Game time is stopped here, so an animation tied to it would still be at its first step.
        Assert.Equal(1f, _overlay.group!.Alpha);
        Assert.Equal(1f, _overlay.panel!.Transform.LocalScale.X, 3);

        Press(Key.Escape);
        // Checked before more frames run: input passes through as soon as the menu closes, while
        // its root stays active until the fade is over.
        Assert.False(_overlay.group.BlocksRaycasts); // the game takes taps again at once
        _flow.Run(2);
        Assert.False(_overlay.root!.ActiveSelf);
    }

    [Fact]
    public void It_does_not_open_while_the_curtain_is_up_nor_when_the_window_loses_focus()
    {
        // A host paused by lost focus must not bring up the menu by itself. It is resumed before
        // the curtain part, so that each cause is tested alone.
        _flow.Host.SetPaused(true);
        _flow.Run();
        Assert.False(_overlay.IsOpen);
        _flow.Host.SetPaused(false);

        _screens.Curtain.ShowInstant();
        Press(Key.Escape);
        Assert.False(_overlay.IsOpen);
        // A refused Esc must not stop game time either, or the game would hang with no menu to
        // resume from.
        Assert.Equal(1f, TimeScale);

        _screens.Curtain.Hide();
        _flow.RunSeconds(1.25);
        Press(Key.Escape);
        Assert.True(_overlay.IsOpen);
    }

    [Fact]
    public void Over_the_main_menu_keys_stay_with_the_menu_until_let_go()
    {
        Assert.Equal(GameState.MainMenu, GameManager.Instance!.State);
        Press(Key.Escape);

        // Enter goes down under the menu and is still held when Esc closes it.
        Frame(Key.Enter);
        Frame(Key.Enter);
        Frame(Key.Enter, Key.Escape);
        Assert.False(_overlay.IsOpen);
        Frame(Key.Enter);
        Frame(Key.Enter);
        Assert.Equal(GameState.MainMenu, GameManager.Instance.State);

        // Esc held over several frames after closing must not reopen the menu.
        Frame(Key.Escape);
        Assert.True(_overlay.IsOpen);
        Frame(Key.Escape);
        Frame();
        Frame(Key.Escape);
        Frame(Key.Escape);
        Frame(Key.Escape);
        Assert.False(_overlay.IsOpen);

        // With all keys let go for a frame, the next Enter is a fresh press and starts the game.
        Frame();
        Frame(Key.Enter);
        Assert.Equal(GameState.Game, GameManager.Instance.State);
    }

    [Theory]
    [InlineData("Sound")]
    [InlineData("Music")]
    [InlineData("Vibration")]
    public void Each_switch_drives_its_manager_and_agrees_with_the_settings_panel(string which)
    {
        SoundManager sound = SoundManager.Instance!;
        VibrationManager vibration = VibrationManager.Instance!;
        // Picks the controls and the manager value for the switch under test, so that the steps
        // below are the same for all three. The value is a function because it is read after the
        // click.
        Settings settings = _screens.Settings;
        (Button button, SwitchIcon icon, Text state, SwitchIcon settingsIcon, Func<bool> value) = which switch
        {
            "Sound" => (_overlay.soundButton!, _overlay.soundIcon!, _overlay.soundState!, settings.soundImage!, () => sound.SoundEnable),
            "Music" => (_overlay.musicButton!, _overlay.musicIcon!, _overlay.musicState!, settings.musicImage!, () => sound.MusicEnable),
            _ => (_overlay.vibrationButton!, _overlay.vibrationIcon!, _overlay.vibrationState!, settings.vibrationImage!, (Func<bool>)(() => vibration.IsVibrationEnabled)),
        };
        Press(Key.Escape);
        Assert.Equal("ON", state.Value);

        Assert.True(button.Click());

        Assert.False(value());
        Assert.False(icon.IsOn);
        Assert.False(settingsIcon.IsOn);
        Assert.Equal("OFF", state.Value);
        // Sound and music are saved under the very names used as test data, while vibration has
        // its own key constant.
        Assert.Equal("false", _flow.Store.GetString(which == "Vibration" ? VibrationManager.VibrationKey : which, ""));
        Assert.True(sound.SoundEnable || which == "Sound"); // only the pressed switch moved
        Assert.True(sound.MusicEnable || which == "Music");
        Assert.True(vibration.IsVibrationEnabled || which == "Vibration");

        // Switched elsewhere while the menu shows, the row follows.
        switch (which)
        {
            case "Sound": sound.SoundEnable = true; break;
            case "Music": sound.MusicEnable = true; break;
            default: vibration.SwitchVibration(); break;
        }

        // The change was made behind the menu's back, so it gets one frame to update its row.
        _flow.Run();
        Assert.True(icon.IsOn);
        Assert.True(settingsIcon.IsOn);
        Assert.Equal("ON", state.Value);
    }

    [Fact]
    public void Quit_asks_the_host_to_quit()
    {
        bool asked = false;
        // The click only raises a request on the host; what answers it is up to the listener, so
        // the test can go on.
        _flow.Host.QuitRequested += () => asked = true;
        Press(Key.Escape);

        Assert.True(_overlay.quitButton!.Click());

        Assert.True(asked);
    }

    [Fact]
    public void The_dim_takes_taps_meant_for_the_screens_under_it_and_the_panel_takes_its_own()
    {
        // The gear is first tapped without the menu. That proves the tap really hits it, so that
        // its silence under the dim later means the dim took the tap.
        GameManager.Instance!.ChangeState(GameState.Game);
        _flow.Run();
        RectTransform gear = _screens.Settings.settingsButton!.RectTransform;
        Tap(gear);
        Assert.True(_screens.Settings.IsOpen); // the tap lands where the gear is
        Tap(gear);
        Assert.False(_screens.Settings.IsOpen);

        Press(Key.Escape);
        _flow.Run(2);
        Tap(gear);
        Assert.False(_screens.Settings.IsOpen);
        Assert.True(_overlay.IsOpen);

        // The same kind of tap on the panel must still reach its button, so the dim may not lie
        // over the panel.
        Tap(_overlay.resumeButton!.RectTransform);
        Assert.False(_overlay.IsOpen);
        Assert.Equal(1f, TimeScale);
        Assert.Equal(0, _flow.Host.FailureCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_fullscreen_row_shows_only_with_a_window_and_switches_it(bool hasWindow)
    {
        var window = new FakeWindow();
        if (hasWindow)
        {
            // Set after the overlay was built but before it opens, so the overlay has to look for
            // the window when it opens and not when it is made.
            _flow.Host.SetService<IWindowControl>(window);
        }

        Press(Key.Escape);
        Button fullscreen = _overlay.fullscreenButton!;
        Assert.Equal(hasWindow, fullscreen.SceneObject.ActiveSelf);
        float rowSpan = _overlay.fullscreenRowSpan;
        // Without the row the panel shrinks by the row's span, so no gap is left where it would
        // have been.
        Assert.Equal(_overlay.panelHeight - (hasWindow ? 0f : rowSpan), _overlay.panel!.SizeDelta.Y);
        if (!hasWindow)
        {
            return;
        }

        Assert.Equal("OFF", _overlay.fullscreenState!.Value);
        Assert.True(fullscreen.Click());
        Assert.True(window.IsFullscreen);
        Assert.Equal("ON", _overlay.fullscreenState.Value);

        // Toggled on the window itself and not through the row, so the row has to read the
        // window's state again.
        window.ToggleFullscreen(); // F11 while paused
        _flow.Run();
        Assert.Equal("OFF", _overlay.fullscreenState.Value);
    }

    /// <summary>One frame with these keys held and every other key up, as the desktop writes the keyboard.</summary>
    private void Frame(params Key[] held)
    {
        // Writes every key each frame, so a key left out of the list is released. The loop skips
        // value 0 and stops before Count, which is the end mark and not a key.
        for (int k = 1; k < (int)Key.Count; k++)
        {
            Input.SetKey((Key)k, Array.IndexOf(held, (Key)k) >= 0);
        }

        _flow.Run();
    }

    /// <summary>
    /// The second frame releases everything, so the next Press of the same key counts as new.
    /// Checks after a Press therefore see the state one frame after the key went down.
    /// </summary>
    private void Press(Key key)
    {
        Frame(key);
        Frame();
    }

    /// <summary>
    /// Aims at the rect's own origin, turned from canvas units into screen pixels. Down and up take
    /// a frame each, and whatever lies on top at that point gets the tap, as with a real pointer.
    /// </summary>
    private void Tap(RectTransform rect)
    {
        Vector2 pixels = rect.Canvas!.CanvasToScreen(rect.LocalToCanvas.Translation);
        Input.SetPointer(pixels, true);
        _flow.Run();
        Input.SetPointer(pixels, false);
        _flow.Run();
    }

    /// <summary>
    /// Keeps just the flag. It starts out windowed, which is why the row first reads OFF.
    /// </summary>
    private sealed class FakeWindow : IWindowControl
    {
        public bool IsFullscreen { get; private set; }

        public void ToggleFullscreen() => IsFullscreen = !IsFullscreen;
    }
}

/// <summary>The menu in the real game scene.</summary>
[Collection("Statics")]
public sealed class PauseOverlaySessionTests
{
    [Fact]
    public void In_the_started_game_it_sits_between_the_screens_and_the_curtain_and_opens_only_once_the_curtain_lifts()
    {
        using GameSession session = SessionHarness.Open();
        session.Start();
        // Two frames are enough for the scene to exist but not for the start to finish, so the
        // curtain still covers the game.
        session.RunFrames(2);
        PauseOverlay overlay = session.Host.ActiveScene.Find("PauseCanvas")!.GetComponent<PauseOverlay>()!;

        session.Host.Input.SetKey(Key.Escape, true);
        session.RunFrames(1);
        session.Host.Input.SetKey(Key.Escape, false);
        Assert.False(overlay.IsOpen); // the curtain is up while the game starts

        session.RunUntilStarted();
        // The start routine is done, but the curtain needs these frames to lift before Esc is
        // accepted.
        session.RunFrames(90);
        session.Host.Input.SetKey(Key.Escape, true);
        session.RunFrames(1);
        session.Host.Input.SetKey(Key.Escape, false);
        Assert.True(overlay.IsOpen);

        IReadOnlyList<Canvas> canvases = UISystem.For(session.Host).Canvases;
        string[] order = [.. canvases.Select(c => c.SceneObject.Name)];
        Assert.True(Array.IndexOf(order, "UICanvas") < Array.IndexOf(order, "PauseCanvas"));
        // The curtain must come last in the canvas order, so that it covers the pause menu as well
        // as the screens.
        Assert.Equal("CurtainCanvas", order[^1]);
        Assert.False(overlay.fullscreenButton!.SceneObject.ActiveSelf); // headless: no window to switch

        // Read with the menu open; 30 more frames must leave it exactly the same, as the pause
        // holds game time in the full session too.
        double gameTime = session.Host.Time.GameTime;
        session.RunFrames(30);
        Assert.Equal(gameTime, session.Host.Time.GameTime);

        Assert.True(overlay.quitButton!.Click());
        Assert.True(session.QuitRequested);
        Assert.Equal(0, session.Host.FailureCount);
    }
}
