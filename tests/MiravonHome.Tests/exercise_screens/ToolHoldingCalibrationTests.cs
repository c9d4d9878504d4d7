/*
 * Tests the guide's extra step for exercises done while holding a tool. The first tests call the
 * static choices of CalibSuplementTutorial directly with activities made by Holding: whether a
 * tool is held, and which picture fits. The last one walks a whole session through the guide,
 * where the panel first shows instructions with a button, then a countdown, and then hands over to
 * the calibration and the exercise.
 */
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Media;
using MiravonHome.Sensors;
using Platform.Scenes;
using Platform.Ui;
using static MiravonHome.Tests.Engine.SessionRig;
using static MiravonHome.Tests.Frame.PatientRig;

namespace MiravonHome.Tests.ExerciseScreens;

/// <summary>The guide's panel for activities played holding a tool: which picture it shows and its countdown into the calibration.</summary>
public class ToolHoldingCalibrationTests
{
    /// <summary>
    /// Clears the activity's own tools first, so that the list holds exactly what the test names.
    /// The optional first tool goes in ahead of the other, because position in the list matters;
    /// with both null the list stays empty.
    /// </summary>
    private static Activity Holding(Activity.Tools.Type? tool, BodyPos body, SensPosition sensor, Activity.Tools.Type? first = null)
    {
        var a = new Tests.Engine.ScoredExercise("E", 50);
        a.tools.Clear();
        if (first is { } f) a.tools.Add(new Activity.Tools(f));
        if (tool is { } t) a.tools.Add(new Activity.Tools(t));
        a.calibParams = new CalibParams(body, default, default, "stand", 3, new(), new(), sensor);
        return a;
    }

    /// <summary>
    /// Plate and glass have one picture for lying and one for standing, and body and sensor
    /// position must agree. A plate held standing with the sensor set for lying gives null, yet it
    /// still counts as a held tool. The joystick gives picture 0 in both positions, even where body
    /// and sensor differ. A chair, or no tool, is not held and has no picture.
    /// </summary>
    [Theory]
    [InlineData(Activity.Tools.Type.PLATE, BodyPos.LYING_UP, SensPosition.LAY_UP, 4)]
    [InlineData(Activity.Tools.Type.PLATE, BodyPos.STAND, SensPosition.STAND_FORWARD, 3)]
    [InlineData(Activity.Tools.Type.GLASS, BodyPos.STAND, SensPosition.STAND_FORWARD, 2)]
    [InlineData(Activity.Tools.Type.GLASS, BodyPos.LYING_UP, SensPosition.LAY_UP, 1)]
    [InlineData(Activity.Tools.Type.JOYSTICK, BodyPos.STAND, SensPosition.LAY_DOWN, 0)]
    [InlineData(Activity.Tools.Type.JOYSTICK, BodyPos.LYING_UP, SensPosition.LAY_UP, 0)]
    [InlineData(Activity.Tools.Type.PLATE, BodyPos.STAND, SensPosition.LAY_UP, null)]
    [InlineData(Activity.Tools.Type.GLASS, BodyPos.LYING_UP, SensPosition.STAND_FORWARD, null)]
    [InlineData(Activity.Tools.Type.CHAIR, BodyPos.STAND, SensPosition.STAND_FORWARD, null)]
    [InlineData(null, BodyPos.STAND, SensPosition.STAND_FORWARD, null)]
    public void The_picture_follows_the_held_tool_and_the_calibration_position(Activity.Tools.Type? tool, BodyPos body, SensPosition sensor, int? image)
    {
        using var h = new Frame.FrameHost();
        var a = Holding(tool, body, sensor);
        Assert.Equal(image, CalibSuplementTutorial.ImageIndex(a));
        Assert.Equal(tool is Activity.Tools.Type.GLASS or Activity.Tools.Type.PLATE or Activity.Tools.Type.JOYSTICK, CalibSuplementTutorial.HoldsTool(a));
    }

    [Fact]
    public void Only_the_first_tool_decides_whether_a_tool_is_held()
    {
        using var h = new Frame.FrameHost();
        var a = Holding(Activity.Tools.Type.GLASS, BodyPos.STAND, SensPosition.STAND_FORWARD, first: Activity.Tools.Type.CHAIR);
        // The glass in second place is not looked at, although the same glass alone would give
        // picture 2.
        Assert.False(CalibSuplementTutorial.HoldsTool(a));
        Assert.Null(CalibSuplementTutorial.ImageIndex(a));
    }

    [Fact]
    public void In_the_guide_the_panel_shows_how_to_hold_the_glass_counts_five_seconds_and_then_calibrates_into_the_exercise()
    {
        using var r = new MainSceneRig();
        r.Catalogue("LIFT", 11, calib: "CALIB_STAND");
        r.Programme(ExerciseJson("LIFT", 1, "right", 1), null, null);
        r.ConnectSensor();
        r.Start();
        Assert.True(r.Until(() => r.Shown("MainMenu", "messagePage"), 5));
        r.Click(r.Gui.currentMenu!.currentPage!.m_Widgets!.comps["nextButton"].gameObject);
        Assert.True(r.Until(() => r.Shown("MainMenu", "videoEnv"), 5));
        // The activity is held with a glass, standing, the sensor forward.
        var lift = r.Runner.activities.Single();
        // The running activity is changed before the guide gets to its tool step, which decides by
        // these values. Glass, standing and sensor forward together select picture 2, checked
        // below.
        lift.tools = new List<Activity.Tools> { new(Activity.Tools.Type.GLASS) };
        lift.calibParams!.bPos = BodyPos.STAND;
        lift.calibParams.sPos = SensPosition.STAND_FORWARD;

        // Strap positions, placement, then the tool instead of the position tip.
        var guide = r.Guide;
        var panel = guide.ToolTutorial!;
        // Each round waits 40 frames before it clicks on, and the loop stops as soon as the tool
        // panel is active. Six rounds are the upper limit, so a guide that skips the panel fails
        // the next assert.
        for (int i = 0; i < 6 && !panel.gameObject.activeSelf; i++)
        {
            r.Rt.Steps(40);
            r.Click("nextButton");
        }
        Assert.True(panel.gameObject.activeInHierarchy, "the tool panel did not show");
        Assert.False(guide.PositionPanel!.activeSelf);
        // The guide's own next button must be gone here, so that the patient goes on through the
        // panel's button and its countdown.
        Assert.False(guide.m_Widgets!.comps["nextButton"].gameObject.activeSelf);
        // The panel has two states that exclude each other: text1 with the button before the tap,
        // text2 with the countdown after it.
        Assert.True(panel.text1!.activeSelf && panel.button!.activeSelf);
        Assert.False(panel.text2!.activeSelf || panel.countdown!.activeSelf);
        Assert.Same(panel.calibImages[2], panel.calibImage);
        Assert.Equal(new[] { false, false, true, false, false }, panel.calibImages.Select(g => g!.activeSelf));

        r.Click("toolStart");
        Assert.False(panel.text1.activeSelf || panel.button.activeSelf);
        Assert.True(panel.text2.activeSelf && panel.countdown.activeSelf);
        var digits = panel.countdown.GetComponent<SkipCountdown>()!.countdown!;
        Assert.Equal("5", digits.text);
        // 270 steps of 1/60 s are 4.5 s. From 5 the display has gone down four times to 1 and half
        // a second is left, so the calibration must not have begun but must follow within the next
        // second.
        r.Rt.Steps(60 * 4 + 30, 1f / 60);
        Assert.Equal("1", digits.text);
        Assert.False(guide.CalibrationPanel!.activeSelf);
        Assert.True(r.Until(() => guide.CalibrationPanel.activeSelf, 1), "the countdown did not start the calibration");
        Assert.False(panel.countdown.activeSelf);
        Assert.True(r.Until(() => r.Shown("BiofeedbackMenu", "repetitionPage"), 30), "the calibration did not lead into the exercise");
        Assert.True(r.Logged("PASSED"));
    }
}
