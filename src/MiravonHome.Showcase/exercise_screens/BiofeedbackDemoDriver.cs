/*
 * Drives one biofeedback exercise from sensor to running set, one step at a time from Update. Each
 * frame it returns early until the next condition holds: an Xsens device is known, it is connected
 * with the session base and store ready, and the page offers its start button. ShowPage then
 * writes the demo rows, builds the exercise from them, makes it the whole session and keeps the
 * page it opened in shownPage. The flags shown and pressed make sure that the set-up and the
 * button press happen once.
 */
using System.Globalization;

namespace MiravonHome.Showcase.ExerciseScreens;

/// <summary>
/// Connects the simulated Xsens sensor, builds one exercise from catalogue rows written into the store, makes it the
/// session and shows its page; the patient (or the mouse) then does the set. Without a tutorial video in the data
/// folder the start can be taken straight to the exercise.
/// </summary>
public class BiofeedbackDemoDriver : Component
{
    public string page = "repetition";
    /// <summary>
    /// Goes straight to the exercise after the start press even when the tutorial video exists.
    /// </summary>
    public bool skipTutorial;
    /// <summary>Called with the built exercise before its page shows (a measuring run swaps in an instrumented logic).</summary>
    public Action<Exercise>? configure;
    /// <summary>
    /// One-way latches: shown is set when the set-up begins, pressed when the start button is
    /// taken. Neither is cleared here, so another exercise needs a new driver.
    /// </summary>
    private bool shown, pressed;
    private BiofeedbackPage? shownPage;

    protected override void Update()
    {
        var listener = BLEListener.Instance;
        if (listener == null) return;
        var devices = listener.DeviceManager;
        if (BiofeedbackPage.FirstXsens() is not { } device)
        {
            // Asks for one discovered address that the manager does not hold yet, then stops.
            // Connecting waits while Bluetooth is busy, so further addresses get their turn in
            // later frames.
            if (listener.Bluetooth.State != BluetoothManager.Status.BUSY)
                foreach (var (address, _) in listener.Scanner.DiscoveredDevices)
                    if (devices.GetDevice(address) == null) { devices.ConnectDevice(address); break; }
            return;
        }
        if (!shown)
        {
            if (device.State != AbstractDevice.SensorState.CONNECTED || Base.instance == null || !DB.HasInstance) return;
            // Set before the work below, so a set-up that fails is not repeated on every frame.
            shown = true;
            // the calibration reads the kind of sensor from the registered sensors
            if (DB.Instance.Get("sensor", new[] { "sensor_type" }).Count == 0)
                DB.Instance.Insert("sensor", new Dictionary<string, string> { ["sensor_address"] = device.Address, ["sensor_type"] = "movella" }, false);
            device.StartStream();
            ShowPage();
            // without the exercise's video nothing starts the stream check: the demo starts it
            if (shownPage != null && !File.Exists(VideoFile)) shownPage.StartRoutine(shownPage.CheckIfIsStreaming());
            return;
        }
        // shownPage stays null when the exercise could not be built or the page is of another
        // type; the driver then does nothing more.
        if (shownPage == null || pressed) return;
        if (shownPage.Child("StartButton") is { activeSelf: true })
        {
            pressed = true;
            // The normal start runs first and the state change follows it, so the exercise state
            // is the last one asked for.
            shownPage.OnStartButtonClick();
            if (skipTutorial || !File.Exists(VideoFile)) shownPage.mFsm.changeState(shownPage.mStates[BiofeedbackPage.ExerciseKey]);
        }
    }

    /// <summary>
    /// Depends on the current activity, so it names the demo's video only after ShowPage has put
    /// the exercise in the activity manager.
    /// </summary>
    private string VideoFile => Application.persistentDataPath + "/LocalAssets/ExercisesVideos/" + (Base.instance?.activityMgr.currActivity?.tutVideoName ?? "");

    private void ShowPage()
    {
        string typology = page switch { "balance" => "TYPE_BALANCE", "isometric" => "TYPE_ISO", _ => "TYPE_REP" };
        // The movement page shares the chest sensor, the two-plane angle and the small work angle
        // of balance, but its typology above is still TYPE_REP.
        bool balance = page is "balance" or "movement";
        var catalogue = new Dictionary<string, string>
        {
            ["id"] = "9001", ["code"] = "DEMO_" + page.ToUpperInvariant(), ["exercise_typology"] = typology, ["sign"] = "1", ["abs_value"] = "0",
            ["from_angle"] = "0", ["flip_left"] = "1", ["offset"] = "0", ["time_easy"] = "60", ["time_medium"] = "60", ["time_hard"] = "60",
            ["repetition_easy"] = "10", ["repetition_medium"] = "10", ["repetition_hard"] = "10",
            ["angle_rest_easy"] = "0", ["angle_work_easy"] = "60", ["angle_rest_hard"] = "0", ["angle_work_hard"] = balance ? "10" : "90",
            ["sensor_position"] = balance ? "SENSOR_CHEST" : "SENSOR_THIGH", ["work_sensor_position"] = "WORK_POS_STAND_FORWARD",
            ["calibration_position"] = "CALIB_STAND", ["work_angle"] = balance ? "ANGLE_FRONTAL_SAGITTAL" : "ANGLE_SAGITTAL",
            ["video"] = "demo_" + page, ["audio_eng"] = "demo", ["rest_init"] = "2",
            ["trans_up_1"] = "1", ["work_1"] = "1", ["trans_down_1"] = "1", ["rest_1"] = "1",
            ["trans_up_2"] = "1", ["work_2"] = "1", ["trans_down_2"] = "1", ["rest_2"] = "1", ["require_calibration"] = "1",
        };
        var prescription = new Dictionary<string, string>
        {
            ["sequence_id"] = "demo", ["session_id"] = "demo", ["code"] = catalogue["code"], ["sorting"] = "1", ["side"] = "right",
            ["sets"] = "2", ["show_side"] = "1", ["division"] = "1", ["difficulty"] = "easy",
        };
        var db = DB.Instance;
        // Rows from an earlier run with the same code are removed first, so the inserts leave no
        // duplicates and the [0] of the reads below is the row just written.
        db.Delete("used_exercises", new Dictionary<string, string> { ["code"] = catalogue["code"] });
        db.Delete("exercises", new Dictionary<string, string> { ["code"] = catalogue["code"] });
        db.Insert("used_exercises", catalogue, false);
        db.Insert("exercises", prescription, false);
        var c = db.Get("used_exercises", catalogue.Keys.ToArray(), new Dictionary<string, string> { ["code"] = catalogue["code"] })[0];
        var e = db.Get("exercises", prescription.Keys.ToArray(), new Dictionary<string, string> { ["code"] = catalogue["code"] })[0];
        var exercise = Exercise.exerFactory(e, c, 0);
        if (exercise == null) { Debug.LogError("Biofeedback demo: the exercise could not be built"); return; }
        // Done before configure is called, so a caller that swaps the logic has the last word on
        // the movement page too.
        if (page == "movement")
        {
            // no prescribed exercise carries the movement logic: the demo gives it one
            exercise.rtLogic = new MovementRTLogic(exercise.mDevMgr);
            exercise.init(exercise);
        }
        configure?.Invoke(exercise);
        var mgr = Base.instance!.activityMgr;
        // The session becomes this single exercise: one activity, one reference to index 0, and
        // all positions back at the start. This has to precede the page and VideoFile, which reads
        // the current activity.
        mgr.activities.Clear();
        mgr.activities.Add(exercise);
        mgr.activitiesRef.Clear();
        mgr.activitiesRef.Add(0);
        mgr.currActIndex = 0;
        mgr.currActGroupIndex = 0;
        mgr.currSetIndex = 0;
        // Isometric has no page of its own here: it falls to the default and uses the repetition
        // page, differing only in its catalogue typology.
        string pageName = page switch { "balance" => BalancePage.PageName, "movement" => MovementPage.PageName, _ => RepetitionPage.PageName };
        Base.instance.guiMgr.showPageOfMenu(pageName, "BiofeedbackMenu");
        shownPage = Base.instance.guiMgr.menus["BiofeedbackMenu"].pageCollector!.comps[pageName] as BiofeedbackPage;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Biofeedback demo: {0} on {1}", exercise.code, pageName));
    }
}
