/*
 * Prepares and opens a cardio session that can run without a real patient. Build seeds demo data
 * when no user is signed in, optionally leaves a CardioDemoDriver behind to open a chosen view,
 * and then loads the main scene. Seed writes the database rows and passes the programme through
 * UpdatePlans as a server answer, then registers the simulated sensors and makes the videos. The
 * Exercises table feeds the catalogue, the programme and the videos, so its codes tie the three
 * together. Seeding has to come before the scene load, because the session is run from what it
 * wrote.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging.Abstractions;
using MiravonHome.Server.Media;
using MiravonHome.Server.Seed;
using MiravonHome.Cardio;

namespace MiravonHome.Showcase.Cardio;

/// <summary>
/// The development start of a cardio session: with no patient signed in it writes into the data folder a demo
/// patient whose programme of today is a cardio session (four short exercises, one of them on both arms), the
/// simulated heart-rate strap and Xsens sensor as the registered ones, the translations and the exercise and
/// stretching videos (drawn by ffmpeg when the machine has it), then opens the exercise scene "main", whose session
/// runner switches the cardio module on (with <c>--view NAME</c>, that view is shown over the first one). A signed-in patient is never touched: the
/// scene then opens "main" as it is.
/// </summary>
public static class CardioDemoScene
{
    public const string Name = "CardioDemo";
    public const string PatientId = "901";
    public const string Email = "cardio-demo@link.miravonhome.app";

    /// <summary>Code, intensity (1 to 3), strap position, side, motion of its video.</summary>
    private static readonly (string code, int intensity, string sensor, string side, string motion)[] Exercises =
    {
        ("CARDIO_MARCH", 3, "SENSOR_THIGH", "right", "warm_up"),
        ("CARDIO_KNEE_LIFT", 2, "SENSOR_THIGH", "left", "knee_extension"),
        ("CARDIO_ARM_RAISE", 2, "SENSOR_ARM", "both", "hip_abduction"),
        ("CARDIO_SIDE_STEP", 1, "SENSOR_TIBIA", "right", "balance"),
    };

    public static void Build(Scene scene, string? view = null, bool pain = false)
    {
        // An existing user id skips the seeding altogether, so a signed-in patient's rows, sensors
        // and videos are left as they are.
        if (string.IsNullOrEmpty(User.id))
        {
            // File, access, database and invalid-state errors are logged and the main scene still
            // opens with whatever was written; other exceptions leave Build.
            try { Seed(); }
            catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
            {
                Debug.LogError("The cardio demo could not be written: " + e.Message);
            }
        }
        if (!string.IsNullOrEmpty(view))
        {
            // The driver waits in its Update until the module is active and has a session, which
            // happens after the load below. It must therefore outlive this scene, and it destroys
            // itself once it has handled the view.
            var driver = new GameObject("CardioDemoDriver").AddComponent<CardioDemoDriver>();
            driver.view = view;
            driver.pain = pain;
            EngineObject.DontDestroyOnLoad(driver.gameObject);
        }
        Runtime.Current.Scenes.LoadScene(MiravonHome.ExerciseScreens.MainScene.Name);
    }

    private static void Seed()
    {
        Debug.Log("No patient signed in: the exercise scene runs the cardio demo patient's session");
        MainDemoSeed.SignIn(PatientId, Email, "Giulia");
        var db = DB.Instance;
        MainDemoSeed.WriteTranslations();
        // The patient row marks a database that is already seeded. When it exists, the inserts and
        // the programme are skipped, so a second run adds no duplicates, while sensors and videos
        // are still handled on each seeding run.
        if (db.Get("patients", new[] { "id" }, new Dictionary<string, string> { ["id"] = PatientId }).Count == 0)
        {
            db.Insert("patients", new Dictionary<string, string>
            {
                ["id"] = PatientId, ["email"] = Email, ["simplified"] = "0",
                ["heartrate_threshold_min"] = "60", ["heartrate_threshold_max"] = "100", ["max_limit_heartrate"] = "120",
            }, false);
            Catalogue(db);
            Programme();
            // The code matches warm_up_code in the programme, and the path matches the key under
            // which MakeVideos makes the stretching video; change them together.
            db.Insert("generic_videos", new Dictionary<string, string> { ["code"] = "WARMUP_CARDIO", ["path"] = "cardio_demo_stretching" }, false);
        }
        RegisterSensors(db);
        MakeVideos();
    }

    private static void Catalogue(DB db)
    {
        // Ids follow the order of the table: 9000 for CARDIO_MARCH up to 9003 for
        // CARDIO_SIDE_STEP.
        int id = 9000;
        foreach (var (code, intensity, sensor, _, _) in Exercises)
        {
            db.Insert("used_exercises", new Dictionary<string, string>
            {
                ["id"] = (id++).ToString(CultureInfo.InvariantCulture), ["code"] = code, ["intensity"] = intensity.ToString(CultureInfo.InvariantCulture),
                ["threshold"] = "0.8", ["axial_component"] = "2", ["repetition_duration"] = "2.5", ["sensor_position"] = sensor,
                ["repetition_easy"] = "8", ["repetition_medium"] = "10", ["repetition_hard"] = "12", ["sign"] = "-1",
                ["video"] = VideoKey(code), ["toggle_sensor_position"] = "0", ["exercise_typology"] = "TYPE_CARDIO",
            }, false);
        }
        // 9003 is the fourth exercise, CARDIO_SIDE_STEP, which needs the step. Reordering the
        // table or inserting a row before it would give the tool to another exercise.
        db.Insert("used_exercises_tools", new Dictionary<string, string> { ["exercise_id"] = "9003", ["tool_id"] = "STEP" }, false);
    }

    /// <summary>
    /// CARDIO_MARCH becomes "cardio_demo_cardio_march". The catalogue and MakeVideos both build the
    /// name here, so the stored key and the video made for it agree.
    /// </summary>
    private static string VideoKey(string code) => "cardio_demo_" + code.ToLowerInvariant();

    private static void Programme()
    {
        // The invariant culture keeps the Gregorian calendar whatever the machine's regional
        // settings, so the text form of the dates stays the same everywhere.
        string today = SessionClock.Now().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        string to = SessionClock.Now().AddDays(30).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var exercises = new JsonArray();
        int order = 1;
        foreach (var (code, _, _, side, _) in Exercises)
        {
            // Order and group_id take the same number, 1 to 4, so each exercise forms a group of
            // its own; the arm raise stays one entry with side "both".
            exercises.Add(new JsonObject
            {
                ["code"] = code, ["difficulty"] = new JsonObject { ["id"] = 1, ["code"] = "easy" }, ["order"] = order, ["side"] = side,
                ["group_id"] = order, ["show_side"] = 1, ["sets"] = 1,
            });
            order++;
        }
        var session = new JsonObject
        {
            ["sequence_type"] = "CardioPersonalSequence", ["session_number"] = 1, ["trunk_only"] = false, ["duration"] = 60, ["code"] = "CARDIO_DEMO_1",
            ["warm_up_code"] = "WARMUP_CARDIO", ["cool_down_code"] = "", ["warm_up_time"] = 0, ["cool_down_time"] = 0,
            ["message_before"] = "", ["message_after"] = "",
            ["sequence_exercises"] = string.Join(",", Exercises.Select(e => e.code)), ["personal_sequences_exercises"] = exercises,
        };
        var programme = new JsonArray(new JsonObject
        {
            ["patient_xp"] = 0, ["date_from"] = today, ["date_to"] = to, ["session_done"] = 0, ["last_session_date"] = "", ["sessions"] = new JsonArray(session),
        });
        var sync = new GameObject("CardioDemoProgramme").AddComponent<UpdatePlans>();
        // The programme is handed over as a successful response with status 200, so it is stored
        // by the same handler as a downloaded one. The object exists just to host that component
        // and is removed right after.
        sync.OnResponse(new Response(200, programme.ToJsonString(), new Dictionary<string, string>()));
        EngineObject.Destroy(sync.gameObject);
    }

    /// <summary>The simulated Xsens sensor and strap as the patient's: the strap by the identifier its name carries.</summary>
    private static void RegisterSensors(DB db)
    {
        var peripherals = Platform.Ble.BleHost.Settings.Peripherals;
        var xsens = peripherals.FirstOrDefault(p => p.Kind == Platform.Ble.PeripheralKind.Xsens);
        var polar = peripherals.FirstOrDefault(p => p.Kind == Platform.Ble.PeripheralKind.Polar);
        // The first dictionary holds the new values, the second selects the row by its type.
        // Without a simulated Xsens sensor the address is written as empty text, whereas a missing
        // strap below leaves its row alone.
        db.Edit("sensor", new Dictionary<string, string> { ["sensor_address"] = xsens?.Address ?? "", ["sensor_type"] = "movella", ["colored_stripes"] = "true" },
            new Dictionary<string, string> { ["sensor_type"] = "movella" });
        if (polar != null)
            db.Edit("sensor", new Dictionary<string, string> { ["sensor_address"] = polar.Name.Split(' ').Last(), ["sensor_type"] = "polar" },
                new Dictionary<string, string> { ["sensor_type"] = "polar" });
        var devices = BLEListener.Instance?.DeviceManager;
        // The sensor is connected only if the device manager does not know its address yet, which
        // avoids a second connection when the scene is opened again.
        if (xsens != null && devices != null && devices.GetDevice(xsens.Address) == null) devices.ConnectDevice(xsens.Address);
    }

    /// <summary>The exercise videos and the stretching video, made once.</summary>
    private static void MakeVideos()
    {
        var folder = Path.Combine(Application.persistentDataPath, "LocalAssets");
        using var exercises = new MediaMaker(Path.Combine(folder, "ExercisesVideos"), NullLogger.Instance);
        foreach (var (code, _, _, _, motion) in Exercises) exercises.Add(new MediaItem(VideoKey(code), MediaKind.Video, motion));
        using var stretching = new MediaMaker(Path.Combine(folder, "Videos"), NullLogger.Instance);
        stretching.Add(new MediaItem("cardio_demo_stretching", MediaKind.Video, "warm_up"));
        var all = exercises.Items.Select(i => exercises.FileOf(i.Key)).Append(stretching.FileOf("cardio_demo_stretching")).ToArray();
        // Blocks the calling thread for at most 60 seconds, so the main scene normally opens with
        // all five videos in place; on a timeout it warns and goes on.
        if (!Task.WaitAll(all, TimeSpan.FromSeconds(60))) Debug.LogWarning("The cardio demo's videos are not all made yet");
    }
}
