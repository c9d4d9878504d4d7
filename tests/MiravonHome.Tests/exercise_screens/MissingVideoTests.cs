/*
 * Runs one session in the scene "main" for an exercise without its tutorial video and checks that
 * the missing clip does not block the patient. Catalogue, programme and sensor are set on the rig
 * before Start, and the test then clicks through the message page, the video page and the guide to
 * the repetition page. The last log check proves that the placeholder path was really taken.
 */
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Media;
using Platform.Android;
using static MiravonHome.Tests.Engine.SessionRig;
using static MiravonHome.Tests.Frame.PatientRig;

namespace MiravonHome.Tests.ExerciseScreens;

public class MissingVideoTests
{
    [Fact]
    public void An_exercise_whose_tutorial_video_is_missing_plays_the_placeholder_and_still_offers_its_start()
    {
        using var r = new MainSceneRig();
        r.Catalogue("KNEE", 11);
        r.Programme(ExerciseJson("KNEE", 1, "right", 1), null, null);
        r.ConnectSensor();
        r.Start();
        Assert.True(File.Exists(Path.Combine(Application.persistentDataPath, MediaNames.Placeholder)), "the scene did not provide the placeholder video");
        Assert.True(r.Until(() => r.Shown("MainMenu", "messagePage"), 5));
        r.Click(r.Gui.currentMenu!.currentPage!.m_Widgets!.comps["nextButton"].gameObject);
        Assert.True(r.Until(() => r.Shown("MainMenu", "videoEnv"), 10), r.Menu + "/" + r.Page);
        // The walk is bounded to 40 rounds of up to a second each, so a stuck guide fails the
        // assert below instead of hanging. No click is sent while the calibration panel is active;
        // those rounds just let time pass.
        for (int i = 0; i < 40 && !r.Shown("BiofeedbackMenu", "repetitionPage"); i++)
        {
            var next = r.Guide.m_Widgets!.comps["nextButton"].gameObject;
            if (next.activeInHierarchy && r.Guide.CalibrationPanel?.activeSelf != true) r.Click(next);
            r.Rt.StepUntil(() => r.Shown("BiofeedbackMenu", "repetitionPage"), 1f);
        }
        Assert.True(r.Shown("BiofeedbackMenu", "repetitionPage"), "the guide did not lead to the exercise");
        var page = Assert.IsAssignableFrom<BiofeedbackPage>(r.Gui.currentMenu!.currentPage);
        Assert.True(r.Until(() => page.Child("StartButton")!.activeSelf, 10), "the start never showed");
        Assert.True(r.Logged("Video not found. Load placeholder"));
    }
}
