using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>The patient's whole training time as hours and minutes, written to its own text.</summary>
public class PatientDuration : Component
{
    protected override void Start()
    {
        var text = GetComponent<Text>();
        if (text != null) text.text = StatsFigures.DurationText(StatRow.Read());
    }
}
