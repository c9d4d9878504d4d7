/*
 * Covers the panel shown before a workout, which does two jobs when its object is activated. It
 * works out which session is due and writes an intensity rank to each of that session's phases,
 * and it connects the registered oximeter and enables the skip button once pulse and saturation
 * both read. Each test fills a PanelRig with sequences, phases or a simulated ring, loads it,
 * activates the panel and steps time. The rows must be in place before Load, and the session
 * choice is visible after a single step.
 */
using Platform.Ble;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Cardio;
using MiravonHome.Sensors;
using MiravonHome.Store;

namespace MiravonHome.Tests.Cardio.Oximetry;

public class FirstRequestPanelTests
{
    [Fact]
    public void The_panel_chooses_todays_session_and_ranks_its_phases_by_their_highest_percentage()
    {
        using var rig = new PanelRig();
        // Two sessions done, the last one yesterday: the third (index 2) is due.
        rig.Sequence("OLD", -40, -10);
        // Days are counted from today, so this sequence runs from five days ago to twenty days
        // ahead. Its session ids are the sequence id plus the index: S1 with index 2 gives S12.
        rig.Sequence("S1", -5, 20, done: 2, last: PanelRig.Day(-1));
        rig.Phase("S12", "P1", 1, 60, 50);
        rig.Phase("S12", "P2", 2, 70, 60);
        rig.Phase("S12", "P3", 3, 80, 70);
        // P4 shares the maximum of P2 but not its minimum. Both rank 1, yet they are two distinct
        // ranges, so P3 has three ranges below it and ranks 3, not 2.
        rig.Phase("S12", "P4", 4, 70, 55);
        rig.Phase("S11", "OTHER", 1, 90, 80);
        rig.Load();

        rig.Find(FirstRequestPanel.ObjectName).SetActive(true);
        rig.Rt.Step();

        Assert.Equal("S12", User.currPlan);
        var written = rig.Intensities("S12");
        Assert.Equal(new Dictionary<string, string> { ["P1"] = "0", ["P2"] = "1", ["P3"] = "3", ["P4"] = "1" }, written);
        // Only the chosen session is ranked; this phase keeps its initial -1 although it has the
        // highest maximum.
        Assert.Equal("-1", rig.Intensities("S11")["OTHER"]);
    }

    [Fact]
    public void A_done_session_recorded_today_stays_the_current_one()
    {
        using var rig = new PanelRig();
        // Two sessions done with the last one today gives index 1, so S11 stays current. With the
        // last one yesterday the same count would give index 2.
        rig.Sequence("S1", -5, 20, done: 2, last: PanelRig.Day(0));
        rig.Phase("S11", "P1", 1, 60, 50);
        rig.Phase("S11", "P2", 2, 75, 60);
        rig.Load();
        rig.Find(FirstRequestPanel.ObjectName).SetActive(true);
        rig.Rt.Step();

        Assert.Equal("S11", User.currPlan);
        Assert.Equal(new Dictionary<string, string> { ["P1"] = "0", ["P2"] = "1" }, rig.Intensities("S11"));
    }

    /// <summary>
    /// When the maxima are all equal nothing is ranked and -1 stays, even if the minima differ. In
    /// the second row the two phases at 60/50 form one range, so the phase at 80 ranks 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 70, 70, 70 }, new[] { 50, 60, 50 }, new[] { "-1", "-1", "-1" })]
    [InlineData(new[] { 80, 60, 60 }, new[] { 70, 50, 50 }, new[] { "1", "0", "0" })]
    [InlineData(new[] { 60, 70, 80, 90 }, new[] { 50, 60, 70, 80 }, new[] { "0", "1", "2", "3" })]
    public void Intensities_follow_the_distinct_ranges(int[] maxima, int[] minima, string[] expected)
    {
        using var rig = new PanelRig();
        rig.Sequence("S1", -5, 20);
        for (int i = 0; i < maxima.Length; i++) rig.Phase("S10", "P" + i, i + 1, maxima[i], minima[i]);
        rig.Load();
        rig.Find(FirstRequestPanel.ObjectName).SetActive(true);
        rig.Rt.Step();

        var written = rig.Intensities("S10");
        // Read back by phase id, so the comparison follows phase order and not the order of the
        // dictionary.
        Assert.Equal(expected, Enumerable.Range(0, maxima.Length).Select(i => written["P" + i]));
    }

    [Fact]
    public void Without_a_current_sequence_the_plan_is_left_alone_and_nothing_is_written()
    {
        using var rig = new PanelRig();
        // The window closed ten days ago, so no sequence covers today.
        rig.Sequence("S1", -40, -10);
        rig.Phase("S10", "P1", 1, 60, 50);
        rig.Phase("S10", "P2", 2, 70, 60);
        User.currPlan = "KEPT";
        rig.Load();
        rig.Find(FirstRequestPanel.ObjectName).SetActive(true);
        rig.Rt.Step();

        Assert.Equal("KEPT", User.currPlan);
        Assert.All(rig.Intensities("S10").Values, v => Assert.Equal("-1", v));
    }

    private static Button Skip(PanelRig rig) => rig.Get<Button>("FirstRequestSkipButton");

    [Fact]
    public void Shown_it_connects_the_registered_oximeter_and_lets_the_patient_on_once_both_readings_come()
    {
        using var rig = new PanelRig();
        rig.RegisterOximeter();
        // Not worn from the start: the ring can be connected but gives no reading that would
        // enable the button.
        rig.Ble.Ring.Worn = t => false;
        rig.Load();
        var panel = rig.Find(FirstRequestPanel.ObjectName);
        panel.SetActive(true);
        var first = panel.GetComponent<FirstRequestPanel>()!;

        Assert.True(rig.Rt.StepUntil(() => first.Device != null, 10), "the oximeter was not connected");
        // The panel keeps the address in lower case, so compare it in that form.
        Assert.Equal(rig.Ble.Ring.Address.ToLowerInvariant(), first.ViatomID);
        Assert.Contains(BleHost.Plugin!.Calls, c => c.StartsWith("stopScan("));
        // A condition that is never true simply lets 4 s pass; the result is ignored on purpose.
        rig.Rt.StepUntil(() => false, 4);
        Assert.False(Skip(rig).interactable);
        Assert.False(first.isChecking);
        Assert.True(rig.Ble.Logged("Device is not worn yet."));

        rig.Ble.Ring.Worn = t => true;
        // Worn, but with a saturation of zero. The two readings are handled apart: the pulse of 72
        // appears and its loader goes, while the saturation loader stays and the button remains
        // off.
        rig.Ble.Ring.Saturation = t => 0;
        Assert.True(rig.Rt.StepUntil(() => first.isChecking, 4));
        rig.Rt.StepUntil(() => false, 2);
        Assert.False(Skip(rig).interactable);
        Assert.False(rig.Find("SkipText").activeSelf);
        Assert.Equal("72", rig.Get<Text>("BPMText").text);
        Assert.False(rig.Find("BPMLoader").activeSelf);
        Assert.True(rig.Find("SatuLoader").activeSelf);

        rig.Ble.Ring.Saturation = t => 96;
        Assert.True(rig.Rt.StepUntil(() => Skip(rig).interactable, 2));
        Assert.Equal("96", rig.Get<Text>("SatuText").text);
        Assert.True(rig.Find("SkipText").activeSelf);
        Assert.False(rig.Find("SatuLoader").activeSelf);
        Assert.True(rig.Ble.Logged("O2Ring pulse rate is 72"));
        Assert.True(rig.Ble.Logged("Sensor type is KIT_HOME"));
    }

    [Fact]
    public void An_oximeter_already_connected_stops_the_scan_at_the_first_check_and_the_skip_button_leads_to_the_pre_workout_panel()
    {
        using var rig = new PanelRig();
        // This registered name makes the panel show the CheckMe video in place of the ring video.
        rig.RegisterOximeter("VP-C home kit");
        rig.Load();
        // Connected before the panel opens, so its first check finds the device and has no need to
        // scan for one.
        rig.Ble.Connect<ViatomDevice>(rig.Ble.Ring);
        rig.Find(PreWorkoutPanel.ObjectName).SetActive(true);
        var panel = rig.Find(FirstRequestPanel.ObjectName);
        panel.SetActive(true);
        rig.Rt.StepUntil(() => false, 0.6f);
        Assert.Contains(BleHost.Plugin!.Calls, c => c.StartsWith("stopScan("));
        Assert.False(rig.Find("RingVideo").activeSelf);
        Assert.True(rig.Find("CheckMeVideo").activeSelf);

        Assert.True(rig.Rt.StepUntil(() => Skip(rig).interactable, 5));
        Skip(rig).onClick.Invoke();
        Assert.False(panel.activeSelf);
        Assert.True(rig.Find(PreWorkoutPanel.ObjectName).activeSelf);
    }

    [Fact]
    public void Without_a_registered_oximeter_nothing_is_connected_and_the_patient_cannot_go_on()
    {
        using var rig = new PanelRig();
        rig.Load();
        var panel = rig.Find(FirstRequestPanel.ObjectName);
        panel.SetActive(true);
        // Long enough for a connection to have been tried; the plugin's call log shows that none
        // was.
        rig.Rt.StepUntil(() => false, 5);
        Assert.Null(panel.GetComponent<FirstRequestPanel>()!.Device);
        Assert.DoesNotContain(BleHost.Plugin!.Calls, c => c.StartsWith("connect"));
        Assert.False(Skip(rig).interactable);
        Assert.True(rig.Ble.Logged("No oximeter registered on this tablet"));
    }

    [Fact]
    public void A_ring_dropping_out_on_the_panel_closes_the_way_on_until_it_is_connected_again()
    {
        using var rig = new PanelRig();
        rig.RegisterOximeter();
        rig.Load();
        var first = rig.Get<FirstRequestPanel>(FirstRequestPanel.ObjectName);
        first.gameObject.SetActive(true);
        Assert.True(rig.Rt.StepUntil(() => Skip(rig).interactable, 10));

        // Losing the ring must undo a button that was already enabled and blank the old pulse, so
        // that no stale reading lets the patient on.
        rig.Ble.Ring.DropOut();
        Assert.True(rig.Rt.StepUntil(() => !Skip(rig).interactable, 5));
        Assert.Equal("", rig.Get<Text>("BPMText").text);
        rig.Ble.Ring.ComeBack();
        Assert.True(rig.Rt.StepUntil(() => Skip(rig).interactable, 15), "the ring was not connected again");
        // The panel must hold the device that the link now reports as connected, not the one from
        // before the drop.
        Assert.Same(OximeterLink.ConnectedOximeter(), first.Device);
    }
}
