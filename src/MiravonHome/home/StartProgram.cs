using System.Collections;

namespace MiravonHome.Home;

/// <summary>The patient home's start button: the session starts from "Patient", the loading image shows, and the
/// exercise scene "main" loads 0.1 s later.</summary>
public class StartProgram : Component
{
    public GameObject? loadingImage;

    public void OnClick()
    {
        User.from = "Patient";
        loadingImage?.SetActive(true);
        StartRoutine(LoadMain());
    }

    private IEnumerator LoadMain()
    {
        yield return new WaitForSeconds(0.1f);
        Runtime.Current.Scenes.LoadScene("main");
    }
}
