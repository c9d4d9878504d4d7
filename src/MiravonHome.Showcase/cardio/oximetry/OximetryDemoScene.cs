using System.Globalization;
using System.Text.Json.Nodes;
using Platform.Ble;
using MiravonHome.Cardio;

namespace MiravonHome.Showcase.Cardio;

/// <summary>
/// The development start of an oximetry session: "--scene OximetryDemo" writes a demo patient whose session of
/// today is one oximetry exercise on an exercise bike (six phases, two minutes and a half in all) with the simulated
/// O2Ring registered as the patient's oximeter, then opens the scene "main", which runs it. The simulated ring's
/// pulse follows the phases and its saturation dips under 90 % for a few seconds in the second minute. With
/// "--frames" set (a screenshot run) a driver presses the panels' buttons and answers the ratings.
/// </summary>
public static class OximetryDemoScene
{
    public const string Name = "OximetryDemo";
    public const string PatientId = "2";
    public const string Email = "oximetry-demo@link.miravonhome.app";
    public const string Code = "ENDURANCE_EXERCISE_BIKE";

    private static readonly (int seconds, int minPerc, int maxPerc, int min, int max, int effortMin, int effortMax)[] Phases =
    {
        (20, 50, 60, 80, 100, 1, 3), (30, 60, 70, 95, 115, 3, 5), (30, 70, 80, 110, 130, 4, 6),
        (30, 60, 70, 95, 115, 3, 5), (20, 70, 80, 110, 130, 4, 6), (20, 50, 60, 80, 100, 1, 3),
    };

    public static void Build(Scene scene)
    {
        Seed();
        var driver = new GameObject("OximetryDemoDriver");
        driver.AddComponent<OximetryDemoDriver>();
        EngineObject.DontDestroyOnLoad(driver);
    }

    private static void Seed()
    {
        MainDemoSeed.SignIn(PatientId, Email, "Giulia");
        MainDemoSeed.WriteTranslations();
        var db = DB.Instance;
        if (db.Get("sequences", new[] { "patient_id" }, new Dictionary<string, string> { ["patient_id"] = PatientId }).Count > 0) return;
        db.Insert("patients", new Dictionary<string, string> { ["id"] = PatientId, ["email"] = Email, ["simplified"] = "0" }, false);
        db.Insert("used_exercises", new Dictionary<string, string> { ["id"] = "950", ["code"] = Code, ["exercise_typology"] = "TYPE_SANVORIX" }, false);
        db.Insert("used_exercises_tools", new Dictionary<string, string> { ["exercise_id"] = "950", ["tool_id"] = "EXERCISE_BIKE" }, false);
        var ring = BleHost.Settings.Peripherals.FirstOrDefault(p => p.Kind == PeripheralKind.O2Ring);
        if (ring != null)
            db.Edit("sensor", new Dictionary<string, string> { ["sensor_address"] = ring.Address, ["sensor_type"] = "viatom", ["sensor_kit"] = "vp-r" },
                new Dictionary<string, string> { ["sensor_type"] = "viatom" });

        string today = SessionClock.Now().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        string to = SessionClock.Now().AddDays(30).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var phases = new JsonArray();
        int k = 0;
        foreach (var p in Phases)
            phases.Add(new JsonObject
            {
                ["code"] = "PHASE_" + k++, ["duration"] = p.seconds, ["heart_rate_min_perc"] = p.minPerc, ["heart_rate_max_perc"] = p.maxPerc,
                ["heart_rate_min"] = p.min, ["heart_rate_max"] = p.max, ["effort_min"] = p.effortMin, ["effort_max"] = p.effortMax,
            });
        var exercise = new JsonObject
        {
            ["code"] = Code, ["difficulty"] = new JsonObject { ["id"] = 1, ["code"] = "easy" }, ["order"] = 1, ["side"] = "both",
            ["group_id"] = 1, ["show_side"] = 0, ["sets"] = 1, ["phases"] = phases,
        };
        var session = new JsonObject
        {
            ["sequence_type"] = "PersonalSequence", ["session_number"] = 1, ["trunk_only"] = false, ["duration"] = Phases.Sum(p => p.seconds), ["code"] = "DEMO_OXIMETRY_1",
            ["sequence_exercises"] = Code, ["personal_sequences_exercises"] = new JsonArray(exercise),
        };
        var programme = new JsonArray(new JsonObject
        {
            ["patient_xp"] = 0, ["date_from"] = today, ["date_to"] = to, ["session_done"] = 0, ["last_session_date"] = "", ["sessions"] = new JsonArray(session),
        });
        var sync = new GameObject("DemoProgramme").AddComponent<UpdatePlans>();
        sync.OnResponse(new Response(200, programme.ToJsonString(), new Dictionary<string, string>()));
        EngineObject.Destroy(sync.gameObject);
    }

    /// <summary>The simulated ring's pulse follows the phases of the run and its saturation dips under 90 % in the second minute.</summary>
    public static void ScriptRing(O2RingPeripheral ring, Func<double> runSeconds)
    {
        ring.Pulse = _ =>
        {
            double e = runSeconds(), edge = 0;
            foreach (var p in Phases)
            {
                if (e < edge + p.seconds) return (int)(p.min + (p.max - p.min) * (0.5 + 0.3 * Math.Sin(e / 7)));
                edge += p.seconds;
            }
            return 85;
        };
        ring.Saturation = _ =>
        {
            double e = runSeconds();
            return e is > 36 and < 48 ? 88 : 96 + (int)Math.Round(Math.Sin(e / 11));
        };
    }
}
