using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>One date label: the newest session day (today without history) minus <see cref="days"/> days.</summary>
public class DayText : Component
{
    public int days;

    protected override void Start()
    {
        var text = GetComponent<Text>();
        if (text == null) return;
        var newest = StatsFigures.NewestDay(StatRow.Read()) ?? SessionClock.Now().Date;
        text.text = newest.AddDays(-days).ToString("MMMM dd", Helper.CurrentCulture());
    }
}
