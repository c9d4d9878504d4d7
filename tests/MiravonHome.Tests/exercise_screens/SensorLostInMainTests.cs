/*
 * Checks which of the two sensor-lost panels in the scene "main" answers a lost sensor. Both tests
 * start the whole scene through MainSceneRig and tell the panels apart by whether a
 * CardioController sits above them. One drops the simulated sensor and brings it back; the other
 * switches the cardio module on and asks for the running activity's panel again.
 */
using MiravonHome.Cardio;
using MiravonHome.ExerciseScreens;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Frame;

namespace MiravonHome.Tests.ExerciseScreens;

/// <summary>The scene "main" as the program builds it holds two sensor-lost panels: the exercise interface's and the cardio module's.</summary>
public class SensorLostInMainTests
{
    /// <summary>
    /// The argument true makes the search include inactive parents. Without it a panel under the
    /// switched-off cardio module would count as the exercise interface's.
    /// </summary>
    private static bool InCardio(GameObject go) => go.GetComponentInParent<CardioController>(true) != null;

    [Fact]
    public void A_sensor_lost_outside_the_cardio_module_shows_the_exercise_interfaces_panel_which_takes_the_sensor_back()
    {
        using var r = new MainSceneRig();
        r.ConnectSensor();
        r.Start();
        var panels = GameObject.FindAll(SensorLostPanel.ObjectName);
        Assert.Equal(2, panels.Length);
        var meant = Assert.Single(panels, p => !InCardio(p));
        var cardios = Assert.Single(panels, InCardio);

        r.Dot.DropOut();
        Assert.True(r.Rt.StepUntil(() => meant.activeInHierarchy, 5), "the lost sensor brought up no panel the patient sees");
        // activeSelf is checked because a panel wrongly switched on under an inactive module would
        // still report activeInHierarchy as false.
        Assert.False(cardios.activeSelf);

        // Back 4 s later: the panel's reconnection runs and finds it.
        r.Rt.Steps(240);
        r.Dot.ComeBack();
        var panel = meant.GetComponent<SensorLostPanel>()!;
        Assert.True(r.Rt.StepUntil(() => panel.XSensDevice != null, 40), "the panel never took the sensor back");
        Assert.Equal("SENSOR_FOUND", panel.bottomTitleText!.GetComponent<Translation>()!.code);
    }

    [Fact]
    public void The_running_activitys_panel_is_the_cardio_modules_only_while_the_module_is_on()
    {
        using var r = new MainSceneRig();
        r.Start();
        Assert.False(InCardio(SensorLostPanel.ForRunningActivity()!));

        GameObject.Find(CardioModuleBuilder.ObjectName)!.SetActive(true);
        Assert.True(InCardio(SensorLostPanel.ForRunningActivity()!));
    }
}
