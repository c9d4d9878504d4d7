using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>The clinic program view's start button, usable only while a motion sensor is connected: the exercise
/// scene runs the plan for the selected patient and comes back to the dashboard.</summary>
public class StartProgramClinic : Component
{
    public Button? button;
    public GameObject? hint;

    protected override void Update()
    {
        bool ready = PerformPlanPatient.HasOneDot();
        if ((button ??= GetComponent<Button>()) is { } b) b.interactable = ready;
        hint?.SetActive(!ready);
    }

    public void OnClick()
    {
        if (!PerformPlanPatient.HasOneDot()) return;
        User.from = "Dashboard";
        Helper.Find("LoaderImage")?.SetActive(true);
        StartRoutine(Load());
    }

    private static System.Collections.IEnumerator Load()
    {
        yield return new WaitForSeconds(0.1f);
        Runtime.Current.Scenes.LoadSceneAsync("main");
    }
}
