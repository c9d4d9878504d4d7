using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>Writes the session's planned length in minutes into its text each time it is shown.</summary>
public class PlanExercisesDuration : Component
{
    protected override void OnEnable()
    {
        var text = GetComponent<Text>();
        int minutes = RetriveDuration(SessionMinutes.AllTools(SessionMinutes.Activities));
        if (text != null) text.text = minutes.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public int RetriveDuration(List<Activity.Tools> availableTools) => SessionMinutes.Duration(SessionMinutes.Activities, availableTools);
}
