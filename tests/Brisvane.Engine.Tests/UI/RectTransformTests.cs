/*
 * Checks how anchors, pivot, position, size, scale and rotation give a widget its canvas
 * rectangle, and how the canvas itself is fitted to the window. Most tests build a parent and a
 * child, set the child's properties and compare CanvasRect with numbers worked out by hand. Canvas
 * coordinates have y up from the bottom left. Draw item bounds, used in the resizing test, are
 * window pixels with y down from the top left.
 */
using System.Numerics;
using Brisvane.Engine.Rendering;
using Brisvane.Engine.UI;

namespace Brisvane.Engine.Tests.UI;

public sealed class RectTransformTests
{
    // Parent: canvas rectangle (40, 60)–(1040, 560), 1000 × 500.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 490f, 285f, 100f, 50f)] // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 50f, 80f, 100f, 50f)] // bottom-left corner, offset
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 930f, 490f, 100f, 50f)] // top-right corner, inset
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 50f, 80f, 980f, 460f)] // stretched, 10/20 margins
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -10f, 0f, 80f, 40f, 470f, 1000f, 80f)] // top bar
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 100f, 50f, 540f, 310f, 100f, 50f)] // pivot at its corner
    [InlineData(0.25f, 0f, 0.75f, 1f, 0.5f, 0f, 0f, 0f, 0f, 0f, 290f, 60f, 500f, 500f)] // middle half, full height
    public void Anchors_pivot_position_and_size_give_the_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        using var ui = new UIFixture();
        RectTransform parent = UIFixture.Box(ui.Root, "parent", 40, 60, 1000, 500);
        RectTransform child = parent.CreateChild("child");
        child.SetAnchors(new Vector2(minX, minY), new Vector2(maxX, maxY));
        child.Pivot = new Vector2(pivotX, pivotY);
        child.AnchoredPosition = new Vector2(posX, posY);
        child.SizeDelta = new Vector2(sizeX, sizeY);

        UIRect r = UIFixture.CanvasRect(child);

        Assert.Equal(new UIRect(x, y, w, h), r);
    }

    [Fact]
    public void Scale_and_rotation_turn_about_the_pivot_and_carry_the_children()
    {
        using var ui = new UIFixture();
        RectTransform panel = UIFixture.Box(ui.Root, "panel", 100, 100, 200, 100);
        panel.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        RectTransform child = UIFixture.Box(panel, "child", 50, 0, 10, 10);

        // The pivot is the bottom-left corner, so that corner stays put while the size doubles.
        Assert.Equal(new UIRect(100, 100, 400, 200), UIFixture.CanvasRect(panel));
        // The parent's scale applies to the child's offset as well as its size: 100 + 50 × 2 =
        // 200.
        Assert.Equal(new UIRect(200, 100, 20, 20), UIFixture.CanvasRect(child));

        // A quarter turn anticlockwise about the centre of a 200 × 100 box at (400..600, 900..1000).
        RectTransform turned = UIFixture.Box(ui.Root, "turned", 400, 900, 200, 100);
        turned.Pivot = new Vector2(0.5f, 0.5f);
        // The centre of the old rectangle, so that changing the pivot leaves the box where it was.
        turned.AnchoredPosition = new Vector2(500, 950);
        turned.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // The bounds are those of the turned shape, 100 wide and 200 high about (500, 950), which
        // gives the corner (450, 850).
        UIRect bounds = UIFixture.CanvasRect(turned);
        Assert.Equal(450f, bounds.X, 3);
        Assert.Equal(850f, bounds.Y, 3);
        Assert.Equal(100f, bounds.Width, 3);
        Assert.Equal(200f, bounds.Height, 3);
        Assert.True(turned.ContainsCanvasPoint(new Vector2(500, 1040)));
        // Inside the box before the turn but outside it now, so the hit test has to use the
        // rotated shape and not the original rectangle.
        Assert.False(turned.ContainsCanvasPoint(new Vector2(590, 950)));
    }

    [Fact]
    public void Local_position_and_position_move_the_pivot_whatever_the_anchors()
    {
        using var ui = new UIFixture();
        RectTransform parent = UIFixture.Box(ui.Root, "parent", 100, 200, 400, 400);
        RectTransform child = parent.CreateChild("child");
        child.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));

        child.LocalPosition = new Vector2(0, -132); // relative to the parent's pivot (its bottom-left corner)
        // The anchor is the parent's top-right corner, (400, 400) from its pivot, so the same spot
        // is (0 - 400, -132 - 400) when measured from there.
        Assert.Equal(new Vector2(-400, -532), child.AnchoredPosition);

        child.Position = new Vector2(300, 300);
        Assert.Equal(new Vector2(300, 300), child.Position);
        // Position is in canvas space: (300, 300) less the parent's corner at (100, 200).
        Assert.Equal(new Vector2(200, 100), child.LocalPosition);
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the canvas size is the
    /// window divided by it, so the reference area fits and the spare axis grows. For 720 × 1600
    /// that is min(0.667, 0.833), and the height becomes 1600 / 0.667 = 2400.
    /// </summary>
    [Theory]
    [InlineData(1080f, 1920f, 1f, 1080f, 1920f)]
    [InlineData(540f, 960f, 0.5f, 1080f, 1920f)]
    [InlineData(720f, 1600f, 0.6666667f, 1080f, 2400f)] // taller phone: extra height
    [InlineData(1920f, 1080f, 0.5625f, 3413.3333f, 1920f)] // landscape window: the full height fits
    [InlineData(2160f, 1920f, 1f, 2160f, 1920f)]
    public void The_canvas_fits_the_reference_resolution_into_the_window(float w, float h, float scale, float canvasW, float canvasH)
    {
        using var ui = new UIFixture(w, h);

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 5);
        Assert.Equal(canvasW, ui.Canvas.Size.X, 2);
        Assert.Equal(canvasH, ui.Canvas.Size.Y, 2);
    }

    [Fact]
    public void Resizing_the_window_keeps_corner_widgets_in_their_corners()
    {
        using var ui = new UIFixture();
        RectTransform badge = ui.Root.CreateChild("badge");
        badge.SetAnchors(Vector2.One, Vector2.One);
        badge.Pivot = Vector2.One;
        badge.AnchoredPosition = new Vector2(-20, -20);
        badge.SizeDelta = new Vector2(100, 100);
        badge.SceneObject.AddComponent<Image>();
        var items = new List<UIDrawItem>();

        ui.UI.CollectDrawItems(items);
        // In x, 1080 - 20 - 100 = 960; y is the inset of 20 from the top.
        Assert.Equal(new PixelRect(960, 20, 100, 100), items[0].Bounds);

        ui.UI.SetScreenSize(800, 1000); // scale min(0.741, 0.521) = 0.5208
        ui.UI.CollectDrawItems(items);
        PixelRect r = items[0].Bounds;
        float s = 1000f / 1920f;
        // The right edge is 20 units in and the badge is 100 wide, so its left edge is 120 scaled
        // units from the window's right side.
        Assert.Equal(800 - (120 * s), r.X, 3);
        Assert.Equal(20 * s, r.Y, 3);
        Assert.Equal(100 * s, r.Width, 3);
    }
}
