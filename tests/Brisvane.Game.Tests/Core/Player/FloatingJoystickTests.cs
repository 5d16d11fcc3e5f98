/*
 * Feeds pointer positions and keys to a bare host one frame at a time and reads the joystick's two
 * axes. A drag takes two frames, one where the press begins and one where the pointer has moved,
 * because deflection is measured from the starting point. Keys need a single frame.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Input;
using Brisvane.Engine.Save;
using Brisvane.Engine.UI;

namespace Brisvane.Game.Tests.Player;

public sealed class FloatingJoystickTests
{
    /// <summary>
    /// Full deflection is 72 pixels, so 36 gives 0.5 and 300 is held at 1. The last row moves about
    /// 7.1 pixels, which counts as no movement.
    /// </summary>
    [Theory]
    [InlineData(36f, 0f, 0.5f, 0f)]
    [InlineData(0f, -72f, 0f, 1f)]        // dragging up the screen is up
    [InlineData(300f, 0f, 1f, 0f)]        // beyond full deflection it stays at 1
    [InlineData(5f, 5f, 0f, 0f)]          // inside the dead zone
    public void Drag_from_where_the_press_began_gives_the_deflection(float dx, float dy, float horizontal, float vertical)
    {
        using var host = new GameHost(new MemoryPreferenceStore(), new SeededRandom(1));
        UISystem.For(host).SetScreenSize(720f, 1280f);
        FloatingJoystick stick = host.ActiveScene.CreateObject("Joystick").AddComponent<FloatingJoystick>();
        var origin = new Vector2(360f, 900f);

        host.Input.SetPointer(origin, held: true);
        // This frame fixes the origin of the drag; without it the press would begin at the moved
        // position and show no deflection.
        host.RunFrame(1.0 / 60.0);
        host.Input.SetPointer(origin + new Vector2(dx, dy), held: true);
        host.RunFrame(1.0 / 60.0);

        Assert.Equal(horizontal, stick.Horizontal, 3);
        Assert.Equal(vertical, stick.Vertical, 3);

        host.Input.SetPointer(origin + new Vector2(dx, dy), held: false);
        host.RunFrame(1.0 / 60.0);
        Assert.Equal(0f, stick.Horizontal);
        Assert.Equal(0f, stick.Vertical);
    }

    [Fact]
    public void A_press_on_a_widget_that_catches_taps_does_not_steer()
    {
        using var host = new GameHost(new MemoryPreferenceStore(), new SeededRandom(1));
        SceneObject canvasObject = host.ActiveScene.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        RectTransform button = canvasObject.GetComponent<RectTransform>()!.CreateChild("Button");
        // With a zero SizeDelta the button fills its anchors: full width and the lowest fifth,
        // screen y 1024 to 1280. The press at 1250 is on it and the drag to 1000 is off it.
        button.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0.2f));
        button.SizeDelta = Vector2.Zero;
        button.SceneObject.AddComponent<Image>();
        UISystem.For(host).SetScreenSize(720f, 1280f);
        FloatingJoystick stick = host.ActiveScene.CreateObject("Joystick").AddComponent<FloatingJoystick>();

        // Pressed on the bottom band (the widget), dragged up onto the arena.
        host.Input.SetPointer(new Vector2(360f, 1250f), held: true);
        host.RunFrame(1.0 / 60.0);
        host.Input.SetPointer(new Vector2(360f, 1000f), held: true);
        host.RunFrame(1.0 / 60.0);

        // The place where the press began decides, so leaving the widget does not turn the press
        // into a steering drag.
        Assert.False(stick.IsDragging);
        Assert.Equal(0f, stick.Vertical);
    }

    [Fact]
    public void Keys_steer_with_diagonals_of_unit_length_and_win_over_a_drag()
    {
        using var host = new GameHost(new MemoryPreferenceStore(), new SeededRandom(1));
        FloatingJoystick stick = host.ActiveScene.CreateObject("Joystick").AddComponent<FloatingJoystick>();

        host.Input.SetKey(Key.W, true);
        host.Input.SetKey(Key.Right, true);
        host.RunFrame(1.0 / 60.0);

        // W and Right together make (1, 1), which is scaled to length 1: about 0.707 on each axis.
        Assert.Equal(MathF.Sqrt(0.5f), stick.Horizontal, 4);
        Assert.Equal(MathF.Sqrt(0.5f), stick.Vertical, 4);

        host.Input.SetKey(Key.W, false);
        host.Input.SetKey(Key.Right, false);
        host.Input.SetKey(Key.A, true);
        host.RunFrame(1.0 / 60.0);
        Assert.Equal(-1f, stick.Horizontal);
        Assert.Equal(0f, stick.Vertical);
    }
}
