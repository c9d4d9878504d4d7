namespace MiravonHome.Home;

/// <summary>Back to the clinician's dashboard.</summary>
public class Back : Component
{
    public void OnClick() => Runtime.Current.Scenes.LoadScene("Dashboard");
}

/// <summary>Back to the patient home.</summary>
public class BackToPatient : Component
{
    public void OnClick() => Runtime.Current.Scenes.LoadScene(PatientScene.Name);
}

/// <summary>Inside a session: one activity back, then the summary page of the main menu.</summary>
public class BackToSummary : Component
{
    public void OnClick()
    {
        var b = Base.instance;
        if (b == null) return;
        b.activityMgr?.backSequence();
        b.guiMgr?.showPageOfMenu("messagePage", "MainMenu");
    }
}

public class Assign : Component
{
    public void OnClick() => Runtime.Current.Scenes.LoadScene("messagePage");
}

public class Messages : Component
{
    public void OnClick() => Runtime.Current.Scenes.LoadScene("PatientMessages");
}

public class StartPatient : Component
{
    public void OnClick() => Runtime.Current.Scenes.LoadScene("PatientProgram");
}

/// <summary>Opens the exercise scene on whatever session the store and the user record describe.</summary>
public class StartPlan : Component
{
    public void OnClick() => Runtime.Current.Scenes.LoadScene("main");
}
