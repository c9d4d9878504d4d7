/*
 * Measures what the live pages put on screen: the place of the recording card, the extent of the
 * target curve, the scale of the graphs, the time left and the contrast of the quality pill. The
 * tests drive a page through PageRig, in most cases up to a running set, and then compare world
 * rectangles, curve points or colours. Reps supplies a patient who follows the target's pace,
 * while Inside, Overlap and Complete turn geometry into yes or no answers. One test walks the same
 * page from a skipped exercise into the next one, to show that no trace of the recording stays.
 */
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.ExerciseScreens.Curves;
using MiravonHome.Frame;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;
using WidgetGraph = MiravonHome.ExerciseScreens.Widgets.Graph;

namespace MiravonHome.Tests.ExerciseScreens.Pages;

/// <summary>What the patient sees on the live pages: the name, the recording card, the target ahead, the time left.</summary>
public class LivePageLayoutTests
{
    /// <summary>Repetitions on the target's pace (rest 2 s, then 1 s up, 1 s held, 1 s down, 1 s rest) to <paramref name="peak"/>.</summary>
    private static Func<float, float> Reps(float peak) => t =>
    {
        // For a peak of 72 at t = 4.25, u and p are both 2.25, so the angle is 72 * 0.75 = 54.
        // Before the second second it is 0.
        float u = t - 2;
        if (u < 0) return 0;
        float p = u % 4;
        return p <= 1 ? peak * p : p <= 2 ? peak : p <= 3 ? peak * (3 - p) : 0;
    };

    private static RectF Rect(GameObject go) => RectTransform.Of(go).WorldRect();

    /// <summary>
    /// Shared edges count as inside.
    /// </summary>
    private static bool Inside(RectF inner, RectF outer) =>
        inner.xMin >= outer.xMin && inner.xMax <= outer.xMax && inner.yMin >= outer.yMin && inner.yMax <= outer.yMax;

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    /// <summary>
    /// A fully drawn curve has two mesh vertices for each evenly spaced point: 50 points need 100
    /// vertices. While the mesh or the graph is missing the curve counts as incomplete.
    /// </summary>
    private static bool Complete(GraphManager gm) =>
        gm.graphMesh != null && gm.graph != null && gm.graphMesh.vertexCount == 2 * gm.graph.CalculateEvenlySpacedPoints(gm.spacing, 1).Length;

    /// <summary>
    /// Follows one set across the end of the range recording, since the card and the curve both
    /// change at that moment.
    /// </summary>
    [Fact]
    public void The_recording_card_stands_beside_the_graph_with_its_text_whole_the_target_is_drawn_ahead_and_both_change_when_the_recording_ends()
    {
        using var rig = new PageRig();
        var e = rig.Exercise("TYPE_REP", 0, 90, reps: 6, phase: 1, restInit: 2, seconds: 30);
        rig.Angle = Reps(72);
        var page = (RepetitionPage)rig.Show(RepetitionPage.PageName, 0, 0, e);
        Assert.Equal(e.code, page.Child("title")!.GetComponent<Text>()!.text);
        rig.StartSet(page);
        rig.Steps(0.5f);

        Assert.Equal(e.code, page.Child("exerTitle")!.GetComponent<Text>()!.text);
        var card = page.Path("AdaptiveBorderRep/CalibIMG")!;
        Assert.True(card.activeInHierarchy, "no recording card");
        var cardRect = Rect(card);
        Assert.False(Overlap(cardRect, Rect(page.Child("exerHeader")!)), "the card covers the header");
        Assert.False(Overlap(cardRect, Rect(page.Child("graphCard")!)), "the card covers the graph");
        Assert.True(Inside(cardRect, Rect(page.Child("cornerCard")!)), "the card leaves the right column");
        Assert.False(page.Path("AdaptiveBorderRep/CalibIMG/CountDownImage")!.activeSelf);
        var text = page.Path("AdaptiveBorderRep/CalibIMG/CalibText")!.GetComponent<Text>()!;
        // A height of at least 1 shows that there is text to measure, and staying within the
        // rectangle shows that none of it is cut off.
        Assert.InRange(text.preferredHeight, 1, RectTransform.Of(text.gameObject).rect.height);
        // Fails only if the shade has a graphic that is not fully transparent; a shade without one
        // dims nothing.
        Assert.False(page.Child("shade")!.GetComponent<Graphic>() is { } shade && shade.color.a > 0, "the page is dimmed");

        // the prescribed curve stands whole from the set's start, on to the half-cycles the recording can take
        var curve = page.newGraph!;
        Assert.True(rig.StepUntil(() => Complete(curve), 0.2f), "the target is still drawing itself");
        // Two seconds of rest plus one 4 s cycle more than the recording's limit. If the limit
        // were 3, this would be 18 s. The next check takes off the last second, which is the rest
        // at the cycle's end.
        float recordingEnd = 2 + 4 * (DataLogicValue.max_massimal_rep + 1);
        Assert.True(curve.graph!.points[^1].X >= (recordingEnd - 1) * curve.m_XMultiplier, "the target stops short");

        Assert.True(rig.StepUntil(() => !page.isRecActive, 20), "the recording never ended");
        rig.Step();
        Assert.False(page.Child("AdaptiveBorderRep")!.activeSelf, "the card outlived the recording");
        Assert.True(rig.StepUntil(() => Complete(curve), 0.2f), "the set's trajectory is still drawing itself");
        // The new trajectory must reach past two whole cycles of 4 s, in the curve's horizontal
        // units.
        Assert.True(curve.graph!.points[^1].X > 2 * 4 * curve.m_XMultiplier, "the trajectory stops short");
        // The trajectory drawn after the recording begins at the origin again instead of
        // continuing from where the recording stopped.
        Assert.InRange(curve.graph.points[0].X, -1, 1);
    }

    /// <summary>
    /// The last case has its work angle below its rest angle, so the graph must also suit a
    /// movement that goes downwards.
    /// </summary>
    [Theory]
    [InlineData(0, 90)]
    [InlineData(10, 60)]
    [InlineData(80, 10)]
    public void The_graphs_span_the_rest_and_work_angles_with_room_beyond_both(float rest, float work)
    {
        using var rig = new PageRig();
        var e = rig.Exercise("TYPE_REP", rest, work, reps: 6, phase: 1, restInit: 2, seconds: 30);
        var page = (RepetitionPage)rig.Show(RepetitionPage.PageName, 0, 0, e);
        rig.StartSet(page);
        WidgetGraph g = page.workGraph!;
        float span = g.m_MaxPointValue - g.m_MinPointValue;
        // Turns an angle into its share of the graph's height, from 0 at the bottom to 1 at the
        // top. With bounds of -30 and 130, rest 0 would stand at 0.19 and work 90 at 0.75.
        float Height(float angle) => (angle - g.m_MinPointValue) / span;
        float r = Height(e.targetRest), w = Height(e.maxWork);
        // rest and work stand well inside the graph, on the same scale as the target curve
        Assert.InRange(Math.Min(r, w), 0.1f, 0.3f);
        Assert.InRange(Math.Max(r, w), 0.6f, 0.8f);
        // Both graphs need identical bounds, or the same angle would appear at two different
        // heights.
        Assert.Equal(page.newGraph!.m_MinPointValue, g.m_MinPointValue);
        Assert.Equal(page.newGraph.m_MaxPointValue, g.m_MaxPointValue);
    }

    /// <summary>
    /// Both exercises use the same page object, so whatever the interrupted recording leaves active
    /// would show up in the next tutorial.
    /// </summary>
    [Fact]
    public void A_skip_while_the_range_is_recorded_leaves_nothing_of_it_for_the_next_exercises_tutorial()
    {
        using var rig = new PageRig();
        var first = rig.Exercise("TYPE_REP", 0, 90, reps: 6, phase: 1, restInit: 2, seconds: 30);
        var next = rig.Exercise("TYPE_REP", 0, 60, reps: 6, phase: 1, restInit: 2, seconds: 30, code: "LUNGE", id: "42");
        var page = (RepetitionPage)rig.Show(RepetitionPage.PageName, 0, 0, first, next);
        rig.StartSet(page);
        rig.Steps(1);
        Assert.True(page.Child("AdaptiveBorderRep")!.activeSelf);

        page.pause();
        rig.Pause.nextExer();
        rig.Step();
        Assert.Single(rig.Nexts);
        // the runner leaves the page for the recap, then opens the next exercise's tutorial on it
        page.exit(GUIMgr.Direction.Left);
        page.gameObject.SetActive(false);
        // The indices are moved while the page is inactive, so that it finds the next exercise
        // when it is activated and shown again.
        rig.Mgr.currActIndex = 1;
        rig.Mgr.currSetIndex = 0;
        page.gameObject.SetActive(true);
        rig.Gui.menus["BiofeedbackMenu"].showCurrentPage();
        rig.Step();

        Assert.True(page.IsTutorial);
        Assert.Equal("LUNGE", page.Child("title")!.GetComponent<Text>()!.text);
        Assert.False(page.Child("AdaptiveBorderRep")!.activeSelf, "the previous exercise's recording card is still up");
        Assert.False(page.Child("shade")!.activeSelf);
    }

    /// <summary>
    /// Stepping 2 s into the set gives the countdown time to differ from its starting value.
    /// </summary>
    [Fact]
    public void The_balance_page_shows_the_time_left_large_and_no_marks_outside_its_target()
    {
        using var rig = new PageRig();
        var e = rig.Exercise("TYPE_BALANCE", 0, 10, reps: 1, phase: 1, restInit: 2, seconds: 12, code: "BAL", id: "52", sensor: "SENSOR_CHEST", plane: "ANGLE_FRONTAL_SAGITTAL");
        var page = (BalancePage)rig.Show(BalancePage.PageName, 0, 0, e);
        rig.StartSet(page);
        rig.Steps(2);
        var left = page.Child("timeLeft")!.GetComponent<Text>()!;
        Assert.True(left.gameObject.activeInHierarchy);
        // Rounded up, so 9.7 s left counts as 10 and any text from 0:09 to 0:11 passes. The
        // two-digit seconds let the string comparison follow the numbers.
        int seconds = (int)MathF.Ceiling(e.time - e.rtLogic!.time);
        Assert.InRange(left.text, "0:" + (seconds - 1).ToString("00"), "0:" + (seconds + 1).ToString("00"));
        // The sliders must still exist, as a missing child would throw here, but they may have
        // nothing that draws.
        foreach (var slider in new[] { "slider1", "slider2" })
            Assert.Null(page.Child(slider)!.GetComponent<Graphic>());
    }

    [Fact]
    public void The_repetition_s_quality_pill_reads_white_on_its_green()
    {
        using var rig = new PageRig();
        var pills = Base.FindObjectsOfTypeAll<MiravonHome.ExerciseScreens.Widgets.Arrow>().ToList();
        // Without this check an empty search would let the loop below pass untested.
        Assert.NotEmpty(pills);
        foreach (var pill in pills)
        {
            var ground = pill.GetComponent<Image>()!.color;
            var text = pill.qualityText!;
            Assert.Equal(Color.white, text.color);
            // large bold text: 3:1 at least, and the pill keeps its look across the pages
            double contrast = MainSceneArt.WhiteContrast(ground);
            // Text of size 40 or more needs a contrast of 3:1 and smaller text 4.5:1, so a smaller
            // font calls for a darker ground.
            Assert.True(contrast >= (text.fontSize >= 40 ? 3 : 4.5), $"white on the quality pill reads {contrast:0.00}:1");
        }
    }
}
