using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// The start gate on the home's start button. When enabled it decides whether a session with exercises is due today
/// (and tells the server when none is); every frame it lets the button be pressed only while a registered Xsens
/// (Movella) sensor is connected, and shows why not otherwise.
/// </summary>
public class EnableSensor : Component
{
    public const string NotificationPath = "home_users/accept_notification";
    public static readonly Color Disabled = new(0.46f, 0.51f, 0.68f, 1f);

    public bool sessionValid;
    public string email = "";
    public GameObject? program;
    public Text? buttonText;
    public DB? database;
    public List<string> SensorAddresses = new();
    /// <summary>Enlarges the label sizes (30 for "TRAINING", 25 for the others) for a screen read from afar.</summary>
    public float labelScale = 1f;

    protected static Dictionary<string, string> Mine() => new() { ["patient_id"] = User.id };

    protected override void OnEnable()
    {
        database = DB.Instance;
        email = User.email ?? "";
        GetComponent<StandardButton>()?.OverrideDisabledColor(Disabled);
        Decide();
        OpenPanelAfterTools();
    }

    /// <summary>Computes <see cref="sessionValid"/> from the store.</summary>
    protected virtual void Decide()
    {
        FillSensorAddresses();
        var res_seq = Sequences();
        var recorded = database!.Get("patient_session", new[] { "patient_id", "session_number", "session_date" }, Mine());
        int remote = SessionRemote(res_seq);
        if (recorded.Count > 0)
            sessionValid = res_seq.Count > 0 && HasExercises(Math.Max(remote, SessionNumberText.SessionNumber()), res_seq);
        else
            sessionValid = res_seq.Count > 0 && HasExercises(Math.Max(1, remote), res_seq);
    }

    protected void FillSensorAddresses()
    {
        SensorAddresses = database!.Get("sensor", new[] { "sensor_address" })
            .Select(r => r.GetValueOrDefault("sensor_address") ?? "").ToList();
    }

    protected List<Dictionary<string, string>> Sequences() =>
        database!.Get("sequences", new[] { "patient_id", "session_done", "last_session_date", "sequence_id", "date_from", "date_to" }, Mine());

    /// <summary>The server's view of the current session: 0 without a dated last session, else the sessions done, plus
    /// one unless the last one was today.</summary>
    public int SessionRemote(List<Dictionary<string, string>> res_seq)
    {
        if (res_seq.Count == 0) return 0;
        var last = res_seq[0].GetValueOrDefault("last_session_date");
        if (string.IsNullOrEmpty(last)) return 0;
        int done = StoreDates.Int(res_seq[0].GetValueOrDefault("session_done"));
        return StoreDates.IsToday(last) ? done : done + 1;
    }

    /// <summary>Whether the session with that 1-based number of the first sequence has exercises; tells the server when not.</summary>
    public virtual bool HasExercises(int sessionNumber, List<Dictionary<string, string>> res_seq)
    {
        var sessionId = (res_seq[0].GetValueOrDefault("sequence_id") ?? "") + StoreDates.Text(sessionNumber - 1);
        return HasExercisesOf(sessionId, res_seq);
    }

    protected bool HasExercisesOf(string sessionId, List<Dictionary<string, string>> res_seq)
    {
        var rows = database!.Get("exercises", new[] { "sequence_id", "session_id" }, new Dictionary<string, string> { ["session_id"] = sessionId });
        // Every enabling may tell the server again: the guard must not take the repeat for a duplicate.
        BufferClass.buffer.Clear();
        if (rows.Count == 0) SendNotification(res_seq);
        return rows.Count > 0;
    }

    private void SendNotification(List<Dictionary<string, string>> res_seq)
    {
        int done = StoreDates.Int(res_seq[0].GetValueOrDefault("session_done"));
        var body = SignInProtocol.Body(("patient_id", User.id), ("notification_type", done <= 0 ? "no_first_session" : "no_today_session"));
        StartRoutine(new Post(User.email ?? "").do_call(Helper.ActualUrl(NotificationPath), body, OnResponse, this, -1));
    }

    public void OnResponse(Response response) =>
        Debug.Log("Notification answer " + response.code + ": " + response.text);

    /// <summary>Back from the tools page of a session: the program (or the results, after a repeat) is open on arrival.</summary>
    private void OpenPanelAfterTools()
    {
        var config = Helper.Find(Config.ObjectName)?.GetComponent<Config>();
        if (config == null || !config.openProgram) return;
        bool results = config.bonusExercise;
        var panel = results ? Helper.Find("Results") : program;
        if (panel != null)
        {
            var zoom = panel.GetComponent<ZoomInOut>();
            if (zoom != null) zoom.ZoomDuration = zoom.FadeDuration = 0;
            panel.SetActive(true);
            if (zoom != null)
            {
                zoom.ZoomDuration = 0.3f;
                zoom.FadeDuration = 0.5f;
            }
        }
        config.openProgram = false;
        if (results) config.bonusExercise = false;
    }

    protected override void Update()
    {
        var button = GetComponent<Button>();
        // A session started before the refresh has stored the catalogue would be built without its exercises.
        if (DownloadManager.is_running || Helper.Find("UpdateAssets")?.GetComponent<AssetsUpdater>() is { DownloadState: 1 })
        {
            if (button != null) button.interactable = false;
            return;
        }
        bool home = email.Length > 0;
        var devices = BLEListener.Instance?.DeviceManager?.ConnectedDevices;
        if (devices != null && devices.Count > 0)
        {
            if (!home) return;
            // The dimmed start mark comes back once a device is there.
            if (buttonText != null && transform.Find("SideImg")?.gameObject.GetComponent<Image>() is { } mark && mark.color.a < 1)
                mark.color = Color.white;
            if (sessionValid)
            {
                if (button != null) button.interactable = CheckConnectedDevice();
                WaitingIndicator()?.SetActive(false);
                Label("TRAINING", 30);
            }
            else
            {
                if (button != null) button.interactable = false;
                if (AssetsDownloader.IsDownloading) return;
                WaitingIndicator()?.SetActive(false);
                Label("NO_EXE", 25);
            }
            return;
        }
        if (button != null) button.interactable = false;
        if (buttonText != null && transform.Find("SideImg")?.gameObject.GetComponent<Image>() is { } side)
            side.color = new Color(1, 1, 1, 0.4f);
        if (home) Label("SENSOR_CONNECTING", 25);
    }

    private void Label(string key, float size)
    {
        if (buttonText == null) return;
        buttonText.text = I18nMgr.instance._(key).ToUpper(Helper.CurrentCulture());
        buttonText.fontSize = size * labelScale;
    }

    private GameObject? WaitingIndicator()
    {
        if (transform.childCount == 0) return null;
        var first = transform.GetChild(0);
        return first.childCount > 3 ? first.GetChild(3).gameObject : null;
    }

    /// <summary>A registered sensor connected whose name tells an Xsens (Movella) sensor; a strap or oximeter doesn't count.</summary>
    public bool CheckConnectedDevice()
    {
        var devices = BLEListener.Instance?.DeviceManager?.ConnectedDevices;
        if (devices == null) return false;
        foreach (var address in SensorAddresses)
        {
            var device = devices.FirstOrDefault(d => d.Address == address);
            if (device == null) continue;
            var name = (device.Name ?? "").ToLowerInvariant();
            if (name.Contains("xsens") || name.Contains("movella")) return true;
        }
        return false;
    }
}
