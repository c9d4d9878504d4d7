/*
 * Exercises the Graph widget on a headless runtime, from streamed values to the points held by its
 * line renderers. Make builds a graph 100 px high, so with limits 0 and 100 a value equals its
 * height in pixels. A streaming test calls init, then RePlay, then offers values with AddPoint
 * while kit.Frames advances the clock. Curve then reads the result back from the active renderers
 * as one list. Other tests skip the clock and pass points or whole lines straight to the graph.
 */
using System.Numerics;
using MiravonHome.ExerciseScreens.Widgets;
using Platform.Graphics;

namespace MiravonHome.Tests.ExerciseScreens.Widgets;

public class LineGraphTests
{
    /// <summary>
    /// The fields are set here and init is left to the test, because init takes its thickness,
    /// colours and smoothing from them. A test that changes a further field, such as
    /// slideDirection, must do so before init as well.
    /// </summary>
    private static (WidgetKit kit, Graph graph) Make(float smoothnes = 0, bool slide = false, float width = 400)
    {
        var kit = new WidgetKit();
        var rt = kit.Rect("workGraph", new Vector2(width, 100));
        var g = rt.gameObject.AddComponent<Graph>();
        g.smoothnes = smoothnes;
        g.slide = slide;
        g.m_LowColor = Color.blue;
        g.m_HighColor = Color.red;
        g.m_LineThickness = 6;
        return (kit, g);
    }

    /// <summary>
    /// A later renderer starts with the point on which the one before it ended, so its first point
    /// is skipped to avoid counting the joint twice: 257 and 44 points give a curve of 300.
    /// </summary>
    private static List<Vector2> Curve(Graph g) =>
        g.LineRenderers.Where(r => r.gameObject.activeSelf).SelectMany((r, i) => i == 0 ? r.Points : r.Points.Skip(1)).ToList();

    [Fact]
    public void At_sixty_frames_a_second_each_window_of_three_or_four_frames_adds_one_point_at_the_mean_of_its_values()
    {
        var (kit, g) = Make();
        g.init(2, 10, 100, 0);
        g.RePlay();
        var offered = new List<float>();
        var windows = new List<List<float>>();
        var open = new List<float>();
        // The number of points seen so far. When the curve grows after a frame, the values
        // gathered since the last growth make up the window that has just closed.
        int before = 0;
        for (int f = 0; f < 120; f++)
        {
            // Values run from 0 to 60 and stay inside the limits, so clamping can't disturb the
            // expected means.
            float v = f % 7 * 10;
            Assert.True(g.AddPoint(v));
            open.Add(v);
            kit.Frames(1);
            int now = Curve(g).Count;
            if (now > before)
            {
                // The list is copied because open is cleared and reused for the next window.
                windows.Add(open.Take(open.Count).ToList());
                open.Clear();
                before = now;
            }
        }
        var pts = Curve(g);
        // 120 frames in windows of 4 give at least 30 points; in windows of 3 they give 40, with
        // one more allowed for the window at the edge.
        Assert.InRange(pts.Count, 120 / 4, 120 / 3 + 1);
        // each window's point: the mean of the values it received, in px (height 100 for 0..100); it stands at
        // the time the window opened
        for (int i = 1; i < windows.Count; i++)
        {
            Assert.InRange(windows[i].Count, 3, 4);
            Assert.Equal(windows[i].Average(), pts[i].Y, 3);
            Assert.True(pts[i].X > pts[i - 1].X);
        }
        Assert.Equal(0f, pts[0].X);
    }

    [Fact]
    public void The_moving_average_spans_smoothnes_times_ten_plus_one_values_and_clamped_values_drive_the_percentage()
    {
        // With smoothnes 0 the average spans 0 * 10 + 1 = 1 value, so lastValue is simply the
        // newest value after clamping.
        var (_, raw) = Make(smoothnes: 0);
        raw.init(1, 10, 50, -50);
        raw.RePlay();
        raw.AddPoint(20);
        raw.AddPoint(-20);
        Assert.Equal(-20f, raw.lastValue);
        raw.AddPoint(500);
        Assert.Equal(50f, raw.lastValue);
        Assert.Equal(1f, raw.currentPercValue);
        Assert.Equal(100f, raw.m_TimeWindowsValues[^1]); // the top edge

        var (_, smooth) = Make(smoothnes: 0.2f);
        smooth.init(1, 10, 50, -50);
        smooth.RePlay();
        // 0.2 * 10 + 1 = 3 values.
        Assert.Equal(3, smooth.windowDimension);
        foreach (var v in new[] { 0f, 30f, 60f, -30f }) smooth.AddPoint(v);
        Assert.Equal((30f + 50f - 30f) / 3, smooth.lastValue, 4); // 60 clamps to 50; the first value has left
        // The percentage runs from -1 at the lower limit to 1 at the upper one. Here the mean is
        // 50 / 3 = 16.67, and (16.67 + 50) / 50 - 1 = 0.333.
        Assert.Equal((smooth.lastValue + 50) / 50 - 1, smooth.currentPercValue, 4);
    }

    [Fact]
    public void A_curve_of_300_points_fills_two_renderers_of_257_and_44_points_sharing_their_joint()
    {
        var (_, g) = Make();
        g.init(3, 10, 100, 0);
        // _AddPoint puts a point straight on the curve, without the time windows, so neither
        // RePlay nor frames are needed.
        for (int i = 0; i < 300; i++) g._AddPoint(new Vector2(i, i % 100));
        var used = g.LineRenderers.Where(r => r.gameObject.activeSelf).ToList();
        // The counts add up to 301 for 300 points because the joint is stored in both renderers.
        // The third renderer is not reached and stays inactive.
        Assert.Equal(new[] { 257, 44 }, used.Select(r => r.Points.Count));
        Assert.Equal(used[0].Points[^1], used[1].Points[0]);
        Assert.All(used[0].pointThickness, t => Assert.Equal(6f, t));
        Assert.False(g.LineRenderers.Last().gameObject.activeSelf);
    }

    [Fact]
    public void Paused_time_is_not_counted_and_the_next_point_continues_where_the_curve_stopped()
    {
        var (kit, g) = Make();
        g.init(1, 10, 100, 0);
        g.RePlay();
        for (int f = 0; f < 30; f++) { g.AddPoint(50); kit.Frames(1); }
        float clock = g.indexTime;
        float lastX = Curve(g)[^1].X;
        g.Pause();
        // A paused graph refuses the value, and the 120 frames that follow leave indexTime as it
        // was.
        Assert.False(g.AddPoint(50));
        kit.Frames(120);
        Assert.Equal(clock, g.indexTime);
        g.RePlay();
        for (int f = 0; f < 8; f++) { g.AddPoint(50); kit.Frames(1); }
        var next = Curve(g).First(p => p.X > lastX);
        // The pause lasts two seconds, so a clock that had kept running would leave a gap far
        // wider than this tenth of the multiplier.
        Assert.True(next.X - lastX < 0.1f * g.m_XMultiplier, "the curve jumped over the pause");
    }

    [Fact]
    public void The_graph_refuses_values_before_init_after_reset_and_once_full()
    {
        // A width of 40 px and a maximum time of 1 s let the graph fill within the 90 frames (1.5
        // s) that the loop allows.
        var (kit, g) = Make(width: 40);
        Assert.False(g.AddPoint(1));
        g.init(1, 1, 100, 0);
        Assert.False(g.AddPoint(1)); // stopped until RePlay
        g.RePlay();
        for (int f = 0; f < 90 && !g.m_GraphFull; f++) { g.AddPoint(10); kit.Frames(1); }
        Assert.True(g.m_GraphFull);
        Assert.False(g.AddPoint(10));
        // A new init clears the full state, and RePlay is needed again before values are accepted.
        g.init(1, 1, 100, 0);
        g.RePlay();
        Assert.True(g.AddPoint(10));
        // reset also removes the renderers, unlike ResetData, which keeps an empty one ready for
        // use.
        g.reset();
        Assert.False(g.AddPoint(10));
        Assert.Empty(g.LineRenderers);
    }

    [Fact]
    public void Without_renderers_nothing_is_drawn_and_the_percentage_maps_the_initial_value()
    {
        var (_, g) = Make();
        // With limits of ±90 a value of 0 maps to (0 + 90) / 90 - 1 = 0. The refused 40 must not
        // change that.
        g.init(0, 8, 90, -90);
        g.RePlay();
        Assert.False(g.AddPoint(40));
        Assert.Equal(0f, g.currentPercValue);
    }

    [Fact]
    public void A_sliding_graph_moves_by_frame_time_times_width_over_max_time_per_accepted_value()
    {
        var (kit, g) = Make(slide: true);
        // The direction is given with length 2 to show that it is normalised; otherwise the graph
        // would slide at twice the speed.
        g.slideDirection = new Vector2(-2, 0);
        g.init(1, 10, 100, 0);
        g.RePlay();
        Assert.Equal(new Vector2(-1, 0), g.slideDirection);
        kit.Frames(1); // values are offered during frames, each moving by that frame's time
        for (int f = 0; f < 60; f++) { g.AddPoint(50); kit.Frames(1); }
        // 60 values of 1/60 s, 40 px a second
        Assert.Equal(-40f, g.wantedPos.X, 2);
        // The drawn position may trail wantedPos by up to a pixel, hence the wider range.
        Assert.InRange(g.m_RectTrans!.anchoredPosition.X, -40.01f, -39);
        g.Pause();
        kit.Frames(30);
        Assert.Equal(-40f, g.wantedPos.X, 2);
    }

    [Fact]
    public void The_renderers_are_stretched_over_the_widget_with_its_colours_step_mode_and_height()
    {
        var (_, g) = Make();
        g.isLimitGraph = true;
        g.init(2, 10, 100, 0);
        var lr = g.LineRenderers.First();
        Assert.True(lr.isLimitGraph);
        Assert.Equal(100f, lr.maxYValue);
        Assert.Equal(Color.blue, lr.LowColor);
        Assert.Equal(Color.red, lr.HightColor);
        Assert.Equal(400f, lr.rectTransform.rect.width);
        // The average line has a renderer of its own, whose thickness is 0 after init although the
        // graph's thickness is 6.
        Assert.Equal(0f, g.m_AverageLineRenderer!.GetComponent<UILineRenderer>()!.LineThickness);
    }

    [Fact]
    public void A_static_drawing_gives_each_line_its_own_renderer_and_values_become_points_across_the_width()
    {
        var (_, g) = Make();
        g.init(2, 10, 100, 0);
        var pts = g._CalcPointsFromValues(new List<float> { 0, 50, 100 });
        // Three values leave two gaps across 400 px, so the points stand 200 px apart, the first
        // and last on the edges.
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(200, 50), new Vector2(400, 100) }, pts);
        g.DrawAvgLine(25);
        Assert.Equal(new[] { new Vector2(0, 25), new Vector2(400, 25) }, g.m_AverageLineRenderer!.GetComponent<UILineRenderer>()!.Points);

        // This init takes finished lines and makes one renderer for each. No renderer is current
        // afterwards, which is why SetLines below leaves the lines alone.
        g.init(new List<List<Vector2>> { new() { new(0, 0), new(10, 10) }, new() { new(0, 5), new(10, 5), new(20, 5) } });
        var lines = g.LineRenderers.ToList();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.True(l.gameObject.activeSelf));
        Assert.Equal(3, lines[1].Points.Count);
        Assert.Null(g.m_CurrentLineRenderer);
        g.SetLines(new List<List<float>> { new() { 1, 2 } }); // no current renderer: nothing happens
        Assert.Equal(2, lines[0].Points.Count);
        g.noThickness();
        Assert.All(lines, l => Assert.Equal(0f, l.LineThickness));
    }

    [Fact]
    public void Reset_data_frees_the_renderers_and_restarts_the_clocks()
    {
        var (kit, g) = Make();
        g.init(2, 10, 100, 0);
        g.RePlay();
        for (int f = 0; f < 20; f++) { g.AddPoint(30); kit.Frames(1); }
        g.ResetData();
        Assert.Equal(0f, g.indexTime);
        Assert.Empty(g.m_CurrentLineRenderer!.Points);
        // One renderer stays active and empty, so drawing can start again without another init.
        Assert.Single(g.LineRenderers, l => l.gameObject.activeSelf);
    }
}
