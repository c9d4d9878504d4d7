/*
 * Plays a complete session as a user would, through the views' own click handlers and the real
 * exercise view, with both simulated devices delivering data. The path leads from tools and
 * stretching through the strap check and strip view to three exercises, then to the end view and
 * back to the patient scene. Afterwards the test parses the queued JSON and compares it with what
 * was played.
 */
using System.Text.Json;
using MiravonHome.Cardio;
using MiravonHome.Frame;
using MiravonHome.Sensors;
using Platform.Ble;
using Platform.Scenes;

namespace MiravonHome.Tests.Cardio;

/// <summary>A whole cardio session through the module's own views, on the simulated strap and motion sensor.</summary>
[Fixtures.LongFlow]
public class CardioSessionFlowTests : IDisposable
{
    private readonly CardioRig rig = new();

    public void Dispose() => rig.Dispose();

    private T View<T>(string name) where T : View => rig.View(name).GetComponent<T>()!;

    /// <summary>
    /// Steps frames until the condition holds or the time is up. On failure the message names the
    /// awaited stage and the last six notifications, which show where the walk got stuck.
    /// </summary>
    private void Until(string what, Func<bool> condition, float seconds) =>
        Assert.True(rig.Rt.StepUntil(condition, seconds), what + " (received: " + string.Join(", ", rig.Controller.Received.TakeLast(6)) + ")");

    /// <summary>
    /// The strap is only registered here, since the check view has to find and connect it; the
    /// motion sensor is connected beforehand. The same swing on all three axes gives the counter
    /// movement whichever axis an exercise uses.
    /// </summary>
    [Fact]
    public void A_session_runs_from_the_tools_to_the_end_with_every_result_queued()
    {
        rig.Ble.Polar.HeartRate = _ => 110;
        // Marching on the spot: the thigh swings and the body pushes up and down once every 2.5 s.
        rig.Ble.Dot.Motion = new JointAngleMotion(t => 30 + 30 * Math.Sin(2 * Math.PI * t / 2.5))
        {
            Acceleration = t => (6 * Math.Sin(2 * Math.PI * t / 2.5), 6 * Math.Sin(2 * Math.PI * t / 2.5), 6 * Math.Sin(2 * Math.PI * t / 2.5)),
        };
        rig.RegisterStrap("5B3302");
        rig.Ble.RegisterSensor(rig.Ble.Dot.Address);
        rig.Ble.Connect<XSensDevice>(rig.Ble.Dot);
        // 90 s planned: the squat (30 s), then both sides of the arm exercise, then the time is up.
        rig.Session(90, ("SQUAT", 3, "right"), ("ARMS", 2, "both")).Start(realExercise: true);
        var session = rig.Controller.Session!;

        View<ToolsView>("ToolsView").OnForwardButtonClicked();
        Until("stretching over", () => rig.Shown("CheckPanel"), 10);
        var check = View<CheckView>("CheckPanel");
        Until("strap connected and reading", () => check.ForwardButton!.interactable, 15);
        check.OnStartExercise();
        View<StripView>("StripView").OnButtonForwardClicked();

        var played = new List<string>();
        // One pass for each entry played, as the two-sided arm exercise counts twice. The name is
        // noted before the start, because CurrentExercise moves on once the exercise is over. The
        // sensor view does not have to appear in each pass, so it is confirmed only when shown.
        for (int n = 0; n < 3; n++)
        {
            Assert.True(rig.Shown("ExerciseView"));
            played.Add(session.CurrentExercise.Code + " " + session.CurrentExercise.Side);
            if (rig.Shown("SensorView")) View<SensorView>("SensorView").OnButtonForwardClicked();
            var exercise = View<ExerciseView>("ExerciseView");
            Until("start button", () => exercise.StartButton!.interactable, 2);
            exercise.OnInitClicked();
            Until("exercise over", () => rig.Shown("EndExerciseView"), 45);
            Assert.False(rig.Shown("NoMovementView"));
            Until("next exercise or end", () => rig.Shown("ExerciseView") || rig.Shown("EndSessionView"), 20);
        }
        Assert.Equal(new[] { "SQUAT RIGHT", "ARMS LEFT", "ARMS RIGHT" }, played);
        Until("end of session", () => rig.Shown("EndSessionView"), 10);
        Assert.Equal(3, session.NoOfExercisesDone);

        // Order 0 belongs to the stretching and is left out of the checks on state, heart rate and
        // repetitions. Repetitions need to be above zero in one exercise only.
        var queued = rig.Queued();
        var results = queued.Where(q => q.resource == CardioRecords.ResultsAddress).Select(q => JsonDocument.Parse(q.json).RootElement).ToList();
        Assert.Equal(4, results.Count);
        Assert.Equal(new[] { "0", "1", "2", "3" }, results.Select(r => r.GetProperty("result").GetProperty("order").GetString()));
        Assert.All(results.Skip(1), r => Assert.Equal("completed", r.GetProperty("result").GetProperty("state").GetString()));
        Assert.All(results.Skip(1), r => Assert.NotEqual(0, r.GetProperty("result").GetProperty("heart_rate").GetProperty("samples").GetArrayLength()));
        Assert.Contains(results.Skip(1), r => int.Parse(r.GetProperty("result").GetProperty("repetitions").GetString()!) > 0);
        var sequence = Assert.Single(queued, q => q.resource == CardioRecords.SequencesAddress);
        var body = JsonDocument.Parse(sequence.json).RootElement.GetProperty("sequence");
        Assert.Equal(session.Hash, body.GetProperty("session_id").GetString());
        Assert.NotEqual("0", body.GetProperty("duration").GetString());

        View<EndView>("EndSessionView").OnButtonClicked();
        Assert.True(rig.LeftForPatient());
    }
}
