using MiravonHome.Cardio;
using MiravonHome.Frame;
using MiravonHome.Home;
using MiravonHome.Tests.Engine;
using MiravonHome.Tests.ExerciseScreens;
using Platform.Scenes;

namespace MiravonHome.Tests.Cardio;

/// <summary>The end of a cardio session in the scene "main" as the program builds it, and the patient home that follows.</summary>
public class CardioSessionEndTests
{
    [Fact]
    public void The_end_of_session_button_reaches_the_patient_home_which_stays_there()
    {
        using var r = new MainSceneRig();
        CardioRows.Catalogue("1", "MARCH", 2, video: "v_march");
        r.Programme(SessionRig.ExerciseJson("MARCH", 1, "right", 1), null, null, "CardioPersonalSequence");
        r.Start();
        PatientScene.Register(r.Rt.Scenes);
        r.Rt.Steps(5);
        var controller = Helper.Find(CardioModuleBuilder.ObjectName)!.GetComponent<CardioController>()!;
        Assert.NotNull(controller.Session);

        // The walk left the tools view long ago; the last exercise's end view closes the session, and the
        // end-of-session view marks it done.
        controller.ToolsView!.Disable(Array.Empty<object>());
        controller.OnNotification(CardioModuleNotification.SessionEnded, Helper.Find("EndExerciseView")!, Array.Empty<object>());
        Assert.True(Helper.Find(EndView.ObjectName)!.activeInHierarchy);
        r.Click("EndButton");
        Assert.True(r.Until(() => r.Rt.Scenes.ActiveScene.name == "Patient", 2), string.Join("\n", r.Host.Logs.Select(l => l.text).Where(l => !l.StartsWith("Translations") && !l.StartsWith("SELECT")).TakeLast(40)));
        r.Rt.Steps(60);

        Assert.Equal("Patient", r.Rt.Scenes.ActiveScene.name);
        Assert.True(r.Logged("Today's cardio session " + controller.Session!.Id + " is done"));
    }
}
