namespace MiravonHome.Games;

/// <summary>Leaves the games: a clinician in clinic mode (no e-mail) to "Dashboard", a patient to "Patient".</summary>
public class ChoiceGameExitButton : Component
{
    public void onClick() => Runtime.Current.Scenes.LoadScene(string.IsNullOrEmpty(User.email) ? "Dashboard" : "Patient");
}
