/*
 * Checks where the grid, vertical and horizontal layout groups put their children and what sizes
 * they give them. A test builds a parent with a group on it, adds plain elements through Children,
 * and steps the host so the layout runs before anything is read. TopLeft then turns world bounds
 * back into canvas units measured from the parent's top-left corner, so expected values can be
 * written as padding plus cells plus gaps.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Tests.Engine.Ui;

public sealed class LayoutGroupTests
{
    /// <summary>
    /// The list keeps creation order, which is also the order the groups place the children in.
    /// </summary>
    private static List<RectTransform> Children(Transform parent, int count, Vector2 size)
    {
        var list = new List<RectTransform>();
        for (int i = 0; i < count; i++) list.Add(UiFactory.Element("slot" + i, parent, size));
        return list;
    }

    /// <summary>Top-left corner of a child relative to the parent's top-left, y down.</summary>
    private static Vector2 TopLeft(RectTransform parent, RectTransform child)
    {
        var p = parent.WorldBounds();
        var c = child.WorldBounds();
        // World bounds are in pixels and Size is in canvas units, so their ratio undoes the canvas
        // scale, 0.5 in the default fixture. The parent needs a non-zero width.
        float scale = p.Width / parent.Size.X;
        return new Vector2((c.XMin - p.XMin) / scale, (p.YMax - c.YMax) / scale);
    }

    [Fact]
    public void Grid_of_twelve_slots_fills_rows_of_four()
    {
        using var ui = new UiFixture();
        var panel = UiFactory.Element("grid", ui.Root, new Vector2(1000, 1000));
        var grid = panel.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(200, 220);
        grid.Spacing = new Vector2(20, 30);
        // The expected positions show the order of the arguments: left 50, right 10, top 40,
        // bottom 0.
        grid.Padding = new RectOffset(50, 10, 40, 0);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        var slots = Children(panel.Transform, 12, new Vector2(10, 10));
        ui.Host.Step();

        // The slots were created 10 × 10, so this size can only come from the grid's cell size.
        Assert.Equal(new Vector2(200, 220), slots[0].Size);
        Assert.Equal(new Vector2(50, 40), TopLeft(panel, slots[0]));
        // One column step is 200 + 20 = 220 and one row step is 220 + 30 = 250, which puts the
        // fourth slot at x 710.
        Assert.Equal(new Vector2(50 + 3 * 220, 40), TopLeft(panel, slots[3]));
        Assert.Equal(new Vector2(50, 40 + 250), TopLeft(panel, slots[4]));
        Assert.Equal(new Vector2(50 + 3 * 220, 40 + 2 * 250), TopLeft(panel, slots[11]));
        Assert.Equal(new Vector2(50 + 10 + 4 * 200 + 3 * 20, 40 + 3 * 220 + 2 * 30), grid.PreferredSize);

        // Inactive children leave no hole; a flexible grid takes as many columns as fit; a corner flips the order.
        slots[0].GameObject.SetActive(false);
        grid.Constraint = GridConstraint.Flexible;
        grid.StartCorner = GridCorner.UpperRight;
        ui.Host.Step();
        // Padding leaves 1000 - 60 = 940 units: four columns need 860 and five need 1080, so four
        // fit, and eleven active slots take three rows.
        Assert.Equal((4, 3), grid.GridShape(11));
        // With the upper-right corner the first active slot takes the fourth column, x 710. The
        // block of cells does not move; only the order within it is reversed.
        Assert.Equal(new Vector2(50 + 3 * 220, 40), TopLeft(panel, slots[1]));
        Assert.Equal(new Vector2(50 + 2 * 220, 40), TopLeft(panel, slots[2]));
    }

    [Fact]
    public void Vertical_group_stacks_and_a_fitter_sizes_scroll_content()
    {
        using var ui = new UiFixture();
        var content = UiFactory.Element("content", ui.Root, new Vector2(600, 10));
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 10;
        column.Padding = new RectOffset(0, 0, 20, 20);
        column.ChildAlignment = TextAnchor.UpperCenter;
        var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
        // The content starts only 10 high, so the 310 expected below has to come from the fitter
        // reading the group's preferred height.
        fitter.VerticalFit = FitMode.PreferredSize;
        var rows = Children(content.Transform, 3, new Vector2(300, 100));
        rows[1].SizeDelta = new Vector2(500, 50);
        ui.Host.Step();
        ui.Host.Step();

        Assert.Equal(20 + 100 + 10 + 50 + 10 + 100 + 20, content.Size.Y, 2);
        // Rows keep their own widths and are centred: (600 - 300) / 2 = 150 here and (600 - 500) /
        // 2 = 50 for the wider middle row.
        Assert.Equal(new Vector2(150, 20), TopLeft(content, rows[0]));
        Assert.Equal(new Vector2(50, 130), TopLeft(content, rows[1]));
        Assert.Equal(new Vector2(150, 190), TopLeft(content, rows[2]));
    }

    [Fact]
    public void Horizontal_group_shares_free_width_among_controlled_children()
    {
        using var ui = new UiFixture();
        var bar = UiFactory.Element("bar", ui.Root, new Vector2(1000, 100));
        var row = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandWidth = true;
        row.ChildForceExpandHeight = true;
        row.Spacing = 20;
        var cells = Children(bar.Transform, 2, new Vector2(100, 10));
        // This replaces the first cell's own 100 as its preferred width; the second cell still
        // counts with its size of 100.
        cells[0].GameObject.AddComponent<LayoutElement>().PreferredWidth = 300;
        ui.Host.Step();
        // Free width is 1000 - 20 - 300 - 100 = 580, shared equally as 290 each. The cells end up
        // 590 and 390 wide, which with the gap fills the bar exactly.
        Assert.Equal(new Vector2(300 + 290, 100), cells[0].Size);
        Assert.Equal(new Vector2(100 + 290, 100), cells[1].Size);
        Assert.Equal(new Vector2(590 + 20, 0), TopLeft(bar, cells[1]));
    }
}
