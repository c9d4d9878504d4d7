using System.Globalization;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>Eight pairs of day number and weekday name, the last pair on today (or on a chosen patient's newest session day).</summary>
public class ScoreDayNumber : Component
{
    public Text[] daytxt = Array.Empty<Text>();
    public Text[] wdaytxt = Array.Empty<Text>();

    /// <summary>
    /// Ends on the signed-in patient's newest session day, as for a patient chosen on the dashboard, so that the
    /// pairs stand under that patient's line; otherwise the pairs end on today.
    /// </summary>
    public bool signedInPatient;

    protected override void OnEnable()
    {
        if (signedInPatient) ClickedUsrBtnGraph(User.id);
        else Fill(SessionClock.Now().Date);
    }

    public void ClickedUsrBtnGraph(string uid) =>
        Fill(StatsFigures.NewestDay(StatRow.Read(uid)) ?? SessionClock.Now().Date);

    public static CultureInfo Culture() => CultureInfo.GetCultureInfo(Helper.LocaleOf(Helper.Data()?.language));

    public void Fill(DateTime baseDay)
    {
        var culture = Culture();
        for (int k = 1; k <= 8; k++)
        {
            var day = baseDay.AddDays(-(8 - k));
            if (k - 1 < daytxt.Length) daytxt[k - 1].text = day.ToString("dd", culture).ToUpper(culture);
            if (k - 1 < wdaytxt.Length) wdaytxt[k - 1].text = day.ToString("ddd", culture).ToUpper(culture);
        }
    }
}
