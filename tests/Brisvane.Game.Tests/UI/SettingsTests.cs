/*
 * Drives the settings panel through its buttons and checks its five-second auto-close, its
 * vibration, sound and music switches, and that a switch turned off stays off after a restart.
 * Start builds a fresh host and set of screens over a given preference store; the constructor
 * calls it with an empty store, and the persistence tests call it again with the store just
 * written. Panel and Animation read the current _screens, so after a restart they refer to the new
 * objects. Haptics go to a Recorder that appends to _played, which outlives restarts.
 */
using Brisvane.Content.Scenes;
using Brisvane.Engine.Save;
using Brisvane.Game.Tests.Managers;
using Brisvane.Managers;
using Brisvane.UI;

namespace Brisvane.Game.Tests.UI;

/// <summary>
/// Managers are reached through static instances, so these tests must not run in parallel with
/// others that replace them; sharing a collection name ensures that in xUnit.
/// </summary>
[Collection("Statics")]
public sealed class SettingsTests : IDisposable
{
    private readonly List<HapticPreset> _played = [];
    /// <summary>
    /// Starts as a real host because Start disposes the current one before making the next; the
    /// constructor's call therefore has something to dispose.
    /// </summary>
    private FlowHost _flow = new();
    private GameScreens _screens = null!;

    public SettingsTests() => Start(new MemoryPreferenceStore());

    public void Dispose() => _flow.Dispose();

    private Settings Panel => _screens.Settings;

    private PanelAnimation Animation => Panel.animation!;

    /// <summary>
    /// Stands for launching the game with the saved preferences in store. The old host goes first,
    /// then the scene is built, the recorder is put in and the vibration instance set, all before
    /// the first run. Locals taken from the earlier host, such as a manager, are stale afterwards.
    /// </summary>
    private void Start(MemoryPreferenceStore store)
    {
        _flow.Dispose();
        _flow = new FlowHost(store);
        _screens = GameScreensBuilder.Build(_flow.Scene);
        _screens.Vibration.haptics = new Recorder(_played);
        _screens.Vibration.SetInstance();
        _flow.Run();

        // The panel sits on the in-game frame, which takes presses once the game is entered.
        GameManager.Instance!.ChangeState(GameState.Game);
    }

    [Fact]
    public void The_panel_closes_by_itself_five_seconds_after_opening()
    {
        Panel.settingsButton!.Click();
        Assert.True(Panel.IsOpen);
        Assert.Equal("Open", Animation.CurrentClip);

        // 4.875 s is still inside the five seconds, so the panel must be open; the single Run that
        // follows has to bring the timer to its end.
        _flow.RunSeconds(4.875);
        Assert.True(Panel.IsOpen);

        _flow.Run();
        Assert.False(Panel.IsOpen);
        Assert.Equal("Hide", Animation.CurrentClip);

        _flow.RunSeconds(6);
        Assert.False(Panel.IsOpen); // stays closed
    }

    [Fact]
    public void Pressing_the_gear_again_closes_at_once_and_a_reopen_counts_five_seconds_afresh()
    {
        Panel.settingsButton!.Click();
        _flow.RunSeconds(2);
        Panel.settingsButton.Click();
        Assert.False(Panel.IsOpen);
        Assert.Equal("Hide", Animation.CurrentClip);

        // Counting from the first press, the panel closes at 2 s and reopens at 4 s. A timer left
        // over from the first opening would close it at 5 s, so finding it open at 8 s shows the
        // count restarted; it then closes by 9 s.
        _flow.RunSeconds(2);
        Panel.settingsButton.Click();
        _flow.RunSeconds(4);
        Assert.True(Panel.IsOpen);
        _flow.RunSeconds(1);
        Assert.False(Panel.IsOpen);
    }

    [Fact]
    public void The_switches_inside_take_presses_only_while_the_panel_is_open()
    {
        Assert.False(Panel.vibrationButton!.IsInteractable());
        Panel.settingsButton!.Click();
        Assert.True(Panel.vibrationButton.IsInteractable());
    }

    [Fact]
    public void Vibration_off_plays_nothing_and_the_switch_shows_and_persists()
    {
        VibrationManager vibration = VibrationManager.Instance!;
        vibration.PlayHaptic(HapticPreset.LightImpact);
        Assert.Equal([HapticPreset.LightImpact], _played);
        Assert.True(Panel.vibrationImage!.IsOn);

        Panel.settingsButton!.Click();
        Panel.vibrationButton!.Click();

        Assert.False(vibration.IsVibrationEnabled);
        Assert.False(Panel.vibrationImage.IsOn);
        Assert.False(Panel.vibrationImage.onIcon!.ActiveSelf);
        Assert.True(Panel.vibrationImage.offIcon!.ActiveSelf);
        Assert.Equal("false", _flow.Store.GetString("vibration", ""));
        vibration.PlayHaptic(HapticPreset.LightImpact);
        // Still one entry, the one played before the switch went off.
        Assert.Single(_played);

        // Restarts on the same store. _played is kept, so the single entry expected at the end
        // also proves that the new manager plays nothing.
        Start(_flow.Store);
        Assert.False(VibrationManager.Instance!.IsVibrationEnabled);
        Assert.False(Panel.vibrationImage!.IsOn);
        VibrationManager.Instance.PlayHaptic(HapticPreset.HeavyImpact);
        Assert.Single(_played);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sound_and_music_buttons_flip_their_switch_and_icon(bool music)
    {
        SoundManager sound = SoundManager.Instance!;
        SwitchIcon icon = music ? Panel.musicImage! : Panel.soundImage!;
        Panel.settingsButton!.Click();

        (music ? Panel.musicButton! : Panel.soundButton!).Click();

        // With music true, sound stays enabled and music goes off; with music false it is the
        // other way round.
        Assert.Equal(music, sound.SoundEnable); // only the pressed switch goes off
        Assert.Equal(!music, sound.MusicEnable);
        Assert.False(icon.IsOn);
        Assert.Equal("false", _flow.Store.GetString(music ? "Music" : "Sound", ""));

        Start(_flow.Store);
        Assert.False((music ? Panel.musicImage! : Panel.soundImage!).IsOn);
        Assert.True((music ? Panel.soundImage! : Panel.musicImage!).IsOn);
    }

    /// <summary>
    /// Takes the place of the haptics device and notes each preset in the list it is given, so
    /// tests can count what was played.
    /// </summary>
    private sealed class Recorder(List<HapticPreset> played) : IHaptics
    {
        public void Play(HapticPreset preset) => played.Add(preset);
    }
}
