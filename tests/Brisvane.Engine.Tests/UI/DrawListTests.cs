/*
 * Checks the flat list of draw items that the UI system builds from the canvases, which is what a
 * renderer would consume. Each test builds a small widget tree, calls CollectDrawItems and
 * compares the items with values worked out by hand. Widgets are placed in canvas units with y up,
 * while the items are in window pixels with y down.
 */
using System.Numerics;
using Brisvane.Engine.UI;

namespace Brisvane.Engine.Tests.UI;

public sealed class DrawListTests
{
    [Fact]
    public void Graphics_come_in_draw_order_with_their_groups_alpha_multiplied()
    {
        using var ui = new UIFixture();
        // Created before the other widgets but given a higher sort order, so its curtain must
        // still come last.
        Canvas top = ui.AddCanvas("Top", sortOrder: 5);
        UIFixture.Box(top.RectTransform, "curtain", 0, 0, 10, 10);
        RectTransform panel = UIFixture.Box(ui.Root, "panel", 0, 0, 500, 500);
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        RectTransform row = UIFixture.Box(panel, "row", 0, 0, 100, 100);
        row.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        RectTransform badge = UIFixture.Box(row, "badge", 0, 0, 10, 10);
        CanvasGroup own = badge.SceneObject.AddComponent<CanvasGroup>();
        // Cuts the badge off from the groups above it: its alpha is 0.8, not 0.5 × 0.5 × 0.8 =
        // 0.2.
        own.IgnoreParentGroups = true;
        own.Alpha = 0.8f;
        // A graphic whose alpha comes to zero yields no item, just like the inactive one below.
        UIFixture.Box(ui.Root, "hidden", 0, 0, 10, 10).SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        UIFixture.Box(ui.Root, "inactive", 0, 0, 10, 10).SceneObject.SetActive(false);
        UIFixture.Box(ui.Root, "last", 0, 0, 10, 10);

        var items = new List<UIDrawItem>();
        ui.UI.CollectDrawItems(items);

        Assert.Equal(new[] { "panel", "row", "badge", "last", "curtain" }, items.Select(i => i.Graphic.SceneObject.Name));
        Assert.Equal(new[] { 0.5f, 0.25f, 0.8f, 1f, 1f }, items.Select(i => i.Alpha));
    }

    [Fact]
    public void Items_carry_pixel_placement_rotation_and_state_tint()
    {
        using var ui = new UIFixture(540, 960); // scale 0.5
        RectTransform box = UIFixture.Box(ui.Root, "hand", 100, 200, 200, 100);
        box.Pivot = new Vector2(0.5f, 0.5f);
        // Moving the pivot to the centre would shift the box, so the position becomes the old
        // centre: 100 + 200 / 2 and 200 + 100 / 2.
        box.AnchoredPosition = new Vector2(200, 250);
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        Button button = box.SceneObject.AddComponent<Button>();
        button.Interactable = false;
        var items = new List<UIDrawItem>();

        ui.UI.CollectDrawItems(items);
        UIDrawItem item = Assert.Single(items);

        // The pivot (200, 250) times 0.5 is (100, 125) from the bottom, hence 960 - 125 from the
        // top.
        Assert.Equal(new Vector2(100, 960 - 125), item.ScreenPivot);
        Assert.Equal(new Vector2(100, 50), item.ScreenSize);
        Assert.Equal(new Vector2(50, 25), item.Origin);
        // The sign turns round because y points down in pixels.
        Assert.Equal(-30f, item.Rotation, 3);
        Assert.False(item.FlipY);
        Assert.Equal(0.5f, item.PixelScale, 5);
        Assert.Equal(button.DisabledColor, item.Tint);

        // A half turn about x (the tutorial hand pointing up) mirrors it top to bottom.
        box.Transform.LocalEulerAngles = new Vector3(180, 0, 0);
        button.Interactable = true;
        // The same list is passed again and its first item must be the new one, so collecting
        // replaces the old contents.
        ui.UI.CollectDrawItems(items);
        Assert.True(items[0].FlipY);
        Assert.Equal(0f, items[0].Rotation, 3);
        Assert.Equal(Color.White, items[0].Tint);
    }
}
