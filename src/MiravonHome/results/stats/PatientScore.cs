/*
 * Reads the signed-in patient's row from "sequences" at each enabling and hands the number to
 * StatsFigures.XpText for display. Without a Text, a database or a row it leaves the shown text as
 * it was.
 */
using System.Globalization;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>The patient's experience points from the programme's row, in groups of three digits, written to its own text.</summary>
public class PatientScore : Component
{
    protected override void OnEnable()
    {
        var text = GetComponent<Text>();
        if (text == null || !DB.HasInstance) return;
        var rows = DB.Instance.Get("sequences", new[] { "patient_id", "patient_xp" }, new Dictionary<string, string> { ["patient_id"] = User.id });
        if (rows.Count == 0) return;
        // Parsed with the invariant culture, so a stored "1250.5" reads the same under any device
        // language; an unreadable value is logged and the old text stays.
        if (!double.TryParse(rows[0]["patient_xp"], NumberStyles.Float, CultureInfo.InvariantCulture, out var xp))
        {
            Debug.LogWarning("The stored experience points can't be read (" + rows[0]["patient_xp"] + ")");
            return;
        }
        Debug.Log("RETRIEVED " + ((long)Math.Round(xp, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture));
        text.text = StatsFigures.XpText(xp);
    }
}
