/*
 * Exercises the pause modal: every way out of it, and how its buttons and size change with what
 * lies beneath. `Open` builds the scene, one activity and the rig and shows the modal; tests that
 * need a special activity or a warm-up page build these themselves. A test then clicks a button,
 * or calls the modal's method directly, and checks the recorded events, page calls, walk steps and
 * runner state. `Time.timeScale` is static and shared between tests, so those that set it to 0
 * must end with it back at 1.
 */
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Tests.Frame;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.ExerciseScreens.Session;

public class PauseModalTests
{
    /// <summary>
    /// Hands the scene over undisposed, so the caller owns it. A deconstructed variable can't be
    /// declared with `using`, which is why the tests bind it a second time as `_s`.
    /// </summary>
    private static (ScreenTestScene s, SessionScreenRig r, TypedActivity a) Open(Activity.Typology kind = Activity.Typology.REPETITION)
    {
        var s = new ScreenTestScene();
        var a = new TypedActivity("SQUAT", kind);
        var r = new SessionScreenRig(s.canvas, a);
        r.gui.showModal(PauseModal.Name);
        return (s, r, a);
    }

    /// <summary>
    /// The page logs its calls as text with the argument included, such as `enable False`. Taking
    /// the last one ignores those made while the modal was opening; with none logged, `Last`
    /// throws.
    /// </summary>
    private static string LastEnable(SessionScreenRig r) => r.MenuPage("exercisePage").calls.Last(c => c.StartsWith("enable"));

    [Fact]
    public void Continue_closes_the_modal_gives_the_page_back_and_resumes_the_exercise()
    {
        var (s, r, _) = Open();
        using var _s = s;
        // Time is frozen by hand here, so the 1 read after the click can only come from the modal.
        Time.timeScale = 0;
        SessionScreenRig.Click(r.pause.gameObject, "ContinueButton");
        Assert.Null(r.gui.currentModal);
        Assert.False(r.pause.gameObject.activeSelf);
        Assert.Equal("enable False", LastEnable(r));
        Assert.Equal(1, Time.timeScale);
        Assert.Equal(1, r.events.resumes);
        Assert.Empty(r.events.next);
    }

    [Theory]
    [InlineData(Activity.Typology.REPETITION, "RepetitionPage")]
    [InlineData(Activity.Typology.STABILITY, "BalancePage")]
    public void Skip_ends_the_activity_as_skipped_and_hides_the_pause_button_of_its_page(Activity.Typology kind, string pageObject)
    {
        var (s, r, _) = Open(kind);
        using var _s = s;
        SessionScreenRig.Click(r.pause.gameObject, "SkipButton");
        var next = Assert.Single(r.events.next);
        Assert.True(next.skipped);
        // The skip asks for the next activity without delay and names the modal itself as the
        // sender.
        Assert.Equal(0, next.delay);
        Assert.Same(r.pause, next.sender);
        Assert.False(ScreenKit.Deep(r.biofeedbackMenu, pageObject)!.transform.Find("pause")!.gameObject.activeSelf);
        Assert.Null(r.gui.currentModal);
    }

    [Fact]
    public void Restart_resets_the_biofeedback_page_and_the_samples_and_reopens_the_guide_on_every_step()
    {
        var (s, r, a) = Open();
        using var _s = s;
        int replays = 0;
        // A counter takes the place of the replay action, so the test can tell that a restart runs
        // it exactly once.
        r.pause.replay = () => replays++;
        // The sample and the three sensor states below are given values other than their reset
        // ones; otherwise the checks after the click would pass without any reset.
        a.rtLogic!.mSamples[Activity.RawValue.ANGLE_SAGITTAL] = new List<float> { 12 };
        r.runner.strapState = ActivityMgr.STRAP_STATE.THIGH;
        r.runner.positionState = ActivityMgr.POSITION_STATE.SUPINE;
        r.runner.sensorLocation = ActivityMgr.SENSOR_LOCATION.POCKET;
        // Taken before the click, so a start time at or after it must have been set by the
        // restart. Equality is allowed because the clock needn't have moved.
        var before = AppClock.Now;

        SessionScreenRig.Click(r.pause.gameObject, "RestartButton");
        Assert.Equal(1, replays);
        Assert.Equal(new[] { "onRestart" }, r.page.calls);
        // The restart leaves -1, one below the first set's index of 0, so no set is current until
        // the walk moves on.
        Assert.Equal(-1, r.runner.currSetIndex);
        Assert.Empty(a.rtLogic.mSamples);
        Assert.True(a.startTime >= before);
        Assert.Equal(ActivityMgr.STRAP_STATE.NONE, r.runner.strapState);
        Assert.Equal(ActivityMgr.POSITION_STATE.NONE, r.runner.positionState);
        Assert.Equal(ActivityMgr.SENSOR_LOCATION.NONE, r.runner.sensorLocation);
        Assert.Equal(new[] { true, true, true }, r.walk.steps);
        Assert.Equal(0, r.walk.actIndex);
        Assert.False(r.walk.showVideo);
        // The menu needs some frames to arrive at the video page, so its current page is read only
        // after 60 steps.
        s.rt.Steps(60);
        Assert.Equal("videoEnv", r.menu.m_CurrPageId);
        Assert.Empty(r.events.next);
    }

    [Fact]
    public void Restarting_a_jump_test_resets_the_jump_page_but_keeps_the_samples()
    {
        var (s, r, a) = Open(Activity.Typology.DYNAMIC);
        using var _s = s;
        a.rtLogic!.mSamples[Activity.RawValue.ANGLE_SAGITTAL] = new List<float> { 12 };
        r.jump.jumpsDone = 5;
        r.jump.countSkipper = 3;
        SessionScreenRig.Click(r.pause.gameObject, "RestartButton");
        Assert.Equal(0, r.jump.jumpsDone);
        Assert.Equal(0, r.jump.countSkipper);
        Assert.Empty(r.page.calls);
        // Unlike a restart over the biofeedback page, this one leaves the recorded sample in
        // place.
        Assert.Single(a.rtLogic.mSamples);
        Assert.Equal(-1, r.runner.currSetIndex);
        Assert.Equal(new[] { true, true, true }, r.walk.steps);
    }

    [Fact]
    public void Registering_the_movement_again_restarts_the_page_on_a_new_maximum_and_whitens_the_fullscreen_image()
    {
        var (s, r, _) = Open();
        using var _s = s;
        // Called directly, not through a button. `restartMax` asks the page for a new maximum, and
        // the empty walk log below shows that the guide isn't reopened.
        r.pause.registerMovement();
        Assert.True(r.page.restartMax);
        Assert.Equal(new[] { "restartExer" }, r.page.calls);
        Assert.Equal(new Platform.Graphics.Color(1, 1, 1, 1), r.fullscreen.color);
        Assert.Null(r.gui.currentModal);
        Assert.Empty(r.walk.calls);
    }

    [Fact]
    public void Pain_closes_the_pause_and_opens_the_pain_modal()
    {
        var (s, r, _) = Open();
        using var _s = s;
        SessionScreenRig.Click(r.pause.gameObject, "ReportPainButton");
        Assert.Same(r.pain, r.gui.currentModal);
        Assert.True(r.pain.gameObject.activeSelf);
        Assert.False(r.pause.gameObject.activeSelf);
    }

    [Fact]
    public void Exit_shows_the_exit_confirmation_and_gives_the_page_back_toward_another_popup_without_resuming()
    {
        var (s, r, _) = Open();
        using var _s = s;
        Time.timeScale = 0;
        SessionScreenRig.Click(r.pause.gameObject, "ExitButton");
        Assert.True(r.exitImage.activeSelf);
        // Continue logs `enable False`; leaving toward the exit confirmation logs `enable True`,
        // and time stays frozen with no resume event.
        Assert.Equal("enable True", LastEnable(r));
        Assert.Equal(0, Time.timeScale);
        Assert.Equal(0, r.events.resumes);
        Assert.Equal(new Platform.Graphics.Color(1, 1, 1, 1), r.fullscreen.color);
        // Puts the shared time scale back, since this way out leaves it at 0 and later tests would
        // run with time stopped.
        Time.timeScale = 1;
    }

    [Fact]
    public void An_activity_of_a_bonus_sequence_offers_no_skip()
    {
        using var s = new ScreenTestScene();
        // The bonus flag is set before the modal is shown, because the choice of buttons is
        // checked right after it opens.
        var r = new SessionScreenRig(s.canvas, new TypedActivity("SQUAT", Activity.Typology.REPETITION) { bonusSequence = true });
        r.gui.showModal(PauseModal.Name);
        Assert.False(ScreenKit.Deep(r.pause.gameObject, "SkipButton")!.activeSelf);
        Assert.True(ScreenKit.Deep(r.pause.gameObject, "ReportPainButton")!.activeSelf);
    }

    [Fact]
    public void Over_the_warm_up_the_modal_is_smaller_has_no_pain_and_skips_replays_or_leaves_the_video()
    {
        using var s = new ScreenTestScene();
        var r = new SessionScreenRig(s.canvas, new TypedActivity("SQUAT", Activity.Typology.REPETITION));
        var warm = SessionScreenRig.Child(r.canvas, "WarmUpPage").AddComponent<RecordingWarmUp>();
        var cool = SessionScreenRig.Child(r.canvas, "CoolDownPage");
        // With the cool-down page inactive, the warm-up page is the only one of the two that can
        // put the modal into its video form.
        cool.SetActive(false);
        r.pause.warmUp = warm.gameObject;
        r.pause.coolDown = cool;
        // Kept from before the first showing, to prove at the end that the smaller warm-up size
        // doesn't stick.
        var exerciseSize = RectTransform.Of(r.pause.gameObject).sizeDelta;

        r.gui.showModal(PauseModal.Name);
        Assert.Equal(PauseModal.WarmUpSize, RectTransform.Of(r.pause.gameObject).sizeDelta);
        Assert.False(ScreenKit.Deep(r.pause.gameObject, "ReportPainButton")!.activeSelf);
        SessionScreenRig.Click(r.pause.gameObject, "SkipButton");
        // Over the warm-up a skip turns the video page and ends no activity, so no next event is
        // raised.
        Assert.Equal(new[] { "nextPage" }, warm.calls);
        Assert.Empty(r.events.next);

        r.gui.showModal(PauseModal.Name);
        SessionScreenRig.Click(r.pause.gameObject, "RestartButton");
        Assert.False(warm.videoPlayingBeforePause);
        Assert.Equal("enable True", LastEnable(r));

        r.gui.showModal(PauseModal.Name);
        // Counted after the modal has opened, so that only calls made by the exit click could
        // change the number.
        int calls = r.MenuPage("exercisePage").calls.Count(c => c.StartsWith("enable"));
        SessionScreenRig.Click(r.pause.gameObject, "ExitButton");
        Assert.Null(r.gui.currentModal);
        Assert.True(r.exitImage.activeSelf);
        // The page under the modal stays frozen: its video stays paused.
        Assert.Equal(calls, r.MenuPage("exercisePage").calls.Count(c => c.StartsWith("enable")));

        // Over the exercise again: its own size and its pain button.
        warm.gameObject.SetActive(false);
        r.gui.showModal(PauseModal.Name);
        Assert.Equal(exerciseSize, RectTransform.Of(r.pause.gameObject).sizeDelta);
        Assert.True(ScreenKit.Deep(r.pause.gameObject, "ReportPainButton")!.activeSelf);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_title_and_every_shown_button_sit_apart_inside_the_card(bool overWarmUp, bool bonus)
    {
        using var s = new ScreenTestScene();
        var a = new TypedActivity("SQUAT", Activity.Typology.REPETITION) { bonusSequence = bonus };
        var r = new SessionScreenRig(s.canvas, a);
        var warm = SessionScreenRig.Child(r.canvas, "WarmUpPage").AddComponent<RecordingWarmUp>();
        var cool = SessionScreenRig.Child(r.canvas, "CoolDownPage");
        cool.SetActive(false);
        warm.gameObject.SetActive(overWarmUp);
        r.pause.warmUp = warm.gameObject;
        r.pause.coolDown = cool;

        r.gui.showModal(PauseModal.Name);
        // One frame passes before the rectangles are read, so they are those of the shown modal.
        s.rt.Steps(1);
        var card = RectTransform.Of(ScreenKit.Deep(r.pause.gameObject, "Card")!).WorldRect();
        var title = RectTransform.Of(ScreenKit.Deep(r.pause.gameObject, "modalTitle")!).WorldRect();
        // The names are listed from top to bottom, and the loop below depends on that order;
        // hidden buttons drop out and leave no gap to check.
        var shown = new[] { "ContinueButton", "SkipButton", "RestartButton", "ReportPainButton", "ExitButton" }
            .Select(n => ScreenKit.Deep(r.pause.gameObject, n)!).Where(b => b.activeSelf)
            .Select(b => RectTransform.Of(b).WorldRect()).ToList();
        // Of the five buttons the warm-up loses the pain button and a bonus activity loses skip,
        // so each shows 4. No row combines the two.
        Assert.Equal(overWarmUp ? 4 : bonus ? 4 : 5, shown.Count);
        // Holds the lowest edge so far. It starts at the title's bottom and moves down to each
        // button's bottom, so every button is compared with its direct neighbour above.
        float above = title.yMin;
        foreach (var b in shown)
        {
            // y grows upwards: each button lies wholly under what is above it, and inside the card.
            Assert.True(b.yMax <= above, $"button top {b.yMax} over {above}");
            // The rectangle's right edge is `xMin + width`, so both sides are tested against the
            // card's.
            Assert.True(b.xMin >= card.xMin && b.xMin + b.width <= card.xMin + card.width, "button wider than the card");
            Assert.True(b.yMin >= card.yMin, "button below the card");
            above = b.yMin;
        }
    }
}
