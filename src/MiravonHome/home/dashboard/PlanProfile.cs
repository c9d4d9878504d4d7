/*
 * Shows or hides the plan detail in answer to dashboard messages: ClickedPlanBtn rebuilds it for
 * one plan, while ClickedBtn hides and empties it on a section change. The created rows are kept
 * in entries, so Clean can destroy them before the next plan is filled in.
 */
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>The detail of the chosen saved plan: its name, minutes and exercises in order.</summary>
public class PlanProfile : Component
{
    public const string EntryTemplate = "PlanEntry";

    public List<GameObject> entries = new();
    public RectTransform? content;

    public void ClickedPlanBtn(string plan_id)
    {
        Clean();
        foreach (var child in transform.Children) child.gameObject.SetActive(true);
        Fill(plan_id);
    }

    public void ClickedBtn(string code)
    {
        foreach (var child in transform.Children) child.gameObject.SetActive(false);
        Clean();
    }

    private void Clean()
    {
        foreach (var e in entries) Destroy(e);
        entries.Clear();
    }

    public void Fill(string plan_id)
    {
        var plan = DB.Instance.Get("plans", new[] { "id", "name", "duration" }, new Dictionary<string, string> { ["id"] = plan_id }).FirstOrDefault();
        // A plan that is not stored blanks the name and the minutes, so no text of the previously
        // shown plan stays.
        if (transform.Find("NameText")?.gameObject.GetComponent<Text>() is { } name) name.text = plan?.GetValueOrDefault("name") ?? "";
        if (transform.Find("DurationText")?.gameObject.GetComponent<Text>() is { } minutes)
            minutes.text = plan == null ? "" : StoreDates.Text(DashboardStore.ListedMinutes(plan.GetValueOrDefault("duration"))) + " " + I18nMgr.instance._("MIN");
        if (content == null) return;
        var rows = DB.Instance.Get("plans_seq", new[] { "plan_id", "code", "sorting" }, new Dictionary<string, string> { ["plan_id"] = plan_id })
            .OrderBy(r => StoreDates.Int(r.GetValueOrDefault("sorting")));
        foreach (var row in rows)
        {
            var go = Runtime.Current.Templates.Instantiate(EntryTemplate, content.transform, false);
            go.SetActive(true);
            if (go.transform.Find("Text")?.gameObject.GetComponent<Text>() is { } t) t.text = I18nMgr.instance._(row.GetValueOrDefault("code") ?? "");
            // Recorded so that Clean destroys it later; an unrecorded row would stay under the
            // next plan.
            entries.Add(go);
        }
    }
}
