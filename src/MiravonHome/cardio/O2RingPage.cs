namespace MiravonHome.Cardio;

/// <summary>
/// The oximetry exercise page on the scene object "O2RingExercise", as the session engine hands it an oximetry
/// activity: the exercise code it runs and the exercise time it reports. The oximetry session fills the page.
/// </summary>
public class O2RingPage : Component
{
    public const string ObjectName = "O2RingExercise";

    public string exerciseCode = "";
    /// <summary>Seconds of oximetry exercise done.</summary>
    public float exerciseTime;

    /// <summary>Clears the elapsed time, shows the panels before an oximetry exercise and hides the page.</summary>
    public void Restart()
    {
        exerciseTime = 0;
        Helper.Find("FirstRequestPanel")?.SetActive(true);
        Helper.Find("PreWorkoutPanel")?.SetActive(true);
        gameObject.SetActive(false);
    }
}
