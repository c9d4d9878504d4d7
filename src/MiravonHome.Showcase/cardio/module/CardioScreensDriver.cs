/*
 * Opens one cardio view on invented session data, chosen by the screen name. Start finds or begins
 * making the demo video and connects the simulated strap; Update waits for the video task, calls
 * Open once, and later gives the start touch if an exercise view was opened. The scene has to set
 * module and screen before Start runs, because the heart rate and the view both depend on them.
 */
using Platform.Ble;
using MiravonHome.Cardio;

namespace MiravonHome.Showcase.Cardio;

/// <summary>
/// Drives the "CardioScreens" scene: makes the demo video when the data folder lacks it, connects the simulated
/// strap with a rate that suits the screen, builds a demo session and opens the chosen view on it.
/// </summary>
public class CardioScreensDriver : Component
{
    public GameObject module = null!;
    public string screen = "exercise";
    private Task? making;
    private bool opened;
    private float openedAt;
    private ExerciseView? exercise;

    protected override void Start()
    {
        var file = CardioVideo.FileOf(CardioScreensScene.DemoVideo)!;
        // An existing file gives a finished task, so Update needs a single check for both cases.
        // Making the video runs on a pool thread and does not hold up the frames.
        making = File.Exists(file) ? Task.CompletedTask : Task.Run(() => MediaDemoDriver.Make(file, "0x1E88E5"));
        var polar = SimulatedSensors.Radio?.Find<PolarStrapPeripheral>();
        var devices = BLEListener.Instance?.DeviceManager;
        if (polar == null || devices == null)
        {
            Debug.LogWarning("No simulated heart-rate strap: the screens show no rate");
            // Leaving here affects just the rate: the video task is already set, so the view still
            // opens.
            return;
        }
        // The alert rate of 148 lies above the scene's MaxFC of 140 but below its AlertFC of 160.
        // Otherwise the rate swings between 112 and 124, inside 95 to 140: 118 at t = 0 and 124
        // near t = 6.3.
        polar.HeartRate = screen == "alert" ? _ => 148 : t => 118 + (int)Math.Round(6 * Math.Sin(t / 4.0));
        devices.ConnectDevice(polar.Address);
    }

    /// <summary>
    /// The numbers agree with each other: 12 repetitions of 2.5 seconds make the duration of 30.
    /// All records share one video, so a single file is enough.
    /// </summary>
    private static VELKOSExercise Record(string code, Activity.Side side, bool bilateral, int intensity) => new()
    {
        Code = code, Side = side, Bilateral = bilateral, Intensity = intensity, VideoName = CardioScreensScene.DemoVideo,
        Repetitions = 12, SingleRepetitionTime = 2.5f, Duration = 30, Threshold = 4, SignalFlip = 1, AxialComponent = 0,
        StripPosition = ActivityMgr.STRAP_STATE.THIGH,
    };

    private static CardioSession DemoSession()
    {
        var session = new CardioSession { Id = "cardio-demo", Code = "CARDIO-DEMO", IDNumber = "3", Duration = 1200 };
        session.Exercises.Clear();
        session.Exercises.Add(Record("CARDIO_SQUAT", Activity.Side.RIGHT, false, 1));
        session.Exercises.Add(Record("CARDIO_KNEE_LIFT", Activity.Side.LEFT, true, 2));
        // The knee lift is two records, left at index 1 and right at index 2; the side-change
        // screen relies on this order.
        session.Exercises.Add(Record("CARDIO_KNEE_LIFT", Activity.Side.RIGHT, true, 2));
        var db = DB.Instance;
        // The bilateral exercise gets one row with side "both", not one per record. Rows already
        // present are kept, so reopening the scene adds no duplicates.
        foreach (var (code, side) in new[] { ("CARDIO_SQUAT", "none"), ("CARDIO_KNEE_LIFT", "both") })
            if (db.Get("exercises", new[] { "code" }, new Dictionary<string, string> { ["session_id"] = session.Id, ["code"] = code }).Count == 0)
                db.Insert("exercises", new Dictionary<string, string> { ["session_id"] = session.Id, ["code"] = code, ["side"] = side, ["difficulty"] = "easy" }, false);
        return session;
    }

    /// <summary>
    /// Searches the direct children of the module only, and First throws if none has the name.
    /// </summary>
    private T View<T>(string name) where T : View =>
        module.transform.Children.Select(c => c.gameObject).First(g => g.name == name).GetComponent<T>()!;

    protected override void Update()
    {
        // IsCompleted is also true for a failed task, so the view opens even if the video could
        // not be made.
        if (!opened && making is { IsCompleted: true })
        {
            opened = true;
            openedAt = Time.time;
            Open();
        }
        // The start touch of the exercise screens, as a patient would give it.
        if (exercise != null && !exercise.DoOnce && Time.time - openedAt > 2) exercise.OnInitClicked();
    }

    private void Open()
    {
        var session = DemoSession();
        switch (screen)
        {
            case "endexercise":
            case "sidechange":
            {
                bool side = screen == "sidechange";
                // Index 1 is the left knee lift with its right side still to come; index 0 is the
                // squat, which has no second side. The totals follow at 30 seconds per exercise:
                // 60 for two, 30 for one.
                session.CurrentIndex = side ? 1 : 0;
                var done = session.CurrentExercise;
                done.Score = side ? 91 : 83;
                done.TotalTime = 31.4f;
                done.HeartRateSamples = new() { new() { 112, 118, 121, 125, 128 }, new() { 131, 127, 122 } };
                session.NoOfExercisesDone = side ? 2 : 1;
                session.TotaleExecutionTime = side ? 60 : 30;
                session.ExercisesDone.Add(done);
                View<EndExerciseView>(EndExerciseView.ObjectName).Enable(new object[] { session });
                break;
            }
            case "endsession":
                session.NoOfExercisesDone = 4;
                // A total of 332 over 4 exercises gives an average of 83.
                session._TotalScore = 332;
                session.TotalDuration = 1270;
                session.TotalHeartSamples.AddRange(new[] { 104, 112, 118, 126, 133, 129, 121, 0, 117 });
                View<EndView>(EndView.ObjectName).Enable(new object[] { session });
                break;
            default:
                // Both "exercise" and "alert" land here, as does any unknown name. Setting the
                // field is what lets Update give the start touch after two seconds.
                exercise = View<ExerciseView>(ExerciseView.ObjectName);
                var current = session.CurrentExercise;
                exercise.Enable(new object[] { current.Duration, current.VideoName, new VelkosAlgorithm(current.Threshold, current.SignalFlip, current.AxialComponent, false, current.Code), session });
                break;
        }
    }
}
