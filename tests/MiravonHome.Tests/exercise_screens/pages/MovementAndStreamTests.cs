/*
 * Steps exercise pages through simulated 20 ms frames to check how a movement set ends and how a
 * silent sensor is handled. One test runs past the end of acquisition and checks the result
 * sprite, the posted events and the quality present after exit; the other stalls the sensor before
 * showing the page.
 */
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using Platform.Ui;

namespace MiravonHome.Tests.ExerciseScreens.Pages;

public class MovementAndStreamTests
{
    [Fact]
    public void A_movement_set_shows_its_result_for_two_seconds_then_posts_one_next_event_and_stores_quality_one()
    {
        using var rig = new PageRig();
        var e = rig.Exercise("TYPE_REP", 0, 60, reps: 2, phase: 1, restInit: 1, seconds: 6, code: "MOV", id: "54");
        // The rig builds a TYPE_REP exercise, so the movement logic is put in by hand and init
        // called before the page is shown.
        e.rtLogic = new MovementRTLogic(e.mDevMgr);
        e.init(e);
        rig.Angle = t => 40 * MathF.Sin(3 * t);
        var page = (MovementPage)rig.Show(MovementPage.PageName, 0, 0, e);
        rig.StartSet(page);
        Assert.True(rig.StepUntil(() => e.rtLogic.doneAcquiring, 30), "the set never ended");
        rig.Steps(0.2f);
        var result = page.Child("resSprite")!;
        Assert.True(result.activeSelf);
        Assert.Same(((MovementRTLogic)e.rtLogic).hasMoved ? page.good : page.notGood, result.GetComponent<Image>()!.sprite);
        Assert.Empty(rig.Nexts);
        // With the 0.2 s above this makes 2.4 s, just past the two seconds of the result; the
        // further second shows that the event is not repeated.
        rig.Steps(2.2f);
        Assert.Single(rig.Nexts);
        rig.Steps(1);
        Assert.Single(rig.Nexts);
        page.exit(GUIMgr.Direction.Left);
        Assert.Equal(1f, e.quality);
    }

    [Fact]
    public void A_connected_sensor_that_stops_sending_fails_three_stream_checks_and_opens_the_sensor_lost_panel()
    {
        using var rig = new PageRig();
        var e = rig.Exercise("TYPE_REP", 0, 90, reps: 6, phase: 1, restInit: 2, seconds: 30);
        rig.Ble.Dot.Stalled = true;
        var page = rig.Show(RepetitionPage.PageName, 0, 0, e);
        Assert.True(rig.StepUntil(() => rig.SensorPanel.activeSelf, 8), "the panel never opened");
        Assert.True(rig.Logged("CHECKIFSTREAMING - Exiting while and sensor is not streaming"));
        Assert.Equal(3, rig.Ble.Lines().Count(l => l.Contains("CHECKIFSTREAMING - Start another check trial")));
        Assert.False(page.Child("StartButton")!.activeSelf);
    }
}
