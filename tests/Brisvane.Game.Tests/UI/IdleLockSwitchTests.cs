/*
 * Builds the pause overlay over a flow host, presses its idle lock button and checks that the
 * label, icon, stored text and IdleLockSetting agree. Each case then changes the setting directly
 * to check that the open menu follows it.
 */
using Brisvane.Content.Scenes;
using Brisvane.Game.Tests.Managers;
using Brisvane.OfflineEarns;
using Brisvane.UI;

namespace Brisvane.Game.Tests.UI;

/// <summary>The pause menu's "Lock screen when idle", bound to the saved setting as the game scene binds it.</summary>
[Collection("Statics")]
public sealed class IdleLockSwitchTests : IDisposable
{
    private readonly FlowHost _flow = new();

    public void Dispose() => _flow.Dispose();

    [Theory]
    [InlineData(null, "ON", "false", "OFF")]
    [InlineData("false", "OFF", "true", "ON")]
    public void The_idle_lock_switch_shows_the_saved_setting_and_saves_each_press(string? saved, string shown, string savedAfter, string shownAfter)
    {
        // With null nothing is stored, which covers the default: the switch then reads ON.
        if (saved is not null)
        {
            _flow.Store.SetString(IdleLockSetting.Key, saved);
        }

        var setting = new IdleLockSetting();
        PauseOverlay overlay = PauseOverlayBuilder.Build(_flow.Scene, GameScreensBuilder.Build(_flow.Scene).Curtain);
        overlay.idleLock = setting;
        _flow.Run();
        overlay.curtain!.Hide();
        _flow.RunSeconds(1.25);
        Assert.True(overlay.Open());
        Assert.Equal(shown, overlay.idleLockState!.Value);

        Assert.True(overlay.idleLockButton!.Click());

        Assert.Equal(shownAfter, overlay.idleLockState.Value);
        Assert.Equal(shownAfter == "ON", overlay.idleLockIcon!.IsOn);
        Assert.Equal(savedAfter, _flow.Store.GetString(IdleLockSetting.Key));
        Assert.Equal(shownAfter == "ON", setting.Enabled);

        // Switched elsewhere while the menu shows, the row follows.
        setting.Enabled = !setting.Enabled;
        // The second flip undoes the press, so the label returns to its first text: with nothing
        // saved it goes ON, OFF, ON.
        Assert.Equal(shown, overlay.idleLockState.Value);
    }
}
