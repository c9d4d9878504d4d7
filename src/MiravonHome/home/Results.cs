namespace MiravonHome.Home;

/// <summary>Opens the results list.</summary>
public class Results : Component
{
    public void OnClick() => Runtime.Current.Scenes.LoadScene(PatientResultsScene.Name);
}
