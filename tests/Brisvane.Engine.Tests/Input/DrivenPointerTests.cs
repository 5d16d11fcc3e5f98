/*
 * Checks that a pointer driven from code overrides the device's pointer until it is released. The
 * device is kept reporting another place, or a press there, so a click on the button can come only
 * from the drive. A drive set before a frame is seen one frame later, which sets the number of
 * frames run at each step.
 */
using System.Numerics;
using Brisvane.Engine.Tests.UI;
using Brisvane.Engine.UI;

namespace Brisvane.Engine.Tests.Input;

public sealed class DrivenPointerTests
{
    [Fact]
    public void A_pointer_driven_from_an_update_taps_the_widget_on_the_next_frames_whatever_the_device_reports()
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        Button button = UIFixture.ButtonAt(ui.Root, "buy", 100, 100, 400, 200, clicks);
        Vector2 onButton = ui.Pixels(new Vector2(300, 200));
        Vector2 elsewhere = ui.Pixels(new Vector2(900, 1800));

        // As a window's frame would: the device's pointer first, then the frame in which code drives it.
        ui.Host.Input.SetPointer(elsewhere, held: false);
        ui.Host.Input.DrivePointer(onButton, held: true);
        ui.Host.RunFrame(UIFixture.Dt);
        Assert.False(button.IsPressed, "a drive takes effect from the next frame");

        // The device still points elsewhere and unpressed, yet the button must now be pressed by
        // the earlier drive.
        ui.Host.Input.SetPointer(elsewhere, held: false);
        ui.Host.RunFrame(UIFixture.Dt);
        Assert.True(button.IsPressed);
        Assert.True(ui.Host.Input.IsPointerDriven);

        ui.Host.Input.DrivePointer(onButton, held: false);
        ui.Host.Input.SetPointer(elsewhere, held: true);
        ui.Host.RunFrame(UIFixture.Dt);
        // A second frame is needed for the driven release to take effect and complete the click.
        // The device's press elsewhere must not disturb it.
        ui.Host.Input.SetPointer(elsewhere, held: true);
        ui.Host.RunFrame(UIFixture.Dt);
        Assert.Equal(["buy"], clicks);

        // Handed back: the device's press counts again, with its own edge.
        ui.Host.Input.ReleasePointer();
        ui.Host.RunFrame(UIFixture.Dt);
        ui.Host.Input.SetPointer(onButton, held: true);
        ui.Host.RunFrame(UIFixture.Dt);
        Assert.True(button.IsPressed);
        ui.Host.Input.SetPointer(onButton, held: false);
        ui.Host.RunFrame(UIFixture.Dt);
        // One click from the driven tap and one from the device's.
        Assert.Equal(["buy", "buy"], clicks);
    }
}
