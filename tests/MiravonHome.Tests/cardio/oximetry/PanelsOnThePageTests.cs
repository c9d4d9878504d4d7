/*
 * Drives the panels around a running oximetry page by their buttons: the way in through the first
 * request and the pre-workout check, the pause, the restart, the lost ring and the end. Each test
 * makes its own OximetryRig with one phase, then either opens the page directly with Show or goes
 * through the panels as a patient would. The ring's Worn, Pulse and Saturation steer what the page
 * sees, and Run or Until lets time pass so that the panels can react. The outcome is read from the
 * panels, the page's clock and the queued records.
 */
using MiravonHome.Cardio;
using MiravonHome.Contact;
using MiravonHome.Engine;
using MiravonHome.Store;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Cardio.Oximetry;

/// <summary>The panels around the oximetry page of the scene "main", on a running page.</summary>
[Fixtures.LongFlow(Seconds = 6)]
public class PanelsOnThePageTests
{
    /// <summary>
    /// Tests press by invoking onClick, which does not look at interactable; where that matters,
    /// they check or await it first.
    /// </summary>
    private static Button ButtonOf(OximetryRig rig, string name) => rig.Find(name)!.GetComponent<Button>()!;

    /// <summary>
    /// Registers the rig's own ring, so that the first-request panel has a known sensor to find.
    /// </summary>
    private static void Register(OximetryRig rig) =>
        rig.Db.Insert("sensor", new Dictionary<string, string> { ["sensor_address"] = rig.Ring.Address, ["sensor_type"] = "viatom", ["sensor_kit"] = "VP-R" }, false);

    [Fact]
    public void The_oximetry_activity_leads_through_both_panels_to_a_running_page()
    {
        using var rig = new OximetryRig().Phase(300, 1, 60, 120).Load();
        Register(rig);
        rig.Rt.Scenes.Register("Patient", _ => new GameObject("PatientHome"));
        new SanvorixExercise(OximetryRig.Code, rig.Page).start(true);
        // One frame lets the start take effect before the panels are looked at.
        rig.Rt.Step();
        var first = rig.Find(FirstRequestPanel.ObjectName)!;
        var pre = rig.Find(PreWorkoutPanel.ObjectName)!;
        // Both panels are up together from the start, and the page stays hidden behind them until
        // the second one is done.
        Assert.True(first.activeSelf && pre.activeSelf);
        Assert.False(rig.Page.gameObject.activeSelf);

        var next = ButtonOf(rig, "FirstRequestSkipButton");
        // The button opens only after a while, so the test waits instead of pressing at once.
        Assert.True(rig.Until(() => next.interactable, 10), "the first-request panel never let the patient on");
        Assert.Equal(OximetryRig.Plan, User.currPlan);
        next.onClick.Invoke();
        var start = rig.Find(PreWorkoutPanel.ObjectName)!.GetComponent<PreWorkoutPanel>()!.skipButton!;
        Assert.True(rig.Until(() => start.interactable, 5));
        start.onClick.Invoke();
        // The start button closes both panels, not just its own, and reveals the page.
        Assert.False(first.activeSelf || pre.activeSelf);
        Assert.True(rig.Page.gameObject.activeSelf);
        rig.Run(10);
        // The exercise clock starts with the page, not with the panels: the time spent on them is
        // not counted. One second of slack covers the frames around the start.
        Assert.InRange(rig.Page.exerciseTime, 9, 11);
        Assert.Equal(300, rig.Page.totalExerciseDuration);
    }

    [Fact]
    public void A_fatigue_of_3_or_more_before_the_run_holds_the_start_button_and_a_restart_asks_again()
    {
        using var rig = new OximetryRig().Phase(300, 1, 60, 120).Load();
        // Set by hand because this test opens the pre-workout panel directly, without
        // SanvorixExercise.start.
        rig.Page.exerciseCode = OximetryRig.Code;
        var pre = rig.Find(PreWorkoutPanel.ObjectName)!;
        pre.SetActive(true);
        var start = rig.Find(PreWorkoutPanel.ObjectName)!.GetComponent<PreWorkoutPanel>()!.skipButton!;
        Assert.True(rig.Until(() => start.interactable, 5));
        var fatigue = rig.Find(EffortFeedback.FatigueSelectionName)!.GetComponent<EffortFeedback>()!;
        // The fatigue question uses its own EffortFeedback, apart from the one that asks for
        // ratings during the run.
        Assert.All(fatigue.feedbacknumbers, b => Assert.True(b.interactable));

        ButtonOf(rig, "Fatigue4").onClick.Invoke();
        Assert.False(start.interactable);
        Assert.False(rig.Find("FatigueBubble")!.activeSelf);
        // The choice is not final: a 2 after the 4 frees the start button again and brings the
        // bubble back.
        ButtonOf(rig, "Fatigue2").onClick.Invoke();
        Assert.True(start.interactable);
        Assert.True(rig.Find("FatigueBubble")!.activeSelf);
        Assert.False(rig.Find("FatigueHint")!.activeSelf);

        start.onClick.Invoke();
        Assert.True(rig.Until(() => rig.Effort.askingEffort && rig.Effort.feedbacknumbers[0].interactable, 140),
            "no rating asked at " + rig.Page.exerciseTime);
        // Puts one rating in the list, so that the restart has something to clear.
        rig.Effort.SelectEffort(4);
        Assert.True(rig.Until(() => rig.Page.effortList.Count > 0, 15));
        rig.Find(SanvorixPause.ObjectName)!.SetActive(true);
        ButtonOf(rig, "PauseRestartButton").onClick.Invoke();
        // A restart must leave nothing of the first run: no ratings, no chosen fatigue, no pause,
        // and both panels in front of the hidden page again.
        Assert.Empty(rig.Page.effortList);
        Assert.True(rig.Find("FatigueHint")!.activeSelf);
        Assert.False(rig.Find("FatigueBubble")!.activeSelf);
        Assert.False(rig.Find("FatigueChosen2")!.activeSelf);
        Assert.True(pre.activeSelf && rig.Find(FirstRequestPanel.ObjectName)!.activeSelf);
        Assert.False(rig.Page.gameObject.activeSelf);
        Assert.False(rig.Page.isPaused);
    }

    [Fact]
    public void The_pause_panel_holds_the_clock_and_resume_lets_it_run_again()
    {
        using var rig = new OximetryRig().Phase(300, 1, 60, 120).Load();
        rig.Show();
        rig.Run(20);
        ButtonOf(rig, O2RingPage.PauseActivatorName).onClick.Invoke();
        // One second for the pause to take hold before the time is read.
        rig.Run(1);
        Assert.True(rig.Page.isPaused);
        float at = rig.Page.exerciseTime;
        rig.Run(30);
        // Exact equality on a float: the clock must not move by a single frame in 30 s.
        Assert.Equal(at, rig.Page.exerciseTime);
        ButtonOf(rig, "PauseResumeButton").onClick.Invoke();
        Assert.False(rig.Page.isPaused);
        rig.Run(10);
        // Measured from the held time, so the 30 paused seconds must not be made up after
        // resuming.
        Assert.InRange(rig.Page.exerciseTime, at + 9, at + 11);
    }

    /// <summary>How a run on the page ends: left from a panel or run to its end (a class of their own, so that they run beside the others).</summary>
    [Fixtures.LongFlow]
    public class RunEnds
    {
        [Fact]
        public void Leaving_from_the_pause_queues_the_run_so_far_once_and_shows_the_triage()
        {
            using var rig = new OximetryRig().Phase(300, 1, 60, 120).Load();
            rig.Show();
            rig.Run(40);
            var pause = rig.Find(SanvorixPause.ObjectName)!;
            pause.SetActive(true);
            ButtonOf(rig, "PauseExitButton").onClick.Invoke();
            rig.Run(2);
            Assert.True(rig.Page.isPaused);
            Assert.True(pause.activeSelf);
            Assert.True(Triage.IsShownDuringExercise());
            var queued = rig.Queue();
            // The daily sequence and the oximetry result; the latter says "interrupted" because
            // the run stopped at 40 of 300 s.
            Assert.Equal(2, queued.Count);
            Assert.Contains("\"state\": \"interrupted\"", queued.Single(r => r["resource"].Contains("home_sanvorix_result")) ["json"]);
            Assert.Single(rig.Stats());

            // The pause panel is still open under the triage, so its exit button can be pressed
            // again. The second press must add neither records nor statistics.
            ButtonOf(rig, "PauseExitButton").onClick.Invoke();
            rig.Run(2);
            Assert.Equal(2, rig.Queue().Count);
            Assert.Single(rig.Stats());
        }

        [Fact]
        public void Leaving_from_the_lost_sensor_panel_queues_the_run_so_far_and_shows_the_triage()
        {
            using var rig = new OximetryRig().Phase(300, 1, 60, 120).Load();
            rig.Show();
            rig.Run(20);
            rig.Worn = false;
            var lost = rig.Find(LostSensorPanel.ObjectName)!;
            // The panel does not open at once when the ring comes off; the test allows 8 s.
            Assert.True(rig.Until(() => lost.activeSelf, 8));
            ButtonOf(rig, "LostLeaveButton").onClick.Invoke();
            rig.Run(1);
            Assert.False(lost.activeSelf);
            Assert.True(rig.Page.isPaused);
            Assert.True(Triage.IsShownDuringExercise());
            Assert.Contains(rig.Queue(), r => r["resource"].Contains("home_sanvorix_result") && r["json"].Contains("\"state\": \"interrupted\""));
            // Taken off again after leaving, the ring opens nothing more.
            rig.Worn = true;
            rig.Run(5);
            rig.Worn = false;
            // As long as the panel was given to open above, so a late opening would still be
            // caught.
            rig.Run(8);
            Assert.False(lost.activeSelf);
        }

        [Fact]
        public void A_run_to_its_end_shows_the_end_panel_with_its_figures_and_the_done_button_goes_home()
        {
            using var rig = new OximetryRig().Phase(60, 1, 60, 120).Load();
            rig.Rt.Scenes.Register("Patient", _ => new GameObject("PatientHome"));
            rig.Pulse = 92;
            rig.Saturation = 96;
            rig.Show();
            // Two seconds past the single phase, so the rating answered next is the one that
            // stands before the end panel.
            rig.Run(62);
            Assert.True(rig.Until(() => rig.Effort.askingEffort, 5));
            rig.Effort.SelectEffort(5);
            var end = rig.Find(EndPanel.ObjectName)!.GetComponent<EndPanel>()!;
            Assert.True(rig.Until(() => end.gameObject.activeSelf, 10), "the end panel did not open");
            // Pulse and saturation hold one value from before the page opens, so minimum, maximum
            // and average must coincide; a single stray sample would part them.
            Assert.Equal(new[] { "1 min", "92 BPM", "92 BPM", "96 %", "96 %" },
                new[] { end.timeText!.text, end.BPMmin!.text, end.BPMmax!.text, end.satAverage!.text, end.satMin!.text });
            // A ring taken off after the end opens no lost-sensor panel over the figures.
            rig.Worn = false;
            rig.Run(8);
            Assert.False(rig.Find(LostSensorPanel.ObjectName)!.activeSelf);

            var done = ButtonOf(rig, "DoneButton");
            Assert.True(done.interactable);
            done.onClick.Invoke();
            // The done button loads "Patient", which is why that scene is registered at the top of
            // the test.
            Assert.True(rig.Until(() => rig.Rt.Scenes.ActiveScene.name == "Patient", 2));
            Assert.Null(User.currPlan);
        }
    }
}
