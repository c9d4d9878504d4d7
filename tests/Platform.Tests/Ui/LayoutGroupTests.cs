/*
 * Checks the sizes and positions that layout groups and fitters give their children. Each test
 * builds a small tree, runs the layout by a step or an immediate rebuild, and only then reads the
 * rectangles. Expected values are worked out from padding, spacing and preferred sizes. World
 * rectangles count from the bottom of the screen, so distances from the top are taken from 1080.
 */
using System.Numerics;
using Platform.Ui;

namespace Platform.Tests.Ui;

public class LayoutGroupTests
{
    /// <summary>
    /// Makes a child whose size wishes come only from its LayoutElement. With the default flexW of
    /// −1 it takes no share of the spare width, as the "fixed" item below shows by staying at 200.
    /// </summary>
    private static RectTransform Item(UiTestKit kit, RectTransform parent, string name, float prefW, float prefH, float flexW = -1)
    {
        var r = UiFactory.Child(parent, name);
        var le = r.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = prefW; le.preferredHeight = prefH; le.flexibleWidth = flexW;
        return r;
    }

    [Fact]
    public void Vertical_group_stacks_children_from_the_top_with_padding_and_spacing()
    {
        var kit = new UiTestKit();
        var col = kit.Box(kit.Root, "col", new(0, 1), new(0, 1), new(0, 1), new(300, 600), Vector2.Zero);
        var g = col.gameObject.AddComponent<VerticalLayoutGroup>();
        g.padding = new RectOffset(10, 10, 20, 0);
        g.spacing = 8;
        g.childForceExpandHeight = false;
        var a = Item(kit, col, "a", 100, 50);
        var b = Item(kit, col, "b", 100, 70);
        kit.Rt.Step();
        // canvas top is y = 1080; rects are local to the column (pivot at its top-left)
        Assert.Equal(new Vector2(10, -70), new Vector2(a.WorldRect().x, a.WorldRect().y - 1080));
        // The item prefers 100 but is widened to the column less its padding, 300 − 10 − 10 = 280.
        // Its height keeps the preferred 50 because expanding the height was switched off.
        Assert.Equal(280, a.rect.width);
        Assert.Equal(50, a.rect.height);
        Assert.Equal(1080 - 20 - 50 - 8 - 70, b.WorldRect().y);
        Assert.Equal(70, b.rect.height);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void Horizontal_group_shares_the_surplus_between_flexible_children(int w, int h)
    {
        var kit = new UiTestKit(w, h);
        var row = kit.Box(kit.Root, "row", new(0, 0), new(1, 0), new(.5f, 0), new(0, 100), Vector2.Zero);
        var g = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.childForceExpandWidth = false;
        g.spacing = 20;
        var fixedItem = Item(kit, row, "fixed", 200, 100);
        var flex1 = Item(kit, row, "flex1", 100, 100, 1);
        var flex3 = Item(kit, row, "flex3", 100, 100, 3);
        kit.Rt.Step();
        // The width is read from the root because it depends on the screen's shape. On 1920 × 1080
        // the spare width is 1920 − 440 = 1480, shared 1 : 3, giving 100 + 370 = 470 and 100 +
        // 1110 = 1210.
        float width = kit.Root.rect.width;
        float surplus = width - (200 + 100 + 100 + 40);
        Assert.Equal(200, fixedItem.rect.width, 2);
        Assert.Equal(100 + surplus / 4, flex1.rect.width, 2);
        Assert.Equal(100 + surplus * 3 / 4, flex3.rect.width, 2);
        // The last child must end exactly at the row's right edge. WorldRect is in screen pixels,
        // so it is divided by the scale to compare with canvas units.
        Assert.Equal(width, flex3.WorldRect().xMax / kit.Canvas.scaleFactor, 1);
    }

    [Fact]
    public void Grid_places_cells_in_rows_and_a_fitter_sizes_the_grid_to_its_content()
    {
        var kit = new UiTestKit();
        var grid = kit.Box(kit.Root, "grid", new(0, 1), new(0, 1), new(0, 1), new(340, 0), Vector2.Zero);
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 50);
        g.spacing = new Vector2(20, 10);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 3;
        var fitter = grid.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 5).Select(i => UiFactory.Child(grid, "c" + i)).ToArray();
        // The grid starts with no height, and the rebuild runs at once without a step. Five cells
        // in three columns need two rows, so the fitter makes it 50 + 10 + 50 = 110 high.
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        Assert.Equal(110, grid.rect.height);
        Assert.Equal(new Vector2(100, 50), cells[4].rect.size);
        // fifth cell: second row, second column
        Assert.Equal(120, cells[4].WorldRect().x);
        Assert.Equal(1080 - 110, cells[4].WorldRect().y);
    }

    [Fact]
    public void Content_size_fitter_follows_text_and_inactive_children_take_no_space()
    {
        var kit = new UiTestKit();
        var col = kit.Box(kit.Root, "col", new(0, 1), new(0, 1), new(0, 1), new(400, 0), Vector2.Zero);
        var g = col.gameObject.AddComponent<VerticalLayoutGroup>();
        g.childForceExpandHeight = false;
        col.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var t = UiFactory.Child(col, "t").gameObject.AddComponent<Text>();
        t.fontSize = 20;
        t.text = "one";
        var hidden = Item(kit, col, "hidden", 10, 500);
        // If the inactive item were counted, its 500 units would show up in both heights below.
        hidden.gameObject.SetActive(false);
        LayoutRebuilder.ForceRebuildLayoutImmediate(col);
        float oneLine = col.rect.height;
        // One line at font size 20 takes 24 units, and three lines take 3 × 24 = 72. The text
        // change needs another rebuild before the column's height is read.
        Assert.Equal(24, oneLine, 1);
        t.text = "one\ntwo\nthree";
        LayoutRebuilder.ForceRebuildLayoutImmediate(col);
        Assert.Equal(72, col.rect.height, 1);
    }

    /// <summary>
    /// The ratio isn't set, and the expected sizes are squares. In a 400 × 200 parent, fitting
    /// takes the smaller side and enveloping the larger; WidthControlsHeight keeps the child's
    /// width of 50 and replaces its height of 80.
    /// </summary>
    [Theory]
    [InlineData(AspectRatioFitter.AspectMode.FitInParent, 200, 200)]
    [InlineData(AspectRatioFitter.AspectMode.EnvelopeParent, 400, 400)]
    [InlineData(AspectRatioFitter.AspectMode.WidthControlsHeight, 50, 50)]
    public void Aspect_ratio_fitter_keeps_the_ratio(AspectRatioFitter.AspectMode mode, float w, float h)
    {
        var kit = new UiTestKit();
        var parent = kit.Box(kit.Root, "p", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(400, 200), Vector2.Zero);
        var child = kit.Box(parent, "c", new(.5f, .5f), new(.5f, .5f), new(.5f, .5f), new(50, 80), Vector2.Zero);
        var f = child.gameObject.AddComponent<AspectRatioFitter>();
        f.aspectMode = mode;
        kit.Rt.Step();
        Assert.Equal(new Vector2(w, h), child.rect.size);
    }
}
