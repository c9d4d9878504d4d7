using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// Builds again the home's texts that are not a plain translation of a key (the welcome with the patient's name,
/// today's date, the program's counts and cards) after a change of language.
/// </summary>
public static class HomeTexts
{
    public static void Retranslate()
    {
        foreach (var name in GameObject.FindObjectsOfType<PatientName>(true)) name.Retranslate();
        if (Helper.Find("TodayDate")?.GetComponent<Text>() is { } date)
            date.text = SessionClock.Now().ToString("M", Helper.CurrentCulture());
    }
}
