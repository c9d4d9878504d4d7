/*
 * Tests the lost-sensor panel together with the monitor that opens it, without simulating a whole
 * exercise. Running sets up a connected ring with monitoring started, and Poll then stands in for
 * the page by requesting packets while time passes. The tests change what the simulated ring
 * reports, poll for a few seconds and look at the panel, its readings and its buttons. The panel
 * opens only while monitoring is on, and that same state decides where its leave button leads.
 */
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Cardio;
using MiravonHome.Sensors;

namespace MiravonHome.Tests.Cardio.Oximetry;

public class LostSensorTests
{
    /// <summary>
    /// The order counts: the ring is connected before the page is activated, and MonitorData starts
    /// the monitoring last. The caller owns the returned rig and must dispose it.
    /// </summary>
    private static PanelRig Running(out ViatomDevice ring)
    {
        var rig = new PanelRig(c => { PanelRig.Page(c); PanelRig.Triage(c); });
        rig.RegisterOximeter();
        rig.Load();
        ring = rig.Ble.Connect<ViatomDevice>(rig.Ble.Ring);
        rig.Find(O2RingPage.ObjectName).SetActive(true);
        OximetryPanels.Monitor!.MonitorData();
        return rig;
    }

    private static void Poll(PanelRig rig, ViatomDevice ring, float seconds)
    {
        // The page asks the ring for data every half second while it runs.
        for (float t = 0; t < seconds; t += 0.5f)
        {
            // A dropped ring leaves the connected list and must not be read. Time still advances,
            // so the monitor can notice the silence; 6 s makes 12 rounds.
            if (rig.Ble.Devices.ConnectedDevices.Contains(ring)) ring.ReadPacket();
            rig.Run(0.5f);
        }
    }

    [Fact]
    public void A_ring_taken_off_opens_the_panel_which_lets_the_patient_on_once_it_reads_again()
    {
        using var rig = Running(out var ring);
        Poll(rig, ring, 6);
        var monitor = OximetryPanels.Monitor!;
        Assert.True(monitor.IsWorn);
        Assert.Equal((97, 72), (monitor.BloodOxygenLevel, monitor.PulseRate));
        var panel = rig.Find(LostSensorPanel.ObjectName);
        Assert.False(panel.activeSelf);

        rig.Ble.Ring.Worn = _ => false;
        // The monitor acts on the packets, so the ring has to be polled for the change to be
        // noticed.
        Poll(rig, ring, 4);
        Assert.True(panel.activeSelf);
        Assert.True(rig.Ble.Logged("Sensor isn't worn"));
        var resume = rig.Get<Button>("ContinueButton");
        Assert.False(resume.interactable);
        // Old readings are blanked and their loaders shown, so the patient does not see values
        // from before the loss.
        Assert.Equal("", rig.Get<Text>("LostHeartText").text);
        Assert.True(rig.Find("LostHeartLoader").activeSelf);

        rig.Ble.Ring.Worn = _ => true;
        Poll(rig, ring, 4);
        Assert.True(resume.interactable);
        Assert.Equal("72", rig.Get<Text>("LostHeartText").text);
        Assert.Equal("97", rig.Get<Text>("LostSatuText").text);
        Assert.False(rig.Find("LostHeartLoader").activeSelf);
        resume.onClick.Invoke();
        Assert.False(panel.activeSelf);
        Assert.True(rig.Find(O2RingPage.ObjectName).activeSelf);
    }

    [Fact]
    public void A_ring_that_drops_out_opens_the_panel_and_is_connected_again()
    {
        using var rig = Running(out var ring);
        Poll(rig, ring, 3);
        rig.Ble.Ring.DropOut();
        Poll(rig, ring, 8);
        var panel = rig.Find(LostSensorPanel.ObjectName);
        Assert.True(panel.activeSelf);
        Assert.True(rig.Ble.Logged("Sensor is not responding"));
        var resume = rig.Get<Button>("ContinueButton");
        Assert.False(resume.interactable);
        Assert.Equal("", rig.Get<Text>("LostSatuText").text);

        rig.Ble.Ring.ComeBack();
        Assert.True(rig.Rt.StepUntil(() => OximeterLink.ConnectedOximeter() != null, 15), "the ring was not connected again");
        var again = OximeterLink.ConnectedOximeter()!;
        // A reconnection yields a new device object. Poll must be given that one, as it skips a
        // ring that is no longer connected.
        Assert.NotSame(ring, again);
        Poll(rig, again, 5);
        Assert.True(resume.interactable);
    }

    [Fact]
    public void The_worn_ring_reading_a_zero_keeps_the_continue_button_off()
    {
        using var rig = Running(out var ring);
        rig.Find(LostSensorPanel.ObjectName).SetActive(true);
        // Being worn is not sufficient: both values must be above zero. Here the pulse reads, so
        // only the saturation loader stays on.
        rig.Ble.Ring.Saturation = _ => 0;
        Poll(rig, ring, 6);
        Assert.True(OximetryPanels.Monitor!.IsWorn);
        Assert.False(rig.Get<Button>("ContinueButton").interactable);
        Assert.True(rig.Find("LostSatuLoader").activeSelf);
        Assert.False(rig.Find("LostHeartLoader").activeSelf);
    }

    [Fact]
    public void No_panel_opens_before_the_run_or_after_it()
    {
        using var rig = Running(out var ring);
        // With monitoring stopped, the same unworn ring that opens the panel elsewhere leaves it
        // closed.
        OximetryPanels.Monitor!.StopMonitoring();
        rig.Ble.Ring.Worn = _ => false;
        Poll(rig, ring, 6);
        Assert.False(rig.Find(LostSensorPanel.ObjectName).activeSelf);
    }

    [Fact]
    public void Leaving_during_the_run_places_the_triage_panel_and_before_the_run_goes_home()
    {
        // Each half has its own rig in its own block, so the first is disposed before the second
        // is built.
        using (var rig = Running(out _))
        {
            var panel = rig.Find(LostSensorPanel.ObjectName);
            panel.SetActive(true);
            rig.Get<Button>("LostLeaveButton").onClick.Invoke();
            Assert.False(panel.activeSelf);
            var triage = rig.Find(OximetryPanels.TriageName);
            // The triage panel is shown by moving it to the centre of its parent as well as by
            // being active.
            Assert.Equal(System.Numerics.Vector3.Zero, triage.transform.localPosition);
            Assert.True(triage.activeInHierarchy);
            Assert.False(OximetryPanels.Monitor!.IsMonitoring);
        }
        // Monitoring was never started here, so leaving loads the Patient scene and queues no
        // request.
        using (var rig = new PanelRig(PanelRig.Page))
        {
            rig.Load();
            rig.Find(LostSensorPanel.ObjectName).SetActive(true);
            rig.Get<Button>("LostLeaveButton").onClick.Invoke();
            Assert.True(rig.Rt.StepUntil(() => rig.Scene == "Patient", 1));
            Assert.Empty(rig.Db.Get("requests", new[] { "resource" }));
        }
    }
}
