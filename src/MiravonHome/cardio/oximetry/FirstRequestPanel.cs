using System.Collections;
using System.Globalization;
using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>
/// The first panel of an oximetry session. When the panel is first activated it settles the session due today
/// (<see cref="User.currPlan"/>) and writes the intensity of each of its phases, ranked by the phases' heart-rate
/// percentages, into "O2ring_phases". Each time it is shown it connects the registered oximeter, reads it until the
/// ring is worn and reports both a pulse and a saturation, shows them, and only then lets the patient go on.
/// </summary>
public class FirstRequestPanel : Component
{
    public const string ObjectName = "FirstRequestPanel";

    public Graphic? loaderBPMImage;
    public Graphic? loaderSatuImage;
    public Text? BPMText;
    public Text? SatuText;
    public Text? skipText;
    public Button? skipButton;
    public VideoPlayer? videoPlayerCheckMe;
    public VideoPlayer? videoPlayerRing;
    public bool isChecking;
    public bool notToAdd;
    public string ViatomID = "";
    public ViatomDevice? Device;

    private static Dictionary<string, string> By(params (string column, string value)[] pairs) =>
        pairs.ToDictionary(p => p.column, p => p.value);

    protected override void Awake() => PlanPhasesIntensities();

    /// <summary>Chooses today's session of the patient's current sequence and writes its phases' intensities.</summary>
    public void PlanPhasesIntensities()
    {
        var db = DB.Instance;
        var sequences = db.Get("sequences", new[] { "patient_id", "sequence_id", "date_from", "date_to", "session_done", "last_session_date" },
            By(("patient_id", User.id)));
        var today = SessionClock.Now().Date;
        string plan = "";
        foreach (var row in sequences)
        {
            try
            {
                if (!(StoreDates.Parse(row["date_from"]).Date <= today && today <= StoreDates.Parse(row["date_to"]).Date)) continue;
                int n = SessionNumberText.SessionNumber();
                // The done count of the current sequence itself, as the session runner counts it when it builds
                // the session: the page must read the phases of the session the runner runs.
                int done = 0;
                if (row["last_session_date"].Length > 0)
                {
                    done = StoreDates.Int(row["session_done"]);
                    if (StoreDates.IsToday(row["last_session_date"])) done -= 1;
                }
                plan = row["sequence_id"] + Math.Max(n - 1, done).ToString(CultureInfo.InvariantCulture);
                User.currPlan = plan;
            }
            catch (FormatException e)
            {
                Debug.LogError("Sequence " + row["sequence_id"] + " skipped, its dates or counts do not read: " + e.Message);
            }
        }

        var rows = db.Get("O2ring_phases", new[] { "code", "phase_order", "heart_rate_min_perc", "heart_rate_max_perc" },
            By(("patient_id", User.id), ("sessionID", plan)), "phase_order");
        var ranges = new List<ExercisePhase>();
        var rowRanges = new List<(string code, int max, int min)>();
        foreach (var row in rows)
        {
            if (!int.TryParse(row["heart_rate_max_perc"], NumberStyles.Integer, CultureInfo.InvariantCulture, out int max) ||
                !int.TryParse(row["heart_rate_min_perc"], NumberStyles.Integer, CultureInfo.InvariantCulture, out int min))
            {
                Debug.LogError("Phase " + row["code"] + " of " + plan + " skipped, its heart-rate percentages do not read");
                continue;
            }
            rowRanges.Add((row["code"], max, min));
            notToAdd = ranges.Any(p => p.heartRateMaxPerc == max && p.heartRateMinPerc == min);
            if (!notToAdd) ranges.Add(new ExercisePhase(max, min));
        }
        RankIntensities(ranges);
        foreach (var (code, max, min) in rowRanges)
            foreach (var phase in ranges.Where(p => p.heartRateMaxPerc == max && p.heartRateMinPerc == min))
                db.UpdateSet("O2ring_phases", By(("intensity", phase.intensity.ToString(CultureInfo.InvariantCulture))),
                    By(("patient_id", User.id), ("sessionID", User.currPlan ?? ""), ("code", code)));
    }

    /// <summary>Each range's intensity is the number of distinct ranges with a lower maximum: 0 for the lowest,
    /// -1 on every range when all share one maximum.</summary>
    public static void RankIntensities(IReadOnlyList<ExercisePhase> ranges)
    {
        foreach (var p in ranges)
            foreach (var q in ranges)
            {
                if (q.heartRateMaxPerc == p.heartRateMaxPerc) continue;
                if (q.heartRateMaxPerc < p.heartRateMaxPerc) p.intensity = p.intensity == -1 ? 1 : p.intensity + 1;
                else if (p.intensity < 1) p.intensity = 0;
            }
    }

    protected override void OnEnable()
    {
        StartRoutine(OximeterLink.Connect(this, id => ViatomID = id));
        var oximeter = OximeterLink.Registered();
        string kit = oximeter?.GetValueOrDefault("sensor_kit") ?? "";
        Debug.Log("Sensor type is " + kit);
        string lower = kit.ToLowerInvariant();
        if (lower.Contains("vp-r")) ShowInstructions(videoPlayerRing, videoPlayerCheckMe);
        else if (lower.Contains("vp-c")) ShowInstructions(videoPlayerCheckMe, videoPlayerRing);
        else ShowInstructions(videoPlayerRing, videoPlayerCheckMe);

        if (skipButton != null) skipButton.interactable = false;
        // Shown again after a restart, it reads the ring afresh: no value of the last check stands meanwhile.
        ShowReading(BPMText, loaderBPMImage, 0);
        ShowReading(SatuText, loaderSatuImage, 0);
        if (loaderBPMImage != null) StartRoutine(OximetryArt.Spin(loaderBPMImage));
        if (loaderSatuImage != null) StartRoutine(OximetryArt.Spin(loaderSatuImage));
        skipText?.gameObject.SetActive(false);
        ScreenKit.Deep(gameObject, "FadeOut")?.SetActive(true);
        StartRoutine(CheckPackets());
    }

    protected override void OnDisable() => isChecking = false;

    private static void ShowInstructions(VideoPlayer? shown, VideoPlayer? hidden)
    {
        hidden?.gameObject.SetActive(false);
        if (shown == null) return;
        shown.gameObject.SetActive(true);
        // Without a packaged clip the player has nothing to play and its still picture stays.
        if (shown.url.Length > 0 && !shown.isPlaying) shown.Play();
    }

    private IEnumerator CheckPackets()
    {
        while (Device == null)
        {
            Device = OximeterLink.ConnectedOximeter();
            yield return null;
        }
        yield return new WaitForSecondsRealtime(2);
        StartRoutine(Read());
        while (!Device.IsWorn)
        {
            Debug.Log("Device is not worn yet.");
            yield return null;
        }
        Debug.Log("O2Ring pulse rate is " + Device.HeartRate);
        isChecking = true;
        while (isChecking)
        {
            if (Device == null || !OximeterLink.Connected().Contains(Device)) Reconnect();
            // A ring that has dropped out reads nothing until it is back: its last values are no longer the patient's.
            bool connected = Device != null && OximeterLink.Connected().Contains(Device);
            int pulse = connected ? Device!.HeartRate : 0, saturation = connected ? Device!.OxygenLevel : 0;
            ShowReading(BPMText, loaderBPMImage, pulse);
            ShowReading(SatuText, loaderSatuImage, saturation);
            bool both = pulse > 0 && saturation > 0;
            skipText?.gameObject.SetActive(both);
            if (skipButton != null) skipButton.interactable = both;
            yield return null;
        }
    }

    private Routine? reconnecting;

    /// <summary>The oximeter dropped out while shown: the connected one takes its place, and the registered one is
    /// connected again when none is.</summary>
    private void Reconnect()
    {
        Device = OximeterLink.ConnectedOximeter();
        if (Device != null || reconnecting is { IsDone: false }) return;
        reconnecting = StartRoutine(OximeterLink.Connect(this, id => ViatomID = id));
    }

    private static void ShowReading(Text? text, Graphic? loader, int value)
    {
        // The loader takes the value's place: a value of 0 is no reading, and an old value must not stand beside it.
        if (text != null) text.text = value > 0 ? value.ToString(CultureInfo.InvariantCulture) : "";
        loader?.gameObject.SetActive(value <= 0);
    }

    private IEnumerator Read()
    {
        while (true)
        {
            if (Device != null)
            {
                Debug.Log("Reading from " + Device.Name + "~" + Device.Address);
                Device.ReadPacket();
                yield return new WaitForSecondsRealtime(0.5f);
            }
            yield return null;
        }
    }
}
