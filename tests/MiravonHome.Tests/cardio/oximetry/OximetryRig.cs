/*
 * Prepares static program state in a fixed order: a fresh host, cleared database and listener,
 * simulated sensors, bootstrap, then the user and the session's rows. A test goes on from there
 * with Phase, Load and Show, then steps time with Run or Until and reads results through Queue,
 * Stats and Logged. Since the state is static, two rigs cannot be used side by side, and Dispose
 * has to clear it for the next test.
 */
using System.Globalization;
using MiravonHome.Cardio;
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Sensors;
using MiravonHome.Store;
using MiravonHome.Tests.Frame;
using Platform.Ble;
using Platform.Scenes;

namespace MiravonHome.Tests.Cardio.Oximetry;

/// <summary>
/// The scene "main" as the program builds it, headless, on a temporary data folder, with the simulated O2Ring
/// connected and read from <see cref="Saturation"/> and <see cref="Pulse"/>, which a test changes as its script
/// goes on. A patient with a session of one oximetry exercise on a tool; <see cref="Phase"/> adds its phases. The
/// page's clock is the runtime's: a test steps frames and the run's time goes by as fast.
/// </summary>
internal sealed class OximetryRig : IDisposable
{
    public const string Code = "ENDURANCE_BIKE";
    public const string Plan = "SEQ71";
    /// <summary>
    /// A fixed local start time, so that dates and durations do not depend on the day the tests
    /// run.
    /// </summary>
    public static readonly DateTime Start = new(2026, 12, 26, 10, 0, 0, DateTimeKind.Local);

    public readonly FrameHost Host;
    public readonly string PatientId;
    public readonly SimRadio Radio;
    public int Saturation = 97;
    public int Pulse = 80;
    public bool Worn = true;
    /// <summary>
    /// Counts the phases added so far and gives each its order and code: P0, then P1.
    /// </summary>
    private int phaseOrder;

    public Runtime Rt => Host.Rt;
    public DB Db => DB.Instance;
    /// <summary>
    /// Looked up in the radio on each use; it is valid once the constructor has installed the
    /// simulated sensors.
    /// </summary>
    public O2RingPeripheral Ring => Radio.Find<O2RingPeripheral>()!;
    public O2RingPage Page => Helper.Find(O2RingPage.ObjectName)!.GetComponent<O2RingPage>()!;
    public EffortFeedback Effort => Page.effortFeedback!;

    /// <summary>
    /// An empty email gives a user without a session row; a pt row is written in its place.
    /// </summary>
    public OximetryRig(string tool = "CYCLE_ERGOMETER", string email = "pat@example.com", string productName = "Zuvo", string patientId = "57")
    {
        Host = new FrameHost(productName: productName);
        // The database and listener are cleared before sensors and bootstrap, so nothing from an
        // earlier test is picked up.
        DB.ResetForTests();
        BLEListener.ResetForTests();
        Radio = SimulatedSensors.Install(new BleHostSettings { Motion = "still" }, Rt)!;
        // The lambdas read the fields at each call, so a test that changes Saturation, Pulse or
        // Worn changes the readings that follow.
        Ring.Saturation = _ => Saturation;
        Ring.Pulse = _ => Pulse;
        Ring.Worn = _ => Worn;
        Bootstrap.Run();
        // A loopback address where the rig starts no server; a test that wants its uploads
        // received sets its own address afterwards.
        Helper.Data().server = "http://127.0.0.1:9/api/v1/app/";
        // Adds the time the runtime has already run, so the wall clock stays in step with RealNow,
        // counted from Start.
        AppClock.Stepping.SetWall(Start.AddSeconds(Rt.RealNow));
        User.email = email;
        PatientId = patientId;
        User.id = patientId;
        User.uid = email;
        User.xp = 340;
        User.currPlan = Plan;
        PatientSession.session_id = "HASH57";
        Db.Insert("patients", new Dictionary<string, string> { ["id"] = patientId, ["email"] = email, ["simplified"] = "1" }, false);
        if (email.Length > 0) Db.Insert("session", new Dictionary<string, string> { ["email"] = email }, false);
        else Db.Insert("pt", new Dictionary<string, string> { ["email"] = "physio@clinic.test" }, false);
        // The three rows share Code and the id 71, which is how the session's exercise leads to
        // its tool.
        Db.Insert("exercises", new Dictionary<string, string> { ["session_id"] = Plan, ["code"] = Code, ["sorting"] = "1" }, false);
        Db.Insert("used_exercises", new Dictionary<string, string> { ["id"] = "71", ["code"] = Code, ["exercise_typology"] = "TYPE_SANVORIX" }, false);
        Db.Insert("used_exercises_tools", new Dictionary<string, string> { ["exercise_id"] = "71", ["tool_id"] = tool }, false);
    }

    /// <summary>Adds the session's next phase.</summary>
    public OximetryRig Phase(int seconds, int intensity, int hrMin, int hrMax, int effortMin = 2, int effortMax = 6)
    {
        // Only the upper percentage follows the intensity: 1 gives 70 and 2 gives 80, while the
        // lower one stays at 50. Numbers are written in the invariant culture so that the
        // machine's language does not change the stored text.
        Db.Insert("O2ring_phases", new Dictionary<string, string>
        {
            ["patient_id"] = PatientId, ["sessionID"] = Plan, ["exerciseCode"] = Code, ["code"] = "P" + phaseOrder,
            ["phase_order"] = phaseOrder.ToString(CultureInfo.InvariantCulture), ["duration"] = seconds.ToString(CultureInfo.InvariantCulture),
            ["heart_rate_min_perc"] = "50", ["heart_rate_max_perc"] = (60 + 10 * intensity).ToString(CultureInfo.InvariantCulture),
            ["heart_rate_min"] = hrMin.ToString(CultureInfo.InvariantCulture), ["heart_rate_max"] = hrMax.ToString(CultureInfo.InvariantCulture),
            ["intensity"] = intensity.ToString(CultureInfo.InvariantCulture),
            ["effort_min"] = effortMin.ToString(CultureInfo.InvariantCulture), ["effort_max"] = effortMax.ToString(CultureInfo.InvariantCulture),
        }, false);
        phaseOrder++;
        return this;
    }

    /// <summary>Loads the scene "main" and connects the oximeter, as the first-request panel leaves it.</summary>
    public OximetryRig Load()
    {
        Rt.Scenes.Register(MainScene.Name, MainScene.Build);
        Rt.Scenes.LoadSceneNow(MainScene.Name);
        Rt.Step();
        var devices = BLEListener.Instance!.DeviceManager;
        devices.ConnectDevice(Ring.Address);
        // The device is not at hand straight after ConnectDevice; frames have to be stepped until
        // the manager returns it, for at most 10 s.
        Assert.True(Rt.StepUntil(() => devices.GetDevice(Ring.Address) != null, 10), "the oximeter did not connect");
        var ring = (ViatomDevice)devices.GetDevice(Ring.Address)!;
        ring.ReadPacket();
        // Waits for the value of Pulse at this moment, so a pulse set before Load is the one
        // expected. After this the page has a first reading to start with.
        Assert.True(Rt.StepUntil(() => ring.HeartRate == Pulse, 5), "the oximeter gave no reading");
        return this;
    }

    /// <summary>Shows the page for the session's exercise, as the panels before a run do.</summary>
    public void Show()
    {
        PatientSession.session_id = "HASH57";
        // The code is set before the page is activated, so it is there from the page's first
        // frame.
        Page.exerciseCode = Code;
        Page.gameObject.SetActive(true);
        Rt.Step();
    }

    public void Run(float seconds, float frame = 0.1f)
    {
        // Half a frame is taken off so that rounding cannot add a step: 0.5 s in frames of 0.1 s
        // ends at 0.45, which the fifth step passes even if the sum falls just short of 0.5.
        double end = Rt.RealNow + seconds - frame / 2;
        while (Rt.RealNow < end) Rt.Step(frame);
    }

    public bool Until(Func<bool> condition, float seconds, float frame = 0.1f) => Rt.StepUntil(condition, seconds, frame);

    public GameObject? Find(string name) => Helper.Find(name);

    public List<Dictionary<string, string>> Queue() =>
        Db.Get("requests", new[] { "sorting", "resource", "json", "sender_id" }, null, "sorting", true);

    public List<Dictionary<string, string>> Stats() =>
        Db.Get("patient_stats", new[] { "uid", "duration", "date", "score", "xp", "sequence_id", "sequence_completed" }, null, null, true);

    public bool Logged(string text) => Host.Logs.Any(l => l.text == text);

    public void Dispose()
    {
        // The static parts are cleared first and the host they ran on is disposed last.
        Base.Reset();
        BleHost.Uninstall();
        BLEListener.ResetForTests();
        DB.ResetForTests();
        Host.Dispose();
    }
}
