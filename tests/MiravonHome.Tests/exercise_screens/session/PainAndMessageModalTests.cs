/*
 * Exercises the session's pain and message dialogs by clicking their buttons by name and then
 * reading what changed. Each test builds a fresh scene and a `SessionScreenRig` around one or more
 * activities, and shows a modal through `r.gui`. The results are read from the rig's records:
 * `events` for skips and resumes, `page.calls` and `walk.steps` for restarts, and the activities'
 * own `pain`. Message tests choose the kind with `setMessageType` before the modal is shown,
 * because the kind decides what the action button does.
 */
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Tests.Frame;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.ExerciseScreens.Session;

public class PainAndMessageModalTests
{
    /// <summary>
    /// Looks the button up by its object name, `button` plus the level, so level 7 reads `button7`;
    /// a name that isn't found makes the test throw.
    /// </summary>
    private static Platform.Graphics.Color ColourOf(PainModal m, int level) => ScreenKit.Deep<Button>(m.gameObject, "button" + level)!.image!.color;

    [Fact]
    public void Confirming_a_pain_keeps_the_highest_level_on_every_activity_of_the_group_and_skips_the_exercise()
    {
        using var s = new ScreenTestScene();
        var a = new[]
        {
            new TypedActivity("A", Activity.Typology.REPETITION, group: 1) { pain = 2 },
            new TypedActivity("B", Activity.Typology.REPETITION, group: 1) { pain = 8 },
            new TypedActivity("C", Activity.Typology.REPETITION, group: 2) { pain = 1 },
        };
        var r = new SessionScreenRig(s.canvas, a);
        r.gui.showModal(PainModal.Name);
        // Read before any click, because a pick repaints the buttons; the comparison below then
        // proves that the picked level keeps the colour it had.
        var own7 = ColourOf(r.pain, 7);

        SessionScreenRig.Click(r.pain.gameObject, "button3");
        SessionScreenRig.Click(r.pain.gameObject, "button7");
        Assert.Equal(7, r.pain.currentPain);
        Assert.Equal(own7, ColourOf(r.pain, 7));
        // Level 3 is among those checked although it was clicked first, so this also proves that a
        // second pick replaces the first.
        for (int n = 0; n < PainModal.Levels; n++)
            if (n != 7) Assert.Equal(PainModal.Unpicked, ColourOf(r.pain, n));
        Assert.False(r.pain.infoText!.activeSelf);
        Assert.True(r.pain.buttonsPannel!.activeSelf);

        SessionScreenRig.Click(r.pain.gameObject, "ConfirmButton");
        // With 7 confirmed for group 1, A goes from 2 to 7, B keeps its higher 8, and C stays at 1
        // because it belongs to group 2.
        Assert.Equal(new[] { 7, 8, 1 }, a.Select(x => x.pain));
        var next = Assert.Single(r.events.next);
        Assert.True(next.skipped);
        Assert.Null(r.gui.currentModal);
        // Confirming also resets the modal for its next use: level 3, painted as unpicked above,
        // has its own colour again.
        Assert.Equal(0, r.pain.currentPain);
        Assert.Equal(PainModal.LevelColour(3), ColourOf(r.pain, 3));
        Assert.True(r.pain.infoText.activeSelf);
        Assert.False(r.pain.buttonsPannel.activeSelf);
    }

    [Fact]
    public void Continuing_records_and_resumes_and_back_returns_to_the_pause_without_recording()
    {
        using var s = new ScreenTestScene();
        var a = new TypedActivity("A", Activity.Typology.REPETITION, group: 1) { pain = 4 };
        var r = new SessionScreenRig(s.canvas, a);
        r.gui.showModal(PainModal.Name);
        SessionScreenRig.Click(r.pain.gameObject, "button9");
        SessionScreenRig.Click(r.pain.gameObject, "BackButton");
        // Level 9 was picked but not confirmed, so the activity keeps the 4 it started with.
        Assert.Equal(4, a.pain);
        Assert.Same(r.pause, r.gui.currentModal);
        Assert.Equal(0, r.events.resumes);

        r.pause.showPain();
        SessionScreenRig.Click(r.pain.gameObject, "button6");
        SessionScreenRig.Click(r.pain.gameObject, "ContinueButton");
        Assert.Equal(6, a.pain);
        Assert.Equal(1, r.events.resumes);
        Assert.Empty(r.events.next);
        Assert.Null(r.gui.currentModal);
    }

    [Theory]
    [InlineData("MaximalToLow", "EX_MSG_MAXIMALTITLE", "EX_MSG_MAXIMAL_DESC", "RECALIBRATE", true)]
    [InlineData("NoMovement", "EX_MSG_NO_MOV_TITLE", "EX_MSG_NO_MOV_DESC", "RECALIBRATE", true)]
    [InlineData("ExerciseToHard", "EX_MSG_TO_HARD_TITLE", "EX_MSG_TO_HARD_DESC", "REGISTER_MOVEMENT", false)]
    [InlineData("WorkTreshold", "EX_MSG_WORKTRESHOLD_TITLE", "EX_MSG_WORKTRESHOLD_DESC", "RECALIBRATE", true)]
    public void Each_kind_of_message_shows_its_texts_and_one_action_even_after_a_message_without_action(
        string kind, string title, string desc, string label, bool recalibrates)
    {
        using var s = new ScreenTestScene();
        var r = new SessionScreenRig(s.canvas, new TypedActivity("A", Activity.Typology.REPETITION));
        var m = r.message;
        // Starting from a kind without an action hides the button, so the later check proves that
        // the next kind shows it again rather than that it was never hidden.
        m.setMessageType("ExerciseToHard2");
        Assert.Equal("EX_MSG_TO_HARD2_TITLE", m.title!.code);
        Assert.False(m.backButton!.gameObject.activeSelf);

        m.setMessageType(kind);
        Assert.Equal(title, m.title.code);
        Assert.Equal(desc, m.desc!.code);
        Assert.Equal(label, m.backButtontrad!.code);
        Assert.Equal(label, m.backButtontrad.GetComponent<Text>()!.text);
        Assert.True(m.backButton.gameObject.activeSelf);
        // An unknown kind changes nothing: the title stays, and the click below still runs the
        // action of the kind set before it.
        m.setMessageType("SomethingElse");
        Assert.Equal(title, m.title.code);

        r.gui.showModal(ExerciseMessage.Name);
        SessionScreenRig.Click(m.gameObject, "ActionButton");
        // Exactly one action runs: recalibrating asks the page to calibrate again; registering does not.
        Assert.Equal(recalibrates ? new[] { "onRestart" } : new[] { "restartExer" }, r.page.calls);
        Assert.Equal(recalibrates, r.page.reCalibrate);
        // Both actions put the walk back to the start; only the second of the three flags differs,
        // and it is false when the movement is just registered again.
        Assert.Equal(recalibrates ? new[] { true, true, true } : new[] { true, false, true }, r.walk.steps);
        Assert.Equal(-1, r.runner.currSetIndex);
        Assert.Null(r.gui.currentModal);
    }

    [Fact]
    public void Recalibrating_a_jump_test_restarts_the_active_jump_page_and_skipping_ends_the_activity_once()
    {
        using var s = new ScreenTestScene();
        var r = new SessionScreenRig(s.canvas, new TypedActivity("J", Activity.Typology.DYNAMIC));
        // The jump page has to be active for the restart to reach it; `r.page` then receives no
        // call.
        r.jump.gameObject.SetActive(true);
        r.jump.jumpsDone = 4;
        r.message.setMessageType("NoMovement");
        r.gui.showModal(ExerciseMessage.Name);
        SessionScreenRig.Click(r.message.gameObject, "ActionButton");
        Assert.Equal(0, r.jump.jumpsDone);
        Assert.Empty(r.page.calls);
        Assert.Equal(new[] { true, true, true }, r.walk.steps);

        r.gui.showModal(ExerciseMessage.Name);
        SessionScreenRig.Click(r.message.gameObject, "SkipButton");
        // `Single` covers the whole test, so it also proves that the recalibration before it ended
        // no activity.
        var next = Assert.Single(r.events.next);
        Assert.True(next.skipped);
        Assert.Null(r.gui.currentModal);
    }
}
