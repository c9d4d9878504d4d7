namespace MiravonHome.Home;

/// <summary>Back to the patient home.</summary>
public class BackToMain : Component
{
    public void OnClick() => Runtime.Current.Scenes.LoadScene(PatientScene.Name);
}
