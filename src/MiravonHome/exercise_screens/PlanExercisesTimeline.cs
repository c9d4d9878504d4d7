/*
 * Shows or hides the exercise marks from a list of active indexes, and works out how many
 * activities and minutes a given set of tools allows.
 */
namespace MiravonHome.ExerciseScreens;

/// <summary>The marks of the exercises taken out of the session.</summary>
public class PlanExercisesTimeline : Component
{
    public List<GameObject>? DisabledExerciseFeedbacks;

    protected override void OnEnable()
    {
        DisabledExerciseFeedbacks ??= new List<GameObject>();
        DisabledExerciseFeedbacks.Clear();
    }

    public void UpdateExercisesState(List<int> activeExercises)
    {
        if (DisabledExerciseFeedbacks == null) return;
        // The position of a mark is its exercise index: with three marks and active exercises 0
        // and 2, only mark 1 shows.
        for (int i = 0; i < DisabledExerciseFeedbacks.Count; i++) DisabledExerciseFeedbacks[i].SetActive(!activeExercises.Contains(i));
    }

    /// <summary>
    /// An activity with an empty tool list counts too, since All is true on it.
    /// </summary>
    public int RetriveExercises(List<Activity.Tools> availableTools) => SessionMinutes.Activities.Count(a => a.tools.All(availableTools.Contains));

    public int RetriveDuration(List<Activity.Tools> availableTools) => SessionMinutes.Duration(SessionMinutes.Activities, availableTools);
}
