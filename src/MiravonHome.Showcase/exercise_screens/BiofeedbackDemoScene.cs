using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Showcase.ExerciseScreens;

/// <summary>
/// A development scene with the biofeedback pages of "BiofeedbackMenu" and one prescribed exercise on the
/// simulated sensor (<c>--ble-motion mouse</c> lets a person perform the set with the mouse as the joint angle).
/// The page is one of <see cref="Pages"/> (<c>--page</c>, "repetition" when not given); <c>--skip-tutorial</c> skips
/// the wait for the tutorial video.
/// </summary>
public static class BiofeedbackDemoScene
{
    public const string Name = "BiofeedbackDemo";
    public static readonly string[] Pages = { "repetition", "isometric", "balance", "movement" };

    public static void Build(Scene scene, string page = "repetition", bool skipTutorial = false)
    {
        MainScene.EnsurePlaceholderVideo();
        MainDemoSeed.WriteTranslations();
        I18nMgr.instance.InitFromStore();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = MiravonHome.ExerciseScreens.MainScene.Canvas();
        canvas.GetComponent<CanvasScaler>()!.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        var menu = BiofeedbackPageBuilder.Menu(canvas.rectTransform);
        BiofeedbackPageBuilder.AddAll(menu);
        PauseModal.Build(canvas.gameObject);
        ExerciseMessage.Build(canvas.gameObject);
        var lost = UiFactory.Child(canvas.rectTransform, "SensorProblemsPanel");
        lost.gameObject.SetActive(false);
        new GameObject("Base").AddComponent<Base>();
        var driver = new GameObject("BiofeedbackDemoDriver").AddComponent<BiofeedbackDemoDriver>();
        driver.page = page;
        driver.skipTutorial = skipTutorial;
    }
}
