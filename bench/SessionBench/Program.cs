/*
 * Times SaveSession.UpdateResultSequence over the ten activities of a freshly loaded session, in a
 * headless runtime with one patient. Settings and the key folder are set first, then the runtime
 * and Bootstrap start, then the store gets its rows, and only then is the scene loaded, since the
 * session is built from those rows. Each round empties the result tables, reloads the scene and
 * times the ten saves. Counts checked before and after the timed part throw if the round did not
 * do the expected work.
 */
using System.Diagnostics;
using System.Globalization;
using MiravonHome.Contact;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Store;
using Platform.Android;
using Platform.Scenes;

// The cost of keeping a whole session's results: ten exercises recorded one after the other, each storing its
// result, the day's statistics, the rewritten daily-sequence body, its own queued body and the resume point, on the
// store file of a temporary data folder. Run with: dotnet run -c Release --project bench/SessionBench
const int Exercises = 10;
const int Rounds = 30;

var root = Path.Combine(Path.GetTempPath(), "mh-sessionbench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(root);
try
{
    Application.Settings = new HostSettings
    {
        PersistentDataPath = Path.Combine(root, "data"), ExternalMediaPath = Path.Combine(root, "media"), ProductName = "Zuvo",
        Reachability = NetworkReachability.NotReachable,
    };
    KeyStore.Folder = Path.Combine(root, "keys");
    var rt = Runtime.CreateHeadless();
    Bootstrap.Run();
    var db = DB.Instance;
    // The same id appears as patient_id in the sequence row; "57s" and "57s0" then tie the session
    // and its exercises to that sequence.
    User.id = "57";
    User.email = "pat@example.com";
    db.Insert("patients", new Dictionary<string, string> { ["id"] = "57", ["email"] = User.email, ["simplified"] = "0" }, false);
    string today = DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
    db.Insert("sequences", new Dictionary<string, string>
    {
        ["patient_id"] = "57", ["patient_xp"] = "0", ["sequence_id"] = "57s", ["date_from"] = today, ["date_to"] = today, ["session_done"] = "0", ["last_session_date"] = "",
    }, false);
    db.Insert("seq_sessions", new Dictionary<string, string>
    {
        ["session_id"] = "57s0", ["sequence_id"] = "57s", ["trunk_only"] = "0", ["duration"] = "30", ["sequence_exercises"] = "E1,E2", ["message_before"] = "", ["message_after"] = "", ["sequence_type"] = "home",
    }, false);
    // Integer division puts the exercises in pairs: i = 1 and 2 get sorting 1, i = 9 and 10 get 5.
    // Within a pair the odd one is right and the even one left.
    for (int i = 1; i <= Exercises; i++)
    {
        string code = "E" + i;
        db.Insert("used_exercises", Catalogue(code, i), false);
        db.Insert("exercises", new Dictionary<string, string>
        {
            ["sequence_id"] = "57s", ["session_id"] = "57s0", ["code"] = code, ["sorting"] = (i + 1) / 2 + "", ["side"] = i % 2 == 0 ? "left" : "right",
            ["sets"] = "2", ["show_side"] = "1", ["division"] = "1", ["difficulty"] = "easy",
        }, false);
    }
    // The callback builds the objects anew at each load. SaveSession needs its ObjectName because
    // the rounds find it by that name.
    rt.Scenes.Register("main", _ =>
    {
        new GameObject("MessagePage").AddComponent<MessagePage>();
        new GameObject(SaveSession.ObjectName).AddComponent<SaveSession>();
        new GameObject("Base").AddComponent<Base>();
    });

    var times = new List<double>();
    // The first three rounds warm up the code and are not recorded, which leaves 30 times.
    for (int round = 0; round < Rounds + 3; round++)
    {
        // Without this, bodies queued by earlier rounds would stay in the table and break the
        // exact count below.
        foreach (var t in new[] { "requests", "patient_stats", "sessions", "patients_results", "bonus_exercises", "session_timer_rec" }) db.Delete(t);
        rt.Scenes.LoadSceneNow("main");
        rt.Step();
        var runner = Base.instance!.activityMgr;
        var save = GameObject.Find(SaveSession.ObjectName)!.GetComponent<SaveSession>()!;
        if (runner.activities.Count != Exercises) throw new InvalidOperationException("the session holds " + runner.activities.Count + " exercises");
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Exercises; i++)
        {
            // No exercise is played here, so the runner's position is moved by hand to match the
            // activity being saved.
            runner.currActIndex = i;
            runner.currActGroupIndex = runner.activities[i].group;
            save.UpdateResultSequence(runner.activities[i]);
        }
        watch.Stop();
        int queued = db.Get("requests", new[] { "sorting" }).Count;
        // Eleven bodies are expected: one per exercise plus a single daily sequence, rewritten in
        // place. Queuing a new daily sequence each time would give 20.
        if (queued != Exercises + 1) throw new InvalidOperationException("queued " + queued + " bodies");
        if (round >= 3) times.Add(watch.Elapsed.TotalMilliseconds);
    }
    times.Sort();
    // With 30 sorted times these are the 16th, the 28th (index 27) and the last.
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
        "Ten exercises' results stored and queued: median {0:F1} ms, 90th percentile {1:F1} ms, worst {2:F1} ms over {3} sessions (goal: 100 ms)",
        times[times.Count / 2], times[(int)(times.Count * 0.9)], times[^1], times.Count));
    rt.QuitNow();
}
finally
{
    try { Directory.Delete(root, true); } catch (IOException) { }
}

// Builds a catalogue row in which only id and code vary, so every exercise has the same settings.
static Dictionary<string, string> Catalogue(string code, int id)
{
    var row = new Dictionary<string, string>
    {
        ["id"] = id.ToString(CultureInfo.InvariantCulture), ["code"] = code, ["exercise_typology"] = "TYPE_REP", ["sign"] = "1", ["abs_value"] = "0",
        ["from_angle"] = "0", ["flip_left"] = "1", ["offset"] = "0", ["time_easy"] = "45", ["repetition_easy"] = "10", ["angle_rest_easy"] = "5",
        ["angle_work_hard"] = "90", ["sensor_position"] = "SENSOR_THIGH", ["work_sensor_position"] = "WORK_POS_STAND_FORWARD",
        ["calibration_position"] = "CALIB_STAND", ["work_angle"] = "ANGLE_SAGITTAL", ["video"] = "vid", ["audio_eng"] = "a", ["require_calibration"] = "1",
    };
    foreach (var c in new[] { "rest_init", "trans_up_1", "work_1", "trans_down_1", "rest_1", "trans_up_2", "work_2", "trans_down_2", "rest_2" }) row[c] = "1";
    return row;
}
