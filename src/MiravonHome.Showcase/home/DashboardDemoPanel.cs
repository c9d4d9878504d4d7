/*
 * Opens a dashboard section by pressing the dashboard's own buttons, found by object name.
 * AttachIfAsked puts the component on a new object, and Start runs the Open routine, which waits
 * for patients, has Record fill the local tables if needed, then clicks. The order matters: rows
 * are recorded before the section opens, and a tab or label inside it is pressed only afterwards.
 */
using System.Globalization;
using MiravonHome.Home;
using Platform.Ui;

namespace MiravonHome.Showcase.Home;

/// <summary>
/// A development option that opens the dashboard on a section (<c>--scene Dashboard --panel evaluations</c>), once the
/// patient list has come in. "evaluations" and "results" first record a few sessions of the listed patients on this
/// tablet when none are recorded, so that the section has something to show.
/// </summary>
public class DashboardDemoPanel : Component
{
    public static readonly string[] Panels = { "exercises", "evaluations", "results", "settings", "label" };
    public string panel = "";

    public static void AttachIfAsked(string? panel)
    {
        if (string.IsNullOrEmpty(panel)) return;
        new GameObject("DashboardDemoPanel").AddComponent<DashboardDemoPanel>().panel = panel;
    }

    protected override void Start() => StartRoutine(Open());

    private System.Collections.IEnumerator Open()
    {
        float until = Time.unscaledTime + 10;
        // Goes on after ten unscaled seconds even with no patients; a missing BusyOverlay counts
        // as not busy.
        yield return new WaitUntil(() => Time.unscaledTime > until
                                         || (DB.Instance.Get("patients", new[] { "id" }).Count > 0 && Helper.Find("BusyOverlay")?.activeSelf != true));
        if (panel is "evaluations" or "results") Record();
        // "results" and unlisted names also go through EvaluationsBtn; "results" then needs its
        // tab clicked below.
        string button = panel switch { "exercises" => "ExercisesBtn", "settings" or "label" => "SettingsBtn", _ => "EvaluationsBtn" };
        Helper.Find(button)?.GetComponent<Button>()?.onClick.Invoke();
        // Two frames pass between opening the section and looking up the controls inside it.
        yield return null;
        yield return null;
        if (panel == "results") Helper.Find("ResultsTab")?.GetComponent<TabButton>()?.OnPointerClick(new PointerEventData());
        if (panel == "label") Helper.Find("LabelButton")?.GetComponent<Button>()?.onClick.Invoke();
    }

    private static void Record()
    {
        var db = DB.Instance;
        // A single existing row stops the recording, so repeated runs add no duplicates.
        if (db.Get("patient_stats", new[] { "uid" }).Count > 0) return;
        var patients = db.Get("patients", new[] { "id" }).Select(p => p["id"]).Take(3).ToList();
        var today = AppClock.Now.Date;
        string[] codes = { "KNEE_EXTENSION_SIT", "HIP_ABDUCTION_HOLD", "BALANCE_SINGLE_LEG" };
        int n = 0;
        foreach (var id in patients)
        {
            for (int day = 0; day < 3; day++)
            {
                n++;
                // n counts on across patients, varying the values: the first patient's n of 1, 2,
                // 3 gives 1, 2 and 5 days ago, the second's 4, 5, 6 gives 0, 3 and 4.
                var date = today.AddDays(-day * 2 - n % 2).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
                db.Insert("patient_stats", new Dictionary<string, string>
                {
                    ["uid"] = id, ["duration"] = (900 + 120 * n).ToString(CultureInfo.InvariantCulture), ["date"] = date,
                    ["score"] = (62 + 7 * (n % 5)).ToString(CultureInfo.InvariantCulture), ["xp"] = "40",
                }, false);
            }
            // Here n is 3, 6 or 9, so the second patient gets two exercises on the left, the
            // others three, the third being "both".
            for (int set = 0; set < 3; set++)
                foreach (var (code, k) in codes.Select((c, k) => (c, k)).Take(2 + n % 2))
                    db.Insert("patients_results", new Dictionary<string, string>
                    {
                        ["uid"] = id, ["session_id"] = "demo", ["exercise_name"] = code, ["side"] = k == 2 ? "both" : n % 2 == 0 ? "left" : "right",
                        ["score"] = (55 + 9 * ((n + k + set) % 5)).ToString(CultureInfo.InvariantCulture), ["currSet"] = set.ToString(CultureInfo.InvariantCulture),
                        ["max"] = "90", ["actGroup"] = "1",
                    }, false);
        }
    }
}
