using System.Numerics;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Server.Seed;
using MiravonHome.Tests.Frame;
using Platform.Scenes;
using Platform.Ui;
using static MiravonHome.Tests.Engine.SessionRig;
using Application = Platform.Android.Application;

namespace MiravonHome.Tests.ExerciseScreens;

/// <summary>
/// The session's own pages in the exercise scene as built for the patient (the clinician's message, the tools, the
/// warm-up and the cool-down, the guide, and the modals over them: pause, pain, message, sensor lost, advice, exit) at every window size, portrait included:
/// every text whole, apart, inside the window and drawn at least as large as the look's smallest body text.
/// </summary>
public class SessionPagesSizeTests
{
    public static readonly TheoryData<int, int, string> Screens = new()
    {
        { 1024, 600, "el-GR" },
        { 1920, 1080, "de-DE" },
        { 2560, 1440, "zh-CN" },
        { 1080, 1920, "el-GR" },
        { 800, 1280, "de-DE" },
        { 1080, 1920, "zh-CN" },
    };

    /// <summary>The patient's language chosen before the scene is built, as the home leaves it.</summary>
    private static void Speak(string locale)
    {
        var dir = Path.Combine(Application.persistentDataPath, "LocalAssets", "Translations");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, locale + ".json"), DemoTranslations.File("gen", locale));
        File.WriteAllText(Path.Combine(dir, locale + "_exe.json"), DemoTranslations.File("exe", locale));
        Helper.Data().language = locale[..2];
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_session_page_reads_whole_and_large_enough_at_every_window_size(int width, int height, string locale)
    {
        UiSystem.HeadlessScreenSize = new Vector2(width, height);
        using var r = new MainSceneRig();
        r.Catalogue("KNEE_EXTENSION_SIT", 11, tools: new[] { "1", "4" });
        r.Programme(ExerciseJson("KNEE_EXTENSION_SIT", 1, "right", 1), "WU1", "CD1");
        Speak(locale);
        r.Start();
        r.ConnectSensor();
        var failures = new List<string>();
        // The session's own walk from the message over the tools to the warm-up, then the guide and the cool-down.
        foreach (var page in new[] { "messagePage", "toolsPage", "warmUpPage", "videoEnv", "coolDownPage" })
        {
            if (page is "videoEnv" or "coolDownPage") r.Gui.showPageOfMenu(page, "MainMenu");
            Assert.True(r.Until(() => r.Shown("MainMenu", page), 5), page + " is not shown but " + r.Menu + "/" + r.Page);
            r.Rt.Steps(3, 1f / 60);
            failures.AddRange(TextFit.OnScreenProblems().Select(p => page + ": " + p));
            failures.AddRange(TextFit.Shown().Where(t => System.Text.RegularExpressions.Regex.IsMatch(t.text, "[A-Z][A-Z0-9]*(_[A-Z0-9]+)+"))
                .Select(t => page + ": a raw key in \"" + t.text + "\""));
            if (page is "messagePage" or "toolsPage" && r.Shown("MainMenu", page)) r.Click(ScreenKit.Deep(r.Gui.currentMenu!.currentPage!.gameObject, "nextButton")!);
        }
        // The question and the pause card alone, the page under them hidden.
        GameObject.Find("MainMenu")!.SetActive(false);
        foreach (var (name, what) in new[] { (ExitConfirm.PanelName, "the exit question"), ("PauseModal", "the pause"), (PainModal.Name, "the pain question"),
                     ("ExerciseMessage", "the exercise message"), (SensorLostPanel.ObjectName, "the sensor lost"), (MiravonHome.Results.AdvPageBuilder.ObjectName, "the advice") })
        {
            var panel = GameObject.Find(name)!;
            panel.SetActive(true);
            r.Rt.Steps(5, 1f / 60);
            failures.AddRange(TextFit.OnScreenProblems().Select(p => what + ": " + p));
            panel.SetActive(false);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));

        // The oximetry page and its end panel lay themselves out anew too: the canvas keeps turning its reference.
        var scaler = GameObject.Find("Canvas")!.GetComponent<CanvasScaler>()!;
        Assert.True(scaler.Turns);
        var oximetry = GameObject.Find(MiravonHome.Cardio.O2RingPage.ObjectName)!;
        oximetry.SetActive(true);
        r.Rt.Steps(2, 1f / 60);
        Assert.True(scaler.Turns);
        oximetry.SetActive(false);
        var end = GameObject.Find(MiravonHome.Cardio.EndPanel.ObjectName)!;
        end.SetActive(true);
        r.Rt.Steps(2, 1f / 60);
        Assert.True(scaler.Turns);
        end.SetActive(false);
        r.Rt.Steps(2, 1f / 60);
        Assert.True(scaler.Turns);
    }
}
