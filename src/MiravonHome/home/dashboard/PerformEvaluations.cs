namespace MiravonHome.Home;

/// <summary>On the evaluations tab: says in the log that the clinician turned to the evaluations.</summary>
public class PerformEvaluations : Component
{
    public void OnClick() => Debug.Log("evaluations");
}
