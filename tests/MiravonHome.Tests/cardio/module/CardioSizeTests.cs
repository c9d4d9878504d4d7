using System.Numerics;
using System.Text.RegularExpressions;
using MiravonHome.Cardio;
using MiravonHome.Frame;
using MiravonHome.Tests.Frame;
using Platform.Scenes;
using Platform.Ui;
using Platform.Video;

namespace MiravonHome.Tests.Cardio;

/// <summary>
/// The cardio module's views in the session's canvas at every window size, portrait included: every text whole,
/// apart, inside the window and drawn on screen at least as large as the look's smallest body text; in portrait each
/// view lays itself out anew (the canvas turns) with its stacked parts apart and inside the window.
/// </summary>
public class CardioSizeTests : IDisposable
{
    private readonly CardioRig rig = new();

    public CardioSizeTests() => VideoPlayer.SteppedDecoding = true;

    public void Dispose()
    {
        VideoPlayer.SteppedDecoding = false;
        I18nMgr.Reset();
        rig.Dispose();
    }

    public static readonly TheoryData<int, int, string> Screens = new()
    {
        { 1080, 1920, "el" },
        { 800, 1280, "zh" },
        { 1080, 1920, "de" },
        { 1920, 1080, "el" },
        { 1024, 600, "zh" },
    };

    // With the parts of each that a portrait arrangement stacks: apart from one another and inside the window.
    private static readonly (string view, string[] parts)[] Portrait =
    {
        ("ToolsView", new[] { "Title", "Subtitle", "Figures", "ExerciseListPanel", "ForwardButton", "BackButton" }),
        ("AllungamentoView", new[] { "TimerText", "Screen" }),
        ("CheckPanel", new[] { "Subtitle", "StrapPicture", "HeartRateIndicator", "ForwardButton", "BackButton" }),
        ("StripView", new[] { "Subtitle", "Body", "ForwardButton", "BackButton" }),
        ("SensorView", new[] { "Title", "Body", "Zoom", "ForwardButton", "BackButton" }),
        ("NoMovementView", new[] { "Subtitle", "Sensor", "RetryButton", "SkipButton" }),
        ("AlertView", new[] { "Subtitle", "HeartRateIndicator", "ForwardButton", "ExitButton" }),
        ("LostHeartView", new[] { "Subtitle", "Strap", "HeartRateIndicator", "ForwardButton", "BackButton" }),
        (ExerciseView.ObjectName, new[] { "VideoCard", "TimePanel", "HeartRatePanel", "ScorePanel", "StartPill" }),
        (EndExerciseView.ObjectName, new[] { "ScoreContainer", "RemainingTimeContainer", "FCContainer", "downCont", "SkipWaitButton" }),
        (EndView.ObjectName, new[] { "Subtitle", "ScoreCard", "TotalsCard", "HeartRateCard", "EndButton" }),
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_cardio_view_reads_whole_and_large_enough_at_every_window_size(int width, int height, string language)
    {
        UiSystem.HeadlessScreenSize = new Vector2(width, height);
        var config = new GameObject(Config.ObjectName);
        config.SetActive(false);
        config.AddComponent<Config>().configData.language = language;
        PackagedTexts.InstallFromProgram();
        I18nMgr.Reset();
        I18nMgr.instance.InitFromStore();
        rig.Session(1200, ("SQUAT_CARDIO", 3, "right"), ("LUNGE_CARDIO", 2, "both")).Start(realExercise: true);
        var scaler = rig.Module.GetComponentInParent<Canvas>(true)!.rootCanvas.GetComponent<CanvasScaler>()!;
        scaler.portraitTurnsReference = true;
        foreach (var child in rig.Module.transform.Children.ToList()) child.gameObject.SetActive(false);
        bool tall = height > width;
        var failures = new List<string>();

        void Read(string what)
        {
            rig.Rt.Steps(3, 1f / 60);
            failures.AddRange(TextFit.OnScreenProblems().Select(p => what + ": " + p));
            failures.AddRange(TextFit.Shown().Where(t => Regex.IsMatch(t.text, "^[A-Z][A-Z0-9]*(_[A-Z0-9]+)+$")).Select(t => what + ": a raw key " + t.text));
            if (TextFit.Shown().Count == 0) failures.Add(what + ": nothing shown");
        }

        foreach (var (name, parts) in Portrait)
        {
            var view = rig.View(name);
            view.SetActive(true);
            Read(name);
            if (tall && !scaler.Turns) failures.Add(name + " keeps the landscape band");
            if (tall) failures.AddRange(TextFit.PanelsApart(parts).Select(p => name + ": " + p));
            if (name == ExerciseView.ObjectName)
            {
                // The heart-rate alert under the figures, as a high rate shows it.
                MiravonHome.ExerciseScreens.ScreenKit.Deep(view, "AlertPanel")!.SetActive(true);
                Read("the exercise's alert");
                if (tall) failures.AddRange(TextFit.PanelsApart("ScorePanel", "AlertPanel", "StartPill").Select(p => "the exercise's alert: " + p));
            }
            if (name == EndExerciseView.ObjectName)
            {
                // The side change between the two sides of an exercise, over the page.
                foreach (var n in new[] { "ScoreContainer", "RemainingTimeContainer", "FCContainer", "downCont" })
                    MiravonHome.ExerciseScreens.ScreenKit.Deep(view, n)!.SetActive(false);
                MiravonHome.ExerciseScreens.ScreenKit.Deep(view, "sensorPositiongBetweenSides")!.SetActive(true);
                Read("the side change");
                if (tall) failures.AddRange(TextFit.PanelsApart("sensorPositiongBetweenSides", "SkipWaitButton").Select(p => "the side change: " + p));
            }
            view.SetActive(false);
        }

        // The pause: its main card, the pain scale with its answer buttons, the exit question.
        var pause = rig.View("PauseView");
        pause.SetActive(true);
        var panels = Enumerable.Range(1, 3).Select(i => pause.transform.GetChild(i).gameObject).ToArray();
        foreach (var (shown, what) in new[] { (0, "the pause"), (1, "the pain scale"), (2, "the exit question") })
        {
            for (int i = 0; i < 3; i++) panels[i].SetActive(i == shown);
            if (shown == 1)
                foreach (var n in new[] { "ButtonsPanel", "InfoButtons" }) MiravonHome.ExerciseScreens.ScreenKit.Deep(pause, n)!.SetActive(true);
            Read(what);
        }
        pause.SetActive(false);

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
