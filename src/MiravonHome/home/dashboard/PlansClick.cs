/*
 * Lists the saved plans, either from the server or from the local database. OnClick decides by the
 * shared updated flag and the connection; a download ends in OnResponse, which stores the plans,
 * and FillGUI then builds the rows from the database, never directly from the answer. ClickedBtn
 * empties and hides the section when the dashboard changes section.
 */
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>The saved plans section: downloads the clinician's plans (or uses the stored ones) and lists them with
/// their minutes and side tag.</summary>
public class PlansClick : Component
{
    public const string RowTemplate = "PlanBtn";

    /// <summary>The plans were downloaded by this list or by the patient list.</summary>
    private static readonly Ambient<bool> updatedValue = new();
    /// <summary>
    /// Static, so it is shared beyond one instance: true makes OnClick list the stored plans
    /// without a download, false makes it download when online.
    /// </summary>
    public static ref bool updated => ref updatedValue.Value;

    public List<GameObject> buttons = new();
    public DB? database;
    public GameObject? BGTablePlans, BGPanelPlans, chineseFrame, refreshBtn;
    public RectTransform? content;

    protected override void Start() => database = DB.Instance;

    public void OnClick()
    {
        if (updated || !Helper.IsOnline()) FillGUI();
        else
        {
            // Set before the answer arrives, so a second click meanwhile lists the stored plans
            // instead of starting another download; OnResponse takes it back if the answer cannot
            // be used.
            updated = true;
            chineseFrame?.SetActive(true);
            StartRoutine(new Get("").do_call(Helper.ActualUrl(UsersClick.SavedPlansPath), OnResponse, this));
        }
        BGPanelPlans?.SetActive(true);
        refreshBtn?.SetActive(true);
    }

    /// <summary>The refresh button of the section: downloads the plans again.</summary>
    public void Refresh()
    {
        updated = false;
        OnClick();
    }

    public void OnResponse(Response response)
    {
        var plans = DashboardStore.Read<PlanData>(response, "Saved plans", DashboardStore.IsPlan);
        if (plans != null)
        {
            foreach (var p in plans) Debug.Log("plan duration: " + p.duration);
            // A failure to store is only logged, so the method still goes on to list what the
            // database holds and to hide the waiting frame.
            try { DashboardStore.StorePlans(database ?? DB.Instance, plans); }
            catch (Exception e) { Debug.LogError("Saved plans could not be stored, the stored plans are kept: " + e.Message); }
        }
        else updated = false;
        FillGUI();
        chineseFrame?.SetActive(false);
    }

    /// <summary>
    /// Undoes what OnClick and FillGUI show, so a message that arrives after them would leave the
    /// section empty.
    /// </summary>
    public void ClickedBtn(string code)
    {
        foreach (var b in buttons) Destroy(b);
        buttons.Clear();
        BGTablePlans?.SetActive(false);
        BGPanelPlans?.SetActive(false);
        refreshBtn?.SetActive(false);
    }

    public void FillGUI()
    {
        BGTablePlans?.SetActive(true);
        // The old rows go first, since OnClick and OnResponse can both fill the list and the plans
        // would otherwise appear twice.
        foreach (var b in buttons) Destroy(b);
        buttons.Clear();
        if (content == null) return;
        var i18n = I18nMgr.instance;
        foreach (var plan in (database ?? DB.Instance).Get("plans", new[] { "id", "name", "duration", "trunk_only", "side" }))
        {
            var go = Runtime.Current.Templates.Instantiate(RowTemplate, content.transform, false);
            go.SetActive(true);
            buttons.Add(go);
            string id = plan.GetValueOrDefault("id") ?? "";
            // The row template must carry a PlanClick; without one this throws and the remaining
            // plans are not listed.
            go.GetComponent<PlanClick>()!.PlanId = id;
            if (go.transform.Find("Id")?.gameObject.GetComponent<Text>() is { } idText) idText.text = id;
            if (go.transform.Find("Name")?.gameObject.GetComponent<Text>() is { } name) name.text = plan.GetValueOrDefault("name") ?? "";
            if (go.transform.Find("Duration")?.gameObject.GetComponent<Text>() is { } minutes)
                minutes.text = StoreDates.Text(DashboardStore.ListedMinutes(plan.GetValueOrDefault("duration"))) + " " + i18n._("MIN");
            if (go.transform.Find("SideImg") is { } tag)
            {
                string? label = SideTag(plan.GetValueOrDefault("side"), i18n);
                // Set both ways, so the tag's visibility does not depend on how the template was
                // saved.
                tag.gameObject.SetActive(label != null);
                if (label != null && tag.Find("Text")?.gameObject.GetComponent<Text>() is { } t) t.text = label;
            }
            Debug.Log("added plan " + id + " " + plan.GetValueOrDefault("name") + " " + plan.GetValueOrDefault("duration"));
        }
    }

    /// <summary>The side tag of a plan: none without a side, "L+R" (in the language's initials) for both, else one initial.</summary>
    public static string? SideTag(string? side, I18nMgr i18n)
    {
        // Null tells FillGUI to hide the tag, unlike an empty label, which would show it without
        // text.
        if (string.IsNullOrEmpty(side)) return null;
        static string Initial(string word) => word.Length == 0 ? "" : word.Substring(0, 1).ToUpper(Helper.CurrentCulture());
        string left = Initial(i18n._("LEFT")), right = Initial(i18n._("RIGHT"));
        // Any side other than "both" and "left" takes the right initial.
        return side == "both" ? left + "+" + right : side == "left" ? left : right;
    }
}
