using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Devices;
using MiravonHome.Tests.Engine;

namespace MiravonHome.Tests.ExerciseScreens.Pages;

/// <summary>
/// A knee extension as the demo clinic prescribes it (8 repetitions, two sets; rest 2 s, then half-cycles of 1.5 s up,
/// 2 s held, 1.5 s down, 1.5 s at rest) done by a patient who follows the target curve.
/// </summary>
[Fixtures.LongFlow(Seconds = 8)]
public class TwoSetExerciseTests
{
    private const float RestInit = 2, Up = 1.5f, Hold = 2, Down = 1.5f, Rest = 1.5f, Half = Up + Hold + Down + Rest;

    /// <summary>The target's shape from the set's start, reaching <paramref name="peak"/>, <paramref name="delay"/> seconds late.</summary>
    private static Func<float, float> AtTargetPace(float peak, float delay = 0) => t =>
    {
        float u = t - delay - RestInit;
        if (u < 0) return 0;
        float p = u % Half;
        return p < Up ? peak * p / Up : p < Up + Hold ? peak : p < Up + Hold + Down ? peak * (Up + Hold + Down - p) / Down : 0;
    };

    private static Exercise[] KneeExtension(PageRig rig, int sets)
    {
        var catalogue = CatalogueRows.Catalogue("101", "KNEE_EXTENSION_SIT", "TYPE_REP", 0, 75, reps: 8, seconds: 60, restInit: RestInit,
            sensor: "SENSOR_TIBIA", calib: "CALIB_SITTING");
        foreach (var (c, v) in new[] { ("trans_up_1", Up), ("work_1", Hold), ("trans_down_1", Down), ("rest_1", Rest),
                     ("trans_up_2", Up), ("work_2", Hold), ("trans_down_2", Down), ("rest_2", Rest) })
            catalogue[c] = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var (row, cat) = CatalogueRows.Store(catalogue, CatalogueRows.Prescription("KNEE_EXTENSION_SIT", sets: sets));
        return Enumerable.Range(1, sets).Select(order =>
        {
            var e = MiravonHome.Engine.Exercise.exerFactory(row, cat, order)!;
            var dir = Path.Combine(Platform.Android.Application.persistentDataPath, "LocalAssets", "ExercisesVideos");
            Directory.CreateDirectory(dir);
            var video = Path.Combine(dir, e.tutVideoName);
            if (!File.Exists(video)) File.Copy(Fixtures.MediaFiles.TestVideo(64, 36, 10, 3), video);
            return e;
        }).ToArray();
    }

    [Fact]
    public void A_two_set_exercise_done_at_the_targets_pace_counts_8_and_8_the_second_set_2_5_s_longer()
    {
        using var rig = new PageRig();
        var sets = KneeExtension(rig, 2);
        var page = (RepetitionPage)rig.Show(RepetitionPage.PageName, 0, 0, sets);

        rig.Angle = AtTargetPace(60);
        rig.StartSet(page);
        // the video plays in its card beside the curve, in its own proportions, not behind the page
        var video = Platform.Scenes.GameObject.Find("FullscreenImg")!;
        Assert.Same(page.Child("videoCard")!.transform, video.transform.parent);
        Assert.True(video.activeInHierarchy);
        Assert.Equal(Platform.Ui.RawImage.ScaleMode.Fit, video.GetComponent<Platform.Ui.RawImage>()!.scaleMode);
        Assert.True(rig.StepUntil(() => rig.Nexts.Count > 0, 70), "the first set never ended");
        Assert.Equal(8, ((AdaptiveLogic)sets[0].rtLogic!).adaptive_repetitions);
        Assert.Equal(54, sets[0].time, 3);
        rig.Steps(0.5f);

        // the runner's next activity, the exercise's second set, after the menu was left for the recap
        page.exit(GUIMgr.Direction.Left);
        page.gameObject.SetActive(false);
        Assert.False(page.Child("AdaptiveBorderRep")!.activeSelf);
        rig.MotionStart = double.NaN;
        rig.Mgr.currActIndex = 1;
        rig.Mgr.currSetIndex = 0;
        page.gameObject.SetActive(true);
        rig.Gui.menus["BiofeedbackMenu"].showCurrentPage();
        rig.Step();
        var second = page;
        Assert.Equal(2, rig.Mgr.currSet);
        // the second set's tutorial shows the clip again, full size behind the page
        Assert.Same(page.transform.parent, video.transform.parent);
        Assert.True(rig.StepUntil(() => video.activeInHierarchy && video.GetComponent<Platform.Ui.RawImage>()!.texture != null, 3), "the second set's tutorial shows no video");
        // from the second set on the curve starts 2.5 s late: so does the patient who follows it
        rig.Angle = AtTargetPace(60, BiofeedbackPage.LaterSetVideoDelay);
        rig.StartSet(second);
        Assert.Equal(54 + BiofeedbackPage.LaterSetVideoDelay, sets[1].time, 3);
        Assert.True(rig.StepUntil(() => rig.Nexts.Count > 1, 75), "the second set never ended");
        Assert.Equal(8, ((AdaptiveLogic)sets[1].rtLogic!).adaptive_repetitions);
        Assert.Null(rig.Gui.currentModal);
    }

    [Fact]
    public void A_set_done_at_the_targets_pace_counts_every_repetition_in_its_time()
    {
        using var rig = new PageRig();
        var e = KneeExtension(rig, 1)[0];
        Assert.Equal(54, e.time, 3);
        rig.Angle = AtTargetPace(60);
        var page = (RepetitionPage)rig.Show(RepetitionPage.PageName, 0, 0, e);
        rig.StartSet(page);
        var logic = (AdaptiveLogic)e.rtLogic!;
        Assert.True(rig.StepUntil(() => rig.Nexts.Count > 0, 70), "the set never ended");
        Assert.Equal(8, logic.adaptive_repetitions);
        Assert.InRange(e.targetMeanMax, 58, 62);
        Assert.Null(rig.Gui.currentModal);
    }

    /// <summary>The window's pointer as the simulated sensor's mouse mode reads it: its height in the window, per frame.</summary>
    private sealed class Pointer : IMotionInput
    {
        public Func<double> At = () => 0;
        public bool Active => true;
        public double Height => At();
    }

    /// <summary>
    /// The mouse mode: the pointer rests low in the window while the set calibrates (the calibration takes its zero
    /// there), then rises and falls along the target, its height mapping to the sensor's joint angle.
    /// </summary>
    [Theory]
    // calibrated low, at mid-window and high: 60° up from there stays within the window for the two first
    [InlineData(0.05, 60, 8)]
    [InlineData(0.20, 60, 8)]
    [InlineData(0.45, 60, 8)]
    [InlineData(0.20, 0, 0)]
    public void A_set_done_with_the_mouse_following_the_target_counts_its_repetitions_as_they_happen(double restHeight, float peak, int expected)
    {
        using var rig = new PageRig();
        var e = KneeExtension(rig, 1)[0];
        var pointer = new Pointer();
        var mouse = new PointerJointAngleMotion(pointer);
        var follow = AtTargetPace(peak);
        pointer.At = () => double.IsNaN(rig.MotionStart) ? restHeight
            : restHeight + follow((float)(rig.Ble.Radio.Now - rig.MotionStart)) / (mouse.MaxDegrees - mouse.MinDegrees);
        rig.Ble.Dot.Motion = mouse;
        var page = (RepetitionPage)rig.Show(RepetitionPage.PageName, 0, 0, e);
        rig.StartSet(page);
        var logic = (AdaptiveLogic)e.rtLogic!;
        // the count grows while the set runs, one repetition at a time, not all at its end
        var seen = new List<int>();
        Assert.True(rig.StepUntil(() =>
        {
            if (seen.Count == 0 || seen[^1] != logic.adaptive_repetitions) seen.Add(logic.adaptive_repetitions);
            return rig.Nexts.Count > 0 || rig.Gui.currentModal != null;
        }, 70), "the set never ended");
        if (expected == 0)
        {
            Assert.Equal(0, logic.adaptive_repetitions);
            return;
        }
        Assert.Null(rig.Gui.currentModal);
        Assert.Equal(expected, logic.adaptive_repetitions);
        Assert.Equal(Enumerable.Range(0, expected + 1), seen);
        Assert.InRange(e.targetMeanMax, peak - 3, peak + 3);
    }
}
