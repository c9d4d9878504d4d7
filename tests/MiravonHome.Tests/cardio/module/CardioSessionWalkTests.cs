/*
 * Runs a complete session on the real exercise and end views, but moves through the preparatory
 * views by posting their notifications. StartModule() builds and activates the module, and
 * RunExercise() plays one exercise from its appearance to its end view. The rows and the connected
 * strap have to be in place before the module starts. The test then compares the end view, the
 * store and the queued records with the session object.
 */
using System.Text.Json;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Cardio;
using MiravonHome.Frame;
using MiravonHome.Home;
using MiravonHome.Sensors;
using MiravonHome.Store;

namespace MiravonHome.Tests.Cardio;

/// <summary>A whole cardio session through the module's controller and its real exercise and end views, on the simulated strap.</summary>
public class CardioSessionWalkTests : IDisposable
{
    private readonly CardioRig rig = new();

    public void Dispose() => rig.Dispose();

    private void StartModule()
    {
        var canvas = UiFactory.Canvas().gameObject;
        rig.Module = CardioModuleBuilder.Build(canvas);
        // The exercise views are added only when the builder has not already put them in, so the
        // module never holds two views of the same name.
        if (!rig.Module.transform.Children.Any(c => c.gameObject.name == ExerciseView.ObjectName))
        {
            CardioExerciseViews.AddTo(rig.Module);
            // As the builder orders them: the stretching, then the exercise, first among the views.
            rig.Module.transform.Children.First(c => c.gameObject.name == ExerciseView.ObjectName).SetSiblingIndex(1);
        }
        // The rig's helpers work on these two properties, so both are set before the module is
        // activated and its first frame runs.
        rig.Controller = rig.Module.GetComponent<CardioController>()!;
        rig.Module.SetActive(true);
        rig.Rt.Step();
    }

    /// <summary>Frames of a twentieth of a second: the walk is long in game time.</summary>
    private const float Frame = 0.05f;

    private T Get<T>(string name) where T : View => rig.View(name).GetComponent<T>()!;

    /// <summary>The sensor-position view confirmed when it is up, then the start touch and the exercise run to its end.</summary>
    private void RunExercise()
    {
        // The view can be fetched while it is still hidden, and the same object serves each
        // exercise. The 12 s allow for the countdown or side change that comes before it.
        var exercise = Get<ExerciseView>(ExerciseView.ObjectName);
        Assert.True(rig.Rt.StepUntil(() => rig.Shown(ExerciseView.ObjectName), 12, Frame), "no exercise shown");
        if (rig.Shown("SensorView")) rig.Post("SensorView", CardioModuleNotification.ButtonClicked);
        Assert.True(rig.Rt.StepUntil(() => exercise.StartButton!.interactable, 2));
        exercise.OnInitClicked();
        Assert.True(rig.Rt.StepUntil(() => rig.Shown(EndExerciseView.ObjectName), 45, Frame), "the exercise never ended");
        Assert.False(rig.Shown(ExerciseView.ObjectName));
    }

    /// <summary>
    /// 60 s are planned but three exercises of 30 s are played: after the squat 30 s are counted
    /// and the left arm follows. Then the 60 s are used up, yet a left side still gets its right.
    /// </summary>
    [Fact]
    public void A_session_runs_from_the_strap_check_through_each_exercise_and_its_end_to_the_end_of_the_session()
    {
        rig.Session(60, ("SQUAT", 3, "right"), ("ARMS", 2, "both"));
        rig.Ble.Polar.HeartRate = _ => 120;
        // The strap already reports 120 before the module starts, so the check view can be passed
        // by its notification alone, without waiting for a search.
        var strap = rig.Ble.Connect<PolarDevice>(rig.Ble.Polar);
        Assert.True(rig.Rt.StepUntil(() => strap.HeartRate == 120, 5));
        StartModule();
        var session = rig.Controller.Session!;
        Assert.Equal(new[] { "SQUAT", "ARMS", "ARMS" }, session.Exercises.Select(e => e.Code));

        rig.Post("ToolsView", CardioModuleNotification.ButtonClicked);
        rig.Post("AllungamentoView", CardioModuleNotification.AllungamentoEnded);
        rig.Post("CheckPanel", CardioModuleNotification.ExerciseStarted);
        rig.Post("StripView", CardioModuleNotification.ButtonClicked);
        var exercise = Get<ExerciseView>(ExerciseView.ObjectName);
        Assert.EndsWith("/LocalAssets/ExercisesVideos/v_squat.mp4", exercise.Video!.url);

        // The squat, then the left arm after the next-exercise countdown, then the right arm after the side change.
        RunExercise();
        // Read once the squat has ended, while its end view is up: the left arm is already the
        // next exercise.
        Assert.Same(session.Exercises[1], session.FollowingExercise);
        RunExercise();
        Assert.True(rig.View(EndExerciseView.ObjectName).GetComponent<EndExerciseView>()!.sensorPositiongBetweenSides!.activeSelf);
        RunExercise();

        Assert.True(rig.Rt.StepUntil(() => rig.Shown(EndView.ObjectName), 7), "the session never ended");
        Assert.False(rig.Shown(EndExerciseView.ObjectName));
        var end = Get<EndView>(EndView.ObjectName);
        Assert.Equal("3", end.ExerciseNumberText!.text);
        // The end view shows whole minutes, so a duration between 90 and 95 s appears as 1. The
        // constant rate of 120 makes average, minimum and maximum equal.
        Assert.Equal(((int)(session.TotalDuration / 60)).ToString(System.Globalization.CultureInfo.InvariantCulture), end.TimeNumberText!.text);
        Assert.InRange(session.TotalDuration, 90, 95);
        Assert.Equal(("120", "120", "120"), (end.HeartRateAVGText!.text, end.HeartRateMinText!.text, end.HeartRateMaxText!.text));
        Assert.True(StoreDates.Flag(DB.Instance.Get("seq_sessions", new[] { "done" }, new Dictionary<string, string> { ["session_id"] = session.Id })[0]["done"]));

        // The stretching's result and the three exercises', each completed, in order; the session's record rewritten.
        var results = rig.Queued().Where(q => q.resource.EndsWith("cardio/results")).Select(q => JsonDocument.Parse(q.json).RootElement).ToList();
        Assert.Equal(4, results.Count);
        Assert.Equal(new[] { "1", "2", "3" }, results.Skip(1).Select(r => r.GetProperty("result").GetProperty("order").GetString()));
        Assert.All(results.Skip(1), r => Assert.Equal("completed", r.GetProperty("result").GetProperty("state").GetString()));
        Assert.Equal(new[] { "RIGHT", "LEFT", "RIGHT" }, results.Skip(1).Select(r => r.GetProperty("result").GetProperty("side").GetString()));
        var sequence = JsonDocument.Parse(Assert.Single(rig.Queued(), q => q.resource.EndsWith("cardio/sequences")).json).RootElement.GetProperty("sequence");
        // The queued sequence record carries the duration without the last exercise, hence the
        // subtraction. One second either way allows for the conversion to whole seconds.
        int before = (int)(session.TotalDuration - session.ExercisesDone[^1].TotalTime);
        Assert.InRange(int.Parse(sequence.GetProperty("duration").GetString()!, System.Globalization.CultureInfo.InvariantCulture), before - 1, before + 1);

        end.OnButtonClicked();
        Assert.True(rig.LeftForPatient());
    }
}
