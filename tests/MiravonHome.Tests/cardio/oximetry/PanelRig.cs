/*
 * Sets up a headless scene in which the oximetry panels meet a simulated ring, and gives tests
 * short ways to fill the database and find objects. The constructor starts the Bluetooth fixture,
 * holds the clock, sets the patient and only registers the scenes; the canvas is built when Load
 * enters "OximetryTest". Canvas is null until then, so Load must come before anything that touches
 * it. Rows can be written earlier, since the database does not hang on the scene. The patient and
 * the plan are static, so Dispose clears the plan for the next test.
 */
using System.Globalization;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Cardio;
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Store;
using MiravonHome.Tests.Sensors.Ble;

namespace MiravonHome.Tests.Cardio.Oximetry;

/// <summary>
/// The oximetry panels built by their builder on a canvas of a headless scene, with the store, the simulated
/// Bluetooth radio and its O2Ring, the listener, the engine's clock fixed and a patient.
/// </summary>
internal sealed class PanelRig : IDisposable
{
    public static readonly DateTime Now = new(2026, 3, 10, 14, 7, 9);
    /// <summary>
    /// Counts from the held date, negative for the past, so rows lie around "today" whatever day
    /// the tests run.
    /// </summary>
    public static string Day(int offset) => Now.Date.AddDays(offset).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public BleFixture Ble { get; }
    public GameObject Canvas { get; private set; } = null!;
    public Runtime Rt => Ble.Rt;
    public DB Db => DB.Instance;

    /// <summary>
    /// The callback receives the fresh canvas before the panels are added, for objects that must
    /// already be there, such as the page.
    /// </summary>
    public PanelRig(Action<GameObject>? beforePanels = null)
    {
        Ble = new BleFixture();
        AppClock.Stepping.HoldWall(Now);
        User.id = "57";
        User.currPlan = null;
        Rt.Scenes.Register("Patient", _ => new GameObject("PatientHome"));
        Rt.Scenes.Register("OximetryTest", _ =>
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
            Canvas = UiFactory.Canvas().gameObject;
            beforePanels?.Invoke(Canvas);
            OximetryPanels.AddTo(Canvas);
        });
        Ble.StartListener();
    }

    public void Load() => Rt.Scenes.LoadSceneNow("OximetryTest");

    public string Scene => Rt.Scenes.ActiveScene.name;

    /// <summary>Steps frames for <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds) => Rt.StepUntil(() => false, seconds);

    /// <summary>The page object "O2RingExercise" under the canvas, hidden, as the exercise scene has it before a run.</summary>
    public static void Page(GameObject canvas)
    {
        var page = ScreenKit.Fill(canvas, O2RingPage.ObjectName);
        page.AddComponent<O2RingPage>();
        page.SetActive(false);
    }

    /// <summary>An inactive triage panel under the page, placed off the screen.</summary>
    public static void Triage(GameObject canvas)
    {
        // Hangs under the page object, so Page must have run on the canvas first; otherwise the
        // lookup gives null.
        var triage = ScreenKit.Fill(Helper.Find(O2RingPage.ObjectName)!, OximetryPanels.TriageName);
        triage.transform.localPosition = new System.Numerics.Vector3(0, -2000, 0);
        triage.SetActive(false);
    }

    /// <summary>
    /// Throws with the missing name, which tells more than a null reference further on.
    /// </summary>
    public GameObject Find(string name) => Helper.Find(name) ?? throw new InvalidOperationException("no object " + name);
    public T Get<T>(string name) where T : class => Find(name).GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " on " + name);

    /// <summary>
    /// Stores the address of the simulated ring itself, so the registered sensor is the one on the
    /// radio.
    /// </summary>
    public void RegisterOximeter(string kit = "KIT_HOME") =>
        Db.Insert("sensor", new Dictionary<string, string> { ["sensor_address"] = Ble.Ring.Address, ["sensor_type"] = "viatom", ["sensor_kit"] = kit }, false);

    /// <summary>
    /// from and to are day offsets: -2 and 5 make a sequence that began two days ago and has five
    /// days left.
    /// </summary>
    public void Sequence(string sequenceId, int from, int to, int done = 0, string last = "") =>
        Db.Insert("sequences", new Dictionary<string, string>
        {
            ["patient_id"] = User.id, ["sequence_id"] = sequenceId, ["date_from"] = Day(from), ["date_to"] = Day(to),
            ["session_done"] = done.ToString(CultureInfo.InvariantCulture), ["last_session_date"] = last,
        }, false);

    /// <summary>
    /// The maximum percentage comes before the minimum; swapped arguments compile and store an
    /// inverted range. The absolute limits (90 to 130) and the effort (3 to 5) are the same in each
    /// row, so tests vary the percentages.
    /// </summary>
    public void Phase(string sessionId, string code, int order, int maxPerc, int minPerc, int duration = 120, string exerciseCode = "OXI") =>
        Db.Insert("O2ring_phases", new Dictionary<string, string>
        {
            ["patient_id"] = User.id, ["sessionID"] = sessionId, ["exerciseCode"] = exerciseCode, ["code"] = code,
            ["phase_order"] = order.ToString(CultureInfo.InvariantCulture), ["duration"] = duration.ToString(CultureInfo.InvariantCulture),
            ["heart_rate_min_perc"] = minPerc.ToString(CultureInfo.InvariantCulture), ["heart_rate_max_perc"] = maxPerc.ToString(CultureInfo.InvariantCulture),
            ["heart_rate_min"] = "90", ["heart_rate_max"] = "130", ["effort_min"] = "3", ["effort_max"] = "5",
        }, false);

    /// <summary>
    /// Keyed by phase code: two rows with the same code in one session make ToDictionary throw.
    /// </summary>
    public Dictionary<string, string> Intensities(string sessionId) =>
        Db.Get("O2ring_phases", new[] { "code", "intensity" }, new Dictionary<string, string> { ["sessionID"] = sessionId })
            .ToDictionary(r => r["code"], r => r["intensity"]);

    public void Dispose()
    {
        User.currPlan = null;
        Ble.Dispose();
    }
}
