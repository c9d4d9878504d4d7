/*
 * Builds the oximetry page and panels on a PanelRig canvas at a given window size and language,
 * and measures the texts and parts on it. Both theories follow the same path: set the headless
 * size, prepare the language, load the scene, step a few frames, then measure. Problems are
 * gathered in a list and asserted together, so one run names them all instead of stopping at the
 * first. The window size, the decoding mode and the texts are static state shared with other
 * tests; Dispose puts the last two back.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using MiravonHome.Cardio;
using MiravonHome.Frame;
using MiravonHome.Tests.Frame;
using Platform.Scenes;
using Platform.Ui;
using Platform.Video;

namespace MiravonHome.Tests.Cardio.Oximetry;

/// <summary>
/// The oximetry panels that show on their own (the ring's first request, the pre-workout check, the pause and the lost
/// ring) at every window size, portrait included: every text whole, apart, inside the window and large enough on
/// screen; and the page of the run with its effort scale. The end panel keeps the landscape band in a portrait window.
/// </summary>
public class OximetrySizeTests : IDisposable
{
    private PanelRig? rig;

    /// <summary>
    /// The switch is static and holds for the whole process, which is why Dispose has to turn it
    /// off again.
    /// </summary>
    public OximetrySizeTests() => VideoPlayer.SteppedDecoding = true;

    public void Dispose()
    {
        VideoPlayer.SteppedDecoding = false;
        I18nMgr.Reset();
        // Null when a test failed before it had made its rig.
        rig?.Dispose();
    }

    /// <summary>
    /// Three portrait and two landscape windows. The checks that parts lie apart run only where the
    /// height exceeds the width.
    /// </summary>
    public static readonly TheoryData<int, int, string> Screens = new()
    {
        { 1080, 1920, "el" },
        { 800, 1280, "zh" },
        { 1080, 1920, "de" },
        { 1920, 1080, "el" },
        { 1024, 600, "zh" },
    };

    // Each panel with the parts its portrait arrangement stacks.
    private static readonly (string panel, string[] parts)[] Panels =
    {
        (FirstRequestPanel.ObjectName, new[] { "FirstRequestTitle", "InstructionCard", "ReadingsCard", "SkipText", "FirstRequestSkipButton" }),
        (PreWorkoutPanel.ObjectName, new[] { "PreWorkoutTitle", "PreWorkoutCard", "FatigueCard", PreWorkoutPanel.StartButtonName }),
        (SanvorixPause.ObjectName, new[] { SanvorixPause.ObjectName + "Body", "PauseResumeButton", "PauseRestartButton", "PauseExitButton" }),
        (LostSensorPanel.ObjectName, new[] { LostSensorPanel.ObjectName + "Body", "LostHeart", "LostSatu", "LostLeaveButton", "ContinueButton" }),
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_page_of_the_run_reads_whole_and_large_enough_with_its_effort_scale_at_every_window_size(int width, int height, string language)
    {
        UiSystem.HeadlessScreenSize = new Vector2(width, height);
        // Kept in the field too, so that Dispose frees it when an assertion throws. The callback
        // runs before the panels are added, so the page is on the canvas first, under a scaler
        // that already has its portrait setting.
        var page = rig = new PanelRig(c =>
        {
            c.GetComponent<CanvasScaler>()!.portraitTurnsReference = true;
            O2RingPageBuilder.Build(c);
        });
        var config = new GameObject(Config.ObjectName);
        config.SetActive(false);
        config.AddComponent<Config>().configData.language = language;
        // The order counts: the packaged texts are installed, the manager is reset so that it
        // holds nothing from an earlier language, and only then does it read the store, with the
        // language set above. The scene is loaded after that.
        PackagedTexts.InstallFromProgram();
        I18nMgr.Reset();
        I18nMgr.instance.InitFromStore();
        page.Load();
        var go = page.Canvas.transform.Find(O2RingPage.ObjectName)!.gameObject;
        go.SetActive(true);
        // A few frames let the layout settle; measured at once, the rectangles could still be
        // those from before it.
        page.Rt.Steps(3, 1f / 60);
        var failures = new List<string>();
        void Read(string what)
        {
            failures.AddRange(TextFit.OnScreenProblems().Select(p => what + ": " + p));
            // An empty page has no text problems either, so without this floor a page that failed
            // to appear would pass.
            if (TextFit.Shown().Count < 4) failures.Add(what + ": next to nothing shown");
            if (height > width)
                failures.AddRange(TextFit.PanelsApart("SaturationCard", "HeartRateCard", O2RingPage.PauseActivatorName, "ShowScale", "NoFeedbackText")
                    .Select(p => what + ": " + p));
        }
        Read("the run");
        // The alerts slide in without covering the live values.
        foreach (var alert in new[] { OximetryPanels.IntensityPanelName, AlertPanel.SaturationPanelName })
            MiravonHome.ExerciseScreens.ScreenKit.Deep(page.Canvas, alert)!.transform.Find("Slide")!.localPosition = System.Numerics.Vector3.Zero;
        page.Rt.Steps(2, 1f / 60);
        if (height > width)
            failures.AddRange(TextFit.PanelsApart(OximetryPanels.IntensityPanelName, AlertPanel.SaturationPanelName, "SaturationValue", "HeartRateValue",
                O2RingPage.PauseActivatorName).Select(p => "the alerts: " + p));
        // Out again to x = 920, so that the alerts do not lie over the page while the effort scale
        // is measured.
        foreach (var alert in new[] { OximetryPanels.IntensityPanelName, AlertPanel.SaturationPanelName })
            MiravonHome.ExerciseScreens.ScreenKit.Deep(page.Canvas, alert)!.transform.Find("Slide")!.localPosition = new System.Numerics.Vector3(920, 0, 0);
        // The effort scale up, its question over the curves.
        var scale = (RectTransform)MiravonHome.ExerciseScreens.ScreenKit.Deep(go, "EffortScale")!.transform;
        // Only the height changes; the scale keeps its own horizontal place.
        scale.anchoredPosition = new Vector2(scale.anchoredPosition.X, 0);
        MiravonHome.ExerciseScreens.ScreenKit.Deep(go, "FeedbackBubble")!.SetActive(true);
        page.Rt.Steps(2, 1f / 60);
        Read("the effort scale");
        if (height > width) failures.AddRange(TextFit.PanelsApart("EffortScale", "FeedbackBubble").Select(p => "the effort scale: " + p));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // The curves span the card: the run's time scale is measured on them.
        var card = ((RectTransform)MiravonHome.ExerciseScreens.ScreenKit.Deep(go, "HeartRateCard")!.transform).WorldRect();
        var curve = ((RectTransform)MiravonHome.ExerciseScreens.ScreenKit.Deep(go, "PulsationGraph")!.transform).WorldRect();
        // Both rectangles are in world units, so they compare directly although curve and card sit
        // at different depths of the tree. Only the horizontal edges matter here.
        Assert.True(curve.x >= card.x && curve.xMax <= card.xMax, $"the curve {curve.x:0}..{curve.xMax:0} outside its card {card.x:0}..{card.xMax:0}");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_panel_reads_whole_and_large_enough_at_every_window_size(int width, int height, string language)
    {
        UiSystem.HeadlessScreenSize = new Vector2(width, height);
        rig = new PanelRig(PanelRig.Page);
        var config = new GameObject(Config.ObjectName);
        config.SetActive(false);
        config.AddComponent<Config>().configData.language = language;
        PackagedTexts.InstallFromProgram();
        I18nMgr.Reset();
        I18nMgr.instance.InitFromStore();
        rig.Load();
        // The canvas is made by the scene's callback, so there is no scaler to set before Load.
        var scaler = rig.Canvas.GetComponent<CanvasScaler>()!;
        scaler.portraitTurnsReference = true;
        bool tall = height > width;
        var failures = new List<string>();
        foreach (var (name, parts) in Panels)
        {
            var panel = rig.Canvas.transform.Find(name)!.gameObject;
            panel.SetActive(true);
            rig.Rt.Steps(3, 1f / 60);
            failures.AddRange(TextFit.OnScreenProblems().Select(p => name + ": " + p));
            // Finds untranslated keys: capitals or digits with at least one underscore between
            // them. "PAUSE_TITLE" would be reported, while "BPM" has no underscore and passes.
            failures.AddRange(TextFit.Shown().Where(t => Regex.IsMatch(t.text, "^[A-Z][A-Z0-9]*(_[A-Z0-9]+)+$")).Select(t => name + ": a raw key " + t.text));
            if (TextFit.Shown().Count < 3) failures.Add(name + ": next to nothing shown");
            // In a portrait window the scaler must have turned its reference while one of these
            // panels is up.
            if (tall && !scaler.Turns) failures.Add(name + " keeps the landscape band");
            if (tall) failures.AddRange(TextFit.PanelsApart(parts).Select(p => name + ": " + p));
            // Hidden before the next one is shown, so that each panel is measured alone and its
            // problems carry the right name.
            panel.SetActive(false);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));

        // The end panel is laid out for landscape only.
        var end = rig.Canvas.transform.Find(EndPanel.ObjectName)!.gameObject;
        end.SetActive(true);
        rig.Rt.Steps(2, 1f / 60);
        if (tall) Assert.False(scaler.Turns);
        end.SetActive(false);
    }
}
