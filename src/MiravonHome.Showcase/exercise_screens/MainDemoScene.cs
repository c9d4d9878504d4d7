namespace MiravonHome.Showcase.ExerciseScreens;

/// <summary>
/// The exercise scene "main" on the demo patient's session: with nobody signed in, writes the demo patient, its
/// programme, videos and translations into the data folder (<see cref="MainDemoSeed"/>), then opens "main". A
/// signed-in patient is never touched: "main" then opens on that patient's session.
/// </summary>
public static class MainDemoScene
{
    public const string Name = "MainDemo";

    public static void Build(Scene scene)
    {
        MainDemoSeed.EnsurePatient();
        Runtime.Current.Scenes.LoadScene(MainScene.Name);
    }
}
