namespace MiravonHome.Frame;

/// <summary>Every scene of the build, registered by name with its builder.</summary>
public static class SceneCatalog
{
    /// <summary>The scene the program opens when none is asked for on the command line.</summary>
    public const string FirstScene = "Login";

    public static void RegisterAll(SceneRegistry scenes)
    {
        MiravonHome.Accounts.LoginScene.Register(scenes);
        scenes.Register("UiGallery", UiGalleryScene.Build);
        scenes.Register(ScreensDemo.ScreensDemoScene.Name, ScreensDemo.ScreensDemoScene.Build);
        scenes.Register(MiravonHome.Media.MediaDemoScene.Name, MiravonHome.Media.MediaDemoScene.Build);
        scenes.Register(MiravonHome.Sensors.SensorDemo.SensorDemoScene.Name, MiravonHome.Sensors.SensorDemo.SensorDemoScene.Build);
        scenes.Register(ExerciseScreens.Widgets.WidgetGalleryScene.Name, ExerciseScreens.Widgets.WidgetGalleryScene.Build);
        scenes.Register(ExerciseScreens.SessionScreensScene.Name, ExerciseScreens.SessionScreensScene.Build);
        scenes.Register(MiravonHome.Accounts.UpdateDemo.UpdateDemoScene.Name, MiravonHome.Accounts.UpdateDemo.UpdateDemoScene.Build);
        scenes.Register(ExerciseScreens.BiofeedbackDemoScene.Name, ExerciseScreens.BiofeedbackDemoScene.Build);
        scenes.Register(MiravonHome.Results.ResultsDemo.ResultsDemoScene.Name, MiravonHome.Results.ResultsDemo.ResultsDemoScene.Build);
        scenes.Register(MiravonHome.Cardio.OximetryDemoScene.Name, MiravonHome.Cardio.OximetryDemoScene.Build);
        scenes.Register(MiravonHome.Cardio.CardioScreensScene.Name, MiravonHome.Cardio.CardioScreensScene.Build);
        scenes.Register(ExerciseScreens.MainScene.Name, ExerciseScreens.MainScene.Build);
        scenes.Register(MiravonHome.Cardio.CardioDemoScene.Name, MiravonHome.Cardio.CardioDemoScene.Build);
        scenes.Register(MiravonHome.Cardio.OximetryPanelsDemoScene.Name, MiravonHome.Cardio.OximetryPanelsDemoScene.Build);
        // The patient home; the exercise scene's stand-in only where the build has no exercise scene.
        MiravonHome.Home.PatientScene.Register(scenes);
        MiravonHome.Games.GamesChoiceScene.Register(scenes);
        // Last: the scenes a sign-in opens, as stand-ins only where the build has no scene of that name.
        MiravonHome.Accounts.PlaceholderScenes.RegisterMissing(scenes);
    }
}
