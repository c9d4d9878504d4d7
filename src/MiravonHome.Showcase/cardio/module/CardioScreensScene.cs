using Platform.Ui;
using MiravonHome.Cardio;

namespace MiravonHome.Showcase.Cardio;

/// <summary>
/// A development scene "CardioScreens" with the cardio module's exercise and end views on a demo session, the
/// simulated heart-rate strap connected. <c>--screen</c> picks what shows: "exercise" (the default: the start
/// prompt, then the countdown and the running exercise once touched or after two seconds), "alert" (the exercise with
/// a heart rate above the limit), "endexercise", "sidechange" or "endsession". The views' events are only logged.
/// </summary>
public static class CardioScreensScene
{
    public const string Name = "CardioScreens";
    public const string DemoUser = "9002";
    public const string DemoVideo = "mediademo";

    /// <summary>The controller of the scene: the frame logs each event; nothing is routed.</summary>
    public sealed class ScreensController : Controller { }

    public static readonly string[] Screens = { "exercise", "alert", "endexercise", "sidechange", "endsession" };

    public static void Build(Scene scene, string screen = "exercise")
    {
        if (!DB.HasInstance) DB.CreateKept();
        User.id = DemoUser;
        User.MinFC = 95;
        User.MaxFC = 140;
        User.AlertFC = 160;

        // The demo clinic's texts, in a folder of their own so that no downloaded translation is touched.
        MiravonHome.Showcase.Frame.ShowcaseTexts.Use("CardioScreens");

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFactory.Canvas();
        canvas.GetComponent<CanvasScaler>()!.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        var ground = UiFactory.Child(canvas.rectTransform, "Background");
        ground.Stretch();
        ground.gameObject.AddComponent<Image>().color = MiravonHome.Results.ResultsLook.Ground;
        var module = UiFactory.Child(canvas.rectTransform, "CardioModule");
        module.Stretch();
        module.gameObject.AddComponent<MiravonHomeApplication>();
        module.gameObject.AddComponent<ScreensController>();
        CardioExerciseViews.AddTo(module.gameObject);

        if (BLEListener.Instance == null) BLEListener.CreateKept();
        var driver = new GameObject("CardioScreensDriver").AddComponent<CardioScreensDriver>();
        driver.module = module.gameObject;
        driver.screen = screen;
    }
}
