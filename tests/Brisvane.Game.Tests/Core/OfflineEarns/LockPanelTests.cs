/*
 * Drives the lock panel's battery, clock, stage text and unlock slider, and reads back what they
 * display. Show builds and initialises a panel and waits until it is fully visible, so tests begin
 * from a settled state. Drag, Release and Along then turn slider values into pointer moves on the
 * screen, with a frame run after each so the UI sees it. The battery and clock fields are
 * registered with the host in the constructor, and changing them later changes what the panel
 * reads.
 */
using System.Numerics;
using Brisvane.Content;
using Brisvane.Engine;
using Brisvane.Engine.Logging;
using Brisvane.Engine.Platform;
using Brisvane.Engine.Timing;
using Brisvane.Engine.UI;
using Brisvane.Game.Tests.UI;
using Brisvane.OfflineEarns;

namespace Brisvane.Game.Tests.OfflineEarns;

/// <summary>The lock panel from its template over the main screen, with a battery and a clock the test sets.</summary>
[Collection("Statics")]
public sealed class LockPanelTests : IDisposable
{
    /// <summary>
    /// Half past the minute on purpose for the clock test: 40 seconds later it is 21:08:10, so the
    /// shown minute changes.
    /// </summary>
    private static readonly DateTime Evening = new(2025, 6, 1, 21, 7, 30, DateTimeKind.Utc);

    private readonly MainScreenRig _rig = new();
    private readonly FakeBattery _battery = new() { Level = 0.5f };
    private readonly ManualClock _clock = new(Evening);

    /// <summary>
    /// xUnit creates a new instance for each test, so battery, clock and screen start fresh. Both
    /// services are set here, before a panel can ask for them.
    /// </summary>
    public LockPanelTests()
    {
        _rig.Host.SetService<IBatteryLevel>(_battery);
        _rig.Host.Clock = _clock;
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The first two cases are exact halves: 12.5 rounds down to 12 and 37.5 up to 38, both to the
    /// even neighbour. 99.6 rounds up to 100, while the slider still gets the unrounded charge.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.996f, "100%")]
    [InlineData(null, null)]
    public void The_battery_shows_its_percentage_with_halves_to_even_and_is_hidden_without_a_battery(float? level, string? shown)
    {
        _battery.Level = level;
        AFKPanel panel = Show();

        Assert.Equal(level is not null, panel.batteryGroup!.ActiveInHierarchy);
        if (level is { } charge)
        {
            Assert.Equal(shown, panel.batteryLevelTextMesh!.Value);
            Assert.Equal(charge, panel.batterySlider!.FillAmount, 4);
        }
    }

    [Fact]
    public void The_battery_reading_follows_the_machine_once_a_second()
    {
        AFKPanel panel = Show();
        _battery.Level = 0.375f;
        _rig.RunSeconds(0.5);
        // Half a second in, the old reading still stands. The next 0.6 seconds bring the total to
        // 1.1 and so past one refresh.
        Assert.Equal("50%", panel.batteryLevelTextMesh!.Value);

        _rig.RunSeconds(0.6);
        Assert.Equal("38%", panel.batteryLevelTextMesh.Value);

        _battery.Level = null;
        _rig.RunSeconds(1.1);
        Assert.False(panel.batteryGroup!.ActiveInHierarchy);
    }

    /// <summary>
    /// The cases cross midnight (23:30 plus 60 minutes is 00:30) and drop the seconds without
    /// rounding: 05:59:59 minus 300 minutes is 00:59:59, shown as 00:59.
    /// </summary>
    [Theory]
    [InlineData("2025-06-01T21:07:30Z", 120, "23:07")]
    [InlineData("2025-06-01T23:30:00Z", 60, "00:30")]
    [InlineData("2025-06-01T05:59:59Z", -300, "00:59")]
    [InlineData("2025-06-01T12:00:00Z", 0, "12:00")]
    public void The_clock_is_the_games_clock_in_local_time_as_hours_and_minutes(string utc, int offsetMinutes, string shown)
    {
        _clock.UtcNow = DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal);
        AFKPanel panel = Show(zone: TimeZoneInfo.CreateCustomTimeZone("Test", TimeSpan.FromMinutes(offsetMinutes), "Test", "Test"));

        Assert.Equal(shown, panel.timeTextMesh!.Value);
    }

    [Fact]
    public void The_clock_moves_on_with_the_games_clock()
    {
        AFKPanel panel = Show();
        Assert.Equal("21:07", panel.timeTextMesh!.Value);

        _clock.Advance(TimeSpan.FromSeconds(40));
        _rig.RunSeconds(1.1);

        Assert.Equal("21:08", panel.timeTextMesh.Value);
    }

    /// <summary>
    /// Both indexes are zero-based and get one added, so biome 2 and stage 9 read as 3-10.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "Stage 1-3")]
    [InlineData(2, 9, "Stage 3-10")]
    public void The_stage_is_shown_one_based(int biome, int stage, string shown)
    {
        Assert.Equal(shown, Show(biome, stage).stageTextMesh!.Value);
    }

    [Fact]
    public void Let_go_short_of_the_end_the_slider_springs_back_to_a_quarter_in_a_tenth_of_a_second()
    {
        using CapturingLogSink log = CapturingLogSink.Capture();
        AFKPanel panel = Show();
        Slider slider = panel.unlockSlider!;
        Assert.Equal(AFKPanel.SLIDER_MIN_VALUE, slider.Value);

        Drag(panel, 0.9f, release: false);
        Assert.Equal(0.9f, slider.Value, 2);
        Release(panel);
        _rig.RunSeconds(0.05);
        // Halfway through the spring the value must lie strictly between the quarter and 0.9,
        // which proves it moves gradually. The next wait brings the total to 0.11 seconds, just
        // past the tenth.
        Assert.InRange(slider.Value, 0.26f, 0.89f);
        _rig.RunSeconds(0.06);

        Assert.Equal(AFKPanel.SLIDER_MIN_VALUE, slider.Value);
        Assert.False(panel.IsUnlocked);
        Assert.Equal(0, log.Count(LogLevel.Info, "Slider done"));
    }

    [Fact]
    public void Dragged_to_its_end_the_slider_unlocks_once_and_takes_no_more_drags()
    {
        using CapturingLogSink log = CapturingLogSink.Capture();
        AFKPanel panel = Show();

        // 1.2 aims past the track's end, so the handle is sure to reach the full value of 1.
        Drag(panel, 1.2f, release: true);
        Assert.True(panel.IsUnlocked);
        Assert.False(panel.unlockSlider!.Interactable);

        // The slider no longer takes input, so this drag must neither move the value from 1 nor
        // log a second unlock.
        Drag(panel, 0.5f, release: true);
        _rig.RunSeconds(0.2);

        Assert.Equal(1f, panel.unlockSlider.Value);
        Assert.Equal(1, log.Count(LogLevel.Info, "Slider done"));
    }

    [Fact]
    public void A_tap_on_the_end_of_the_track_does_not_jump_the_handle_there()
    {
        AFKPanel panel = Show();
        Vector2 end = Along(panel.unlockSlider!, 0.98f);

        // Pressed and released at the same point without touching the handle first. A slider that
        // jumped to the pointer would land near 0.98 instead of staying at its minimum.
        _rig.Host.Input.SetPointer(end, held: true);
        _rig.Run();
        _rig.Host.Input.SetPointer(end, held: false);
        _rig.RunSeconds(0.2);

        Assert.Equal(AFKPanel.SLIDER_MIN_VALUE, panel.unlockSlider!.Value);
        Assert.False(panel.IsUnlocked);
    }

    [Fact]
    public void Hidden_the_slider_fades_out_and_the_panel_goes()
    {
        AFKPanel panel = Show();

        _rig.Do(panel.HidePanel);
        _rig.RunSeconds(0.05);
        // Caught mid-fade: the alpha is neither full nor zero. The panel is destroyed once the
        // fade is over.
        Assert.InRange(panel.sliderCanvasGroup!.Alpha, 0.01f, 0.99f);
        _rig.RunSeconds(0.1);

        Assert.True(panel.IsDestroyed);
    }

    private AFKPanel Show(int biome = 0, int stage = 2, TimeZoneInfo? zone = null)
    {
        AFKPanel panel = OfflineEarnTemplates.BuildLockPanel(_rig.Host.ActiveScene, _rig.Main.GetOverlayPopupRoot().Transform);
        // Set before Init, so the first time shown already uses the test's zone and not the
        // machine's.
        panel.timeZone = zone ?? TimeZoneInfo.Utc;
        OfflineEarnSystem system = _rig.Host.ActiveScene.CreateObject("OfflineEarnSystem").AddComponent<OfflineEarnSystem>();
        _rig.Do(() => panel.Init(biome, stage, system));
        // Waits out the fade-in; the assertion below stops a test early if the panel is not fully
        // visible yet.
        _rig.RunSeconds(0.3);
        Assert.Equal(1f, panel.mainCanvasGroup!.Alpha);
        return panel;
    }

    /// <summary>Grabs the handle, moves it to <paramref name="value"/> of the slider's range, and lets go if asked.</summary>
    private void Drag(AFKPanel panel, float value, bool release)
    {
        // The press must land on the handle and get its own frame before the move. Pressing
        // directly at the target would be a tap on the track, which does not move the handle.
        Slider slider = panel.unlockSlider!;
        Vector2 handle = MainScreenRig.ScreenPoint(slider.HandleRect!);
        _rig.Host.Input.SetPointer(handle, held: true);
        _rig.Run();
        _rig.Host.Input.SetPointer(Along(slider, value), held: true);
        _rig.Run();
        if (release)
        {
            Release(panel);
        }
    }

    private void Release(AFKPanel panel)
    {
        // Lets go where the pointer already is, so the release itself adds no movement.
        _rig.Host.Input.SetPointer(_rig.Host.Input.PointerPosition, held: false);
        _rig.Run();
    }

    /// <summary>The screen point at <paramref name="value"/> of the slider's range, on its middle line.</summary>
    private static Vector2 Along(Slider slider, float value)
    {
        RectTransform rect = slider.RectTransform;
        UIRect r = rect.Rect;
        // The value is not clamped, so 1.2 gives a point beyond the right edge. With X at -200 and
        // a width of 400, 0.9 gives -200 + 360 = 160.
        Vector2 local = new(r.X + (value * r.Width), r.Y + (r.Height / 2f));
        return rect.Canvas!.CanvasToScreen(Vector2.Transform(local, rect.LocalToCanvas));
    }
}
