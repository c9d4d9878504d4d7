/*
 * Tests when the start bar of the repetition page accepts a tap on its label. The session is
 * walked from the message page through the guide to that page, as a patient would do it, with the
 * sensor connected beforehand. One tap is then made right away and must be ignored, and a second
 * one later must start the set.
 */
using MiravonHome.ExerciseScreens;
using static MiravonHome.Tests.Engine.SessionRig;
using static MiravonHome.Tests.Frame.PatientRig;

namespace MiravonHome.Tests.ExerciseScreens;

public class StartBarTests
{
    [Fact]
    public void Touch_to_start_takes_a_tap_on_its_text_after_half_a_second_even_while_the_sensor_s_stream_is_checked()
    {
        using var r = new MainSceneRig();
        r.Catalogue("KNEE", 11);
        r.Programme(ExerciseJson("KNEE", 1, "right", 1), null, null);
        r.ConnectSensor();
        r.Start();
        Assert.True(r.Until(() => r.Shown("MainMenu", "messagePage"), 5));
        r.Click(r.Gui.currentMenu!.currentPage!.m_Widgets!.comps["nextButton"].gameObject);
        Assert.True(r.Until(() => r.Shown("MainMenu", "videoEnv"), 10), r.Menu + "/" + r.Page);
        for (int i = 0; i < 40 && !r.Shown("BiofeedbackMenu", "repetitionPage"); i++)
        {
            var next = r.Guide.m_Widgets!.comps["nextButton"].gameObject;
            if (next.activeInHierarchy && r.Guide.CalibrationPanel?.activeSelf != true) r.Click(next);
            r.Rt.StepUntil(() => r.Shown("BiofeedbackMenu", "repetitionPage"), 1f);
        }
        var page = Assert.IsAssignableFrom<BiofeedbackPage>(r.Gui.currentMenu!.currentPage);
        var label = page.Child("exerStartLabel")!;
        // Within the first half second the tap is not taken.
        r.Click(label);
        // Forty steps are about 0.67 s, past the half second. If the early tap were kept and
        // carried out late, the set would have started by now.
        r.Rt.Steps(40);
        Assert.Equal(0, page.timeStarted);
        Assert.True(page.IsTutorial);
        // After it, a tap on the text starts the set: at once, or as soon as the stream check ends.
        r.Click(label);
        // The wait allows for a stream check still running at the tap; the tap has to be
        // remembered until it ends.
        Assert.True(r.Until(() => page.timeStarted > 0, 5), "the tap on the start bar was lost");
        Assert.False(page.Child("StartButton")!.activeSelf);
    }
}
