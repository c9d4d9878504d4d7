using System.Numerics;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// A development scene with the biofeedback pages of "BiofeedbackMenu" and one prescribed exercise on the
/// simulated sensor (<c>--ble-motion mouse</c> lets a person perform the set with the mouse as the joint angle).
/// The page is chosen by the environment: MIRAVON_BIOFEEDBACK_PAGE = repetition (default), isometric, balance
/// or movement; MIRAVON_BIOFEEDBACK_STATE = exercise skips the wait for the tutorial video.
/// </summary>
public static class BiofeedbackDemoScene
{
    public const string Name = "BiofeedbackDemo";

    public static void Build(Scene scene)
    {
        MainScene.EnsurePlaceholderVideo();
        MainDemoSeed.WriteTranslations();
        I18nMgr.instance.InitFromStore();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFactory.Canvas("Canvas");
        canvas.GetComponent<CanvasScaler>()!.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        var menu = BiofeedbackPageBuilder.Menu(canvas.rectTransform);
        BiofeedbackPageBuilder.AddAll(menu);
        PauseModal.Build(canvas.gameObject);
        ExerciseMessage.Build(canvas.gameObject);
        var lost = UiFactory.Child(canvas.rectTransform, "SensorProblemsPanel");
        lost.gameObject.SetActive(false);
        new GameObject("Base").AddComponent<Base>();
        var driver = new GameObject("BiofeedbackDemoDriver").AddComponent<BiofeedbackDemoDriver>();
        driver.page = Environment.GetEnvironmentVariable("MIRAVON_BIOFEEDBACK_PAGE") ?? "repetition";
        driver.skipTutorial = Environment.GetEnvironmentVariable("MIRAVON_BIOFEEDBACK_STATE") == "exercise";
    }
}
