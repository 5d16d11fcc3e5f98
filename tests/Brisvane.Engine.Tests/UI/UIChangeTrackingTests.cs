/*
 * Checks that the UI system redoes layout and hit testing only when something has changed, and
 * that the shortcuts it takes still give the right hit. Each test builds a small tree on a
 * `UIFixture`, runs a frame to settle it, and reads the counters `LayoutPassCount`,
 * `HitListBuildCount` and `HitListPatchCount` as a baseline. It then makes one change, runs more
 * frames and compares counters, positions and hit names. The baseline must come after the settling
 * frame, or the first layout and build would count as part of the change. Changes take effect in
 * `RunFrame`, so assertions about hits follow one.
 */
using System.Numerics;
using Brisvane.Engine.UI;

namespace Brisvane.Engine.Tests.UI;

public sealed class UIChangeTrackingTests
{
    /// <summary>
    /// Builds a row of 100-wide items with a spacing of 10, so item i starts at 110 * i: 0, 110,
    /// 220. The frame run at the end has already laid the row out, so callers can read positions
    /// and counters at once. The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static (UIFixture Ui, RectTransform Group, RectTransform[] Items) Row(int count)
    {
        var ui = new UIFixture();
        RectTransform group = UIFixture.Box(ui.Root, "row", 0, 0, 1000, 200);
        group.SceneObject.AddComponent<HorizontalLayoutGroup>().Spacing = 10;
        var items = new RectTransform[count];
        for (int i = 0; i < count; i++)
        {
            items[i] = UIFixture.Box(group, $"item{i}", 0, 0, 100, 100);
        }

        ui.Host.RunFrame(UIFixture.Dt);
        return (ui, group, items);
    }

    /// <summary>
    /// Left edge in canvas space, which equals the offset inside the row because the row itself
    /// starts at x = 0.
    /// </summary>
    private static float Left(RectTransform r) => UIFixture.CanvasRect(r).X;

    [Fact]
    public void An_unchanged_tree_does_no_layout_or_hit_list_work()
    {
        (UIFixture ui, _, RectTransform[] items) = Row(3);
        using (ui)
        {
            // Item1 spans x from 110 to 210, so it holds x = 150. Each item was created at y 0 to
            // 100 and covers y = 150 only because the group has moved it, so this hit also depends
            // on the layout.
            ui.Host.Input.SetPointer(ui.Pixels(new Vector2(150, 150)), held: false);
            ui.Host.RunFrame(UIFixture.Dt);
            // Read after the frame that took in the new pointer position; the twenty frames below
            // then change neither tree nor pointer.
            int layouts = ui.UI.LayoutPassCount;
            int builds = ui.UI.HitListBuildCount;

            for (int i = 0; i < 20; i++)
            {
                ui.Host.RunFrame(UIFixture.Dt);
            }

            Assert.Equal(layouts, ui.UI.LayoutPassCount);
            Assert.Equal(builds, ui.UI.HitListBuildCount);
            Assert.Equal("item1", ui.UI.HitGraphic?.SceneObject.Name);
            Assert.Equal(110f, Left(items[1]));
        }
    }

    /// <summary>
    /// The name of a change and the left edge item1 must have afterwards. A width of 150 plus the
    /// spacing of 10 gives 160; a spacing of 30 after a 100-wide item0 gives 130; in the other rows
    /// item1 comes first and starts at 0.
    /// </summary>
    public static TheoryData<string, float> Changes => new()
    {
        { "size", 160f }, // item1 now starts after a wider item0
        { "deactivate", 0f }, // item1 moves into item0's place
        { "sibling order", 0f },
        { "remove", 0f },
        { "spacing", 130f },
    };

    /// <summary>
    /// Each change is made between frames, and three frames follow it: one would be enough to move
    /// item1, and the others would expose a group that keeps laying itself out. The lower bound of
    /// 1 proves that the position came from a counted pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_a_child_or_the_group_lays_the_group_out_once(string change, float item1Left)
    {
        (UIFixture ui, RectTransform group, RectTransform[] items) = Row(3);
        using (ui)
        {
            int layouts = ui.UI.LayoutPassCount;
            switch (change)
            {
                case "size":
                    items[0].SizeDelta = new Vector2(150, 100);
                    break;
                case "deactivate":
                    items[0].SceneObject.SetActive(false);
                    break;
                case "sibling order":
                    items[1].Transform.SetAsFirstSibling();
                    break;
                case "remove":
                    items[0].SceneObject.Destroy();
                    break;
                // Handles "spacing", the one change made on the group and not on a child.
                default:
                    group.SceneObject.GetComponent<HorizontalLayoutGroup>()!.Spacing = 30;
                    break;
            }

            ui.Host.RunFrame(UIFixture.Dt);
            ui.Host.RunFrame(UIFixture.Dt);
            ui.Host.RunFrame(UIFixture.Dt);

            Assert.Equal(item1Left, Left(items[1]));
            int passes = ui.UI.LayoutPassCount - layouts;
            Assert.InRange(passes, 1, change == "remove" ? 2 : 1); // a destroy relays at the call and once it is gone
        }
    }

    [Fact]
    public void A_parent_resize_relays_a_nested_group_and_leaves_the_others_alone()
    {
        (UIFixture ui, RectTransform group, RectTransform[] items) = Row(2);
        using (ui)
        {
            // A second group beside the row, with its own child. The row is the bystander whose
            // layout must not run again.
            RectTransform column = UIFixture.Box(ui.Root, "column", 0, 500, 200, 800);
            column.SceneObject.AddComponent<VerticalLayoutGroup>().ChildControlWidth = true;
            RectTransform cell = UIFixture.Box(column, "cell", 0, 0, 10, 100);
            ui.Host.RunFrame(UIFixture.Dt);
            // Taken after the frame that lays out the new column, so that first pass is not
            // counted below.
            int layouts = ui.UI.LayoutPassCount;

            column.SizeDelta = new Vector2(300, 800);
            ui.Host.RunFrame(UIFixture.Dt);

            // The cell was created 10 wide; it reaches 300 only if the column, which controls its
            // children's width, ran again after its own resize.
            Assert.Equal(300f, cell.Size.X);
            // One pass more in total: the column used it, so the row had none.
            Assert.Equal(layouts + 1, ui.UI.LayoutPassCount);
            Assert.Equal(110f, Left(items[1]));
        }
    }

    /// <summary>
    /// The pointer stays pressed at (150, 150) throughout, so a new hit can come only from the
    /// widget's change and not from pointer movement.
    /// </summary>
    [Theory]
    [InlineData("move")]
    [InlineData("scale")]
    [InlineData("hide")]
    [InlineData("no raycast")]
    [InlineData("new widget on top")]
    public void A_widget_changing_under_a_still_held_pointer_updates_the_hit_and_the_click(string change)
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        Button button = UIFixture.ButtonAt(ui.Root, "button", 100, 100, 200, 200, clicks);
        ui.Press(new Vector2(150, 150));
        // The second press repeats the same held position, so the button is under a pointer that
        // is already down when the change comes.
        ui.Press(new Vector2(150, 150));
        Assert.Same(button.SceneObject, ui.UI.HitGraphic?.SceneObject);

        switch (change)
        {
            case "move":
                button.RectTransform.AnchoredPosition = new Vector2(600, 600);
                break;
            case "scale":
                // The pivot is the bottom-left corner, so the button shrinks towards (100, 100)
                // and covers only 100 to 120, which leaves (150, 150) outside.
                button.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1f);
                break;
            case "hide":
                button.SceneObject.SetActive(false);
                break;
            case "no raycast":
                button.GetComponent<Image>()!.RaycastTarget = false;
                break;
            default:
                // Covers the whole canvas and is created after the button under the same parent,
                // so it is the one drawn and hit on top.
                UIFixture.Box(ui.Root, "cover", 0, 0, 1080, 1920);
                break;
        }

        ui.Press(new Vector2(150, 150));
        // Only the cover leaves a widget under the pointer; in the other cases nothing else lies
        // at that point, so the hit is null.
        Assert.Equal(change == "new widget on top" ? "cover" : null, ui.UI.HitGraphic?.SceneObject.Name);
        Assert.Equal(change == "new widget on top", ui.UI.PointerOverUI);
        // The release happens where the press began, but the button is no longer the hit there, so
        // no click may be raised and the pressed state must end.
        ui.Release(new Vector2(150, 150));

        Assert.Empty(clicks);
        Assert.False(button.IsPressed);
    }

    public static TheoryData<float, float, bool, string> Turns => new()
    {
        // Scale and turn about z (degrees), reached in two steps from scale 1 and no turn; whether only the widget's
        // own part of the hit list is walked again for the last step; what is hit then at (380, 380), inside the
        // holder at scale 1.
        { 0.5f, 0f, true, "card" }, // a pulse, smaller
        { 1.2f, 0f, true, "holder" }, // a pulse, larger
        { 1f, 90f, true, "card" }, // a quarter turn
        { 0.8f, 30f, true, "card" },
        { 0f, 0f, false, "card" }, // scaled to nothing: its hits go, so the whole list is built again
    };

    /// <summary>
    /// Compares hits found frame by frame with what `Raycast` answers for the same pixels, while
    /// the counters tell whether the list was patched or built to get there.
    /// </summary>
    [Theory]
    [MemberData(nameof(Turns))]
    public void A_widget_scaled_or_turned_under_a_still_pointer_is_hit_where_a_full_rebuild_puts_it(float scale, float degrees, bool patchedAlone, string hitAtCorner)
    {
        using var ui = new UIFixture();
        // In canvas units the card covers 100 to 500, the holder 200 to 400, the claim 250 to 350
        // and the badge 700 to 800, on both axes. The holder scales and turns about its
        // bottom-left corner, (200, 200).
        RectTransform card = UIFixture.Box(ui.Root, "card", 100, 100, 400, 400);
        RectTransform holder = UIFixture.Box(card, "holder", 100, 100, 200, 200);
        UIFixture.Box(holder, "claim", 50, 50, 100, 100);
        UIFixture.Box(ui.Root, "badge", 700, 700, 100, 100);
        // The order matters: index 0 is the corner point named in `Turns` and index 5 lies on the
        // badge, which the holder's changes must not disturb. The last point, (50, 50), is outside
        // every widget at the start.
        Vector2[] probes = [new(380, 380), new(300, 300), new(230, 230), new(150, 150), new(150, 350), new(750, 750), new(50, 50)];
        ui.Host.Input.SetPointer(ui.Pixels(probes[0]), held: false);
        ui.Host.RunFrame(UIFixture.Dt);
        int builds = ui.UI.HitListBuildCount;
        int patches = ui.UI.HitListPatchCount;
        var seen = new List<string?>();

        // Halfway first, so the last step starts from a list that was patched, not built.
        for (int step = 1; step <= 2; step++)
        {
            // For a target scale of 0.5 the steps are 0.75 and 0.5; for a target of 0 they are 0.5
            // and 0, so even that row starts with a step that can be patched.
            float s = step == 1 ? (1f + scale) / 2f : scale;
            holder.Transform.LocalScale = new Vector3(s, s, 1f);
            holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * step / 2f * MathUtil.Deg2Rad);
            seen.Clear();
            foreach (Vector2 probe in probes)
            {
                ui.Host.Input.SetPointer(ui.Pixels(probe), held: false);
                ui.Host.RunFrame(UIFixture.Dt);
                seen.Add(ui.UI.HitGraphic?.SceneObject.Name);
            }

            bool patched = step == 1 || patchedAlone;
            // Seven frames have run, one for each probe, yet at most one build or one patch is
            // allowed: the first frame takes in the change and the rest only move the pointer.
            Assert.Equal(patched ? builds : builds + 1, ui.UI.HitListBuildCount);
            Assert.Equal(patched ? patches + 1 : patches, ui.UI.HitListPatchCount);
            string?[] rebuilt = [.. probes.Select(p => ui.UI.Raycast(ui.Pixels(p))?.SceneObject.Name)];
            Assert.Equal(rebuilt, seen);
            // Read again after the raycasts, so that anything they add to the counters is not
            // charged to the next step.
            builds = ui.UI.HitListBuildCount;
            patches = ui.UI.HitListPatchCount;
        }

        // `seen` was cleared at each step, so these are the hits at the final scale and turn. At
        // scale 0.5 the holder ends at 300, which leaves (380, 380) to the card; at 1.2 it reaches
        // 440 and keeps the point.
        Assert.Equal(hitAtCorner, seen[0]);
        Assert.Equal("badge", seen[5]);
    }

    /// <summary>
    /// The reverse of a widget leaving the pointer: the button starts at 600 to 800 and moves to
    /// 100 to 300, and the hit must appear though the pointer has not moved.
    /// </summary>
    [Fact]
    public void A_widget_moving_under_a_still_pointer_becomes_the_hit_and_takes_the_next_tap()
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        Button button = UIFixture.ButtonAt(ui.Root, "button", 600, 600, 200, 200, clicks);
        ui.Host.Input.SetPointer(ui.Pixels(new Vector2(150, 150)), held: false);
        ui.Host.RunFrame(UIFixture.Dt);
        Assert.Null(ui.UI.HitGraphic);

        button.RectTransform.AnchoredPosition = new Vector2(100, 100);
        ui.Host.RunFrame(UIFixture.Dt);
        Assert.True(ui.UI.PointerOverUI);
        ui.Tap(new Vector2(150, 150));

        Assert.Equal(new[] { "button" }, clicks);
    }

    [Fact]
    public void A_screen_resize_refits_the_canvas_and_moves_the_hit()
    {
        using var ui = new UIFixture();
        UIFixture.Box(ui.Root, "corner", 0, 0, 100, 100);
        // Given in window pixels with y down, not through `Pixels`. At scale 1 it is canvas point
        // (25, 980), far above the 100-unit corner box.
        ui.Host.Input.SetPointer(new Vector2(25, 940), held: false); // mid-height at scale 1
        ui.Host.RunFrame(UIFixture.Dt);
        Assert.Null(ui.UI.HitGraphic);

        ui.UI.SetScreenSize(540, 960);
        // Repeats the same size, which must leave the result as the first call made it.
        ui.UI.SetScreenSize(540, 960);
        ui.Host.RunFrame(UIFixture.Dt);

        // Half the pixels per unit: the same pixel is now near the canvas's bottom-left corner.
        Assert.Equal(0.5f, ui.Canvas.ScaleFactor);
        Assert.Equal("corner", ui.UI.HitGraphic?.SceneObject.Name);
        // x is 25 / 0.5 = 50 and y is (960 - 940) / 0.5 = 40, both inside the corner box.
        Assert.Equal(new Vector2(50, 40), ui.UI.PointerPosition);
    }

    public static TheoryData<string, bool> QuietChanges => new()
    {
        // What happens to the log's rows inside the quiet bracket, and whether the hit list is still only walked again.
        { "move", true },
        { "hide", true },
        { "show", true },
        { "new row", true },
        { "row catches taps", false }, // its hit moves: the list is built again
        { "a change elsewhere too", false }, // the badge moved before the bracket
    };

    /// <summary>
    /// The log's rows change between `BeginQuietChange` and `EndQuietChange`. If they catch no taps
    /// and nothing else has changed, the build count must stay as it was; otherwise it must rise by
    /// exactly one. In both cases the hits must then agree with `Raycast`.
    /// </summary>
    [Theory]
    [MemberData(nameof(QuietChanges))]
    public void Quiet_changes_to_rows_that_catch_no_taps_keep_the_hit_list_without_a_rebuild(string change, bool quiet)
    {
        using var ui = new UIFixture();
        UIFixture.Box(ui.Root, "panel", 0, 0, 300, 300);
        // Made without `Box` because it must have no image: the log only holds the rows and
        // catches no taps itself.
        RectTransform log = ui.Root.CreateChild("log");
        log.SetAnchors(Vector2.Zero, Vector2.Zero);
        log.Pivot = Vector2.Zero;
        log.SizeDelta = new Vector2(200, 400);
        log.AnchoredPosition = new Vector2(400, 0);
        var rows = new RectTransform[3];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = UIFixture.Box(log, $"row{i}", 0, i * 100, 200, 80);
            rows[i].SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        }

        // Hidden before the baseline so that the "show" case has a row to bring in.
        rows[2].SceneObject.SetActive(false);
        RectTransform badge = UIFixture.Box(ui.Root, "badge", 700, 700, 100, 100);
        Vector2[] probes = [new(150, 150), new(450, 50), new(450, 150), new(750, 750), new(750, 550), new(800, 800)];
        ui.Host.Input.SetPointer(ui.Pixels(probes[0]), held: false);
        ui.Host.RunFrame(UIFixture.Dt);
        int builds = ui.UI.HitListBuildCount;

        // Done before the bracket opens, so the quiet change may not swallow it. The switch below
        // still moves the rows in this case, through its default branch.
        if (change == "a change elsewhere too")
        {
            badge.AnchoredPosition = new Vector2(600, 700);
        }

        int begun = ui.UI.BeginQuietChange();
        switch (change)
        {
            case "hide":
                rows[0].SceneObject.SetActive(false);
                break;
            case "show":
                rows[2].SceneObject.SetActive(true);
                break;
            case "new row":
                // `Box` gives the row an image that catches taps, and this turns that off before
                // the bracket ends; the case still has to count as quiet.
                UIFixture.Box(log, "row3", 0, 300, 200, 80).SceneObject.GetComponent<Image>()!.RaycastTarget = false;
                break;
            case "row catches taps":
                rows[1].SceneObject.GetComponent<Image>()!.RaycastTarget = true;
                rows[1].AnchoredPosition = new Vector2(0, 150);
                break;
            default:
                rows[0].AnchoredPosition = new Vector2(0, 150);
                rows[1].AnchoredPosition = new Vector2(0, 250);
                break;
        }

        // Takes the root of the changed rows and the value that `BeginQuietChange` returned, so
        // the two calls belong together around the changes.
        ui.UI.EndQuietChange(log, begun);
        ui.Host.RunFrame(UIFixture.Dt);
        Assert.Equal(quiet ? builds : builds + 1, ui.UI.HitListBuildCount);

        // The list walked again behaves as a rebuilt one, and its watch still serves the next patch: the badge pulses.
        badge.Transform.LocalScale = new Vector3(2.5f, 2.5f, 1f);
        var seen = new List<string?>();
        foreach (Vector2 probe in probes)
        {
            ui.Host.Input.SetPointer(ui.Pixels(probe), held: false);
            ui.Host.RunFrame(UIFixture.Dt);
            seen.Add(ui.UI.HitGraphic?.SceneObject.Name);
        }

        // Still the same count after the badge's pulse and six pointer positions, so the pulse was
        // handled without a build.
        Assert.Equal(quiet ? builds : builds + 1, ui.UI.HitListBuildCount);
        string?[] rebuilt = [.. probes.Select(p => ui.UI.Raycast(ui.Pixels(p))?.SceneObject.Name)];
        Assert.Equal(rebuilt, seen);
        Assert.Equal("panel", seen[0]);
        // Probe 5 is (800, 800). Scaled by 2.5 from its bottom-left corner, the badge reaches 950
        // on both axes, and covers the point even when it was moved to x = 600 first.
        Assert.Equal("badge", seen[5]);
    }
}
