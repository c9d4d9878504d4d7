/*
 * Switches the dashboard to the patient of a pressed row. OnClick first broadcasts ClickedUsrBtn
 * from the root, so that rows put their resting look back, then opens the profile, marks this row
 * and calls Select, which copies the stored record into the static User fields. The graph
 * broadcast goes last, once User describes the new patient.
 */
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>One row of the patient list: pressing it makes that patient the dashboard's current user and opens the
/// profile panel with the patient's plans and seven-day chart.</summary>
public class UserClick : Component
{
    public string id = "0";

    public void OnClick()
    {
        Helper.Find("BGPanel")?.SetActive(true);
        var root = DashboardMessages.RootOf(gameObject);
        DashboardMessages.Broadcast(root, "ClickedUsrBtn");
        if (Helper.Find("Profile")?.GetComponent<Profile>() is { } profile)
        {
            profile.Disable(false);
            profile.LoadPlans();
            profile.ClickedUsrBtn();
        }
        // Runs after the broadcast: this row also has a ClickedUsrBtn, which would hide its Img
        // and restore the ink colour again.
        SetProps(true, Color.white);
        Select(id);
        DashboardMessages.Broadcast(root, "ClickedUsrBtnGraph", id);
    }

    /// <summary>Makes the stored patient <paramref name="patientId"/> the current user.</summary>
    public static void Select(string patientId)
    {
        var rows = DB.Instance.Get("patients", new[] { "id", "email", "identifier", "user_typology", "surgery_date", "side", "home_user_id", "xp" },
            new Dictionary<string, string> { ["id"] = patientId });
        // An id with no stored row leaves the previous user in place.
        if (rows.Count == 0) return;
        var r = rows[0];
        User.id = r.GetValueOrDefault("id") ?? "";
        User.email = r.GetValueOrDefault("email") ?? "";
        User.xp = StoreDates.Int(r.GetValueOrDefault("xp"));
        User.name = r.GetValueOrDefault("identifier") ?? "";
        User.operationDate = r.GetValueOrDefault("surgery_date") ?? "";
        // Only the exact text right gives RIGHT; left, a missing side or other text gives LEFT.
        User.side = r.GetValueOrDefault("side") == "right" ? PatientEntity.PatientSide.RIGHT : PatientEntity.PatientSide.LEFT;
        User.opType = DashboardStore.OperationOf(r.GetValueOrDefault("user_typology"));
    }

    public void ClickedUsrBtn() => SetProps(false, DashboardLook.Ink);

    public void SetProps(bool status, Color color)
    {
        foreach (var child in transform.Children)
        {
            // Matched by object name, so renaming a child in the row template drops it from the
            // highlight.
            switch (child.gameObject.name)
            {
                case "Img": child.gameObject.SetActive(status); break;
                case "Id" or "Name" or "Age":
                    if (child.gameObject.GetComponent<Text>() is { } t) t.color = color;
                    break;
                case "EditUser":
                    if (!Helper.IsOnline() && child.gameObject.GetComponent<Button>() is { } b) b.interactable = false;
                    break;
            }
        }
    }
}
