using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using Platform.Scenes;
using static MiravonHome.Tests.Engine.SessionRig;
using static MiravonHome.Tests.Frame.PatientRig;

namespace MiravonHome.Tests.ExerciseScreens;

public class GuideAndExitTests
{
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
        guide.setUp(new[] { true, false, true }, () => calls++, 0, true);
        guide.nextStep();
        Assert.Equal(1, guide.currStep);
        guide.nextStep();
        Assert.Equal(2, guide.currStep);
        for (int i = 0; i < 3; i++)
        {
            guide.setUp(new[] { true, false, false }, () => calls++, 1, true);
            Assert.Equal(0, guide.currStep);
            guide.nextStep();
        }
        // Once per guide, from setUp: the runner's nextStep right after it only moves the guide's own first step on.
        Assert.Equal(3, calls);
        guide.setUp(new[] { true, false, true }, () => calls++, 1, true);
        guide.nextStep();
        Assert.Equal(1, guide.currStep);
        Assert.Equal(3, calls);
    }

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
        countdown.startTimer = 2;
        r.Gui.showPageOfMenu("videoEnv", "MainMenu");
        r.Rt.Steps(2);
        countdown.transform.parent!.gameObject.SetActive(true);
        countdown.gameObject.SetActive(true);
        r.Rt.Steps(30);
        Assert.True(countdown.gameObject.activeSelf);
        Assert.Equal("2", countdown.CountdownText!.text);
        r.Rt.Steps(30);
        Assert.Equal("1", countdown.CountdownText!.text);
        Assert.True(r.Rt.StepUntil(() => countdown.timer <= 0, 3));
        Assert.True(r.Guide.CalibrationPanel!.activeSelf);
    }

    [Theory]
    [InlineData(0, false, "Patient")]
    [InlineData(1, false, "resultBioPage")]
    [InlineData(1, true, "resultBioPage")]
    public void Confirming_an_exit_goes_home_before_the_first_activity_is_past_and_to_the_result_page_after(int index, bool jump, string where)
    {
        using var r = Session();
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
        Assert.True(r.Runner.activities[index].abruptExit);
        Assert.True(r.Rt.StepUntil(() => r.Shown("MainMenu", "resultBioPage"), 5));
    }
}
