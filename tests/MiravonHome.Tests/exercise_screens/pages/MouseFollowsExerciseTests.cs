using MiravonHome.Devices;
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Tests.Engine;

namespace MiravonHome.Tests.ExerciseScreens.Pages;

/// <summary>
/// The simulated sensor's mouse mode in an exercise: the pointer tips the sensor in the plane the exercise reads,
/// the way that raises the exercise's own angle, whatever its side, sign or worn position.
/// </summary>
[Fixtures.LongFlow(Seconds = 10)]
public class MouseFollowsExerciseTests
{
    private const float RestInit = 2, Up = 1.5f, Hold = 2, Down = 1.5f, Rest = 1.5f, Half = Up + Hold + Down + Rest;

    private static Func<float, float> AtTargetPace(float peak) => t =>
    {
        float u = t - RestInit;
        if (u < 0) return 0;
        float p = u % Half;
        return p < Up ? peak * p / Up : p < Up + Hold ? peak : p < Up + Hold + Down ? peak * (Up + Hold + Down - p) / Down : 0;
    };

    /// <summary>The window's pointer as the mouse mode reads it.</summary>
    private sealed class Pointer : IMotionInput
    {
        public Func<double> At = () => 0.5;
        public bool Active => true;
        public double Height => At();
        public double Across => 0.5;
    }

    private static Exercise Built(string code, string typology, string plane, string sensor, string calib, string workPos,
        string side, string sign, string flipLeft, float rest, float work, int reps)
    {
        var catalogue = CatalogueRows.Catalogue("102", code, typology, rest, work, plane: plane, workPos: workPos, calib: calib,
            sensor: sensor, reps: reps, seconds: 60, restInit: RestInit);
        foreach (var (c, v) in new[] { ("trans_up_1", Up), ("work_1", Hold), ("trans_down_1", Down), ("rest_1", Rest),
                     ("trans_up_2", Up), ("work_2", Hold), ("trans_down_2", Down), ("rest_2", Rest) })
            catalogue[c] = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        catalogue["sign"] = sign;
        catalogue["flip_left"] = flipLeft;
        var (row, cat) = CatalogueRows.Store(catalogue, CatalogueRows.Prescription(code, side, sets: 1));
        var e = Exercise.exerFactory(row, cat, 0)!;
        var dir = Path.Combine(Platform.Android.Application.persistentDataPath, "LocalAssets", "ExercisesVideos");
        Directory.CreateDirectory(dir);
        var video = Path.Combine(dir, e.tutVideoName);
        if (!File.Exists(video)) File.Copy(Fixtures.MediaFiles.TestVideo(64, 36, 10, 3), video);
        return e;
    }

    /// <summary>
    /// A set done with the mouse: the pointer rests at mid-window while the set calibrates, then rises and falls along
    /// the target. The first rows are the demo clinic's hip abduction (its worn position left as the catalogue gives
    /// it) and the knee extension; the others turn the reading round one way or another.
    /// </summary>
    [Theory]
    [InlineData("HIP_ABDUCTION_HOLD", "TYPE_ISO", "ANGLE_FRONTAL", "SENSOR_THIGH", "CALIB_STAND", "SENSOR_THIGH", "right", "1", "0", 0, 31, 24)]
    [InlineData("HIP_ABDUCTION_HOLD", "TYPE_ISO", "ANGLE_FRONTAL", "SENSOR_THIGH", "CALIB_STAND", "WORK_POS_STAND_FORWARD", "right", "1", "0", 0, 31, 24)]
    [InlineData("HIP_ABDUCTION_HOLD", "TYPE_ISO", "ANGLE_FRONTAL", "SENSOR_THIGH", "CALIB_STAND", "SENSOR_THIGH", "left", "1", "1", 0, 31, 24)]
    [InlineData("HIP_ABDUCTION_HOLD", "TYPE_REP", "ANGLE_FRONTAL", "SENSOR_THIGH", "CALIB_STAND", "SENSOR_THIGH", "right", "-1", "0", 0, 31, 24)]
    [InlineData("KNEE_EXTENSION_SIT", "TYPE_REP", "ANGLE_SAGITTAL", "SENSOR_TIBIA", "CALIB_SITTING", "SENSOR_TIBIA", "right", "1", "0", 0, 75, 60)]
    [InlineData("KNEE_EXTENSION_SIT", "TYPE_REP", "ANGLE_SAGITTAL", "SENSOR_TIBIA", "CALIB_SITTING", "SENSOR_TIBIA", "left", "1", "1", 0, 75, 60)]
    [InlineData("KNEE_EXTENSION_SIT", "TYPE_REP", "ANGLE_SAGITTAL", "SENSOR_TIBIA", "CALIB_SITTING", "SENSOR_TIBIA", "right", "1", "0", 0, -75, 60)]
    public void A_set_done_by_the_mouse_along_the_target_counts_its_repetitions(string code, string typology, string plane, string sensor,
        string calib, string workPos, string side, string sign, string flipLeft, float rest, float work, float peak)
    {
        using var rig = new PageRig();
        var e = Built(code, typology, plane, sensor, calib, workPos, side, sign, flipLeft, rest, work, 6);
        var pointer = new Pointer();
        var mouse = new PointerJointAngleMotion(pointer);
        rig.Ble.Radio.PointerMotion = mouse;
        rig.Ble.Dot.Motion = mouse;
        var follow = AtTargetPace(peak);
        pointer.At = () => double.IsNaN(rig.MotionStart) ? 0.5
            : 0.5 + follow((float)(rig.Ble.Radio.Now - rig.MotionStart)) / (mouse.MaxDegrees - mouse.MinDegrees);
        var page = (RepetitionPage)rig.Show(RepetitionPage.PageName, 0, 0, e);
        rig.StartSet(page);
        var logic = (AdaptiveLogic)e.rtLogic!;
        var seen = new List<int>();
        Assert.True(rig.StepUntil(() =>
        {
            if (seen.Count == 0 || seen[^1] != logic.adaptive_repetitions) seen.Add(logic.adaptive_repetitions);
            return rig.Nexts.Count > 0 || rig.Gui.currentModal != null;
        }, 70), "the set never ended");
        Assert.True(rig.Gui.currentModal == null, string.Join("\n", rig.Ble.Lines().Where(l => !l.Contains("Translations") && !l.StartsWith("SELECT")).TakeLast(30)));
        Assert.Equal(6, logic.adaptive_repetitions);
        Assert.Equal(Enumerable.Range(0, 7), seen);
    }
}
