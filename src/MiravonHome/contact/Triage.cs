using System.Numerics;
using System.Text;
using Platform.Ui;

namespace MiravonHome.Contact;

/// <summary>
/// The symptom triage panel. During an oximetry run it is the child "PanelTriageDuringExer" of "O2RingExercise",
/// shown when the patient leaves the run early; while it is shown the run counts as paused. The patient answers it
/// and the triage notification is queued for the clinician; then the panel closes (inside an end panel) or the
/// patient goes back home. This panel offers no symptom list of its own: with no rows only the "no symptoms" answer
/// can be given, and the notification lists no symptom.
/// </summary>
public class Triage : Component
{
    public const string DuringExerciseName = "PanelTriageDuringExer";
    public const string TypePrefix = "triage_warning_";

    /// <summary>The moment of the triage: "before" or "after" the session.</summary>
    public string suffix = "after";
    /// <summary>The last notification body sent.</summary>
    public string jsonToSend = "";
    /// <summary>An overlay that darkens the screen before going home, when set.</summary>
    public Image? fadeInImg;
    public Button? SyptomsButton;
    public Button? NoSyptomsButton;
    /// <summary>The symptom codes of the rows and whether each is ticked, in row order.</summary>
    public readonly List<(string code, Toggle toggle)> Symptoms = new();

    public static string NotificationAddress => Helper.ActualUrl(Helper.UserPrefix() + "/accept_notification");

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

    protected override void Update()
    {
        bool any = Symptoms.Any(s => s.toggle.isOn);
        if (SyptomsButton != null)
        {
            SyptomsButton.interactable = any;
            // With no symptom to tick the button could never be used.
            bool offered = Symptoms.Count > 0;
            if (SyptomsButton.gameObject.activeSelf != offered)
            {
                SyptomsButton.gameObject.SetActive(offered);
                if (NoSyptomsButton?.GetComponent<RectTransform>() is { } answer)
                    answer.anchoredPosition = answer.anchoredPosition with { X = offered ? -280 : 0 };
            }
        }
        if (NoSyptomsButton != null) NoSyptomsButton.interactable = !any;
    }

    /// <summary>
    /// The session the triage belongs to: the exercise session's notification id in the exercise interface, else the
    /// identifier of the oximetry run shown, else a fresh random one.
    /// </summary>
    public static string SessionNotificationHash()
    {
        if (Helper.Find("Zuvo")?.activeSelf == true) return PatientSession.session_notification_hash ?? "";
        var page = Helper.Find("O2RingExercise");
        if (page != null && page.activeInHierarchy)
        {
            var source = page.GetComponents<Component>().OfType<ISessionNotificationHash>().FirstOrDefault();
            if (source != null) return source.SessionHash;
        }
        return SaveSession.RandomString(20);
    }

    public string Body()
    {
        var sb = new StringBuilder("{\"notification_type\":");
        ResultBody.Quoted(sb, TypePrefix + suffix + "_session");
        sb.Append(",\"session_notification_hash\":");
        ResultBody.Quoted(sb, SessionNotificationHash());
        sb.Append(",\"notification_symptoms\":[");
        for (int i = 0; i < Symptoms.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"code\":");
            ResultBody.Quoted(sb, Symptoms[i].code);
            sb.Append(",\"value\":").Append(Symptoms[i].toggle.isOn ? "true" : "false").Append('}');
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>Queues the notification for the clinician, then closes the panel or goes home.</summary>
    public void SendNotification()
    {
        jsonToSend = Body();
        BufferedRequestsMgr.Add(NotificationAddress, jsonToSend, null);
        var parent = transform.parent;
        if (parent?.parent?.gameObject.name == "EndPanel") parent.gameObject.SetActive(false);
        else BackToHomepage();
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
    /// The run's triage panel under <paramref name="o2RingExercise"/>: a full-screen card with the question and the
    /// two answers, inactive until <see cref="ShowDuringExercise"/>.
    /// </summary>
    public static Triage BuildDuringExercise(GameObject o2RingExercise)
    {
        var panel = ExerciseScreens.ScreenKit.Overlay(o2RingExercise, DuringExerciseName);
        panel.transform.localPosition = new Vector3(0, 4000, 0);
        var card = ExerciseScreens.ScreenKit.Centred(panel, "Card", Vector2.Zero, new Vector2(1200, 640));
        ExerciseScreens.ScreenKit.Card(card);
        var ink = ExerciseScreens.ScreenKit.Ink;
        ExerciseScreens.ScreenKit.Label(card, "Title", "TRIAGE_TITLE", 56, ink, TextAnchor.UpperLeft,
            new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -168), new Vector2(-64, -64));
        ExerciseScreens.ScreenKit.Label(card, "Subtitle", "TRIAGE_SUBTITLE", 32, ExerciseScreens.ScreenKit.Muted, TextAnchor.UpperLeft,
            new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -320), new Vector2(-64, -184));
        var body = ExerciseScreens.ScreenKit.Box(card, "Body", Vector2.Zero, Vector2.One, new Vector2(64, 176), new Vector2(-64, -336));
        ExerciseScreens.ScreenKit.Box(ExerciseScreens.ScreenKit.Fill(body, "Content"), "Body", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var triage = panel.AddComponent<Triage>();
        triage.SyptomsButton = ExerciseScreens.ScreenKit.Pill(card, "SyptomsButton", "SyptomsLabel", "TRIAGE_SEND", new Vector2(280, -224), new Vector2(480, 112), true);
        triage.NoSyptomsButton = ExerciseScreens.ScreenKit.Pill(card, "NoSyptomsButton", "NoSyptomsLabel", "TRIAGE_NO_SYMPTOMS", new Vector2(-280, -224), new Vector2(480, 112), true);
        triage.SyptomsButton.onClick.AddListener(triage.SendNotification);
        triage.NoSyptomsButton.onClick.AddListener(triage.SendNotification);
        panel.SetActive(false);
        return triage;
    }
}
