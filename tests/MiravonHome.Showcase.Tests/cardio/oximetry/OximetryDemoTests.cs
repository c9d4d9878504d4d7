/*
 * Runs one whole oximetry demo session on a simulated ring, from scene load to the end panel. The
 * clock, the database and the BLE listener are prepared first and the simulated sensors installed
 * before Bootstrap, then the test waits in turn for the run, the saturation alert and the end. The
 * finally block undoes the static state, since the class has no Dispose.
 */
using MiravonHome.Cardio;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Sensors;
using MiravonHome.Store;
using MiravonHome.Tests.Frame;
using Platform.Ble;
using Platform.Scenes;

namespace MiravonHome.Showcase.Tests.Cardio.Oximetry;

[Fixtures.LongFlow]
public class OximetryDemoTests
{
    private static readonly DateTime Start = new(2026, 12, 26, 10, 0, 0, DateTimeKind.Local);

    [Fact]
    public void The_demo_runs_an_oximetry_session_of_the_scene_main_on_the_simulated_ring()
    {
        using var host = new FrameHost();
        // Adds the time the runtime has already counted, so the wall clock is Start plus that
        // offset: with RealNow at 2 it reads 10:00:02.
        AppClock.Stepping.SetWall(Start.AddSeconds(host.Rt.RealNow));
        DB.ResetForTests();
        BLEListener.ResetForTests();
        SimulatedSensors.Install(new BleHostSettings { Motion = "still" }, host.Rt);
        try
        {
            Bootstrap.Run();
            ShowcaseScenes.Register(host.Rt.Scenes);
            host.Rt.Scenes.LoadSceneNow(OximetryDemoScene.Name);
            O2RingPage? page = null;
            // The page is looked up again at each poll and kept in the outer variable. The pattern
            // fails on null, so once the wait succeeds the page exists and has run past 5.
            Assert.True(host.Rt.StepUntil(() => (page = Helper.Find(O2RingPage.ObjectName)?.GetComponent<O2RingPage>()) is { exerciseTime: > 5 }, 60, 0.1f),
                "the oximetry run did not start");
            Assert.Equal(OximetryDemoScene.Code, page!.exerciseCode);
            Assert.Equal(150, page.totalExerciseDuration);
            Assert.NotNull(page.Device);
            // The alert must be caught during the run, so this wait comes before the one for the
            // end panel.
            Assert.True(host.Rt.StepUntil(() => page.saturationAlert, 60, 0.1f), "the demo's saturation dip raised no alert");
            Assert.True(host.Rt.StepUntil(() => Helper.Find(EndPanel.ObjectName)!.activeSelf, 200, 0.1f), "the demo run did not end");
            Assert.Equal(3, page.effortList.Count);
        }
        finally
        {
            Base.Reset();
            BleHost.Uninstall();
            BLEListener.ResetForTests();
            DB.ResetForTests();
        }
    }
}
