namespace MiravonHome.Home;

/// <summary>On the exercise results tab: says in the log that the clinician turned to the exercises.</summary>
public class PerformExercises : Component
{
    public void OnClick() => Debug.Log("exercises");
}
