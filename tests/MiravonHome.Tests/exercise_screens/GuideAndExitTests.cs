/*
 * Tests the guide shown before an exercise or a game, from its steps and skip button to its
 * calibration card and layout, and the exit from a running session. Session starts the scene with
 * two exercises, and a test then sets Runner.currActIndex itself to choose the one it stands at.
 * Guides are opened directly with setUp or gameSetUp, which put the guide back to its beginning,
 * and moved on with nextStep or by clicking the button. Tests of what is on screen first show the
 * "videoEnv" page and let some frames run, because the panels follow the guide during updates.
 */
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using Platform.Scenes;
using static MiravonHome.Tests.Engine.SessionRig;
using static MiravonHome.Tests.Frame.PatientRig;

namespace MiravonHome.Tests.ExerciseScreens;

public class GuideAndExitTests
{
    /// <summary>
    /// KNEE is activity 0 and SQUAT activity 1. The caller owns the rig and has to dispose of it.
    /// </summary>
    private static MainSceneRig Session()
    {
        var r = new MainSceneRig();
        r.Catalogue("KNEE", 11);
        r.Catalogue("SQUAT", 13);
        r.Programme(ExerciseJson("KNEE", 1, "right", 1) + "," + ExerciseJson("SQUAT", 2, "right", 1), null, null);
        r.Start();
        return r;
    }

    [Fact]
    public void Each_guide_walks_its_own_steps_and_calls_back_once_when_no_calibration_is_needed()
    {
        using var r = Session();
        var guide = r.Guide;
        int calls = 0;
        r.Runner.currActIndex = 0;
        // The third flag asks for calibration. While it is set, setUp does not call back, so the
        // count stays at 0 through this first guide.
        guide.setUp(new[] { true, false, true }, () => calls++, 0, true);
        guide.nextStep();
        Assert.Equal(1, guide.currStep);
        guide.nextStep();
        Assert.Equal(2, guide.currStep);
        for (int i = 0; i < 3; i++)
        {
            guide.setUp(new[] { true, false, false }, () => calls++, 1, true);
            // setUp starts again from step 0, whatever step the guide before had reached.
            Assert.Equal(0, guide.currStep);
            guide.nextStep();
        }
        // Once per guide, from setUp: the runner's nextStep right after it only moves the guide's own first step on.
        Assert.Equal(3, calls);
        guide.setUp(new[] { true, false, true }, () => calls++, 1, true);
        guide.nextStep();
        // The count stays at 3: this guide needs calibration, so opening it does not call back.
        Assert.Equal(1, guide.currStep);
        Assert.Equal(3, calls);
    }

    /// <summary>
    /// A game guide has no flags of its own and skippableSteps reads 0. Either way out reports
    /// back: nextStep brings the count to 1 and leaving the video guide brings it to 2.
    /// </summary>
    [Fact]
    public void A_game_guide_reads_its_missing_steps_as_clear_and_calls_back_once()
    {
        using var r = Session();
        var guide = r.Guide;
        int calls = 0;
        guide.gameSetUp(() => calls++);
        Assert.Equal(0, guide.skippableSteps);
        guide.nextStep();
        Assert.Equal(1, calls);
        guide.exitVideoGuide();
        Assert.Equal(2, calls);
    }

    [Fact]
    public void The_calibration_countdown_stays_on_screen_until_it_reaches_zero()
    {
        using var r = Session();
        r.Runner.currActIndex = 0;
        var countdown = GameObject.FindAll(CalibCountdown.ObjectName).Single().GetComponent<CalibCountdown>()!;
        // Set before the countdown is switched on, as that is when it begins to run.
        countdown.startTimer = 2;
        r.Gui.showPageOfMenu("videoEnv", "MainMenu");
        r.Rt.Steps(2);
        // The parent is switched on too, because a countdown under an inactive parent gets no
        // updates.
        countdown.transform.parent!.gameObject.SetActive(true);
        countdown.gameObject.SetActive(true);
        r.Rt.Steps(30);
        Assert.True(countdown.gameObject.activeSelf);
        // 30 frames are half a second: with 1.5 s left the text reads 2, and after 30 more, with
        // about 1 s left, it reads 1.
        Assert.Equal("2", countdown.CountdownText!.text);
        r.Rt.Steps(30);
        Assert.Equal("1", countdown.CountdownText!.text);
        Assert.True(r.Rt.StepUntil(() => countdown.timer <= 0, 3));
        Assert.True(r.Guide.CalibrationPanel!.activeSelf);
    }

    /// <summary>
    /// The next exercise's guide counts down to its own calibration: its card asks to hold still from the first
    /// second, not "Sensor ready" left over from the calibration before it.
    /// </summary>
    [Fact]
    public void The_next_guide_s_calibration_card_asks_to_hold_still_before_its_sensor_is_ready()
    {
        using var r = Session();
        var guide = r.Guide;
        r.Runner.currActIndex = 0;
        r.Gui.showPageOfMenu("videoEnv", "MainMenu");
        // Finds the text anew on each call, so it shows what the card says at that moment.
        string Card() => guide.CalibrationPanel!.transform.Find("CalibrationTitle")!.gameObject.GetComponent<Platform.Ui.Text>()!.text;
        // the card as the calibration before left it: the sensor was ready
        var title = guide.CalibrationPanel!.transform.Find("CalibrationTitle")!.gameObject.GetComponent<Translation>()!;
        title.code = "CALIBRATION_DONE";
        title.Retranslate();
        Assert.Equal(I18nMgr.instance._("CALIBRATION_DONE"), Card());

        r.Runner.currActIndex = 1;
        guide.setUp(new[] { true, true, true }, () => { }, 1, true);
        // Three moves lead from step 0 past the sensor and position steps to the calibration.
        for (int i = 0; i < 3; i++) guide.nextStep();
        r.Rt.Steps(2);
        Assert.True(guide.CalibrationPanel!.activeSelf);
        Assert.False(guide.calibrationDone);
        Assert.Equal(I18nMgr.instance._("CALIBRATION_TITLE"), Card());
    }

    /// <summary>
    /// Leaving at activity 0 goes to the home scene, as there is no earlier result to show. At
    /// activity 1 the result page comes up, for a jump just as for the plain exercise.
    /// </summary>
    [Theory]
    [InlineData(0, false, "Patient")]
    [InlineData(1, false, "resultBioPage")]
    [InlineData(1, true, "resultBioPage")]
    public void Confirming_an_exit_goes_home_before_the_first_activity_is_past_and_to_the_result_page_after(int index, bool jump, string where)
    {
        using var r = Session();
        // A bare object stands for the home scene here, so the change of scene can finish without
        // building the real one.
        r.Rt.Scenes.Register("Patient", _ => new GameObject("PatientHome"));
        if (jump) r.Runner.activities[1] = new DynamicExercise("JUMP", null) { name = "JUMP" };
        r.Runner.currActIndex = index;
        var panel = GameObject.FindAll(ExitConfirm.PanelName).Single();
        panel.SetActive(true);
        var confirm = panel.GetComponentInChildren<ExitConfirm>(true)!;
        confirm.OnClickConfirm();
        Assert.False(panel.activeSelf);
        Assert.True(Base.instance!.activityTimer.stopped);
        if (where == "Patient")
        {
            Assert.True(r.Rt.StepUntil(() => r.Rt.Scenes.ActiveScene.name == "Patient", 5));
            return;
        }
        // The activity being left is marked as broken off; this is checked on the path to the
        // result page alone.
        Assert.True(r.Runner.activities[index].abruptExit);
        Assert.True(r.Rt.StepUntil(() => r.Shown("MainMenu", "resultBioPage"), 5));
    }

    /// <summary>
    /// More than one object may be called "nextButton", so the right one is told by its label.
    /// Single fails the test if none or several match.
    /// </summary>
    private static (Platform.Ui.Text label, Platform.Ui.Button button) NextButton()
    {
        var next = GameObject.FindAll("nextButton").Single(o => o.GetComponentInChildren<Platform.Ui.Text>(true)?.gameObject.name == "nextLabel");
        return (next.GetComponentsInChildren<Platform.Ui.Text>(true).Single(t => t.gameObject.name == "nextLabel"), next.GetComponent<Platform.Ui.Button>()!);
    }

    [Fact]
    public void Skipping_the_guide_checks_the_sensor_for_ten_seconds_and_one_then_offers_yes_and_leads_on_to_the_position_step()
    {
        using var r = Session();
        r.ConnectSensor();
        r.Runner.currActIndex = 0;
        r.Gui.showPageOfMenu("videoEnv", "MainMenu");
        r.Guide.setUp(new[] { true, true, true }, () => { }, 0, true);
        r.Rt.Steps(2);
        var (label, button) = NextButton();
        Assert.True(r.Guide.CTutorial!.gameObject.activeSelf);
        // The wait begins here, before any further frame, and the frame counts below are measured
        // from this point.
        r.Guide.exitVideoGuide();
        r.Guide.exitVideoGuide(); // a second press does not start the wait over
        // The skipped tutorial goes: the card shows the sensor check, and then which button leads on.
        var check = r.Guide.SensorCheckPanel!;
        string Card(string name) => check.transform.Find(name)!.gameObject.GetComponent<Platform.Ui.Text>()!.text;
        r.Rt.Steps(2);
        Assert.False(r.Guide.CTutorial.gameObject.activeSelf);
        Assert.False(r.Guide.SensorTutorial!.gameObject.activeSelf);
        Assert.True(check.activeInHierarchy);
        Assert.Equal(I18nMgr.instance._("SENSOR_CHECK_TITLE"), Card("SensorCheckTitle"));
        // 0.1 s, 10 s of frame time and 1 s: "CHECKING" and a button that can't be pressed until then, not longer.
        r.Rt.Steps(60 * 11);
        // 2 + 660 frames have passed since the skip, about 11.03 s of the 11.1 s, so the check
        // must still be running. The 0.3 s allowed next cover the rest with little to spare.
        Assert.Equal("CHECKING", label.text);
        Assert.False(button.IsInteractable());
        Assert.True(r.Rt.StepUntil(() => button.IsInteractable(), 0.3f), "the check took longer than 11.1 s");
        Assert.Equal(I18nMgr.instance._("YES"), label.text);
        Assert.Equal(I18nMgr.instance._("SENSOR_CHECK_DONE"), Card("SensorCheckTitle"));
        Assert.Equal(I18nMgr.instance._("SENSOR_CHECK_DONE_HINT"), Card("SensorCheckHint"));
        // Clicked as a patient would, so the test also covers what the button is wired to after
        // the check.
        r.Click(button.gameObject);
        r.Rt.Steps(2);
        Assert.False(check.activeSelf);
        // The position step's hint tells the patient to press "Continue": the button now says so.
        Assert.True(r.Guide.PositionPanel!.activeInHierarchy);
        Assert.False(r.Guide.CTutorial!.gameObject.activeSelf);
        Assert.False(r.Guide.SensorTutorial!.gameObject.activeSelf);
        Assert.Equal(I18nMgr.instance._("CONTINUE"), label.text);
        // The next guide offers its own skip again, not the check's "see the guide again".
        r.Guide.setUp(new[] { true, true, true }, () => { }, 1, true);
        r.Rt.Steps(2);
        Assert.True(GameObject.FindAll("ghostNextButton").Single().activeSelf);
        Assert.False(GameObject.FindAll("forcedReplayButton").Single().activeSelf);
    }

    [Fact]
    public void A_game_s_guide_shows_its_own_card_alone_with_nothing_of_an_exercise_s_guide_under_it_and_no_step_markers()
    {
        using var r = Session();
        r.ConnectSensor();
        r.Runner.currActIndex = 0;
        r.Gui.showPageOfMenu("videoEnv", "MainMenu");
        var guide = r.Guide;
        // An exercise guide is opened first on purpose: its cards are what gameSetUp has to clear
        // away.
        guide.setUp(new[] { true, true, true }, () => { }, 0, true);
        r.Rt.Steps(2);
        Assert.True(guide.CTutorial!.gameObject.activeSelf);
        Assert.False(guide.BTutorial!.activeSelf);

        guide.gameSetUp(() => { });
        r.Rt.Steps(2);
        Assert.True(guide.BTutorial.activeInHierarchy);
        Assert.False(guide.CTutorial.gameObject.activeSelf);
        Assert.False(guide.SensorTutorial!.gameObject.activeSelf);
        // A game has no steps to mark. The markers are hidden and not removed, as the next
        // exercise guide shows them again.
        Assert.All(guide.markers, m => Assert.False(m.gameObject.activeSelf));
        var problems = MiravonHome.Tests.Frame.TextFit.Problems();
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        // the next exercise's guide has its steps again and no game card
        guide.setUp(new[] { true, true, true }, () => { }, 1, true);
        r.Rt.Steps(2);
        Assert.False(guide.BTutorial.activeSelf);
        Assert.All(guide.markers, m => Assert.True(m.gameObject.activeSelf));
    }

    [Fact]
    public void The_guide_s_buttons_stay_clear_of_its_step_cards()
    {
        using var r = Session();
        r.Gui.showPageOfMenu("videoEnv", "MainMenu");
        r.Guide.setUp(new[] { true, true, true }, () => { }, 0, true);
        r.Rt.Steps(2);
        var page = r.Guide.gameObject;
        // Inactive objects are searched as well, so buttons hidden at this step are measured too.
        Platform.Ui.RectTransform Rect(string name) => page.GetComponentsInChildren<Platform.Ui.RectTransform>(true).First(t => t.gameObject.name == name);
        // Step3 is compared with each button by their edges: clear means wholly below, above,
        // right or left of the card, and a shared edge still counts as clear.
        var card = Rect("Step3").WorldRect();
        foreach (var name in new[] { "forcedReplayButton", "ghostNextButton", "replayButton", "nextButton" })
            { var b = Rect(name).WorldRect(); Assert.True(b.y + b.height <= card.y || b.y >= card.y + card.height || b.x >= card.x + card.width || b.x + b.width <= card.x, name + " overlaps the third step card"); }
    }

    /// <summary>The position step's picture (a person standing is tall) stays between its title and its hint.</summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 600)]
    [InlineData(1080, 1920)]
    public void The_position_picture_stays_between_the_step_s_title_and_hint(int width, int height)
    {
        // The size is set before the session is built, so the page is laid out for this screen
        // from the start.
        Platform.Ui.UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(width, height);
        using var r = Session();
        r.Gui.showPageOfMenu("videoEnv", "MainMenu");
        r.Guide.setUp(new[] { true, true, true }, () => { }, 0, true);
        // Two moves, from step 0 to step 2, where the position panel is shown.
        r.Guide.nextStep();
        r.Guide.nextStep();
        r.Rt.Steps(2);
        Assert.True(r.Guide.PositionPanel!.activeSelf);
        var panel = r.Guide.PositionPanel;
        Platform.Graphics.RectF Rect(string name) => panel.GetComponentsInChildren<Platform.Ui.RectTransform>(true).First(t => t.gameObject.name == name).WorldRect();
        var picture = Rect("TabletTip");
        var title = panel.GetComponentsInChildren<Platform.Ui.Text>(true).First(t => t.gameObject.name == "PositionTitle");
        var hint = panel.GetComponentsInChildren<Platform.Ui.Text>(true).First(t => t.gameObject.name == "PositionHint");
        // the lines of the texts, not their boxes (screen y up): the title's from its box's top, the hint's from its foot
        var t = title.rectTransform.WorldRect();
        // World height per layout unit, needed because preferredHeight is in layout units. A box
        // 100 units tall that covers 50 on screen gives 0.5, so 60 units of text take up 30.
        float scale = t.height / title.rectTransform.rect.height;
        // With y pointing up, y plus height is the top of the box, and the text reaches down from
        // there by its own height.
        float titleFoot = t.y + t.height - title.preferredHeight * scale;
        var h = hint.rectTransform.WorldRect();
        // The hint's text is measured upwards from the foot of its box, so this is the lowest the
        // picture may reach.
        float hintTop = h.y + hint.preferredHeight * scale;
        Assert.True(picture.y + picture.height <= titleFoot, "the picture runs over the step's title");
        Assert.True(picture.y >= hintTop, "the picture runs over the step's hint");
    }

    /// <summary>
    /// Opened this way the guide comes to the sensor placement by itself, with no nextStep from the
    /// test. One tap must then be enough to leave that step; a tap used up on catching up would
    /// leave the same card in view.
    /// </summary>
    [Fact]
    public void A_guide_opened_again_after_a_recalibration_moves_on_at_the_first_tap()
    {
        using var r = Session();
        r.Runner.currActIndex = 0;
        r.Gui.showPageOfMenu("videoEnv", "MainMenu");
        // As the exercise message's recalibration opens it: placement alone, no step moved on by the runner.
        r.Guide.setUp(new[] { true, true, true }, () => { }, 0, false);
        r.Rt.Steps(40);
        Assert.True(r.Guide.SensorTutorial!.gameObject.activeSelf);
        var (_, button) = NextButton();
        r.Click(button.gameObject);
        r.Rt.Steps(2);
        // At least 2 and not exactly 2, since the tap may lead to the tool step or to the position
        // step, and the last check accepts either.
        Assert.True(r.Guide.currStep >= 2, "step " + r.Guide.currStep);
        Assert.False(r.Guide.SensorTutorial.gameObject.activeSelf);
        Assert.True(r.Guide.PositionPanel!.activeInHierarchy || r.Guide.ToolTutorial!.gameObject.activeInHierarchy);
    }
}
