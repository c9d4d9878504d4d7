using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>How long ago the last session was: "today" or the number of days, written to its own text.</summary>
public class PatientDate : Component
{
    protected override void Start()
    {
        var text = GetComponent<Text>();
        if (text == null || !DB.HasInstance) return;
        // A link-code patient has no row under its e-mail in "patients": its own id is the patient's then.
        string uid = Helper.email2uid(User.email ?? "");
        if (uid.Length == 0) uid = User.id;
        if (uid.Length == 0) return;
        text.text = Text(StatsFigures.DaysSinceLast(StatRow.Read(uid), SessionClock.Now()));
    }

    public static string Text(int? days) => days switch
    {
        null => "-",
        0 => ResultsLook.Tr("TODAY", "Today"),
        // The counted word takes the language's form for the number ("1 giorno fa", "3 giorni fa").
        _ => days.Value.ToString(Helper.CurrentCulture()) + " " + ResultsLook.Tr(Plural.Key("DAYS_AGO", days.Value), "days ago"),
    };
}
