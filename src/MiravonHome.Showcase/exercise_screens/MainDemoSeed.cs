using System.Globalization;
using System.Text.Json.Nodes;
using MiravonHome.Server.Media;
using MiravonHome.Server.Seed;

namespace MiravonHome.Showcase.ExerciseScreens;

/// <summary>
/// The demo patient of the exercise scene ("MainDemo" seeds it, then opens "main"): with no patient signed in, the
/// scene runs today's session of the demo clinic's link-code patient (Marco Rossi): the demo catalogue (the knee extension with a chair, the hip
/// abduction with an elastic band, the balance), warm-up and cool-down, the translations and the simulated Xsens DOT
/// as the registered sensor, written into the data folder once. A signed-in patient's session is never touched.
/// </summary>
public static class MainDemoSeed
{
    public const string PatientId = "1";
    public const string Email = "demo42@link.miravonhome.app";
    private static readonly Dictionary<string, string> Tools = new() { ["KNEE_EXTENSION_SIT"] = "CHAIR", ["HIP_ABDUCTION_HOLD"] = "ELASTIC_BAND" };

    public static void EnsurePatient()
    {
        if (!string.IsNullOrEmpty(User.id)) return;
        Debug.Log("No patient signed in: the exercise scene runs the demo patient's session");
        SignIn(PatientId, Email, "Marco");
        try
        {
            WriteTranslations();
            var db = DB.Instance;
            if (db.Get("sequences", new[] { "patient_id" }, new Dictionary<string, string> { ["patient_id"] = PatientId }).Count > 0)
            {
                ConnectSensor();
                return;
            }
            db.Insert("patients", new Dictionary<string, string> { ["id"] = PatientId, ["email"] = Email, ["simplified"] = "0" }, false);
            Catalogue(db);
            Programme();
            Videos(db);
            var xsens = Platform.Ble.BleHost.Settings.Peripherals.FirstOrDefault(p => p.Kind == Platform.Ble.PeripheralKind.Xsens);
            if (xsens != null && db.Get("sensor", new[] { "sensor_address" }).Count == 0)
                db.Insert("sensor", new Dictionary<string, string> { ["sensor_address"] = xsens.Address, ["sensor_type"] = "movella", ["colored_stripes"] = "true" }, false);
            ConnectSensor();
        }
        catch (Exception e)
        {
            Debug.LogError("The demo session could not be written: " + e.Message);
        }
    }

    /// <summary>Takes a demo patient as the signed-in patient of this run, on no plan, coming from the home.</summary>
    public static void SignIn(string id, string email, string name)
    {
        User.id = id;
        User.email = email;
        User.uid = email;
        User.name = name;
        User.from = "Patient";
        User.currPlan = null;
        User.singlePlan = null;
    }

    /// <summary>The registered sensor of the demo: connected now, when the start-up did not find it registered yet.</summary>
    private static void ConnectSensor()
    {
        var devices = BLEListener.Instance?.DeviceManager;
        var address = DB.Instance.Get("sensor", new[] { "sensor_address" }).FirstOrDefault()?["sensor_address"];
        if (devices == null || string.IsNullOrEmpty(address) || devices.GetDevice(address) != null) return;
        devices.ConnectDevice(address);
    }

    /// <summary>The demo clinic's translation files, written where the tablet keeps them unless they are there.</summary>
    public static void WriteTranslations()
    {
        MiravonHome.Showcase.Frame.ShowcaseTexts.Write(Path.Combine(Application.persistentDataPath, "LocalAssets", "Translations"), replace: false);
    }

    private static void Catalogue(DB db)
    {
        var records = new JsonArray();
        foreach (var e in DemoCatalogue.Entries)
        {
            var o = DemoCatalogue.Record(e);
            if (Tools.TryGetValue(e.Code, out var tool)) o["tools"] = new JsonArray(new JsonObject { ["id"] = 1, ["code"] = tool });
            records.Add(o);
        }
        foreach (var r in AccountJson.List<UsedExercise>(records.ToJsonString()))
        {
            db.Insert("used_exercises", AssetsUpdater.CatalogueRow(r), false);
            foreach (var t in r.tools ?? new List<UsedExerciseIdCode>())
                db.Insert("used_exercises_tools", new Dictionary<string, string> { ["exercise_id"] = r.id.ToString(CultureInfo.InvariantCulture), ["tool_id"] = t?.code ?? "" }, false);
        }
    }

    private static void Programme()
    {
        string today = SessionClock.Now().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        string to = SessionClock.Now().AddDays(DemoClinic.Sessions).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var exercises = new JsonArray();
        int order = 1;
        foreach (var e in DemoCatalogue.Entries)
        {
            bool balance = e.Family == "FAMILY_BALANCE";
            // As the demo clinic writes them: one row per set in the exercise's group, each with its set's number.
            for (int set = 1; set <= (balance ? 1 : 2); set++)
                exercises.Add(new JsonObject
                {
                    ["code"] = e.Code, ["difficulty"] = new JsonObject { ["id"] = 1, ["code"] = "easy" }, ["order"] = order, ["side"] = balance ? "both" : "right",
                    ["group_id"] = order, ["show_side"] = balance ? 0 : 1, ["sets"] = set,
                });
            order++;
        }
        var session = new JsonObject
        {
            ["sequence_type"] = "PersonalSequence", ["session_number"] = 1, ["trunk_only"] = false, ["duration"] = 900, ["code"] = "DEMO_SESSION_1",
            ["warm_up_code"] = DemoClinic.WarmUpCode, ["cool_down_code"] = DemoClinic.CoolDownCode, ["warm_up_time"] = 120, ["cool_down_time"] = 120,
            ["message_before"] = "Vai con calma: conta più la qualità della velocità.", ["message_after"] = "Ben fatto! Ora lascia riposare la gamba.",
            ["sequence_exercises"] = string.Join(",", DemoCatalogue.Entries.Select(e => e.Code)), ["personal_sequences_exercises"] = exercises,
        };
        var programme = new JsonArray(new JsonObject
        {
            ["patient_xp"] = 0, ["date_from"] = today, ["date_to"] = to, ["session_done"] = 0, ["last_session_date"] = "", ["sessions"] = new JsonArray(session),
        });
        var sync = new GameObject("DemoProgramme").AddComponent<UpdatePlans>();
        sync.OnResponse(new Response(200, programme.ToJsonString(), new Dictionary<string, string>()));
        EngineObject.Destroy(sync.gameObject);
    }

    /// <summary>The warm-up and cool-down videos: drawn by ffmpeg when the machine has it, else the pages wait for the patient to skip.</summary>
    /// <summary>
    /// The warm-up, cool-down and exercise videos of the demo clinic, made here by the clinic's own media maker (the
    /// figure the project draws), as a sign-in would have downloaded them.
    /// </summary>
    private static void Videos(DB db)
    {
        var data = Application.persistentDataPath;
        using var maker = new MediaMaker(Path.Combine(data, "DemoMedia"), Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        DemoClinic.RegisterMedia(maker);
        void Place(string key, string folder)
        {
            var target = Path.Combine(data, "LocalAssets", folder, key + ".mp4");
            if (File.Exists(target)) return;
            try
            {
                // Off the main thread: the maker's continuations must not wait for this frame to end.
                var made = Task.Run(() => maker.FileOf(key)).GetAwaiter().GetResult();
                if (made == null)
                {
                    Debug.LogWarning("The demo video " + key + " could not be made");
                    return;
                }
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(made, target, true);
            }
            catch (IOException e)
            {
                Debug.LogWarning("The demo video " + key + " could not be written: " + e.Message);
            }
        }
        foreach (var code in new[] { DemoClinic.WarmUpCode, DemoClinic.CoolDownCode })
        {
            var key = DemoClinic.GenericVideoKey(code);
            db.Insert("generic_videos", new Dictionary<string, string> { ["code"] = code, ["path"] = key }, false);
            Place(key, "Videos");
        }
        foreach (var e in DemoCatalogue.Entries) Place(DemoCatalogue.VideoKey(e.Code), "ExercisesVideos");
    }
}
