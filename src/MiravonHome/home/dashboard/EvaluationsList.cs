using System.Globalization;
using MiravonHome.Results;
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// The evaluations section: what this tablet recorded for the clinic's patients, read again each time the section
/// opens. The sessions page lists every session run here (patient, day, minutes, score), newest first; the exercise
/// results page lists each patient's exercises by side with the number of sets and their mean score.
/// Patients not in the clinic's list (not stored by the patient list) are left out.
/// </summary>
public class EvaluationsList : Component
{
    public const string SessionTemplate = "EvalSessionRow", ResultTemplate = "EvalResultRow";

    public RectTransform? sessionsContent, resultsContent;
    public GameObject? noSessions, noResults;
    public TabGroup? tabs;
    public readonly List<GameObject> rows = new();

    public sealed record Session(string patient, DateTime day, int minutes, int score);
    public sealed record ExerciseResult(string patient, string code, string side, int sets, int mean);

    protected override void OnEnable() => Fill();

    protected override void Update()
    {
        // The first tab opens unless the tab memory chose one when the tabs started.
        if (tabs is { selectedTab: null, tabButtons.Count: > 0 } t) t.OnTabSelected(t.tabButtons[0]);
    }

    public void ClickedBtn(string code)
    {
        if (code == "evaluations") Fill();
    }

    private static Dictionary<string, string> Patients(DB db)
    {
        var names = new Dictionary<string, string>();
        foreach (var p in db.Get("patients", new[] { "id", "name", "lastname" }))
            if (p.GetValueOrDefault("id") is { Length: > 0 } id)
                names[id] = ((p.GetValueOrDefault("name") ?? "") + " " + (p.GetValueOrDefault("lastname") ?? "")).Trim();
        return names;
    }

    /// <summary>The sessions run here for the clinic's patients, newest day first (the later stored first within a day).</summary>
    public static List<Session> Sessions(DB db)
    {
        var names = Patients(db);
        var list = new List<(Session s, int order)>();
        int n = 0;
        foreach (var r in db.Get(StatRow.Table, new[] { "uid", "duration", "date", "score" }))
        {
            n++;
            if (!names.TryGetValue(r.GetValueOrDefault("uid") ?? "", out var name)) continue;
            var parsed = StatRow.Parse(new[] { r });
            if (parsed.Count == 0) continue;
            var row = parsed[0];
            list.Add((new Session(name, row.date, (int)Math.Round(row.duration / 60, MidpointRounding.AwayFromZero),
                (int)Math.Round(Math.Clamp(row.score, 0, 100), MidpointRounding.AwayFromZero)), n));
        }
        return list.OrderByDescending(x => x.s.day).ThenByDescending(x => x.order).Select(x => x.s).ToList();
    }

    /// <summary>Each patient's exercises by side: sets recorded and their mean score, by patient name then best mean.</summary>
    public static List<ExerciseResult> Results(DB db)
    {
        var names = Patients(db);
        var groups = new Dictionary<(string uid, string code, string side), List<float>>();
        var order = new List<(string uid, string code, string side)>();
        foreach (var r in db.Get("patients_results", new[] { "uid", "exercise_name", "score", "side" }))
        {
            var uid = r.GetValueOrDefault("uid") ?? "";
            if (!names.ContainsKey(uid)) continue;
            if (!float.TryParse(r.GetValueOrDefault("score"), NumberStyles.Float, CultureInfo.InvariantCulture, out var score) || !float.IsFinite(score)) continue;
            var key = (uid, r.GetValueOrDefault("exercise_name") ?? "", r.GetValueOrDefault("side") ?? "");
            if (!groups.TryGetValue(key, out var scores)) { groups[key] = scores = new List<float>(); order.Add(key); }
            scores.Add(score);
        }
        return order.Select(k => new ExerciseResult(names[k.uid], k.code, k.side, groups[k].Count,
                (int)Math.Round(groups[k].Average(), MidpointRounding.AwayFromZero)))
            .OrderBy(e => e.patient, StringComparer.CurrentCultureIgnoreCase).ThenByDescending(e => e.mean).ToList();
    }

    public void Fill()
    {
        foreach (var r in rows) Destroy(r);
        rows.Clear();
        if (!DB.HasInstance) return;
        var db = DB.Instance;
        var culture = Helper.CurrentCulture();
        var sessions = Sessions(db);
        noSessions?.SetActive(sessions.Count == 0);
        if (sessionsContent != null)
            foreach (var s in sessions)
                Add(SessionTemplate, sessionsContent, s.patient, s.day.ToString("d", culture),
                    s.minutes.ToString(CultureInfo.InvariantCulture) + " " + I18nMgr.instance._("MIN"), s.score.ToString(CultureInfo.InvariantCulture));
        var results = Results(db);
        noResults?.SetActive(results.Count == 0);
        if (resultsContent != null)
            foreach (var e in results)
                Add(ResultTemplate, resultsContent, e.patient, ResultsLook.Tr(e.code, e.code), SideText(e.side),
                    e.sets.ToString(CultureInfo.InvariantCulture), e.mean.ToString(CultureInfo.InvariantCulture));
    }

    public static string SideText(string side) => side switch
    {
        "left" => I18nMgr.instance._("LEFT"),
        "right" => I18nMgr.instance._("RIGHT"),
        "both" => I18nMgr.instance._("BOTH"),
        _ => "",
    };

    private void Add(string template, RectTransform content, params string[] cells)
    {
        var go = Runtime.Current.Templates.Instantiate(template, content.transform, false);
        go.SetActive(true);
        for (int i = 0; i < cells.Length; i++)
            if (go.transform.Find("Cell" + i)?.gameObject.GetComponent<Text>() is { } t) t.text = cells[i];
        rows.Add(go);
    }
}
