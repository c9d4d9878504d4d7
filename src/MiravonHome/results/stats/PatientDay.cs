using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>The patient's best day (highest daily mean, the earlier day on a tie), written to its own text.</summary>
public class PatientDay : Component
{
    protected override void Start()
    {
        var text = GetComponent<Text>();
        if (text == null) return;
        var rows = StatRow.Read();
        if (rows.Count == 0) { text.text = "-"; return; }
        text.text = "";
        var best = StatsFigures.BestDay(rows);
        if (best != null) text.text = StatsFigures.BestDayText(best.Value, Helper.CurrentCulture());
    }
}
