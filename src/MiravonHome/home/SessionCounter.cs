using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// Colours the patient's whole session strip once when it starts: a past session done turns green and loses its
/// marker, a past session missed turns red, an open session done turns green, an open one still to do keeps its look.
/// </summary>
public class SessionCounter : Component
{
    public static readonly Color Done = new(0f, 0.84f, 0.61f, 1f);
    public static readonly Color Missed = new(0.92f, 0f, 0f, 1f);

    public GameObject[] SessionsImage = Array.Empty<GameObject>();

    protected override void Start()
    {
        var today = SessionClock.Now().Date;
        var rows = PatientProgramme.Sessions("session_id", "start_date", "end_date", "done");
        for (int i = 0; i < rows.Count && i < SessionsImage.Length; i++)
        {
            var cell = SessionsImage[i];
            if (cell == null || !PatientProgramme.HasWindow(rows[i])) continue;
            var image = cell.GetComponent<Image>();
            bool done = StoreDates.Flag(rows[i].GetValueOrDefault("done"));
            bool past = today > StoreDates.Parse(rows[i].GetValueOrDefault("end_date"));
            if (done)
            {
                if (cell.transform.childCount > 0) cell.transform.GetChild(0).gameObject.SetActive(false);
                if (image != null) image.color = Done;
            }
            else if (past && image != null) image.color = Missed;
        }
    }
}
