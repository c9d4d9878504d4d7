/*
 * Tests the repetition page's target curve, its check for jumps in the angle, and the storing and
 * undoing of a recorded maximum. A shared helper shows the page on a rig and swaps in a curve that
 * only records its points, after which the tests call the page's methods directly instead of
 * playing a set. The stored maxima are read back from the database through the rig, so each test
 * disposes its rig when done.
 */
using System.Globalization;
using System.Numerics;
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.ExerciseScreens.Curves;
using Platform.Scenes;

namespace MiravonHome.Tests.ExerciseScreens.Pages;

/// <summary>A curve widget that keeps the points it is given, in order.</summary>
public class RecordingCurve : GraphManager
{
    /// <summary>
    /// The tuple is (y, x), angle first and time second, in the order of AddPoint's parameters.
    /// </summary>
    public readonly List<(float y, float x)> points = new();
    /// <summary>
    /// The base method is not called, so a test sees just the points the page passed in.
    /// </summary>
    public override void AddPoint(float YValue, float XValue, float anchorsLenght) => points.Add((YValue, XValue));
}

public class RangeRecordingAndTrajectoryTests
{
    /// <summary>
    /// The caller takes over the rig and must dispose it. Logic, current repetition and curve are
    /// set by hand because no set is started here.
    /// </summary>
    private static (PageRig rig, RepetitionPage page, Exercise e, RecordingCurve curve) Page(int reps, int currentRep)
    {
        var rig = new PageRig();
        var e = rig.Exercise("TYPE_REP", 5, 80, reps: reps, phase: 1, restInit: 3, seconds: 40);
        var page = (RepetitionPage)rig.Show(RepetitionPage.PageName, 0, 0, e);
        page.logic = (AdaptiveLogic)e.rtLogic!;
        page.logic.currentRep = currentRep;
        var holder = new GameObject("curve");
        holder.AddComponent<Platform.Ui.RectTransform>().sizeDelta = new Vector2(1000, 400);
        var curve = holder.AddComponent<RecordingCurve>();
        page.newGraph = curve;
        return (rig, page, e, curve);
    }

    /// <summary>
    /// The expected count is the points of the passes plus one end point. With n = 10 and c = 2
    /// that is 4 * 9 + 1 = 37 points ending at 6 L; with n = 6 and c = 1 only the end point at time
    /// 0 remains.
    /// </summary>
    [Theory]
    // n, c, points, last time in cycles of L
    [InlineData(10, 2, 4 * 9 + 1, 6f)]
    [InlineData(3, 2, 5 + 1, 0f)]
    [InlineData(5, 3, 5 + 5 + 1, 2f)]
    [InlineData(6, 1, 1, 0f)]
    public void The_first_set_trajectory_has_the_passes_and_the_end_point_of_its_repetitions(int n, int c, int count, float lastInCycles)
    {
        var (rig, page, e, curve) = Page(n, c);
        using (rig)
        {
            // One cycle lasts as long as its two half repetitions together, and the end point
            // falls on a whole number of cycles.
            float L = e.total_time_rep_1 + e.total_time_rep_2;
            page.DrawFirstSetTrajectory();
            Assert.Equal(count, curve.points.Count);
            Assert.Equal((e.targetRest, lastInCycles * L), curve.points[^1]);
            Assert.True(page.doOnce);
            Assert.True(curve.draw);
        }
    }

    [Fact]
    public void A_later_set_trajectory_is_shifted_by_the_video_delay_except_its_first_point()
    {
        var (rig, page, e, curve) = Page(4, 2);
        using (rig)
        {
            page.DrawLaterSetTrajectory();
            Assert.Equal(2 * 9 + 1, curve.points.Count);
            Assert.Equal((e.targetRest, 0f), curve.points[0]);
            Assert.Equal((e.targetRest, e.rest_init + BiofeedbackPage.LaterSetVideoDelay), curve.points[1]);
            Assert.Equal((e.targetMeanMax, e.rest_init + e.trans_up_1 + BiofeedbackPage.LaterSetVideoDelay), curve.points[2]);
            float L = e.total_time_rep_1 + e.total_time_rep_2;
            // Index 9 opens the second pass and carries the delay, whereas the closing point,
            // index 18, lies at exactly 2 * L without it.
            Assert.Equal((e.targetRest, L + BiofeedbackPage.LaterSetVideoDelay), curve.points[9]);
            Assert.Equal((e.targetRest, 2 * L), curve.points[^1]);
        }
    }

    [Fact]
    public void SmoothDetection_refuses_a_jump_of_more_than_half_the_work_range()
    {
        var (rig, page, e, _) = Page(6, 2);
        using (rig)
        {
            // The limit is half the distance from restIdeal to maxWork. Half a degree below it
            // passes in both directions and half a degree above it fails; a single sample has no
            // step to judge.
            float half = 0.5f * Math.Abs(e.maxWork - e.restIdeal);
            Assert.True(page.SmoothDetection(new List<float> { 10, 10 + half - 0.5f, 10 }));
            Assert.False(page.SmoothDetection(new List<float> { 10, 10 + half + 0.5f }));
            Assert.True(page.SmoothDetection(new List<float> { 42 }));
        }
    }

    [Fact]
    public void A_recording_on_the_other_side_of_a_stored_row_updates_it_to_both_and_ResetMaximal_puts_it_back()
    {
        var (rig, page, e, _) = Page(6, 2);
        using (rig)
        {
            // The rig's exercise is for the right side, so a row holding only a left maximum of 40
            // gives no old maximum to work with.
            Engine.CatalogueRows.Maximum(e.id, "57", 40, 0, "left");
            page.wasPaused = false;
            page.startExer();
            Assert.False(page.hasOldMaximal);
            Assert.Equal("left", page.registered_side);
            page.StoreMaximal(61.5f);
            var row = Assert.Single(rig.Maximals());
            Assert.Equal("both", row["registered_side"]);
            Assert.Equal(61.5f, float.Parse(row["right_maximal"], CultureInfo.InvariantCulture));
            Assert.Equal(40f, float.Parse(row["left_maximal"], CultureInfo.InvariantCulture));

            // The undo clears only the new side: right goes back to 0 and the row to "left".
            page.ResetMaximal();
            row = Assert.Single(rig.Maximals());
            Assert.Equal("left", row["registered_side"]);
            Assert.Equal(0f, float.Parse(row["right_maximal"], CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void A_stored_maximum_of_the_side_becomes_the_target_and_a_first_ever_recording_is_deleted_by_ResetMaximal()
    {
        var (rig, page, e, _) = Page(6, 2);
        using (rig)
        {
            Engine.CatalogueRows.Maximum(e.id, "57", 0, 65, "right");
            page.wasPaused = false;
            page.startExer();
            Assert.True(page.hasOldMaximal);
            Assert.Equal(65, e.targetMeanMax);
            Assert.Equal(65, page.oldMax);
            Assert.Equal(65f, page.angleForLogic);
            Assert.Equal(65, page.logic!.workThreshold);

            // With the table emptied and the exercise started again, no registered side is found,
            // so the undo removes the whole row instead of restoring older values.
            MiravonHome.Store.DB.Instance.Delete("exercises_maximals");
            page.startExer();
            Assert.Equal("", page.registered_side);
            page.StoreMaximal(70);
            Assert.Equal("right", Assert.Single(rig.Maximals())["registered_side"]);
            page.ResetMaximal();
            Assert.Empty(rig.Maximals());
        }
    }
}
