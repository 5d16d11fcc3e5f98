/*
 * Drives simulated presses, moves and releases through the UI system and checks which widget
 * receives them. Positions are in canvas units with the origin at the bottom left, and the fixture
 * turns them into pointer input. A press picks the topmost graphic that accepts raycasts, the
 * widget owning it takes the press, and the release decides whether it becomes a click. Buttons
 * made by ButtonAt record their name in the list passed in, so the order of names shows who was
 * clicked and when.
 */
using System.Numerics;
using Brisvane.Engine.UI;

namespace Brisvane.Engine.Tests.UI;

public sealed class PointerInputTests
{
    [Fact]
    public void A_tap_goes_to_the_topmost_widget_only()
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        UIFixture.ButtonAt(ui.Root, "under", 100, 100, 400, 400, clicks);
        Button over = UIFixture.ButtonAt(ui.Root, "over", 300, 300, 400, 400, clicks);
        // Lies inside its parent button, so (320, 320) is over three buttons, and the child wins
        // because it is drawn last of them.
        UIFixture.ButtonAt(over.RectTransform, "child", 0, 0, 50, 50, clicks); // over's bottom-left corner
        Canvas popups = ui.AddCanvas("Popups", sortOrder: 10);
        UIFixture.ButtonAt(popups.RectTransform, "popup", 600, 600, 100, 100, clicks);

        ui.Tap(new Vector2(150, 150));
        ui.Tap(new Vector2(400, 400));
        ui.Tap(new Vector2(320, 320));
        ui.Tap(new Vector2(650, 650));
        // No widget covers this point, so the tap adds nothing and the list ends at four names.
        ui.Tap(new Vector2(900, 1500));

        Assert.Equal(new[] { "under", "over", "child", "popup" }, clicks);
    }

    /// <summary>
    /// The flag covers the group's descendants too: with it off, both the overlay and the label
    /// inside are passed over. With it on, the label is hit, being drawn above the overlay at y =
    /// 200.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_group_that_does_not_block_raycasts_lets_taps_through(bool blocks, bool reachesButton)
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        UIFixture.ButtonAt(ui.Root, "play", 100, 100, 400, 200, clicks);
        RectTransform overlay = UIFixture.Box(ui.Root, "fading overlay", 0, 0, 1080, 1920);
        CanvasGroup group = overlay.SceneObject.AddComponent<CanvasGroup>();
        // Zero alpha does not stop a group from catching touches; only BlocksRaycasts decides
        // that, as the first case shows.
        group.Alpha = 0f;
        group.BlocksRaycasts = blocks;
        UIFixture.Box(overlay, "label inside", 0, 0, 1080, 300);

        ui.Press(new Vector2(200, 200));
        Assert.True(ui.UI.PointerOverUI);
        Assert.Equal(reachesButton ? "play" : "label inside", ui.UI.HitGraphic?.SceneObject.Name);
        ui.Release(new Vector2(200, 200));

        Assert.Equal(reachesButton, clicks.Count == 1);
    }

    [Fact]
    public void A_graphic_that_is_no_raycast_target_lets_taps_through()
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        UIFixture.ButtonAt(ui.Root, "button", 100, 100, 400, 200, clicks);
        // Switches off this one graphic without a CanvasGroup. It covers the whole canvas and is
        // drawn above the button, so the tap would otherwise end here.
        UIFixture.Box(ui.Root, "decoration", 0, 0, 1080, 1920).SceneObject.GetComponent<Image>()!.RaycastTarget = false;

        ui.Tap(new Vector2(200, 200));

        Assert.Equal(new[] { "button" }, clicks);
    }

    /// <summary>
    /// Interactable can be switched off on the button, on a group beside it or on a group further
    /// up, and the effect must be the same. The disabled button still takes the hit, so the press
    /// does not fall through to the button under it.
    /// </summary>
    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    [InlineData("parent group")]
    public void A_non_interactable_button_ignores_presses_and_still_catches_them(string disabledBy)
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        UIFixture.ButtonAt(ui.Root, "under", 100, 100, 400, 400, clicks);
        RectTransform panel = UIFixture.Box(ui.Root, "panel", 0, 0, 1080, 1920);
        // Keeps the full-size panel out of hit testing, so the presses are decided by the buttons
        // alone.
        panel.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        Button buy = UIFixture.ButtonAt(panel, "buy", 100, 100, 400, 400, clicks);
        switch (disabledBy)
        {
            case "button":
                buy.Interactable = false;
                break;
            case "group":
                buy.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            default:
                panel.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
        }

        ui.Press(new Vector2(200, 200));
        Assert.False(buy.IsPressed);
        Assert.True(ui.UI.PointerOverUI);
        ui.Release(new Vector2(200, 200));
        Assert.Empty(clicks);
        // A click made from code is refused as well, and false reports it. It must not reach the
        // listeners either, as the single "buy" at the end shows.
        Assert.False(buy.Click());

        // Undoes whichever case was set up, so the three cases share the same ending.
        buy.Interactable = true;
        foreach (CanvasGroup? g in new[] { buy.GetComponent<CanvasGroup>(), panel.SceneObject.GetComponent<CanvasGroup>() })
        {
            // The group exists only in the case that added it; for a null group the conditional
            // assignment does nothing.
            g?.Interactable = true;
        }

        ui.Tap(new Vector2(200, 200));
        Assert.Equal(new[] { "buy" }, clicks);
    }

    /// <summary>
    /// Pressing a and letting go over b clicks neither of them: b never had the press, and a does
    /// not have the release. The pressed state must still end, or a would stay held down.
    /// </summary>
    [Fact]
    public void A_click_needs_the_release_over_the_same_button_and_the_press_ends_either_way()
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        Button a = UIFixture.ButtonAt(ui.Root, "a", 0, 0, 200, 200, clicks);
        UIFixture.ButtonAt(ui.Root, "b", 300, 0, 200, 200, clicks);

        ui.Press(new Vector2(100, 100));
        Assert.True(a.IsPressed);
        ui.Move(new Vector2(400, 100));
        ui.Release(new Vector2(400, 100));

        Assert.False(a.IsPressed);
        Assert.Empty(clicks);

        // A press that starts over a label inside the button counts as the button's.
        RectTransform label = a.RectTransform.CreateChild("label");
        label.Stretch();
        // Makes the label the topmost hit, so the press has to find its way up from the label to
        // the button that contains it.
        label.SceneObject.AddComponent<Text>().RaycastTarget = true;
        ui.Tap(new Vector2(100, 100));
        Assert.Equal(new[] { "a" }, clicks);
    }

    /// <summary>
    /// Press runs one frame per call, so the second and third calls continue the same hold: one
    /// down in frame 1 and the up in frame 4. The handler keeps the press after the pointer has
    /// left it and hears the release, but the release outside its rectangle makes no click.
    /// </summary>
    [Fact]
    public void A_pointer_handler_hears_press_and_release_for_holding()
    {
        using var ui = new UIFixture();
        RectTransform hold = UIFixture.Box(ui.Root, "enhance", 100, 100, 200, 100);
        PointerHandler handler = hold.SceneObject.AddComponent<PointerHandler>();
        var log = new List<string>();
        handler.PointerDown += e => log.Add($"down {ui.Host.Time.FrameCount}");
        handler.PointerUp += e => log.Add($"up {ui.Host.Time.FrameCount}");
        handler.Click += e => log.Add("click");

        ui.Press(new Vector2(150, 150));
        ui.Press(new Vector2(150, 150));
        ui.Press(new Vector2(600, 900)); // slides off while held
        Assert.True(handler.IsPressed);
        ui.Release(new Vector2(600, 900));

        Assert.Equal(new[] { "down 1", "up 4" }, log);
        Assert.False(handler.IsPressed);
    }

    /// <summary>
    /// PointerOverUI follows the pointer, while PressStartedOverUI is settled when the press begins
    /// and holds while the pointer moves. A stick that reads the second one ignores a touch that
    /// slid off a widget, and a new press on empty space belongs to it again.
    /// </summary>
    [Fact]
    public void Pointer_over_ui_tells_the_joystick_which_touches_are_the_widgets()
    {
        using var ui = new UIFixture();
        UIFixture.Box(ui.Root, "spell button", 0, 0, 200, 200).SceneObject.AddComponent<Button>();

        ui.Press(new Vector2(100, 100));
        Assert.True(ui.UI.PointerOverUI);
        Assert.True(ui.UI.PressStartedOverUI);
        ui.Move(new Vector2(700, 700));
        Assert.False(ui.UI.PointerOverUI);
        Assert.True(ui.UI.PressStartedOverUI);
        ui.Release(new Vector2(700, 700));

        ui.Press(new Vector2(700, 700));
        Assert.False(ui.UI.PressStartedOverUI);
        Assert.Equal(new Vector2(700, 700), ui.UI.PointerPosition);
    }

    /// <summary>
    /// The value is the pointer's share of the track's width mapped onto the range: (290 - 40) /
    /// 1000 × 10 = 2.5 and (540 - 40) / 1000 × 10 = 5. At x = 1500 the share is above 1 and is
    /// clamped, giving 10.
    /// </summary>
    [Fact]
    public void Dragging_a_slider_sets_its_value_along_its_length()
    {
        using var ui = new UIFixture();
        RectTransform track = UIFixture.Box(ui.Root, "unlock", 40, 500, 1000, 100);
        Slider slider = track.SceneObject.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 10;
        RectTransform fill = track.CreateChild("fill");
        slider.FillRect = fill;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        ui.Press(new Vector2(290, 550));
        Assert.Equal(2.5f, slider.Value, 4);
        ui.Move(new Vector2(540, 900)); // off the track vertically: still follows along its length
        Assert.Equal(5f, slider.Value, 4);
        // The fill shows the value through its anchors: half of the track's width at its full
        // height.
        Assert.Equal(new Vector2(0.5f, 1f), fill.AnchorMax);
        ui.Move(new Vector2(1500, 550));
        ui.Release(new Vector2(1500, 550));

        Assert.Equal(10f, slider.Value);
        // The release at the same point changes nothing, so it raises no fourth event.
        Assert.Equal(new[] { 2.5f, 5f, 10f }, values);

        slider.Interactable = false;
        ui.Press(new Vector2(290, 550));
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void A_listener_that_removes_itself_runs_once_and_the_others_still_run()
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        Button button = UIFixture.ButtonAt(ui.Root, "normal job", 0, 0, 200, 200, clicks);
        // Declared before it is assigned because the lambda has to name itself in order to remove
        // itself.
        Action? once = null;
        once = () =>
        {
            clicks.Add("tutorial step");
            button.OnClick.RemoveListener(once!);
        };
        button.OnClick.AddListener(once);
        // Stands between the listener that removes itself and the last one. It throws on both
        // taps, which is where the failure count of 2 comes from, and must not keep the last
        // listener from running.
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        button.OnClick.AddListener(() => clicks.Add("after the broken one"));

        ui.Tap(new Vector2(100, 100));
        ui.Tap(new Vector2(100, 100));

        // Removing a listener during the first tap must not make the loop skip the next one, so
        // "after the broken one" follows in both taps.
        Assert.Equal(new[] { "normal job", "tutorial step", "after the broken one", "normal job", "after the broken one" }, clicks);
        Assert.Equal(2, ui.Host.FailureCount);
    }

    [Fact]
    public void A_button_tints_its_image_whichever_was_added_first()
    {
        using var ui = new UIFixture();
        // Uses CreateChild because Box already brings an Image, and here the button has to come
        // first.
        RectTransform r = ui.Root.CreateChild("late image");
        Button button = r.SceneObject.AddComponent<Button>();
        Image image = r.SceneObject.AddComponent<Image>();
        button.Interactable = false;
        var items = new List<UIDrawItem>();

        ui.UI.CollectDrawItems(items);

        // The button finds its graphic although it did not exist when the button was added.
        Assert.Same(image, button.TargetGraphic);
        Assert.Equal(button.DisabledColor, items[0].Tint);
    }

    /// <summary>
    /// Forty rows with groups, buttons and rich text plus a layout group give a tick real work to
    /// do. The pointer is held over the first row's button, so hit testing and dispatch run in the
    /// measured ticks.
    /// </summary>
    [Fact]
    public void Hit_testing_and_dispatch_allocate_nothing_per_frame()
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            RectTransform row = UIFixture.Box(ui.Root, $"row{i}", 0, i * 40, 1000, 40);
            row.SceneObject.AddComponent<CanvasGroup>();
            UIFixture.ButtonAt(row, $"b{i}", 800, 0, 100, 40, clicks).SceneObject.AddComponent<Text>().Value = "<color=#FFFFFF>Buy</color>";
        }

        RectTransform list = UIFixture.Box(ui.Root, "list", 0, 1700, 1000, 200);
        list.SceneObject.AddComponent<HorizontalLayoutGroup>();
        for (int i = 0; i < 5; i++)
        {
            UIFixture.Box(list, $"item{i}", 0, 0, 100, 100);
        }

        ui.Host.Input.SetPointer(ui.Pixels(new Vector2(850, 20)), held: true);
        // Warms up first, so that one-time costs such as growing buffers and first use of code
        // stay out of the measurement.
        for (int i = 0; i < 10; i++)
        {
            ui.UI.Tick(ui.Host.Time);
        }

        // Counts this thread's allocations alone, so tests running in parallel on other threads do
        // not disturb it. Calling Tick directly leaves out the rest of the host's frame.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            ui.UI.Tick(ui.Host.Time);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the measured ticks really hit something; finding no target would also be
        // cheap.
        Assert.Equal("b0", ui.UI.HitGraphic?.SceneObject.Name);
    }
}
