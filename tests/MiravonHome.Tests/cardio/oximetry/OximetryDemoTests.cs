/*
 * Plays the demo scene from bootstrap to its end panel on a simulated ring, stepping frames
 * instead of waiting in real time. The session clock, database, listener and Bluetooth host are
 * static, so the test resets them before it starts and again in the finally block.
 */
using MiravonHome.Cardio;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Sensors;
using MiravonHome.Store;
using MiravonHome.Tests.Frame;
using Platform.Ble;
using Platform.Scenes;

namespace MiravonHome.Tests.Cardio.Oximetry;

public class OximetryDemoTests
{
    [Fact]
    public void The_demo_runs_an_oximetry_session_of_the_scene_main_on_the_simulated_ring()
    {
        using var host = new FrameHost();
        var oldClock = SessionClock.Now;
        // Ties session time to the runtime's own time, so stepped frames advance both together.
        SessionClock.Now = () => OximetryRig.Start.AddSeconds(host.Rt.RealNow);
        DB.ResetForTests();
        BLEListener.ResetForTests();
        SimulatedSensors.Install(new BleHostSettings { Motion = "still" }, host.Rt);
        try
        {
            Bootstrap.Run();
            SceneCatalog.RegisterAll(host.Rt.Scenes);
            host.Rt.Scenes.LoadSceneNow(OximetryDemoScene.Name);
            O2RingPage? page = null;
            // A page that is missing or has run 5 s or less does not match the pattern, so
            // stepping goes on for up to 60 s.
            Assert.True(host.Rt.StepUntil(() => (page = Helper.Find(O2RingPage.ObjectName)?.GetComponent<O2RingPage>()) is { exerciseTime: > 5 }, 60, 0.1f),
                "the oximetry run did not start");
            Assert.Equal(OximetryDemoScene.Code, page!.exerciseCode);
            Assert.Equal(150, page.totalExerciseDuration);
            Assert.NotNull(page.Device);
            Assert.True(host.Rt.StepUntil(() => page.saturationAlert, 60, 0.1f), "the demo's saturation dip raised no alert");
            // The limit of 200 s leaves room for the whole 150 s run.
            Assert.True(host.Rt.StepUntil(() => Helper.Find(EndPanel.ObjectName)!.activeSelf, 200, 0.1f), "the demo run did not end");
            Assert.Equal(3, page.effortList.Count);
        }
        finally
        {
            // Left in place, the replaced clock would go on reading the runtime of a disposed host
            // in later tests.
            SessionClock.Now = oldClock;
            Base.Reset();
            BleHost.Uninstall();
            BLEListener.ResetForTests();
            DB.ResetForTests();
        }
    }
}
