using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Tests.Frame;

namespace MiravonHome.Tests.ExerciseScreens.Pages;

public class MessageSkipTests
{
    /// <summary>
    /// Strokes far below the exercise's least work angle end the range recording in "movement too small"; one press of
    /// the message's skip, made with the pointer as a patient makes it, ends the exercise once and the message stays
    /// closed.
    /// </summary>
    [Fact]
    public void One_press_on_skip_after_movement_too_small_ends_the_exercise_once()
    {
        using var rig = new PageRig();
        var e = rig.Exercise("TYPE_REP", 0, 90, reps: 6, phase: 1, restInit: 2, seconds: 40);
        rig.Angle = t =>
        {
            float u = (t - 2) % 4;
            return t < 2 ? 0 : u <= 1 ? 8 * u : u <= 2 ? 8 : u <= 3 ? 8 * (3 - u) : 0;
        };
        var page = rig.Show(RepetitionPage.PageName, 0, 0, e);
        Assert.True(rig.StepUntil(() => rig.Logged("CHECKIFSTREAMING - Sensor is streaming, finish checking"), 5));
        rig.StartSet(page);
        Assert.True(rig.StepUntil(() => rig.Gui.currentModal != null, 30), "no message came");
        Assert.Same(rig.Message, rig.Gui.currentModal);
        Assert.Equal("EX_MSG_MAXIMALTITLE", rig.Message.title!.code);
        rig.Steps(1);

        var input = Platform.Input.Input.Headless;
        var skip = rig.Message.gameObject.GetComponentsInChildren<Platform.Ui.Button>(true).Single(b => b.gameObject.name == "SkipButton");
        PointerClick.On(rig.Rt, input, skip.gameObject);
        rig.Steps(1);
        var next = Assert.Single(rig.Nexts);
        Assert.True(next.skipped);
        Assert.Null(rig.Gui.currentModal);
        Assert.False(rig.Message.gameObject.activeSelf);
    }
}
