using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Showcase.ExerciseScreens;

/// <summary>
/// A development scene "SessionScreens" with the session modals, the sensor-lost panel and the jump page over an
/// exercise backdrop. <c>--screen</c> picks what shows at start: "pause" (the default), "pain", "message",
/// "sensor", "jump" (the exercise phase) or "trial" (a calibrated trial jump).
/// </summary>
public static class SessionScreensScene
{
    public const string Name = "SessionScreens";

    public static readonly string[] Screens = { "pause", "pain", "message", "sensor", "jump", "trial" };

    public static void Build(Scene scene, string screen = "pause")
    {
        MiravonHome.Showcase.Frame.ShowcaseTexts.Use("SessionScreens");

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFactory.Canvas().gameObject;
        ScreenKit.Fill(canvas, "Background").AddComponent<Image>().color = ScreenKit.Paper;

        var menu = ScreenKit.Fill(canvas, ExerciseRoutes.DynamicMenu);
        var jump = JumpPage.Build(menu);
        PauseModal.Build(canvas);
        PainModal.Build(canvas);
        ExerciseMessage.Build(canvas);
        SensorLostPanel.Build(canvas);

        var manager = new GameObject("GUIMgr");
        var gui = manager.AddComponent<GUIMgr>();
        gui.init();
        var driver = manager.AddComponent<SessionScreensDriver>();
        driver.gui = gui;
        driver.jump = jump;
        driver.screen = screen;
    }
}
