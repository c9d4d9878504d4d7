using System.Numerics;
using System.Text;
using Platform.Ui;

namespace MiravonHome.Contact;

/// <summary>
/// The symptom triage panel. During an oximetry run it is the child "PanelTriageDuringExer" of "O2RingExercise",
/// shown when the patient leaves the run early; while it is shown the run counts as paused. Each time the panel is
/// shown it asks the clinic for the symptoms of its moment ("before" or "after" the session) in the patient's
/// language and lists them as rows to tick, falling back on the symptoms kept from earlier answers; the patient's
/// answer goes to the clinician as a triage notification (kept in the upload queue when the clinic does not take
/// it). Then the panel closes (inside an end panel) or the patient goes back home.
/// </summary>
public class Triage : Component
{
    public const string DuringExerciseName = "PanelTriageDuringExer";
    /// <summary>The exercise scene's panel after a session, shown from the last screen of the session.</summary>
    public const string AfterSessionName = "PanelTriage";
    /// <summary>The exercise scene's panel before a session, shown over the session's first page.</summary>
    public const string BeforeSessionName = "PanelTriageInitial";
    public const string TypePrefix = "triage_warning_";
    public const string CacheTable = "triageSymptoms";
    public const string HashAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    /// <summary>The moment of the triage: "before" or "after" the session.</summary>
    public string suffix = "after";
    /// <summary>The last notification body sent.</summary>
    public string jsonToSend = "";
    /// <summary>An overlay that darkens the screen before going home, when set.</summary>
    public Image? fadeInImg;
    public Button? SyptomsButton;
    public Button? NoSyptomsButton;
    /// <summary>The rows created for the symptoms, in creation order.</summary>
    public readonly List<SymptomToggle> Symptoms = new();
    /// <summary>The last answer of the notification request, once it came.</summary>
    public Response? notificationAnswer;

    public static string NotificationAddress => Helper.ActualUrl(Helper.UserPrefix() + "/accept_notification");

    public static string SymptomsAddress(string moment) =>
        Helper.ActualUrl("link_users/symptoms/?moment=" + moment + "&locale=" + Language());

    /// <summary>The patient's language as the clinic names it: the locale before its first "-", in lower case.</summary>
    public static string Language()
    {
        var locale = Helper.CurrentLocale();
        int dash = locale.IndexOf('-');
        return (dash < 0 ? locale : locale[..dash]).ToLowerInvariant();
    }

    /// <summary>The oximetry run's triage panel, when the scene has one.</summary>
    public static GameObject? DuringExercise()
    {
        var page = Helper.Find("O2RingExercise");
        if (page == null) return null;
        foreach (var child in page.transform.Children)
            if (child.gameObject.name == DuringExerciseName) return child.gameObject;
        return null;
    }

    /// <summary>Whether the run's triage panel is shown (placed at its place and active).</summary>
    public static bool IsShownDuringExercise()
    {
        var panel = DuringExercise();
        return panel != null && panel.activeSelf && panel.transform.localPosition == Vector3.Zero;
    }

    /// <summary>Places the run's triage panel at local position (0, 0, 0) and shows it.</summary>
    public static void ShowDuringExercise()
    {
        var panel = DuringExercise();
        if (panel == null)
        {
            Debug.LogWarning("No " + DuringExerciseName + " under O2RingExercise");
            return;
        }
        panel.transform.localPosition = Vector3.Zero;
        panel.SetActive(true);
    }

    protected override void OnEnable()
    {
        suffix = Moment();
        // Each showing lists the symptoms afresh: the rows of an earlier showing go.
        ClearRows();
        notificationAnswer = null;
        StartRoutine(new Get(Helper.GetEmail()).do_call(SymptomsAddress(suffix), OnSymptoms, this));
    }

    /// <summary>"before" for a triage before the session (the initial panel, or the fatigue panel of the oximetry edition).</summary>
    public string Moment()
    {
        bool zuvo = Helper.Find("Zuvo")?.activeSelf == true;
        bool sanvorix = Helper.Find("Sanvorix")?.activeSelf == true;
        string parent = transform.parent?.gameObject.name.ToLowerInvariant() ?? "";
        if (zuvo && parent.Contains("paneltriageinitial")) return "before";
        if (sanvorix && Helper.Find("FatiguePanel")?.activeSelf == true) return "before";
        return "after";
    }

    /// <summary>The object the rows go under: "Body" of "Content" of the panel's "Body".</summary>
    public Transform? List() => transform.Find("Body")?.Find("Content")?.Find("Body")
        ?? ExerciseScreens.ScreenKit.Deep(gameObject, "Content")?.transform.Find("Body");

    // Body text is never drawn under 28 px: a symptom is read from two metres.
    private int RowSize() => transform.parent?.gameObject.name == "PanelTriage" ? 35 : 28;

    public void OnSymptoms(Response answer)
    {
        var list = List();
        if (list == null)
        {
            Debug.LogWarning("The triage panel has no list for its symptoms");
            return;
        }
        int size = RowSize();
        var read = answer.code == 200 ? Read(answer.text) : null;
        if (read != null)
        {
            foreach (var s in read)
            {
                Add(list, s.code ?? "", s.translation ?? "", size);
                Cache(suffix, s.code ?? "", s.translation ?? "");
            }
            SetTopMargin(105);
        }
        else
        {
            foreach (var row in DB.Instance.Get(CacheTable, new[] { "symptom", "code" }, new Dictionary<string, string> { ["moment"] = suffix }))
                Add(list, row["code"], row["symptom"], size);
            SetTopMargin(125);
        }
    }

    private static SymptomsTranslationJSON[]? Read(string text)
    {
        try
        {
            var found = JsonHelper.FromJson<TriageSymptomsJSON>(text);
            return found.FirstOrDefault()?.symptoms?.Where(s => s != null).ToArray() ?? Array.Empty<SymptomsTranslationJSON>();
        }
        catch (System.Text.Json.JsonException e)
        {
            Debug.LogError("The symptom list could not be read: " + e.Message);
            return null;
        }
    }

    private void Add(Transform list, string code, string text, int size) =>
        Symptoms.Add(SymptomToggle.Create(list, list.childCount, text, code, size));

    private static void Cache(string moment, string code, string text)
    {
        var row = new Dictionary<string, string> { ["moment"] = moment, ["code"] = code, ["symptom"] = text };
        if (DB.Instance.Get(CacheTable, new[] { "code" }, row).Count == 0) DB.Instance.Insert(CacheTable, row, false);
    }

    private void SetTopMargin(int top)
    {
        var layout = gameObject.GetComponentInChildren<VerticalLayoutGroup>(true);
        if (layout != null) layout.padding.top = top;
    }

    private void ClearRows()
    {
        foreach (var s in Symptoms)
            if (s.Row != null) DestroyImmediate(s.Row);
        Symptoms.Clear();
    }

    /// <summary>A row "example_code" at size 35, for trying the panel's look.</summary>
    public void AddExampleRow()
    {
        var list = List();
        if (list != null) Add(list, "example_code", "example_code", 35);
    }

    public GameObject? RowAt(int index) => List() is { } list && index < list.childCount ? list.GetChild(index).gameObject : null;

    public void RemoveLastRow()
    {
        if (Symptoms.Count == 0) return;
        var last = Symptoms[^1];
        if (last.Row != null) DestroyImmediate(last.Row);
        Symptoms.RemoveAt(Symptoms.Count - 1);
    }

    protected override void Update()
    {
        bool any = Symptoms.Any(s => s.IsOn);
        if (SyptomsButton != null)
        {
            SyptomsButton.interactable = any;
            var images = SyptomsButton.transform.childCount > 0 ? SyptomsButton.transform.GetChild(0) : null;
            if (images != null)
                foreach (var g in images.gameObject.GetComponentsInChildren<Graphic>(true))
                    g.color = g.color with { a = any ? 1f : 0.5f };
        }
        if (NoSyptomsButton != null) NoSyptomsButton.interactable = !any;
    }

    /// <summary>
    /// The session the triage belongs to: in the exercise interface the running exercise session's id (the one its
    /// results carry), else the identifier of the oximetry run shown, else a fresh random one.
    /// </summary>
    public static string SessionNotificationHash()
    {
        if (Helper.Find("Zuvo")?.activeSelf == true && !string.IsNullOrEmpty(PatientSession.session_id)) return PatientSession.session_id;
        var page = Helper.Find("O2RingExercise");
        if (page != null && page.activeInHierarchy)
        {
            var source = page.GetComponents<Component>().OfType<ISessionNotificationHash>().FirstOrDefault();
            if (source != null) return source.SessionHash;
        }
        return RandomHash();
    }

    public static string RandomHash()
    {
        var chars = new char[20];
        for (int i = 0; i < chars.Length; i++) chars[i] = HashAlphabet[System.Security.Cryptography.RandomNumberGenerator.GetInt32(HashAlphabet.Length)];
        return new string(chars);
    }

    public string Body()
    {
        var sb = new StringBuilder("{\"notification_type\":");
        ResultBody.Quoted(sb, TypePrefix + suffix + "_session");
        sb.Append(",\"session_notification_hash\":");
        ResultBody.Quoted(sb, SessionNotificationHash());
        sb.Append(",\"notification_symptoms\":[");
        var list = List();
        int rows = list?.childCount ?? 0;
        bool first = true;
        for (int i = 0; i < rows; i++)
        {
            // A row that no symptom created carries no code: it says nothing to the clinician.
            if (i >= Symptoms.Count) break;
            var toggle = list!.GetChild(i).gameObject.GetComponent<Toggle>();
            if (!first) sb.Append(',');
            first = false;
            sb.Append("{\"code\":");
            ResultBody.Quoted(sb, Symptoms[i].Code);
            sb.Append(",\"value\":").Append(toggle?.isOn == true ? "true" : "false").Append('}');
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>Sends the notification to the clinician; then the panel closes or the patient goes home.</summary>
    public void SendNotification()
    {
        jsonToSend = Body();
        var address = NotificationAddress;
        var body = jsonToSend;
        StartRoutine(new Post(Helper.GetEmail()).do_call(address, body, answer => OnNotificationAnswer(address, body, answer), this, -1));
    }

    private void OnNotificationAnswer(string address, string body, Response answer)
    {
        // A body still in the recent-sends guard was not sent: nothing came back, and the panel stays.
        if (answer.suppressed) return;
        notificationAnswer = answer;
        if (!answer.IsSuccess)
        {
            Debug.Log("Error " + answer.code);
            BufferedRequestsMgr.Add(address, body, null);
        }
        var parent = transform.parent;
        if (ClosesInPlace()) parent!.gameObject.SetActive(false);
        else BackToHomepage();
    }

    /// <summary>
    /// Whether sending only closes the panel: inside an end panel the end page stays, and before a session the
    /// session waits under the panel and goes on once it closes (going home would stop it before its start).
    /// </summary>
    public bool ClosesInPlace()
    {
        var parent = transform.parent;
        if (parent == null) return false;
        if (parent.parent?.gameObject.name == "EndPanel") return true;
        return parent.gameObject.name.ToLowerInvariant().Contains("paneltriageinitial");
    }

    public void BackToHomepage() => StartRoutine(Return());

    private System.Collections.IEnumerator Return()
    {
        yield return new WaitForSeconds(1);
        if (fadeInImg != null)
        {
            fadeInImg.gameObject.SetActive(true);
            Color.TryParseHtml("#272C32", out var dark);
            fadeInImg.color = dark;
            while (fadeInImg.color.a < 1) yield return null;
        }
        User.currPlan = null;
        Runtime.Current.Scenes.LoadSceneAsync("Patient");
    }

    /// <summary>
    /// The run's triage panel under <paramref name="o2RingExercise"/>: a full-screen card with the question, the
    /// symptom list and the two answers, inactive until <see cref="ShowDuringExercise"/>.
    /// </summary>
    public static Triage BuildDuringExercise(GameObject o2RingExercise)
    {
        var panel = ExerciseScreens.ScreenKit.Overlay(o2RingExercise, DuringExerciseName);
        panel.transform.localPosition = new Vector3(0, 4000, 0);
        var triage = Build(panel);
        panel.SetActive(false);
        return triage;
    }

    /// <summary>
    /// The exercise scene's triage after a session: the hidden overlay "PanelTriage" on <paramref name="canvas"/>, the
    /// triage object inside it.
    /// </summary>
    public static Triage BuildAfterSession(GameObject canvas)
    {
        var holder = ExerciseScreens.ScreenKit.Overlay(canvas, AfterSessionName);
        var panel = ExerciseScreens.ScreenKit.Fill(holder, "Triage");
        var triage = Build(panel);
        var fade = ExerciseScreens.ScreenKit.Fill(holder, "FadeInImg");
        triage.fadeInImg = fade.AddComponent<Image>();
        fade.SetActive(false);
        panel.SetActive(false);
        holder.SetActive(false);
        return triage;
    }

    /// <summary>
    /// The exercise scene's triage before a session: the hidden overlay "PanelTriageInitial" on <paramref name="canvas"/>
    /// with the triage object inside it, above the session's pages.
    /// </summary>
    public static Triage BuildBeforeSession(GameObject canvas)
    {
        var holder = ExerciseScreens.ScreenKit.Overlay(canvas, BeforeSessionName);
        var panel = ExerciseScreens.ScreenKit.Fill(holder, "Triage");
        var triage = Build(panel);
        panel.SetActive(false);
        holder.SetActive(false);
        return triage;
    }

    /// <summary>
    /// Shows the triage before a session over the session's first page, for a patient's own exercise session (a
    /// clinician running it from the dashboard, or an oximetry session, which asks on its fatigue panel, skip it).
    /// </summary>
    public static bool ShowBeforeSession()
    {
        bool clinician = (User.from ?? "").StartsWith("Dashboard", StringComparison.Ordinal);
        if (clinician || Helper.Find("Zuvo")?.activeSelf != true) return false;
        var holder = Helper.Find(BeforeSessionName);
        if (holder == null || holder.transform.childCount == 0) return false;
        holder.SetActive(true);
        holder.transform.GetChild(0).gameObject.SetActive(true);
        return true;
    }

    /// <summary>
    /// The triage card on <paramref name="panel"/>: the title, the list ("Body" / "Content" / "Body", the subtitle in
    /// its top margin) and the two answers, which both send the notification.
    /// </summary>
    public static Triage Build(GameObject panel)
    {
        var card = ExerciseScreens.ScreenKit.Centred(panel, "Card", Vector2.Zero, new Vector2(1400, 900));
        ExerciseScreens.ScreenKit.Card(card);
        var ink = ExerciseScreens.ScreenKit.Ink;
        ExerciseScreens.ScreenKit.Label(card, "Title", "TRIAGE_TITLE", 56, ink, TextAnchor.UpperLeft,
            new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -168), new Vector2(-64, -64));
        ExerciseScreens.ScreenKit.Label(card, "Subtitle", "TRIAGE_SUBTITLE", 32, ExerciseScreens.ScreenKit.Muted, TextAnchor.UpperLeft,
            new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -280), new Vector2(-64, -184));
        var body = ExerciseScreens.ScreenKit.Box(panel, "Body", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-636, -274), new Vector2(636, 266));
        var list = ExerciseScreens.ScreenKit.Box(ExerciseScreens.ScreenKit.Fill(body, "Content"), "Body", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 16;
        layout.padding.top = 125;
        layout.childForceExpandHeight = false;
        layout.childControlHeight = true;
        layout.childControlWidth = true;
        var triage = panel.AddComponent<Triage>();
        triage.SyptomsButton = ExerciseScreens.ScreenKit.Pill(card, "SyptomsButton", "SyptomsLabel", "TRIAGE_SEND", new Vector2(300, -344), new Vector2(560, 112), true);
        triage.NoSyptomsButton = ExerciseScreens.ScreenKit.Pill(card, "NoSyptomsButton", "NoSyptomsLabel", "TRIAGE_NO_SYMPTOMS", new Vector2(-300, -344), new Vector2(560, 112), false);
        triage.SyptomsButton.onClick.AddListener(triage.SendNotification);
        triage.NoSyptomsButton.onClick.AddListener(triage.SendNotification);
        return triage;
    }
}
