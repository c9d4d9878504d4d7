/*
 * Tests the curve model and the ribbon mesh that is drawn from it. A Graph is a chain of cubic
 * segments that share their anchors: n segments hold 3n + 1 points, with anchors at indices 0, 3,
 * 6 and two controls between neighbours. The first tests call the model directly, while the last
 * two run GraphManager through scripted steps on the object built by Ribbon(). There init comes
 * first, and anchors count only after Play. The finished mesh is compared with the samples that
 * the model gives for the same spacing.
 */
using System.Numerics;
using MiravonHome.ExerciseScreens.Curves;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.ExerciseScreens.Widgets;

public class CurveTests
{
    [Fact]
    public void A_lone_anchor_samples_to_itself_and_a_level_segment_to_points_one_pixel_apart()
    {
        var g = new Graph(new Vector2(5, 7));
        Assert.Equal(0, g.NumSegments);
        Assert.Equal(new[] { new Vector2(5, 7) }, g.CalculateEvenlySpacedPoints(1));
        g.AddSegment(new Vector2(25, 7), 1);
        Assert.Equal(1, g.NumSegments);
        var pts = g.CalculateEvenlySpacedPoints(1);
        Assert.Equal(new Vector2(5, 7), pts[0]);
        for (int i = 1; i < pts.Length; i++) Assert.Equal(1f, Vector2.Distance(pts[i - 1], pts[i]), 2);
        Assert.True(Vector2.Distance(pts[^1], new Vector2(25, 7)) < 1);
        // A length of 20 at spacing 1 gives 20 steps plus the starting point.
        Assert.Equal(21, pts.Length);
    }

    [Theory]
    [InlineData(50f, true)]  // half the horizontal distance: an S that leaves and enters level
    [InlineData(1f, false)]  // 1 px: practically a straight line
    public void The_control_length_decides_between_an_S_and_a_straight_segment(float control, bool sShaped)
    {
        var g = new Graph(new Vector2(0, 0));
        g.AddSegment(new Vector2(100, 100), control);
        var c = g.GetPointsInSegment(0);
        // Both controls lie level with their own anchor, shifted sideways by the control length,
        // which makes the curve leave and arrive horizontally.
        Assert.Equal(new Vector2(control, 0), c[1]);
        Assert.Equal(new Vector2(100 - control, 100), c[2]);
        // With control 50 this point is about (7.1, 0.7), well under half slope; with control 1 it
        // is about (0.85, 0.73), well above it.
        var near = Graph.CubicCurve(c[0], c[1], c[2], c[3], 0.05f);
        var quarter = Graph.CubicCurve(c[0], c[1], c[2], c[3], 0.25f);
        // an S leaves almost level; a straight line rises at 45°
        Assert.Equal(sShaped, near.Y < near.X * 0.5f);
        Assert.Equal(sShaped, quarter.Y < quarter.X * 0.8f);
    }

    [Fact]
    public void Deleting_segments_keeps_at_least_one()
    {
        var g = new Graph(Vector2.Zero);
        g.AddSegment(new Vector2(10, 0), 1);
        // Deleting the only segment is ignored, so its 4 points stay.
        g.DeleteSegment(0);
        Assert.Equal(4, g.NumPoints);
        g.AddSegment(new Vector2(20, 5), 1);
        g.AddSegment(new Vector2(30, 5), 1);
        // Naming the last anchor removes the last segment, taking 10 points to 7. Naming index 0
        // below removes the first one, and the next anchor, (10, 0), becomes the start.
        g.DeleteSegment(g.NumPoints - 1);
        Assert.Equal(7, g.NumPoints);
        Assert.Equal(new Vector2(20, 5), g[6]);
        g.DeleteSegment(0);
        Assert.Equal(new Vector2(10, 0), g[0]);
    }

    [Fact]
    public void Moving_an_anchor_carries_its_controls_and_moving_a_control_keeps_the_other_side_in_line()
    {
        var g = new Graph(Vector2.Zero);
        g.AddSegment(new Vector2(10, 0), 2);
        g.AddSegment(new Vector2(20, 0), 2);
        // The controls at (8, 0) and (12, 0) get the same shift of (0, 5) as their anchor.
        g.MovePoint(3, new Vector2(10, 5));
        Assert.Equal(new Vector2(8, 5), g[2]);
        Assert.Equal(new Vector2(12, 5), g[4]);
        // The opposite control keeps its distance of 2 from the anchor at (10, 5), so it lands on
        // (10, 3).
        g.MovePoint(4, new Vector2(10, 8)); // straight above the anchor: the other control goes straight below
        Assert.Equal(10f, g[2].X, 3);
        Assert.Equal(3f, g[2].Y, 3);
        g.DeleteAllSegmentBeforAnIndex(3);
        Assert.Equal(new Vector2(10, 5), g[0]);
        Assert.Equal(1, g.NumSegments);
    }

    private static (Fixtures.SceneSteps steps, GraphManager gm, Runtime rt) Ribbon()
    {
        var rt = Runtime.CreateHeadless();
        var canvas = UiFactory.Canvas();
        var rtf = UiFactory.Child(canvas.rectTransform, "Curve");
        rtf.anchorMin = rtf.anchorMax = rtf.pivot = Vector2.Zero;
        rtf.sizeDelta = new Vector2(400, 100);
        // GraphManager is given no reference to the builder or the mesh graphic, so both are on
        // the object before it is added.
        rtf.gameObject.AddComponent<GraphBuilder>();
        rtf.gameObject.AddComponent<MeshGraphic>();
        var gm = rtf.gameObject.AddComponent<GraphManager>();
        gm.graphWidth = 4;
        gm.spacing = 5;
        return (new Fixtures.SceneSteps(rt), gm, rt);
    }

    [Fact]
    public void The_ribbon_draws_itself_sample_by_sample_and_continues_where_it_stopped_when_anchors_arrive()
    {
        var (steps, gm, rt) = Ribbon();
        int seenVerts = 0;
        steps.Do("init", () => gm.init(new Vector2(0, 0), 10, 100, 0))
            .Do("draw", () => { gm.draw = true; gm.Play(); })
            .Do("anchors", () => { gm.AddPoint(50, 1, 1); gm.AddPoint(50, 2, 1); })
            .WaitUntil("first samples drawn", () => gm.graphMesh?.triangles.Length > 6)
            .Check("grows, never the quad toward an unplaced sample", () =>
            {
                var m = gm.graphMesh!;
                // A quad reaching for a sample that is not yet placed would hold an index at or
                // above the vertex count.
                Assert.True(m.triangles.All(i => i < m.vertexCount));
                seenVerts = m.vertexCount;
            })
            .WaitUntil("caught up", () => gm.finished, 30)
            .Check("every sample placed", () =>
            {
                // Each sample adds two vertices and each pair of neighbours one quad of six
                // indices, so 11 samples would give 22 vertices and 60 indices.
                var samples = gm.graph!.CalculateEvenlySpacedPoints(gm.spacing, 1).Length;
                Assert.Equal(2 * samples, gm.graphMesh!.vertexCount);
                Assert.Equal(6 * (samples - 1), gm.graphMesh.triangles.Length);
            })
            .Do("a later anchor", () => gm.AddPoint(10, 3, 1))
            .WaitUntil("drawn on", () => gm.graphMesh!.vertexCount == 2 * gm.graph!.CalculateEvenlySpacedPoints(gm.spacing, 1).Length, 30)
            .Check("no gap where it continued: every quad joins its neighbour", () =>
            {
                var t = gm.graphMesh!.triangles;
                // Quad k starts at index 6k and at vertex 2k, which is q / 3: for q = 12 that is
                // vertex 4. A break at the point of continuation would shift this.
                for (int q = 0; q + 6 <= t.Length; q += 6) Assert.Equal(q / 3, t[q]);
                Assert.True(gm.finished);
            })
            .Run();
        // Confirms that the check during drawing really ran and saw vertices.
        Assert.True(seenVerts > 0);
    }

    [Fact]
    public void Anchors_offered_while_paused_are_dropped_and_reset_leaves_the_first_segment()
    {
        var (steps, gm, _) = Ribbon();
        steps.Do("init", () => gm.init(new Vector2(0, 0), 10, 100, 0))
            .Do("paused anchor", () => gm.AddPoint(50, 1, 1))
            .Check("dropped", () => Assert.Equal(1, gm.NumPoints()))
            .Do("play and draw", () => { gm.Play(); gm.draw = true; gm.AddPoint(10, 1, 1); gm.AddPoint(20, 2, 1); gm.AddPoint(30, 3, 1); })
            .WaitUntil("drawn", () => gm.finished, 30)
            .Do("reset", () => { gm.restarted = true; gm.reset(); })
            .Check("first segment stays", () =>
            {
                // The three accepted anchors had made 10 points. Reset cuts them back to the start
                // and one segment, and a second reset finds nothing more to remove.
                Assert.Equal(4, gm.NumPoints());
                Assert.Null(gm.graphMesh);
                Assert.False(gm.finished);
            })
            .Do("second reset", () => gm.reset())
            .Check("unchanged", () => Assert.Equal(4, gm.NumPoints()))
            .Run();
    }
}
