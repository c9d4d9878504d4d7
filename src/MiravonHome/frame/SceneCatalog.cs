namespace MiravonHome.Frame;

/// <summary>Every scene of the product, registered by name with its builder (the development scenes are the showcase's).</summary>
public static class SceneCatalog
{
    /// <summary>The scene the program opens when none is asked for on the command line.</summary>
    public const string FirstScene = "Login";

    public static void RegisterAll(SceneRegistry scenes)
    {
        MiravonHome.Accounts.LoginScene.Register(scenes);
        scenes.Register(ExerciseScreens.MainScene.Name, ExerciseScreens.MainScene.Build);
        // The patient home; the exercise scene's stand-in only where the build has no exercise scene.
        MiravonHome.Home.PatientScene.Register(scenes);
        MiravonHome.Games.GamesChoiceScene.Register(scenes);
        scenes.Register(MiravonHome.Results.PatientResultsScene.Name, MiravonHome.Results.PatientResultsScene.Build);
        scenes.Register(MiravonHome.Results.PatientStatsScene.Name, MiravonHome.Results.PatientStatsScene.Build);
        MiravonHome.Home.DashboardScene.Register(scenes);
        // Last: the scenes a sign-in opens, as stand-ins only where the build has no scene of that name.
        MiravonHome.Accounts.PlaceholderScenes.RegisterMissing(scenes);
    }
}
