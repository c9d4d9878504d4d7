using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using Platform.Ui;
using MiravonHome.ExerciseScreens.Curves;

namespace MiravonHome.Cardio;

/// <summary>
/// The oximetry session page on the scene object "O2RingExercise": it runs the session's timed phases on the tool
/// while the O2Ring is read, draws the heart-rate and saturation curves, raises the intensity and saturation alerts,
/// asks for the perceived effort and, at the end, shows the end panel and has the results queued. The oximetry
/// activity of the session engine hands it the exercise code and reads its exercise time.
/// </summary>
public partial class O2RingPage : Component, ISessionNotificationHash
{
    public const string ObjectName = "O2RingExercise";
    public const int SaturationThreshold = 90;
    private const string TokenChars = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    // ---- set in the scene ----
    public RectTransform? movingPanel;
    public GameObject? LevelImage;
    public Text? currentTime;
    public Text? durationTime;
    public Text? bpm;
    public Text? saturation;
    public GraphManager? pulsationGraph;
    public GraphManager? saturationGraph;
    public Text? intensityText;
    public Text? saturationText;
    public EffortFeedback? effortFeedback;

    // ---- run state ----
    /// <summary>The run's identifier in the clinician's notifications, made anew at every enable.</summary>
    public string SessionHash { get; set; } = "";
    public bool isPaused;
    public bool exerciseEnded;
    public int CurrentIntensity;
    public int MaxIntensity;
    public int OxygenPercentage;
    public int HeartRate;
    public ViatomDevice? Device;
    public int currentPhaseMinEffort, currentPhaseMaxEffort;
    public int minHeartRate, maxHeartRate;
    public int currentPhase_MinHeartRate, currentPhase_MaxHeartRate;
    public float spaceToDuration;
    public int nextFeedback = 120;
    public float totalExerciseDuration;
    public float exerciseTime { get; set; }
    public string exerciseCode = "";
    public Samples heartRateSamples;
    public Samples oxygenSaturationSamples;
    public float phaseTime;
    public List<Dictionary<string, string>> phases = new();
    public List<Dictionary<string, string>> phasesNoDuplicate = new();
    public int previousIntensity;
    public int currentPhase;
    public int currentFinishTimePhase;
    public List<Effort> effortList = new();
    public bool halfFeedbackAsked;
    public bool saturationAlert;
    public bool level2Warning;
    public DateTime LastTimeSample = DateTime.MinValue;
    public DateTime currentDateTime;

    private Routine? poll;
    private Routine? level2Count;
    private readonly List<GameObject> phaseBars = new();

    public O2RingPage()
    {
        heartRateSamples = new Samples(this);
        oxygenSaturationSamples = new Samples(this);
    }

    /// <summary>The page's clock: local time, which tests set.</summary>
    private static DateTime Now => SessionClock.Now();

    // ---- operations ----

    /// <summary>Clears the clock, the curves and the shown values, shows the panels before a run and hides the page.</summary>
    public void Restart()
    {
        pulsationGraph?.reset();
        saturationGraph?.reset();
        totalExerciseDuration = 0;
        exerciseTime = 0;
        // A restarted run asks its ratings again from its own start.
        nextFeedback = 120;
        halfFeedbackAsked = false;
        ZeroHorizontalOffsets();
        if (bpm != null) bpm.text = "-";
        if (saturation != null) saturation.text = "-";
        if (currentTime != null) currentTime.text = "00:00";
        Helper.Find("FirstRequestPanel")?.SetActive(true);
        Helper.Find("PreWorkoutPanel")?.SetActive(true);
        gameObject.SetActive(false);
    }

    /// <summary>Keeps a rating with the whole second of the run at which it was given.</summary>
    public void SaveEffort(int effort) =>
        effortList.Add(new Effort { value = effort, seconds_since_start = (int)Math.Floor(exerciseTime) });

    public void ClearEffortList() => effortList.Clear();

    /// <summary>A token of capital letters and digits, each drawn uniformly by the cryptographic generator.</summary>
    public static string RandomString(int length)
    {
        var chars = new char[length];
        for (int i = 0; i < length; i++) chars[i] = TokenChars[RandomNumberGenerator.GetInt32(TokenChars.Length)];
        return new string(chars);
    }

    /// <summary>The name of the clip for a tool and a direction ("up" or "down"); "none" when there is no clip.</summary>
    public static string SelectVideoName(string tool, string upOrDown) => tool switch
    {
        "TREADMILL" => "tapis-" + upOrDown,
        "EXERCISE_BIKE" => "cyclette-" + upOrDown,
        "HAND_PEDAL" => "manovella-" + upOrDown,
        "FOOT_PEDAL" => "pedivella-" + upOrDown,
        _ => "none",
    };

    public static float GetPhaseYPositionBasedOnItsIntensity(int intensity) => intensity switch
    {
        0 => -180,
        2 => 180,
        _ => 0,
    };

    // ---- enable ----

    protected override void OnEnable()
    {
        FindAlertTexts();
        Device = FindOximeter();
        heartRateSamples = new Samples(this);
        oxygenSaturationSamples = new Samples(this);
        exerciseEnded = false;
        resultsQueued = false;
        ZeroHorizontalOffsets();
        if (movingPanel != null) movingPanel.gameObject.SetActive(true);

        StartRoutine(PrepareVideo(SelectVideoName(OximetryTool.OfSession(), "up"), "IntensityPanel", true));

        var rows = DB.Instance.Get("O2ring_phases",
            new[] { "exerciseCode", "code", "phase_order", "duration", "heart_rate_min_perc", "heart_rate_max_perc", "heart_rate_min", "heart_rate_max", "intensity", "effort_min", "effort_max" },
            new Dictionary<string, string> { ["patient_id"] = User.id, ["sessionID"] = User.currPlan ?? "", ["exerciseCode"] = exerciseCode },
            "phase_order", true);

        totalExerciseDuration = 0;
        phases = new List<Dictionary<string, string>>();
        phasesNoDuplicate = new List<Dictionary<string, string>>();
        SessionHash = RandomString(20);
        // The curve range is the range of this session's phases: a new run does not start from the last one's.
        minHeartRate = 0;
        maxHeartRate = 0;
        MaxIntensity = 0;
        foreach (var row in rows)
        {
            var phase = new Dictionary<string, string>
            {
                ["intensity"] = row.GetValueOrDefault("intensity") ?? "",
                ["duration"] = row.GetValueOrDefault("duration") ?? "",
                ["order"] = row.GetValueOrDefault("phase_order") ?? "",
                ["heart_rate_max"] = row.GetValueOrDefault("heart_rate_max") ?? "",
                ["heart_rate_min"] = row.GetValueOrDefault("heart_rate_min") ?? "",
                ["effort_min"] = row.GetValueOrDefault("effort_min") ?? "",
                ["effort_max"] = row.GetValueOrDefault("effort_max") ?? "",
            };
            totalExerciseDuration += Int(phase, "duration");
            int min = Int(phase, "heart_rate_min"), max = Int(phase, "heart_rate_max");
            if (minHeartRate == 0 || minHeartRate > min) minHeartRate = min;
            if (maxHeartRate == 0 || maxHeartRate < max) maxHeartRate = max;
            phases.Add(phase);
            if (!phasesNoDuplicate.Exists(p => p["intensity"] == phase["intensity"])) phasesNoDuplicate.Add(phase);
            MaxIntensity = Math.Max(MaxIntensity, Int(phase, "intensity"));
        }
        heartRateSamples.seconds_in_range_for_intensity = new float[MaxIntensity + 1];
        minHeartRate -= minHeartRate * 5 / 100;
        maxHeartRate += maxHeartRate * 10 / 100;
        if (durationTime != null) durationTime.text = PlannedMinutes(totalExerciseDuration) + " min";

        var curveWidth = pulsationGraph != null ? RectTransform.Of(pulsationGraph.gameObject).rect.width : 0;
        spaceToDuration = totalExerciseDuration > 0 ? curveWidth / totalExerciseDuration : 0;
        poll = StartRoutine(PollOximeter());

        ClearPhaseBars();
        CurrentIntensity = 0;
        currentPhase = 0;
        phaseTime = 0;
        if (phases.Count > 0)
        {
            LayOutPhaseBars();
            EnterPhase(0);
            // The first phase runs at its own intensity: its samples are work samples when it is above 0.
            CurrentIntensity = Int(phases[0], "intensity");
            previousIntensity = CurrentIntensity;
            StartCurve(pulsationGraph, new Vector2(0, 0), HeartRateNow(), maxHeartRate, minHeartRate);
            StartCurve(saturationGraph, new Vector2(0, 500), OxygenNow(), 100, 80);
        }
        currentDateTime = Now;
        // The ring is watched while the run goes on: taken off or silent, it opens the lost-sensor panel.
        Monitor?.MonitorData();
    }

    protected override void OnDisable()
    {
        poll = null;
        level2Count = null;
        Monitor?.StopMonitoring();
    }

    private static O2Ring? Monitor => Helper.Find(O2Ring.ObjectName)?.GetComponent<O2Ring>();

    /// <summary>The alert panels are the page's siblings: their texts are found by name the first time the page shows.</summary>
    private void FindAlertTexts()
    {
        if (intensityText == null && Helper.Find(IntensityPanelName) is { } intensity)
            intensityText = ScreenKit.Deep<Text>(intensity, OximetryPanels.IntensityTextName);
        if (saturationText == null && Helper.Find(SaturationPanelName) is { } satu)
            saturationText = ScreenKit.Deep<Text>(satu, OximetryPanels.SaturationTextName);
    }

    /// <summary>Whole minutes of the planned time, one more when its seconds are above 30.</summary>
    public static int PlannedMinutes(float totalSeconds)
    {
        int seconds = (int)totalSeconds;
        return seconds / 60 + (seconds % 60 > 30 ? 1 : 0);
    }

    /// <summary>The run clock: whole minutes and seconds of the elapsed time.</summary>
    public static string Clock(float elapsedSeconds)
    {
        int seconds = (int)elapsedSeconds;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 60, seconds % 60);
    }

    private static int Int(Dictionary<string, string> phase, string key) =>
        int.TryParse(phase.GetValueOrDefault(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static short Short(Dictionary<string, string> phase, string key) =>
        short.TryParse(phase.GetValueOrDefault(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : (short)0;

    private void EnterPhase(int index)
    {
        var phase = phases[index];
        currentFinishTimePhase = Int(phase, "duration");
        currentPhase_MaxHeartRate = Int(phase, "heart_rate_max");
        currentPhase_MinHeartRate = Int(phase, "heart_rate_min");
        currentPhaseMinEffort = Int(phase, "effort_min");
        currentPhaseMaxEffort = Int(phase, "effort_max");
    }

    private int HeartRateNow() => Device?.HeartRate ?? 0;
    private int OxygenNow() => Device?.OxygenLevel ?? 0;

    private void StartCurve(GraphManager? curve, Vector2 position, int startValue, float max, float min)
    {
        if (curve == null) return;
        RectTransform.Of(curve.gameObject).anchoredPosition = position;
        curve.init(new Vector2(0, startValue), totalExerciseDuration, max, min);
        curve.draw = true;
        curve.Play();
    }

    private void ZeroHorizontalOffsets()
    {
        if (movingPanel == null) return;
        movingPanel.offsetMin = new Vector2(0, movingPanel.offsetMin.Y);
        movingPanel.offsetMax = new Vector2(0, movingPanel.offsetMax.Y);
    }

    private void ClearPhaseBars()
    {
        // The bars of an earlier run go: a restarted run lays out its own.
        foreach (var bar in phaseBars) EngineObject.Destroy(bar);
        phaseBars.Clear();
    }

    private void LayOutPhaseBars()
    {
        if (LevelImage == null || transform.childCount == 0 || transform.GetChild(0).childCount == 0) return;
        var parent = transform.GetChild(0).GetChild(0);
        float x = 42;
        foreach (var phase in phases)
        {
            var bar = EngineObject.Instantiate(LevelImage, parent);
            bar.name = "Phase" + phase["order"];
            bar.SetActive(true);
            var rt = RectTransform.Of(bar);
            float width = spaceToDuration * Int(phase, "duration") - 24;
            rt.sizeDelta = new Vector2(width, 50);
            rt.anchoredPosition = Vector2.Zero;
            bar.transform.localPosition = new Vector3(x - 960, GetPhaseYPositionBasedOnItsIntensity(Int(phase, "intensity")), 0);
            x += width + 24;
            phaseBars.Add(bar);
        }
    }

    private static ViatomDevice? FindOximeter() => OximeterLink.ConnectedOximeter();

    /// <summary>Asks the oximeter for its real-time data every half second while the page is shown.</summary>
    private IEnumerator PollOximeter()
    {
        while (true)
        {
            // A ring that left the device list is looked up again once it is back.
            if (Device != null && !OximeterLink.Connected().Contains(Device)) Device = null;
            if (Device != null)
            {
                Debug.Log("O2RINGPAGE - Reading from " + Device.Name + "~" + Device.Address);
                Device.ReadPacket();
                yield return new WaitForSecondsRealtime(0.5f);
            }
            else
            {
                Debug.Log("O2RINGPAGE - Device is null trying to assign it ");
                Device = FindOximeter();
                yield return null;
            }
            yield return null;
        }
    }
}
