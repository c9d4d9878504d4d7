using Platform.Scenes;
using MiravonHome.Cardio;
using MiravonHome.Frame;
using MiravonHome.Sensors;
using MiravonHome.Store;
using MiravonHome.Engine;
using Platform.Video;
using MiravonHome.Tests.Sensors.Ble;

namespace MiravonHome.Tests.Cardio;

/// <summary>
/// The cardio module's exercise and end views on a headless runtime, under a controller that only records what the
/// views post, with the simulated heart-rate strap connected at the scripted rate <see cref="Rate"/> and a session
/// of three records: a one-sided squat, and the left and right of a bilateral lunge.
/// </summary>
internal sealed class CardioViewRig : IDisposable
{
    public sealed class RecordingController : Controller
    {
        public readonly List<(string key, object[] data, float at)> Posts = new();

        public override void OnNotification(string eventPath, object target, object[] data)
        {
            base.OnNotification(eventPath, target, data);
            Posts.Add((KeyOf(eventPath, target), data, (float)Runtime.Current.RealNow));
        }
    }

    private sealed class App : MiravonHomeApplication { }

    public readonly BleFixture Ble;
    private readonly int oldMin = User.MinFC, oldMax = User.MaxFC, oldAlert = User.AlertFC;
    private readonly string? oldId = User.id;
    public int Rate = 120;
    public Runtime Rt => Ble.Rt;
    public readonly GameObject Module;
    public readonly RecordingController Controller;
    public readonly CardioSession Session;
    public PolarDevice? Strap;

    public CardioViewRig(bool strap = true)
    {
        Ble = new BleFixture();
        // Videos open on the main thread when due: a missing file fails in game time, not whenever a worker gets to it.
        VideoPlayer.SteppedDecoding = true;
        // The pages play the clips; the decoding is tested on its own: each clip decoded once for the process.
        VideoPlayer.ReusesDecodedClips = true;
        User.id = "57";
        User.MinFC = 100;
        User.MaxFC = 140;
        User.AlertFC = 160;
        Ble.Polar.HeartRate = _ => Rate;
        Ble.StartListener();
        if (strap)
        {
            // Subscribed and reading, as after the strap check.
            Strap = Ble.Connect<PolarDevice>(Ble.Polar);
            Assert.True(Rt.StepUntil(() => Strap.HeartRate == Rate, 5), "the strap never read");
        }

        new GameObject("CardioApp").AddComponent<App>();
        Module = new GameObject("CardioModule");
        Controller = Module.AddComponent<RecordingController>();
        CardioExerciseViews.AddTo(Module);

        Session = new CardioSession { Id = "S-7", Code = "CARDIO-A", IDNumber = "2", Duration = 1200, Hash = "0123456789ABCDEF0123456789ABCDEF" };
        Session.Exercises.Add(Record("SQUAT_CARDIO", Activity.Side.RIGHT, false, 1));
        Session.Exercises.Add(Record("LUNGE_CARDIO", Activity.Side.LEFT, true, 2));
        Session.Exercises.Add(Record("LUNGE_CARDIO", Activity.Side.RIGHT, true, 2));
        ExerciseRow("SQUAT_CARDIO", "none");
        ExerciseRow("LUNGE_CARDIO", "both");
        Rt.Step();
    }

    public static VELKOSExercise Record(string code, Activity.Side side, bool bilateral, int intensity) => new()
    {
        Code = code, Side = side, Bilateral = bilateral, Intensity = intensity, VideoName = code.ToLowerInvariant() + "_video",
        Repetitions = 10, SingleRepetitionTime = 2, Duration = 20, Threshold = 4, SignalFlip = 1, AxialComponent = 0,
        StripPosition = ActivityMgr.STRAP_STATE.THIGH,
    };

    public void ExerciseRow(string code, string side) =>
        DB.Instance.Insert("exercises", new Dictionary<string, string> { ["session_id"] = Session.Id, ["code"] = code, ["side"] = side, ["difficulty"] = "easy" }, false);

    public T View<T>(string name) where T : View =>
        Module.transform.Children.Select(c => c.gameObject).Single(g => g.name == name).GetComponent<T>()!;

    public ExerciseView Exercise => View<ExerciseView>(ExerciseView.ObjectName);
    public EndExerciseView EndExercise => View<EndExerciseView>(EndExerciseView.ObjectName);
    public EndView End => View<EndView>(EndView.ObjectName);
    public VELKOSExercise Current => Session.CurrentExercise;

    public List<string> Keys => Controller.Posts.Select(p => p.key).ToList();

    /// <summary>Shows the exercise view on the current record, as the controller does.</summary>
    public VelkosAlgorithm EnableExercise(float? seconds = null, string? video = null)
    {
        var e = Current;
        var algorithm = new VelkosAlgorithm(e.Threshold, e.SignalFlip, e.AxialComponent, false, e.Code);
        Exercise.Enable(new object[] { seconds ?? e.Duration, video ?? e.VideoName, algorithm, Session });
        Rt.Step();
        return algorithm;
    }

    /// <summary>The start touch, then the countdown until the exercise runs.</summary>
    public void StartExercise()
    {
        Assert.True(Rt.StepUntil(() => Exercise.StartButton!.interactable, 2), "the start button never became usable");
        Exercise.OnInitClicked();
        Assert.True(Rt.StepUntil(() => !Exercise.Paused, 10), "the countdown never ended");
    }

    /// <summary>Steps until the strap's last reading is <paramref name="rate"/> and the view sampled it.</summary>
    public void RateBecomes(int rate)
    {
        Rate = rate;
        Assert.True(Rt.StepUntil(() => Current.HeartRateSamples.Count > 0 && Current.HeartRateSamples[^1].Count > 0 && Current.HeartRateSamples[^1][^1] == rate, 4),
            "the view never sampled " + rate);
    }

    public bool Logged(string text) => Ble.Logged(text);

    public void Dispose()
    {
        User.MinFC = oldMin;
        User.MaxFC = oldMax;
        User.AlertFC = oldAlert;
        User.id = oldId!;
        Ble.Dispose();
    }
}
