/*
 * Checks that a failed return from idle leaves the player able to try again. The test makes the
 * fight go idle, breaks the hero's template reference, slides the panel open, then restores the
 * reference and slides once more. Panel connects a lock panel to the rig's offline system, and
 * SlideToTheEnd performs the drag through the host's pointer.
 */
using System.Numerics;
using Brisvane.Content;
using Brisvane.Engine;
using Brisvane.Engine.Logging;
using Brisvane.Engine.UI;
using Brisvane.Game.Tests.UI;
using Brisvane.OfflineEarns;

namespace Brisvane.Game.Tests.OfflineEarns;

/// <summary>The lock panel over a real idle fight, slid open through the pointer.</summary>
[Collection("Statics")]
public sealed class LockPanelUnlockTests : IDisposable
{
    private readonly OfflineRig _rig = new(withScreens: true);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void When_the_fight_cannot_come_back_the_slider_comes_back_for_another_try()
    {
        _rig.Init();
        _rig.GoIdle();
        AFKPanel panel = Panel();
        string hero = _rig.Level.PlayerFactory.playerReference;
        // A reference that cannot be loaded makes the restart fail after the slider has already
        // unlocked.
        _rig.Level.PlayerFactory.playerReference = "Missing/Hero";

        using (CapturingLogSink log = CapturingLogSink.Capture())
        {
            SlideToTheEnd(panel);
            _rig.Fight.Run(10);
            Assert.Equal(1, log.Count(LogLevel.Error, "lock panel can be slid open again"));
        }

        // The failure must undo the unlock completely: still idle, slider usable and back at its
        // minimum. Otherwise the player would be stuck behind the panel.
        Assert.True(_rig.System.IsAfk);
        Assert.False(panel.IsUnlocked);
        Assert.True(panel.unlockSlider!.IsInteractable());
        Assert.Equal(AFKPanel.SLIDER_MIN_VALUE, panel.unlockSlider.Value);

        _rig.Level.PlayerFactory.playerReference = hero;
        SlideToTheEnd(panel);
        _rig.Fight.Run(30);

        Assert.False(_rig.System.IsAfk);
        Assert.True(_rig.FightRuns);
    }

    private AFKPanel Panel()
    {
        Transform canvas = _rig.Fight.Scene.FindComponent<Canvas>()!.Transform;
        AFKPanel panel = OfflineEarnTemplates.BuildLockPanel(_rig.Fight.Scene, canvas);
        _rig.Fight.Do(() => panel.Init(0, 2, _rig.System));
        // Thirty frames let the panel finish appearing before the pointer touches it.
        _rig.Fight.Run(30);
        return panel;
    }

    private void SlideToTheEnd(AFKPanel panel)
    {
        Slider slider = panel.unlockSlider!;
        RectTransform rect = slider.RectTransform;
        UIRect r = rect.Rect;
        // Aims 50 units past the right edge, so the drag reaches the end wherever on the handle it
        // was grabbed.
        Vector2 end = rect.Canvas!.CanvasToScreen(Vector2.Transform(new Vector2(r.XMax + 50f, r.Y + (r.Height / 2f)), rect.LocalToCanvas));
        _rig.Host.Input.SetPointer(MainScreenRig.ScreenPoint(slider.HandleRect!), held: true);
        _rig.Fight.Run();
        _rig.Host.Input.SetPointer(end, held: true);
        _rig.Fight.Run();
        _rig.Host.Input.SetPointer(end, held: false);
        _rig.Fight.Run();
    }
}
