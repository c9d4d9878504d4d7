/*
 * Exercises the panels around an oximetry run: the sliding alerts, the end card, the pre-workout
 * panel and the pause panel. Each test loads the scene through a PanelRig, presses buttons by
 * invoking their click events and steps time forward to check what is shown. Timed behaviour is
 * checked just before and just after its limit. The tool tests first write a session's rows with
 * Session and then set User.currPlan, which lets the pre-workout panel find the tool.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Scenes;
using Platform.Ui;
using Platform.Video;
using MiravonHome.Cardio;
using MiravonHome.Frame;
using MiravonHome.Sensors;
using MiravonHome.Store;

namespace MiravonHome.Tests.Cardio.Oximetry;

public class OximetryPanelsTests
{
    /// <summary>
    /// The order matters: the first test takes the first five as panels that start hidden, and the
    /// last two as the alerts that start active.
    /// </summary>
    private static readonly string[] Panels =
        { "FirstRequestPanel", "PreWorkoutPanel", "PausePanel", "LostSensorPanel", "EndPanel", "IntensityPanel", "SatuAlert" };

    [Fact]
    public void The_panels_are_siblings_of_the_page_and_only_the_alerts_wait_on_the_screen()
    {
        using var rig = new PanelRig(PanelRig.Page);
        rig.Load();
        var parent = rig.Find(O2RingPage.ObjectName).transform.parent;
        foreach (var name in Panels) Assert.Same(parent, rig.Find(name).transform.parent);
        Assert.All(Panels.Take(5), n => Assert.False(rig.Find(n).activeSelf, n));
        // The alerts slide: they stay active, out beyond the right edge, until the page slides them in.
        Assert.True(rig.Find("IntensityPanel").activeSelf && rig.Find("SatuAlert").activeSelf);
        rig.Run(0.5f);
        // The position is read from the child named Slide, since the alert object itself stays
        // active and does not tell whether it is in view.
        Assert.All(new[] { "IntensityPanel", "SatuAlert" }, n => Assert.True(rig.Find(n).transform.Find("Slide")!.localPosition.X > 800));
    }

    private static float SlideX(PanelRig rig, string panel) => rig.Find(panel).transform.Find("Slide")!.localPosition.X;

    [Fact]
    public void The_intensity_alert_slides_out_by_itself_8_s_after_it_came_in()
    {
        using var rig = new PanelRig();
        rig.Load();
        var alert = rig.Get<AlertPanel>("IntensityPanel");
        // One frame passes before the first slide, so the alert has been stepped once when SlideIn
        // is called.
        rig.Rt.Step();
        alert.SlideIn();
        rig.Run(1);
        Assert.True(alert.isVisible);
        Assert.Equal(0, SlideX(rig, "IntensityPanel"), 1);
        // 1 s and 6.8 s make 7.8 s, just short of the limit of 8 s.
        rig.Run(6.8f);
        Assert.True(alert.isVisible);
        // Now 8.2 s have passed, so the alert has left by itself.
        rig.Run(0.4f);
        Assert.False(alert.isVisible);
        Assert.Equal(0, alert.countdownTime);
        rig.Run(0.5f);
        Assert.True(SlideX(rig, "IntensityPanel") > 800);
        // Slid in again, it counts its 8 s afresh.
        alert.SlideIn();
        rig.Run(4);
        Assert.True(alert.isVisible);
        Assert.Equal(0, SlideX(rig, "IntensityPanel"), 1);
    }

    [Fact]
    public void The_saturation_alert_stays_until_its_close_button()
    {
        using var rig = new PanelRig();
        rig.Load();
        var alert = rig.Get<AlertPanel>("SatuAlert");
        rig.Rt.Step();
        alert.SlideIn();
        // 20 s is well past the 8 s after which the intensity alert leaves, and countdownTime
        // stays 0 because no count runs for this alert.
        rig.Run(20);
        Assert.True(alert.isVisible);
        Assert.Equal(0, alert.countdownTime);
        Assert.Equal(0, SlideX(rig, "SatuAlert"), 1);

        rig.Get<Button>(OximetryPanels.SaturationCloseName).onClick.Invoke();
        rig.Run(0.5f);
        Assert.False(alert.isVisible);
        Assert.True(SlideX(rig, "SatuAlert") > 800);
        // A second press while it is out does not bring it back.
        alert.SlideOut();
        rig.Run(0.5f);
        Assert.True(SlideX(rig, "SatuAlert") > 800);
    }

    [Theory]
    [InlineData(1199, "19 min")]
    [InlineData(1200, "20 min")]
    [InlineData(59, "0 min")]
    public void The_end_panel_shows_the_figures_and_whole_minutes(int seconds, string minutes)
    {
        using var rig = new PanelRig();
        rig.Load();
        var end = rig.Get<EndPanel>(EndPanel.ObjectName);
        // The arguments are lowest and highest pulse, average and lowest saturation, then the
        // seconds. Minutes are cut, not rounded: 1199 s is 19.98 min and shows as 19.
        end.ExerciseEndPanel(88, 134, 95, 89, seconds);
        Assert.True(end.gameObject.activeSelf);
        Assert.Equal(new[] { minutes, "88 BPM", "134 BPM", "95 %", "89 %" },
            new[] { end.timeText!.text, end.BPMmin!.text, end.BPMmax!.text, end.satAverage!.text, end.satMin!.text });
    }

    [Fact]
    public void The_done_button_waits_half_a_second_then_clears_the_plan_and_goes_home_after_the_fade()
    {
        using var rig = new PanelRig();
        rig.Load();
        User.currPlan = "S12";
        var end = rig.Get<EndPanel>(EndPanel.ObjectName);
        var fade = rig.Find(EndPanel.FadeName);
        // The fade is switched on by hand so that the later check can see the panel hide it.
        fade.SetActive(true);
        end.ExerciseEndPanel(88, 134, 95, 89, 900);
        var done = rig.Get<Button>("DoneButton");
        rig.Rt.Step();
        // The card comes from below the window and settles in its place.
        var slide = rig.Find(EndPanel.SlideName).transform;
        // Checked after a single frame, while the card has hardly begun to move.
        Assert.True(slide.localPosition.Y < -1000, $"the card starts at {slide.localPosition.Y}");
        // At about 0.4 s the card has settled but the half second is not over, so the button is
        // still locked and the fade still on.
        rig.Run(0.4f);
        Assert.Equal(Vector3.Zero, slide.localPosition);
        // The parent is checked too, as an offset there would shift the card although its own
        // position is zero.
        Assert.Equal(Vector3.Zero, slide.parent!.localPosition);
        Assert.False(done.interactable);
        Assert.True(fade.activeSelf);
        // About 0.6 s in all, just past the half second.
        rig.Run(0.2f);
        Assert.True(done.interactable);
        Assert.False(fade.activeSelf);

        done.onClick.Invoke();
        Assert.Null(User.currPlan);
        Assert.True(fade.activeSelf);
        // The button locks again on the press, so a second press during the fade is kept out.
        Assert.False(done.interactable);
        // The scene must still be the old one half a second after the press, and change to Patient
        // within the next second.
        rig.Run(0.5f);
        Assert.Equal("OximetryTest", rig.Scene);
        Assert.True(rig.Rt.StepUntil(() => rig.Scene == "Patient", 1));
    }

    /// <summary>
    /// Writes the rows that lead from a session to its tool: the exercise's code finds the used
    /// exercise, whose id finds the tool. An empty tool leaves out the last row, giving a session
    /// without a tool.
    /// </summary>
    private static void Session(PanelRig rig, string tool)
    {
        rig.Db.Insert("exercises", new Dictionary<string, string> { ["session_id"] = "S10", ["code"] = "OXI", ["sorting"] = "1" }, false);
        rig.Db.Insert("used_exercises", new Dictionary<string, string> { ["id"] = "31", ["code"] = "OXI" }, false);
        if (tool.Length > 0) rig.Db.Insert("used_exercises_tools", new Dictionary<string, string> { ["exercise_id"] = "31", ["tool_id"] = tool }, false);
    }

    /// <summary>
    /// The cases form three groups: four tools with a start line and clip of their own, STEP and no
    /// tool with the general line and no clip, and CYCLE_ERGOMETER, which leaves the title as it
    /// was.
    /// </summary>
    [Theory]
    [InlineData("TREADMILL", "OXI_START_TREADMILL", "tapis-ex")]
    [InlineData("EXERCISE_BIKE", "OXI_START_EXERCISE_BIKE", "cyclette-ex")]
    [InlineData("HAND_PEDAL", "OXI_START_HAND_PEDAL", "manovella-ex")]
    [InlineData("FOOT_PEDAL", "OXI_START_FOOT_PEDAL", "pedivella-ex")]
    [InlineData("STEP", "OXI_TIME_TO_START", null)]
    [InlineData("", "OXI_TIME_TO_START", null)]
    [InlineData("CYCLE_ERGOMETER", null, null)]
    public void The_pre_workout_panel_names_the_tool_and_opens_the_start_button_once_the_session_is_known(string tool, string? firstLine, string? clip)
    {
        using var rig = new PanelRig(PanelRig.Page);
        Session(rig, tool);
        rig.Load();
        var title = rig.Get<Text>("PreWorkoutTitle");
        // A marker text, so that a title left untouched can be told from one the panel wrote.
        title.text = "own text";
        var panel = rig.Find(PreWorkoutPanel.ObjectName);
        var start = rig.Get<Button>(PreWorkoutPanel.StartButtonName);
        panel.SetActive(true);
        rig.Run(1);
        // The panel has been open for 1 s, but the start button stays locked until the plan is set
        // below.
        Assert.False(start.interactable);

        User.currPlan = "S10";
        Assert.True(rig.Rt.StepUntil(() => start.interactable, 2));
        Assert.Equal(firstLine == null ? "own text" : I18nMgr.instance._(firstLine) + "\n" + I18nMgr.instance._("OXI_START_WHEN_READY"), title.text);
        Assert.True(rig.Ble.Logged("Tool is " + (tool.Length > 0 ? tool : "none")));
        // No clip is packaged: the tool's still picture stands in, and a named clip is reported missing.
        Assert.True(rig.Find("OverImage").activeInHierarchy);
        // With a null clip the text searched for is "Clip  is null" with two spaces, and it must
        // not have been logged.
        Assert.Equal(clip != null, rig.Ble.Logged("Clip " + clip + " is null"));

        start.onClick.Invoke();
        Assert.False(panel.activeSelf);
        Assert.True(rig.Find(O2RingPage.ObjectName).activeSelf);
        Assert.True(OximetryPanels.Monitor!.IsMonitoring);
    }

    [Fact]
    public void A_session_with_two_exercises_has_no_tool()
    {
        using var rig = new PanelRig();
        Session(rig, "TREADMILL");
        // The second exercise makes the tool ambiguous, so the answer is "none" even though the
        // first one has TREADMILL.
        rig.Db.Insert("exercises", new Dictionary<string, string> { ["session_id"] = "S10", ["code"] = "OXI2", ["sorting"] = "2" }, false);
        User.currPlan = "S10";
        Assert.Equal("none", OximetryTool.OfSession());
        Assert.True(rig.Ble.Logged("More than one result for one code exercise!"));
    }

    [Fact]
    public void A_packaged_tool_clip_plays_in_place_of_the_still_picture()
    {
        var folder = Path.Combine(Path.GetTempPath(), "miravon-clips-" + Guid.NewGuid().ToString("N"));
        var old = VideoResources.Folder;
        // This flag and the video folder are static, so both are put back in the finally block for
        // the tests that follow.
        VideoPlayer.SteppedDecoding = true;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "SanvorixVideos"));
            // The file name has to match the clip name that EXERCISE_BIKE asks for, cyclette-ex.
            File.Copy(Fixtures.MediaFiles.TestVideo(), Path.Combine(folder, "SanvorixVideos", "cyclette-ex.mp4"));
            VideoResources.Folder = folder;
            // Declared inside the try block, so the rig is disposed before the finally block
            // deletes the folder its player reads from.
            using var rig = new PanelRig(PanelRig.Page);
            Session(rig, "EXERCISE_BIKE");
            rig.Load();
            User.currPlan = "S10";
            rig.Find(PreWorkoutPanel.ObjectName).SetActive(true);
            var start = rig.Get<Button>(PreWorkoutPanel.StartButtonName);
            Assert.True(rig.Rt.StepUntil(() => start.interactable, 10));
            var player = rig.Get<PreWorkoutPanel>(PreWorkoutPanel.ObjectName).videoPlayer!;
            Assert.True(player.isPlaying);
            Assert.Equal("cyclette-ex", player.clip!.name);
            Assert.False(rig.Find("OverImage").activeSelf);
        }
        finally
        {
            VideoResources.Folder = old;
            VideoPlayer.SteppedDecoding = false;
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_pause_panel_resumes_restarts_and_leaves_with_the_triage_panel_in_place()
    {
        // Both builders are needed: the page for the pause panel to act on, and the triage panel
        // for the exit button to open.
        using var rig = new PanelRig(c => { PanelRig.Page(c); PanelRig.Triage(c); });
        rig.Load();
        var page = rig.Find(O2RingPage.ObjectName);
        var pause = rig.Find(SanvorixPause.ObjectName);
        var handlers = pause.GetComponent<SanvorixPause>()!;
        page.SetActive(true);

        pause.SetActive(true);
        rig.Get<Button>("PauseResumeButton").onClick.Invoke();
        Assert.False(pause.activeSelf);
        Assert.True(page.activeSelf);

        pause.SetActive(true);
        // Monitoring is started before the restart press, so that the check for it being off has
        // something to show.
        OximetryPanels.Monitor!.MonitorData();
        rig.Get<Button>("PauseRestartButton").onClick.Invoke();
        Assert.False(pause.activeSelf);
        Assert.False(page.activeSelf);
        Assert.True(rig.Find(FirstRequestPanel.ObjectName).activeSelf && rig.Find(PreWorkoutPanel.ObjectName).activeSelf);
        Assert.False(OximetryPanels.Monitor!.IsMonitoring);

        // Restart left the two opening panels shown and the page hidden, so the state of a paused
        // run is set up again by hand before exit is tried.
        rig.Find(FirstRequestPanel.ObjectName).SetActive(false);
        rig.Find(PreWorkoutPanel.ObjectName).SetActive(false);
        page.SetActive(true);
        pause.SetActive(true);
        rig.Get<Button>("PauseExitButton").onClick.Invoke();
        var triage = rig.Find(OximetryPanels.TriageName);
        Assert.Equal(Vector3.Zero, triage.transform.localPosition);
        Assert.True(triage.activeInHierarchy);
        // Unlike resume and restart, exit leaves the pause panel active.
        Assert.True(pause.activeSelf);
    }
}
