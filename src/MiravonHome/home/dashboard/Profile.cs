/*
 * Runs the profile panel: dashboard messages show or hide its chart, day labels and plan list as a
 * group, and LoadPlans rebuilds the runnable plans from the database. The chart is shown only
 * while online, a rule that SetWidgets and Disable both apply. Rows made by LoadPlans are held in
 * entries until Clean destroys them.
 */
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>The selected patient's profile panel: the seven-day chart with its day labels, and the saved plans that
/// can be run for the patient, each with its side marker.</summary>
public class Profile : Component
{
    public const string EntryTemplate = "PlanPatientBtn";

    public List<GameObject> entries = new();
    public GameObject? scrollViewPlans, noPlansImage, graph;
    public RectTransform? contentPlans;
    public DB? database;

    protected override void OnEnable()
    {
        database = DB.Instance;
        graph ??= transform.Find("Graph")?.gameObject;
        graph?.SetActive(false);
    }

    /// <summary>
    /// Looks the labels up by name, "Day1Txt" and "WDay1Txt" up to 8, and skips those that are
    /// absent, so a layout with fewer labels works as well.
    /// </summary>
    private IEnumerable<GameObject> Widgets()
    {
        if (graph != null) yield return graph;
        for (int k = 1; k <= 8; k++)
        {
            if (transform.Find("Day" + k + "Txt") is { } d) yield return d.gameObject;
            if (transform.Find("WDay" + k + "Txt") is { } w) yield return w.gameObject;
        }
        if (scrollViewPlans != null) yield return scrollViewPlans;
    }

    public void SetWidgets(bool status)
    {
        foreach (var w in Widgets()) w.SetActive(status);
        // Comes after the loop, which has just switched the graph on with the rest, and takes it
        // off again when offline.
        if (!Helper.IsOnline()) graph?.SetActive(false);
    }

    public void ClickedBtn(string code) => SetWidgets(false);

    public void ClickedPlanBtn(string plan_id) => SetWidgets(true);

    /// <summary>
    /// True hides only the graph and leaves the plan list as it is; false shows the plans, and the
    /// graph if online.
    /// </summary>
    public void Disable(bool dis)
    {
        graph?.SetActive(!dis && Helper.IsOnline());
        if (!dis) scrollViewPlans?.SetActive(true);
    }

    public void ClickedUsrBtn()
    {
        foreach (var e in entries)
            if (e.GetComponent<Button>() is { } b) b.interactable = true;
    }

    public void Clean()
    {
        foreach (var e in entries) Destroy(e);
        entries.Clear();
    }

    public void LoadPlans()
    {
        Clean();
        var db = database ?? DB.Instance;
        var plans = db.Get("plans", new[] { "name", "trunk_only", "id", "side" });
        noPlansImage?.SetActive(plans.Count == 0);
        // The rows are built in the reverse of the order the database returned, so the last plan
        // read stands first.
        plans.Reverse();
        if (contentPlans == null) return;
        foreach (var plan in plans)
        {
            var go = Runtime.Current.Templates.Instantiate(EntryTemplate, contentPlans.transform, false);
            go.SetActive(true);
            if (go.transform.Find("Text")?.gameObject.GetComponent<Text>() is { } t) t.text = plan.GetValueOrDefault("name") ?? "";
            entries.Add(go);
            // The side marker is the row's third child; a template with fewer children gets its
            // text and no marker handling.
            if (go.transform.childCount < 3) continue;
            var marker = go.transform.GetChild(2);
            // Tested before the side: a trunk plan shows no marker, whatever its side column
            // holds.
            if (StoreDates.Int(plan.GetValueOrDefault("trunk_only")) != 0)
            {
                marker.gameObject.SetActive(false);
                continue;
            }
            if (plan.GetValueOrDefault("side") == "both")
            {
                marker.gameObject.SetActive(true);
                // The argument true includes inactive objects, so marker parts hidden in the
                // template are shown as well.
                foreach (var c in marker.gameObject.GetComponentsInChildren<RectTransform>(true)) c.gameObject.SetActive(true);
                continue;
            }
            // For other plans the marker follows the exercise with the lowest sorting number, not
            // the plan's own side column.
            var first = db.Get("plans_seq", new[] { "plan_id", "side", "sorting" }, new Dictionary<string, string> { ["plan_id"] = plan.GetValueOrDefault("id") ?? "" })
                .OrderBy(r => StoreDates.Int(r.GetValueOrDefault("sorting"))).FirstOrDefault();
            if (first == null || marker.childCount < 3) continue;
            foreach (var c in marker.Children) c.gameObject.SetActive(false);
            // After all the marker's children are hidden, one returns: child 0 for "left", child 2
            // for any other value. The count check above guarantees that index 2 exists.
            marker.GetChild(first.GetValueOrDefault("side") == "left" ? 0 : 2).gameObject.SetActive(true);
        }
    }
}
