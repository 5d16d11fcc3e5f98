/*
 * Checks where horizontal, vertical and grid layout groups put their children. Build makes a group
 * with children of given sizes, the test sets the group's options and runs a layout pass, and
 * Placement turns the outcome into a short string to compare. Options must be set before the pass,
 * since the expected strings describe the state after it. The caller owns the fixture that Build
 * returns and disposes it with a using block.
 */
using System.Numerics;
using Brisvane.Engine.UI;

namespace Brisvane.Engine.Tests.UI;

public sealed class LayoutGroupTests
{
    /// <summary>A child's rectangle as (x, y) from the group's top-left corner (y down), width, height.</summary>
    private static string Placement(RectTransform group, RectTransform child)
    {
        UIRect g = UIFixture.CanvasRect(group);
        UIRect c = UIFixture.CanvasRect(child);
        // Canvas y points up, so the distance from the top is the difference of the two YMax
        // values. The format keeps at most one decimal, which hides small float errors.
        return $"{c.X - g.X:0.#},{g.YMax - c.YMax:0.#} {c.Width:0.#}x{c.Height:0.#}";
    }

    /// <summary>
    /// The group starts at (40, 40) rather than the origin, so a mix-up of canvas and group
    /// coordinates would show in the results.
    /// </summary>
    private static (UIFixture Ui, RectTransform Group, RectTransform[] Children) Build<T>(Vector2 groupSize, params Vector2[] sizes)
        where T : LayoutGroup, new()
    {
        var ui = new UIFixture();
        RectTransform group = UIFixture.Box(ui.Root, "group", 40, 40, groupSize.X, groupSize.Y);
        group.SceneObject.AddComponent<T>();
        var children = new RectTransform[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            children[i] = group.CreateChild($"c{i}");
            children[i].SizeDelta = sizes[i];
        }

        return (ui, group, children);
    }

    /// <summary>
    /// Padding 10 leaves 980 × 180, and the row is 100 + 20 + 200 = 320 wide. Centred, it starts at
    /// 10 + (980 - 320) / 2 = 340, and the first child's top is at 10 + (180 - 50) / 2 = 75. With
    /// both sizes controlled, each child gets (980 - 20) / 2 = 480 by the full 180.
    /// </summary>
    [Theory]
    [InlineData(Alignment.TopLeft, false, false, "10,10 100x50", "130,10 200x80")]
    [InlineData(Alignment.Center, false, false, "340,75 100x50", "460,60 200x80")]
    [InlineData(Alignment.BottomRight, false, false, "670,140 100x50", "790,110 200x80")]
    [InlineData(Alignment.TopLeft, true, true, "10,10 480x180", "510,10 480x180")]
    public void A_horizontal_group_places_children_in_a_row(Alignment alignment, bool controlWidth, bool controlHeight, string first, string second)
    {
        (UIFixture ui, RectTransform group, RectTransform[] c) = Build<HorizontalLayoutGroup>(new Vector2(1000, 200), new Vector2(100, 50), new Vector2(200, 80));
        using (ui)
        {
            HorizontalLayoutGroup layout = group.SceneObject.GetComponent<HorizontalLayoutGroup>()!;
            layout.Padding = Padding.All(10);
            layout.Spacing = 20;
            layout.ChildAlignment = alignment;
            layout.ChildControlWidth = controlWidth;
            layout.ChildControlHeight = controlHeight;

            ui.UI.UpdateLayout();

            Assert.Equal(first, Placement(group, c[0]));
            Assert.Equal(second, Placement(group, c[1]));
        }
    }

    [Fact]
    public void A_vertical_group_stacks_children_and_skips_inactive_and_ignored_ones()
    {
        (UIFixture ui, RectTransform group, RectTransform[] c) = Build<VerticalLayoutGroup>(
            new Vector2(300, 1000), new Vector2(100, 50), new Vector2(100, 70), new Vector2(200, 80), new Vector2(50, 50));
        using (ui)
        {
            VerticalLayoutGroup layout = group.SceneObject.GetComponent<VerticalLayoutGroup>()!;
            layout.Spacing = 10;
            layout.ChildAlignment = Alignment.Top;
            c[1].SceneObject.SetActive(false);
            // An ignored child keeps the position set by hand and takes no room in the stack.
            c[3].IgnoreLayout = true;
            c[3].AnchoredPosition = new Vector2(7, 7);

            // Runs a whole frame instead of calling UpdateLayout, which shows that the layout pass
            // is part of the frame.
            ui.Host.RunFrame(UIFixture.Dt);

            Assert.Equal("100,0 100x50", Placement(group, c[0]));
            // The inactive child leaves no gap and no extra spacing: 50 + 10 = 60. Once it is
            // active again it takes 70 + 10 more, which moves this child to 140.
            Assert.Equal("50,60 200x80", Placement(group, c[2]));
            Assert.Equal(new Vector2(7, 7), c[3].AnchoredPosition);

            c[1].SceneObject.SetActive(true);
            ui.Host.RunFrame(UIFixture.Dt);
            Assert.Equal("100,60 100x70", Placement(group, c[1]));
            Assert.Equal("50,140 200x80", Placement(group, c[2]));
        }
    }

    /// <summary>
    /// The sixth child has index 5. Four 200-wide cells with gaps of 10 need 830 and five need
    /// 1040, so a flexible grid 1000 wide has four columns and index 5 falls in column 1 of row 1,
    /// at (210, 110). Two fixed rows for seven children also give four columns. With three columns
    /// it is in column 2, at 420, or at 190 + 420 = 610 when the 620-wide block is centred.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.Flexible, 0, Alignment.TopLeft, "210,110")] // four columns fit
    [InlineData(GridConstraint.FixedColumnCount, 3, Alignment.TopLeft, "420,110")]
    [InlineData(GridConstraint.FixedRowCount, 2, Alignment.TopLeft, "210,110")]
    [InlineData(GridConstraint.FixedColumnCount, 3, Alignment.Top, "610,110")] // block of 3 × 200 + 2 × 10 centred
    public void A_grid_fills_rows_of_cells(GridConstraint constraint, int count, Alignment alignment, string sixthChild)
    {
        Vector2[] sizes = Enumerable.Repeat(new Vector2(30, 30), 7).ToArray();
        (UIFixture ui, RectTransform group, RectTransform[] c) = Build<GridLayoutGroup>(new Vector2(1000, 1000), sizes);
        using (ui)
        {
            GridLayoutGroup grid = group.SceneObject.GetComponent<GridLayoutGroup>()!;
            grid.CellSize = new Vector2(200, 100);
            grid.Spacing = new Vector2(10, 10);
            grid.Constraint = constraint;
            // The flexible case passes 0, which is raised to 1 here; its expected four columns
            // show that the count plays no part there.
            grid.ConstraintCount = Math.Max(1, count);
            grid.ChildAlignment = alignment;

            ui.UI.UpdateLayout();

            // The cell size replaces the child's own 30 × 30.
            Assert.Equal($"{sixthChild} 200x100", Placement(group, c[5]));
            Assert.EndsWith(" 200x100", Placement(group, c[0]));
        }
    }
}
