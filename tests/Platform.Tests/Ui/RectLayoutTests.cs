/*
 * Checks where rects end up from their anchors, pivots and offsets, in windows of several sizes
 * and under parents that move, resize, rotate or scale. A typical test builds a tree with
 * UiTestKit, sets the rect's values, runs a frame with Rt.Step and compares world positions, which
 * are canvas units times the canvas's scale factor. Window size comes from the static
 * UiSystem.HeadlessScreenSize, which some tests change midway to act as a resize. Some assertions
 * deliberately come before a Step, because the value must already be right without a frame.
 */
using System.Numerics;
using Platform.Graphics;
using Platform.Ui;

namespace Platform.Tests.Ui;

public class RectLayoutTests
{
    // Root canvases expand: the whole reference area fits the window.
    private static float Scale(float w, float h) => MathF.Min(w / 1920f, h / 1080f);

    /// <summary>
    /// Allows 0.05 either way, since scale factors such as 2/3 leave rounding errors in the
    /// products.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.05f, expected + 0.05f);

    // anchor min, anchor max, pivot, size delta, anchored position; expected rect in canvas units (x, y from lower-left, w, h)
    public static TheoryData<int, int, float[], float[]> Cases => new()
    {
        // top-right corner, pivot top-right, inset 20
        { 1920, 1080, new float[] { 1, 1, 1, 1, 1, 1, 200, 100, -20, -20 }, new float[] { 1700, 960, 200, 100 } },
        { 1280, 720, new float[] { 1, 1, 1, 1, 1, 1, 200, 100, -20, -20 }, new float[] { 1700, 960, 200, 100 } },
        // centred with pivot at the centre
        { 1920, 1080, new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 300, 200, 0, 0 }, new float[] { 810, 440, 300, 200 } },
        // bottom strip stretched across the width, 10 units from each side, pivot bottom
        { 1920, 1080, new float[] { 0, 0, 1, 0, .5f, 0, -20, 80, 0, 10 }, new float[] { 10, 10, 1900, 80 } },
    };

    /// <summary>
    /// The ten numbers in p are read in pairs: anchor min, anchor max, pivot, size delta, anchored
    /// position. In the first case the pivot lies 20 in from the top-right corner, so x = 1920 - 20
    /// - 200 = 1700 and y = 1080 - 20 - 100 = 960. The 1280 x 720 window expects the same figures
    /// because world values are divided by its scale of 2/3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_and_pivot_place_the_rect_in_canvas_units_at_any_window_size(int w, int h, float[] p, float[] expected)
    {
        var kit = new UiTestKit(w, h);
        var r = kit.Box(kit.Root, "box", new(p[0], p[1]), new(p[2], p[3]), new(p[4], p[5]), new(p[6], p[7]), new(p[8], p[9]));
        kit.Rt.Step();
        var world = r.WorldRect();
        float s = kit.Canvas.scaleFactor;
        Near(Scale(w, h), s);
        Near(expected[0], world.x / s);
        Near(expected[1], world.y / s);
        Near(expected[2], world.width / s);
        Near(expected[3], world.height / s);
    }

    /// <summary>
    /// The 1600 x 1200 window has another aspect than the reference: the scale is min(0.833, 1.111)
    /// = 0.833, so the rect is 1600 - 40 * 0.833 = 1566.7 wide and 1200 - 60 * 0.833 = 1150 high.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1600, 1200)]
    public void Stretched_rect_with_offsets_follows_the_window_aspect(int w, int h)
    {
        var kit = new UiTestKit(w, h);
        var r = kit.Box(kit.Root, "panel", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // offsetMin is measured from the lower-left anchor and offsetMax from the upper-right one,
        // so negative values in offsetMax pull the edges inwards. Together they take 10 + 30 from
        // the width and 20 + 40 from the height.
        r.offsetMin = new Vector2(10, 20);
        r.offsetMax = new Vector2(-30, -40);
        kit.Rt.Step();
        float s = Scale(w, h);
        var world = r.WorldRect();
        Near(10 * s, world.x);
        Near(20 * s, world.y);
        Near(w - 40 * s, world.width);
        Near(h - 60 * s, world.height);
        // The layout must leave the offsets as they were set and change only the rect worked out
        // from them.
        Assert.Equal(new Vector2(10, 20), r.offsetMin);
        Assert.Equal(new Vector2(-30, -40), r.offsetMax);
    }

    [Fact]
    public void Child_follows_its_parent_and_rotation_and_scale_move_the_world_corners()
    {
        var kit = new UiTestKit();
        var parent = kit.Box(kit.Root, "p", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(400, 200), new(100, 100));
        // Anchors and pivot at (1, 1) pin the child's upper-right corner to the parent's, at (100
        // + 400, 100 + 200) = (500, 300).
        var child = kit.Box(parent, "c", Vector2.One, Vector2.One, Vector2.One, new(50, 50), Vector2.Zero);
        kit.Rt.Step();
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right.
        Assert.Equal(new Vector3(450, 250, 0), corners[0]);
        Assert.Equal(new Vector3(500, 300, 0), corners[2]);

        // No Step follows this or the later changes, so GetWorldCorners has to take the parent's
        // new values into account by itself.
        parent.sizeDelta = new Vector2(200, 100);
        child.GetWorldCorners(corners);
        Assert.Equal(new Vector3(300, 200, 0), corners[2]);

        // Scaling works from the parent's pivot at (100, 100): the corner 200 x 100 away from it
        // moves to 400 x 200 away, which is (500, 300).
        parent.localScale = new Vector3(2, 2, 1);
        child.GetWorldCorners(corners);
        Assert.Equal(new Vector3(500, 300, 0), corners[2]);

        // The scale goes back to one first, so the rotation is checked alone: the offset (200,
        // 100) turns into (-100, 200), and adding the pivot gives (0, 300).
        parent.localScale = Vector3.One;
        parent.localEulerZ = 90;
        child.GetWorldCorners(corners);
        // (200, 100) from the parent's pivot at (100, 100), turned a quarter to the left
        Assert.InRange(corners[2].X, -0.01f, 0.01f);
        Assert.InRange(corners[2].Y, 299.99f, 300.01f);
    }

    [Fact]
    public void Size_change_callback_runs_when_the_window_resizes_a_stretched_rect()
    {
        var kit = new UiTestKit();
        var r = kit.Box(kit.Root, "full", Vector2.Zero, Vector2.One, new(.5f, .5f), Vector2.Zero, Vector2.Zero);
        kit.Rt.Step();
        var sizes = new List<Vector2>();
        // Subscribed after the first Step, so the sizes set while the tree is first laid out are
        // not counted.
        r.sizeChanged += x => sizes.Add(x.rect.size);
        kit.Rt.Step();
        // A frame in which nothing changed must not raise the callback.
        Assert.Empty(sizes);
        // Only the width grows, so the scale stays min(1.25, 1) = 1 and the canvas becomes 2400
        // units wide.
        Platform.Ui.UiSystem.HeadlessScreenSize = new Vector2(2400, 1080);
        kit.Rt.Step();
        Assert.Single(sizes);
        Assert.True(sizes[0].X > 1920);
    }

    [Fact]
    public void Setting_local_position_moves_the_anchored_position()
    {
        var kit = new UiTestKit();
        var r = kit.Box(kit.Root, "b", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), new(5, 5));
        // Both positions describe the same place, so a shift of (10, 20) must show in the anchored
        // position at once: (5, 5) becomes (15, 25).
        r.localPosition = r.localPosition + new Vector3(10, 20, 0);
        Assert.Equal(new Vector2(15, 25), r.anchoredPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scale_or_rotation_set_after_the_canvas_fitted_a_new_window_keeps_the_anchored_position(bool rotate)
    {
        var kit = new UiTestKit();
        var r = kit.Box(kit.Root, "corner", Vector2.One, Vector2.One, Vector2.One, new(200, 100), new(-20, -20));
        kit.Rt.Step();
        // the canvas resizes itself inside a layout batch; its children are placed only by the next layout pass
        UiSystem.HeadlessScreenSize = new Vector2(1600, 1200);
        // Called directly rather than through Step, to reach the moment when the canvas has its
        // new size but the child still stands where the old one put it. A scale or rotation set
        // then must not turn that stale place into a new anchored position.
        kit.Canvas.FitToScreen();
        if (rotate) r.localEulerZ = 0.5f; else r.localScale = new Vector3(1.2f, 1.2f, 1);
        Assert.Equal(new Vector2(-20, -20), r.anchoredPosition);
        kit.Rt.Step();
        Assert.Equal(new Vector2(-20, -20), r.anchoredPosition);
        float s = kit.Canvas.scaleFactor;
        // The pivot is the rect's own upper-right corner, and neither scaling nor rotation moves
        // it, so both cases expect the same point: 1600 - 20 * 0.833 = 1583.3 across.
        var pivot = r.position;
        Near(1600 - 20 * s, pivot.X);
        Near(1200 - 20 * s, pivot.Y);
    }

    /// <summary>
    /// Changes the scale from inside OnEnable, and so while the canvas is being activated, before
    /// any frame has run.
    /// </summary>
    private sealed class EnlargeOnEnable : Platform.Scenes.Component
    {
        protected internal override void OnEnable() => transform.localScale = new Vector3(1.2f, 1.2f, 1);
    }

    [Fact]
    public void A_child_enlarged_when_its_canvas_is_first_shown_stays_at_its_anchored_place()
    {
        var rt = Platform.Scenes.Runtime.CreateHeadless();
        // This test does without UiTestKit to control the order of building, so it sets the static
        // window size and backend itself.
        UiSystem.HeadlessScreenSize = new Vector2(1920, 1080);
        UiSystem.Backend = null;
        // built hidden: the child is placed against the canvas's size before it fitted the window
        var root = new Platform.Scenes.GameObject("Screen");
        // Hidden before the components are added, so that nothing is enabled until the whole tree
        // stands.
        root.SetActive(false);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var button = UiFactory.Child(canvas.rectTransform, "button");
        button.anchorMin = button.anchorMax = button.pivot = Vector2.One;
        button.sizeDelta = new Vector2(200, 80);
        button.anchoredPosition = new Vector2(-40, -40);
        button.gameObject.AddComponent<EnlargeOnEnable>();
        // Runs OnEnable on the button, which sets its scale; the anchored position must survive
        // this both now and after the first frame.
        root.SetActive(true);
        Assert.Equal(new Vector2(-40, -40), button.anchoredPosition);
        rt.Step();
        Assert.Equal(new Vector2(-40, -40), button.anchoredPosition);
        Near(1920 - 40, button.position.X);
        Near(1080 - 40, button.position.Y);
    }

    // the window against the 1920 x 1080 reference: 0 follows the width, 1 the height, between them a
    // logarithmic blend; expand keeps everything in view, shrink fills the window
    [Theory]
    [InlineData(1280, 800, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 1280f / 1920)]
    [InlineData(1280, 800, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 800f / 1080)]
    [InlineData(3840, 1080, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.41421f)]
    [InlineData(1280, 800, CanvasScaler.ScreenMatchMode.Expand, 0.5f, 1280f / 1920)]
    [InlineData(1280, 800, CanvasScaler.ScreenMatchMode.Shrink, 0.5f, 800f / 1080)]
    public void Canvas_scaler_match_rule(int w, int h, CanvasScaler.ScreenMatchMode mode, float match, float expected)
    {
        // At 1280 x 800 the ratios are 0.667 for width and 0.741 for height: Expand takes the
        // smaller and Shrink the larger, whatever the match value. At 3840 x 1080 they are 2 and
        // 1, and a match of 0.5 averages their logarithms: 2 to the power 0.5 is 1.41421.
        var kit = new UiTestKit(w, h);
        var scaler = kit.Canvas.GetComponent<CanvasScaler>()!;
        scaler.screenMatchMode = mode;
        scaler.matchWidthOrHeight = match;
        kit.Rt.Step();
        Assert.Equal(expected, kit.Canvas.scaleFactor, 3);
        // The canvas measures the window in its own units, so its width times the scale gives back
        // the window's width.
        Assert.Equal(w / expected, kit.Root.rect.width, 1);
    }

    // a screen that lays itself out anew in a narrow canvas is scaled in portrait as the same window turned to
    // landscape, so its text keeps the size it has there; the others keep the landscape band
    [Theory]
    [InlineData(1080, 1920, true, 1f, 1080f, 1920f)]
    [InlineData(800, 1280, true, 1280f / 1920, 1200f, 1920f)]
    [InlineData(600, 1024, true, 1024f / 1920, 1125f, 1920f)]
    [InlineData(1080, 1920, false, 1080f / 1920, 1920f, 3413.3f)]
    [InlineData(1920, 1080, true, 1f, 1920f, 1080f)]
    [InlineData(1024, 600, true, 1024f / 1920, 1920f, 1125f)]
    public void A_portrait_window_turns_the_reference_only_for_a_screen_that_asks(int w, int h, bool turns, float scale, float width, float height)
    {
        // With the reference turned to 1080 x 1920, an 800 x 1280 window scales by min(0.741,
        // 0.667) = 0.667 and is 1200 x 1920 units. Without the turn, 1080 x 1920 scales by 1080 /
        // 1920 = 0.5625, which leaves 3413.3 units of height. Landscape windows come out the same
        // as they would without the setting.
        var kit = new UiTestKit(w, h);
        kit.Canvas.GetComponent<CanvasScaler>()!.portraitTurnsReference = turns;
        kit.Rt.Step();
        Assert.Equal(scale, kit.Canvas.scaleFactor, 3);
        Assert.Equal(width, kit.Root.rect.width, 0);
        Assert.Equal(height, kit.Root.rect.height, 0);
    }

    [Fact]
    public void An_instanced_element_keeps_its_anchored_place_when_scaled()
    {
        var kit = new UiTestKit();
        var panel = kit.Box(kit.Root, "panel", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(600, 400), new(100, 100));
        var r = kit.Box(kit.Root, "corner", Vector2.One, Vector2.One, Vector2.One, new(200, 100), new(-20, -20));
        kit.Rt.Step();
        // The copy takes over the anchored values rather than the world place, so it sits in the
        // panel's corner: 100 + 600 - 20 = 680 across and 100 + 400 - 20 = 480 up.
        var copy = (RectTransform)Platform.Scenes.EngineObject.Instantiate(r.gameObject, panel).transform;
        copy.localScale = new Vector3(1.5f, 1.5f, 1);
        kit.Rt.Step();
        Assert.Equal(new Vector2(-20, -20), copy.anchoredPosition);
        Near(100 + 600 - 20, copy.position.X);
        Near(100 + 400 - 20, copy.position.Y);
    }
}

/// <summary>
/// Covers sizes that depend on several ancestors, where a change high up has to reach the rects
/// below it.
/// </summary>
public class NestedRectTests
{
    /// <summary>A chain canvas → outer → middle → inner, each below the outer box inset 10 units from its parent, and
    /// a wider box aside.</summary>
    private static (UiTestKit kit, RectTransform outer, RectTransform middle, RectTransform inner) Chain()
    {
        var kit = new UiTestKit();
        kit.Box(kit.Root, "wide", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(1000, 600), Vector2.Zero);
        var outer = kit.Box(kit.Root, "outer", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(800, 600), Vector2.Zero);
        // Stretched anchors with a size delta of -20 make a rect 20 smaller than its parent each
        // way: outer 800 x 600, middle 780 x 580, inner 760 x 560.
        var middle = kit.Box(outer, "middle", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-20, -20), Vector2.Zero);
        var inner = kit.Box(middle, "inner", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-20, -20), Vector2.Zero);
        kit.Rt.Step();
        return (kit, outer, middle, inner);
    }

    /// <summary>
    /// Each row gives a change and the size expected of the target. Inner is 40 smaller than outer
    /// and 20 smaller than middle, so an outer box of 500 x 300 gives 460 x 260.
    /// </summary>
    public static TheoryData<string, float, float> Changes => new()
    {
        { "outer size", 460, 260 },
        { "outer anchors", 1880, 1040 },
        { "outer offsets", 720, 520 },
        { "middle inset from an edge", 260, 560 },
        { "middle stretched", 1900, 1060 },
        { "middle moved under a wider box", 960, 560 },
        { "inner copied under the outer box", 780, 580 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_nested_rect_follows_a_change_of_any_ancestor_at_once_without_a_frame(string change, float width, float height)
    {
        var (kit, outer, middle, inner) = Chain();
        Assert.Equal(new Vector2(760, 560), inner.rect.size);
        // The target is inner except in the copy case, where the new copy is measured instead.
        var target = inner;
        switch (change)
        {
            case "outer size": outer.sizeDelta = new(500, 300); break;
            // The size delta is cleared because it adds to the stretched span; left at 800 x 600
            // it would make the box larger than the canvas.
            case "outer anchors": outer.anchorMin = Vector2.Zero; outer.anchorMax = Vector2.One; outer.sizeDelta = Vector2.Zero; break;
            case "outer offsets": outer.offsetMax = outer.offsetMax - new Vector2(40, 40); break;
            // Sets the width to 280 and leaves the height at 580, so inner becomes 260 x 560.
            case "middle inset from an edge": middle.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 0, 280); break;
            case "middle stretched": middle.transform.SetParent(kit.Root, false); middle.Stretch(); break;
            case "middle moved under a wider box":
                middle.transform.SetParent(kit.Root.Find("wide"), false);
                break;
            case "inner copied under the outer box":
                target = (RectTransform)Platform.Scenes.EngineObject.Instantiate(inner.gameObject, outer).transform;
                break;
        }
        // Checked before the Step, to show the size is right without a frame, and again after it,
        // to show the layout pass agrees.
        Assert.Equal(new Vector2(width, height), target.rect.size);
        kit.Rt.Step();
        Assert.Equal(new Vector2(width, height), target.rect.size);
    }

    [Fact]
    public void A_size_set_to_the_value_it_has_keeps_the_rects_below_and_a_later_change_still_reaches_them()
    {
        var (_, outer, _, inner) = Chain();
        outer.sizeDelta = new(800, 600);
        Assert.Equal(new Vector2(760, 560), inner.rect.size);
        // Guards against the unchanged assignment above leaving the rects below cut off from later
        // changes: 900 - 40 = 860.
        outer.sizeDelta = new(900, 600);
        Assert.Equal(new Vector2(860, 560), inner.rect.size);
    }

    [Fact]
    public void A_column_grown_by_its_fitter_in_the_layout_moves_a_badge_at_its_corner_and_the_untouched_siblings_stay()
    {
        var kit = new UiTestKit();
        // Anchored and pivoted at the top left, so the column's top edge stays and growth moves
        // its bottom edge down.
        var col = kit.Box(kit.Root, "col", new(0, 1), new(0, 1), new(0, 1), new(300, 100), Vector2.Zero);
        var group = col.gameObject.AddComponent<VerticalLayoutGroup>();
        group.childForceExpandHeight = false;
        var fitter = col.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var first = UiFactory.Child(col, "row0");
        first.gameObject.AddComponent<LayoutElement>().preferredHeight = 50;
        var badge = kit.Box(col, "badge", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(20, 20), Vector2.Zero);
        // Keeps the badge out of the group's stacking and the fitter's height, so only its own
        // anchors place it.
        badge.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        var aside = kit.Box(kit.Root, "aside", Vector2.One, Vector2.One, Vector2.One, new(100, 100), new(-10, -10));
        kit.Rt.Step();
        Assert.Equal(1080 - 50, badge.WorldRect().y, 1);
        var asideAt = aside.WorldRect();

        var second = UiFactory.Child(col, "row1");
        second.gameObject.AddComponent<LayoutElement>().preferredHeight = 70;
        kit.Rt.Step();
        // The badge sits at the column's lower-left corner, which the fitter moved down by the new row.
        Assert.Equal(120, col.rect.height, 1);
        Assert.Equal(1080 - 120, badge.WorldRect().y, 1);
        Assert.Equal(1080 - 120, second.WorldRect().y, 1);
        Assert.Equal(asideAt, aside.WorldRect());
    }

    [Fact]
    public void A_window_resize_places_the_elements_of_a_hidden_page_which_show_in_their_place()
    {
        var kit = new UiTestKit();
        var page = kit.Box(kit.Root, "page", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var corner = kit.Box(page, "corner", Vector2.One, Vector2.One, Vector2.One, new(200, 100), new(-20, -20));
        page.gameObject.SetActive(false);
        // The page is hidden when the window changes, so the two Steps run without its elements
        // showing.
        kit.Rt.Step();
        UiSystem.HeadlessScreenSize = new Vector2(1280, 720);
        kit.Rt.Step();
        // No Step follows, so the corner must already have its place for the new window: at scale
        // 2/3 its right edge is at 1280 - 13.3 = 1266.7.
        page.gameObject.SetActive(true);
        float s = kit.Canvas.scaleFactor;
        Assert.Equal(1280 - 20 * s, corner.WorldRect().xMax, 1);
        Assert.Equal(720 - 20 * s, corner.WorldRect().yMax, 1);
    }
}

