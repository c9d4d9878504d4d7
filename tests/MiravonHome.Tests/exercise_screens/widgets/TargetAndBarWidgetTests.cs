/*
 * Exercises widgets that turn a measured value into a place, a size, an angle or a tint: the
 * bull's eye, the histograms, the gauge and the heat map. The helpers BullsEye and Histogram build
 * a widget with its named child images inside a Construct scope and hand the parts back. Tests
 * then set limits and values and compare the drawn geometry with numbers worked out from the sizes
 * chosen here. Sizes and limits are picked together, so changing one alters the expected results.
 */
using System.Numerics;
using MiravonHome.ExerciseScreens.Widgets;
using MiravonHome.Frame;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.ExerciseScreens.Widgets;

public class TargetAndBarWidgetTests
{
    private static (WidgetKit kit, BullsEye eye, Image pointer, Image area) BullsEye()
    {
        var kit = new WidgetKit();
        var rt = kit.Rect("BullsEye", new Vector2(200, 200));
        Image pointer, area;
        BullsEye eye;
        using (Runtime.Current.Construct())
        {
            area = kit.Image<Image>("area", new Vector2(10, 10), rt);
            pointer = kit.Image<Image>("pointer", new Vector2(20, 20), rt);
            eye = rt.gameObject.AddComponent<BullsEye>();
        }
        // The first pair is the full range and the second the good area, in degrees. With ±20 over
        // 200 px, one degree is 5 px from the centre.
        eye.setLimits(new Vector2(-20, 20), new Vector2(-15, 15));
        return (kit, eye, pointer, area);
    }

    /// <summary>
    /// Limits apply to the length of the vector, not to its two parts. (16, 16) has length 22.6, so
    /// it is shortened to 20, or 14.14 on each axis, and lands at 14.14 * 5 = 70.71 px. (12, 12)
    /// has length 17.0, so it keeps its place at 60 px but lies outside the circle of 15.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 100f, 0f, false)]      // beyond the range: at the right edge
    [InlineData(10f, 10f, 50f, 50f, true)]      // 14.1 inside the ±15° area: green
    [InlineData(16f, 16f, 70.71f, 70.71f, false)] // 22.6: outside, grey
    [InlineData(12f, 12f, 60f, 60f, false)]     // 17.0: outside the drawn ±15°, so grey
    [InlineData(40f, 40f, 70.71f, 70.71f, false)] // shortened to 20 along its direction: (14.1, 14.1)
    public void The_pointer_stands_at_the_angles_place_and_is_green_only_inside_the_drawn_good_area(float x, float y, float px, float py, bool green)
    {
        var (_, eye, pointer, _) = BullsEye();
        eye.setValue(new Vector2(x, y));
        Assert.Equal(px, pointer.rectTransform.anchoredPosition.X, 1);
        Assert.Equal(py, pointer.rectTransform.anchoredPosition.Y, 1);
        Assert.Equal(green, eye.isInsideGoodArea(new Vector2(x, y)));
        Assert.Equal(green ? Colors.Jade : Colors.OliveDrab, pointer.color);
    }

    [Fact]
    public void A_forced_limit_keeps_the_whole_pointer_inside_and_no_area_is_drawn_before_limits_are_set()
    {
        var (kit, eye, pointer, area) = BullsEye();
        eye.forcedLimit = true;
        eye.setValue(new Vector2(20, 0));
        // mapped onto ±(200 - half the pointer's width) / 2
        Assert.Equal(95f, pointer.rectTransform.anchoredPosition.X, 2);

        // NaN stands for limits that are not set, so the area must keep the 10 px size it was
        // built with.
        eye.setLimits(new Vector2(float.NaN, float.NaN), new Vector2(float.NaN, float.NaN));
        kit.Frames(5);
        Assert.Equal(new Vector2(10, 10), area.rectTransform.sizeDelta);
    }

    [Fact]
    public void The_good_area_eases_to_its_size_showing_the_alter_colour_until_it_settles()
    {
        var (kit, eye, _, area) = BullsEye();
        eye.baseColor = Color.green;
        eye.alterColor = Color.red;
        kit.Frames(1);
        Assert.Equal(Color.red, area.color);
        // 80 frames give the easing 1.33 s to settle. It approaches its target gradually, which is
        // why the colour is checked with a tolerance.
        kit.Frames(80);
        // 30° of 40° over 200 px, and 10 % more
        Assert.Equal(165f, area.rectTransform.sizeDelta.X, 1);
        Assert.True(area.color.g > 0.999f && area.color.r < 0.001f, "settled in the base colour: " + area.color);
        // areaSizeDelta holds the plain size, 30 / 40 * 200 = 150 px, without the extra tenth that
        // is drawn.
        Assert.Equal(new Vector2(150, 150), eye.areaSizeDelta);
    }

    /// <summary>
    /// The bar area is 200 px high, so a share of the range times 200 is the expected height. The
    /// component is added after its children so that they exist when it starts.
    /// </summary>
    private static (WidgetKit kit, T h, Image bar, Text label, Image zone) Histogram<T>() where T : Histogram, new()
    {
        var kit = new WidgetKit();
        var rt = kit.Rect("Histogram", new Vector2(40, 200));
        Image bar, zone;
        Text label;
        T h;
        using (Runtime.Current.Construct())
        {
            bar = kit.Image<Image>("bar", new Vector2(40, 10), rt);
            kit.Image<Image>("line", new Vector2(40, 2), rt);
            zone = kit.Image<Image>("zone", new Vector2(40, 10), rt);
            kit.Image<Image>("zone2", new Vector2(40, 10), rt);
            label = kit.Image<Text>("value_label", new Vector2(40, 20), rt);
            h = rt.gameObject.AddComponent<T>();
        }
        return (kit, h, bar, label, zone);
    }

    /// <summary>
    /// No limits are set here, and the results show a default range of 10: 2.5 / 10 * 200 = 50 px.
    /// The bar is held between 0 and 200 px, while the label keeps the real value, as with 25 and
    /// -3. With abs, both use the value without its sign.
    /// </summary>
    [Theory]
    [InlineData(2.5f, false, 50f, "2°")]  // a quarter; the half goes to the even neighbour
    [InlineData(-3f, true, 60f, "3°")]
    [InlineData(-3f, false, 0f, "-3°")]
    [InlineData(25f, false, 200f, "25°")]
    public void The_bar_fills_its_share_of_the_range_and_the_label_shows_whole_degrees(float v, bool abs, float height, string text)
    {
        var (_, h, bar, label, zone) = Histogram<Histogram>();
        Assert.False(zone.gameObject.activeSelf);
        h.setValue(v, abs);
        Assert.Equal(height, bar.rectTransform.sizeDelta.Y, 3);
        Assert.Equal(40f, bar.rectTransform.sizeDelta.X);
        Assert.Equal(text, label.text);
    }

    [Fact]
    public void Only_the_range_enters_the_share_and_a_zone_is_centred_on_its_value()
    {
        var (_, h, _, _, zone) = Histogram<HistogramMultiZone>();
        h.setLimits(new Vector2(5, 15));
        // The share is value / (upper - lower), without subtracting the lower limit: 5 / (15 - 5)
        // = 0.5, or 100 px of 200.
        Assert.Equal(0.5f, h.getPerc(5)); // a value at the lower limit is not at the bottom
        Assert.Equal(100f, h.getRelativeY(5));
        h.setZone(5, 2);
        // A zone 2 wide is 2 / 10 * 200 = 40 px high. Centred on the value's 100 px, its lower
        // edge is at 100 - 20 = 80.
        Assert.Equal(40f, zone.rectTransform.sizeDelta.Y);
        Assert.Equal(80f, zone.rectTransform.anchoredPosition.Y);
        var multi = (HistogramMultiZone)(object)h;
        // An active zone is opaque and an inactive one is half transparent, so both remain
        // visible.
        multi.zoneActive(true, false);
        Assert.Equal(1f, zone.color.a);
        Assert.Equal(0.5f, GameObject.Find("zone2")!.GetComponent<Image>()!.color.a);
    }

    /// <summary>
    /// The angle is -80 + 160 * share, so 0.5 stands upright. A value of -1 ends where 1 does, and
    /// 3 is held at the end of the scale.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 80f)]
    [InlineData(-1f, 80f)]
    [InlineData(3f, 80f)]
    public void The_gauge_needle_turns_from_minus_80_to_80_degrees(float v, float degrees)
    {
        var kit = new WidgetKit();
        var rt = kit.Rect("Gauge", new Vector2(100, 100));
        Image needle;
        Gauge g;
        using (Runtime.Current.Construct())
        {
            needle = kit.Image<Image>("needle", new Vector2(4, 40), rt);
            g = rt.gameObject.AddComponent<Gauge>();
        }
        g.setValue(v);
        Assert.Equal(degrees, needle.transform.localEulerZ, 3);
    }

    [Fact]
    public void The_heat_map_names_its_cells_by_row_and_column_and_tints_them_from_white_to_blue()
    {
        var kit = new WidgetKit();
        var template = new GameObject("Cell");
        template.AddComponent<RectTransform>();
        template.AddComponent<Image>();
        var t = new GameObject("Text");
        t.AddComponent<Text>();
        t.transform.SetParent(template.transform, false);
        template.AddComponent<Cell>();
        template.SetActive(false);
        var grid = kit.Rect("Matrix", new Vector2(160, 100));
        Matrix m;
        using (Runtime.Current.Construct())
        {
            m = grid.gameObject.AddComponent<Matrix>();
            // The template is assigned after the component is added, yet the cells exist right
            // after the scope. The scope delays the start of the component until the reference is
            // set.
            m.cellTemplate = template;
        }
        // 10 rows of 16 columns. The template has no parent in the grid, so it isn't counted.
        Assert.Equal(160, grid.childCount);
        // The name is the row followed by the column: 3 and 10 give 310. Rows run from 0 to 9, so
        // the first digit is the row and the rest is the column.
        Assert.Equal("310", m.cells[3, 10].gameObject.name);
        Assert.Equal(310, m.getIndexFromName("310"));
        var values = new int[16, 10];
        values[10, 3] = 300; // column-major: column 10, row 3
        values[0, 0] = 0;
        values[1, 0] = 51;
        m.updateCols(values);
        // The tint is held at full blue for 300, while the label shows the number unchanged.
        Assert.Equal(Color.blue, m.cells[3, 10].cellBack!.color);
        Assert.Equal("300", m.cells[3, 10].text!.text);
        Assert.Equal(Color.white, m.cells[0, 0].cellBack!.color);
        // Red falls as the value rises: 1 - 51 / 255 = 0.8.
        Assert.Equal(0.8f, m.cells[0, 1].cellBack!.color.r, 3);
    }
}
