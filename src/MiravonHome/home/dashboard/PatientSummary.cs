/*
 * Fills the profile heading when a patient is chosen and decides between the chart's line and the
 * "no sessions" notice. ClickedUsrBtnGraph reads the patient's row and hands it to Details, which
 * builds the text from its arguments, with the date written in the current culture.
 */
using System.Globalization;
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>The profile panel's heading: the selected patient's name, and age, condition, side and surgery date.</summary>
public class PatientSummary : Component
{
    public Text? title, details;
    /// <summary>Said instead of the chart while the patient has no session on this tablet.</summary>
    public GameObject? noSessions;

    public void Set(Text name, Text line)
    {
        title = name;
        details = line;
    }

    public void ClickedUsrBtnGraph(string uid)
    {
        var row = DB.Instance.Get("patients", new[] { "id", "name", "lastname", "birth_date", "user_typology", "side", "surgery_date" },
            new Dictionary<string, string> { ["id"] = uid }).FirstOrDefault();
        // Without a stored row the heading, notice and chart line keep their earlier state.
        if (row == null) return;
        if (title != null) title.text = ((row.GetValueOrDefault("name") ?? "") + " " + (row.GetValueOrDefault("lastname") ?? "")).Trim();
        if (details != null) details.text = Details(row, SessionClock.Now().Date, I18nMgr.instance);
        // All is also true for an empty sequence, so no data and only zeros both count as no
        // sessions.
        bool none = MiravonHome.Results.MyGraph.RetrieveData(uid).All(v => v == 0);
        noSessions?.SetActive(none);
        // Only the line is switched off; the Graph object's own active state is left as it is.
        if (Helper.Find("Graph")?.GetComponent<LineRenderer>() is { } line) line.enabled = !none;
    }

    /// <summary>
    /// Unknown parts are left out instead of being shown blank. A row with no birth date, "acl",
    /// "left" and "2024-03-05" gives the translated ACL and LEFT joined by the dot, then a second
    /// line with the surgery label and the short date; without a valid date there is no second
    /// line.
    /// </summary>
    public static string Details(Dictionary<string, string> row, DateTime today, I18nMgr i18n)
    {
        var parts = new List<string>();
        string dateLine = "";
        if (DashboardStore.Age(row.GetValueOrDefault("birth_date"), today) is { } age)
            parts.Add(i18n._("AGE_YEARS").Replace("{0}", age.ToString(CultureInfo.InvariantCulture)));
        string? condition = (row.GetValueOrDefault("user_typology") ?? "") switch
        {
            "thr" => "THR", "tkr" => "TKR", "acl" => "ACL", "knee" => "KNEE_INJURY", _ => null,
        };
        if (condition != null) parts.Add(i18n._(condition));
        var side = row.GetValueOrDefault("side");
        if (side is "left" or "right") parts.Add(i18n._(side == "left" ? "LEFT" : "RIGHT"));
        if (DateTime.TryParseExact(row.GetValueOrDefault("surgery_date") ?? "", "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var surgery))
            dateLine = i18n._(condition == "KNEE_INJURY" ? "INJURY_DATE" : "SURGERY_DATE") + " " + surgery.ToString("d", Helper.CurrentCulture());
        return string.Join("  ·  ", parts) + (dateLine.Length > 0 ? "\n" + dateLine : "");
    }
}
