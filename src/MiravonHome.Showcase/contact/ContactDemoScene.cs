using MiravonHome.Showcase.ExerciseScreens;

namespace MiravonHome.Showcase.Contact;

/// <summary>
/// The exercise scene "main" on the demo patient's session with one of the clinician-contact screens in front: the
/// triage before the session, the three-question check, the mood page, the session recap with its bell, the bell's
/// list open, or the notification page.
/// </summary>
public static class ContactDemoScene
{
    public const string Name = "ContactDemo";
    public static readonly string[] Pages = { "triage", "questions", "mood", "recap", "bell", "notifications" };

    public static void Build(Scene scene, string page)
    {
        MainDemoSeed.EnsurePatient();
        var driver = new GameObject("ContactDemoDriver").AddComponent<ContactDemoDriver>();
        driver.page = page;
        EngineObject.DontDestroyOnLoad(driver.gameObject);
        Runtime.Current.Scenes.LoadScene(MainScene.Name);
    }
}
