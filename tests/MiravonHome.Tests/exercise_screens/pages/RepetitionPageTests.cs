/*
 * Plays one repetition set from tutorial to stored quality, with a scripted joint angle in place
 * of a patient. The rig steps page and logic together while the test waits in turn for the stream
 * check, the live set, the end of the range recording and the next event, with a pause in between.
 * The order matters, since each stage starts from the state the one before it left.
 */
using System.Globalization;
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;

namespace MiravonHome.Tests.ExerciseScreens.Pages;

public class RepetitionPageTests
{
    /// <summary>Repetitions of the prescribed shape: rest, 1 s up, 1 s hold, 1 s down, 1 s rest, to <paramref name="peak"/>.</summary>
    private static Func<float, float> Reps(params float[] peaks) => t =>
    {
        // Time counts from the moment StartSet returns. For example t = 7.5 gives u = 5.5, k = 1
        // and p = 1.5, the hold of the second peak.
        const float restInit = 2, half = 4;
        float u = t - restInit;
        if (u < 0) return 0;
        int k = (int)(u / half);
        // Past the last given peak the index is clamped, so that peak repeats for as long as the
        // set runs.
        float peak = peaks[Math.Min(k, peaks.Length - 1)];
        float p = u - k * half;
        return p <= 1 ? peak * p : p <= 2 ? peak : p <= 3 ? peak * (3 - p) : 0;
    };

    [Fact]
    public void A_repetition_set_runs_from_the_tutorial_through_the_range_recording_to_one_next_event_and_its_quality()
    {
        using var rig = new PageRig();
        var e = rig.Exercise("TYPE_REP", 0, 90, reps: 6, phase: 1, restInit: 2, seconds: 30);
        rig.Angle = Reps(70, 72, 74, 75, 74, 73);
        var page = rig.Show(RepetitionPage.PageName, 0, 0, e);

        Assert.True(page.IsTutorial);
        Assert.True(rig.StepUntil(() => rig.Logged("CHECKIFSTREAMING - Sensor is streaming, finish checking"), 5), string.Join("\n", rig.Ble.Lines().TakeLast(60)));
        rig.StartSet(page);
        Assert.True(page.IsExercise);
        Assert.True(rig.Logged("PASSED"));
        var logic = Assert.IsType<RepetitionRTLogic>(e.rtLogic);
        var rep = (RepetitionPage)page;
        Assert.Same(logic, rep.logic);

        // the range recording: two clean repetitions, then the stored maximum and its label
        Assert.True(rig.StepUntil(() => !rep.isRecActive, 20), "the recording never ended");
        var row = Assert.Single(rig.Maximals());
        Assert.Equal(e.id, row["code"]);
        Assert.Equal("right", row["registered_side"]);
        float stored = float.Parse(row["right_maximal"], CultureInfo.InvariantCulture);
        Assert.InRange(stored, e.minWork, e.maxWork);
        Assert.Equal(stored, e.targetMeanMax);
        Assert.Equal(stored, (float)logic.workThreshold);
        Assert.EndsWith("°", rep.adaptiveAngle!.text);
        Assert.True(logic.first_maximal);

        var bar = page.Child("timeBar")!;
        Assert.True(bar.activeInHierarchy, "time bar hidden");
        float fill = bar.GetComponent<Platform.Ui.Graphic>()!.material.GetFloat("_Fill");
        // The bounds leave out both ends, so a bar that is still empty or already full fails here.
        Assert.InRange(fill, 0.01f, 0.99f);
        // pause and continue: the logic stops while the modal is up, and goes on afterwards
        rig.Steps(1);
        page.pause();
        Assert.Same(rig.Pause, rig.Gui.currentModal);
        Assert.False(logic.isUpdating);
        Assert.True(page.wasPaused);
        rig.Steps(0.5f);
        rig.Pause.back();
        // One frame is stepped after the modal's continue before the logic is expected to run
        // again.
        rig.Step();
        Assert.Null(rig.Gui.currentModal);
        Assert.True(logic.isUpdating);

        Assert.True(rig.StepUntil(() => rig.Nexts.Count > 0, 40), "no next event");
        // The extra second would let a second next event show up.
        rig.Steps(1);
        var next = Assert.Single(rig.Nexts);
        Assert.False(next.skipped);
        Assert.Equal(e.restTime, next.delay);
        Assert.True(rep.sonar!.currReps > 0);

        // The quality is checked only after the page has been left, against the logic's total
        // score.
        page.exit(GUIMgr.Direction.Left);
        Assert.Equal(logic.GetTotalScore(), e.quality);
        Assert.True(rig.Logged("store quality: "));
    }
}
