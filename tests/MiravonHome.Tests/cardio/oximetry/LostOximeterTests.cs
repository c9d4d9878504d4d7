/*
 * Checks, over a whole page run, that losing the oximeter pauses the exercise. The rig either
 * reports the ring as not worn or drops its connection; the page should then open the lost-sensor
 * panel and hold its clock. After a ring is worn again, the panel's button becomes enabled and
 * Resume lets the clock go on.
 */
using MiravonHome.Cardio;
using Platform.Ui;

namespace MiravonHome.Tests.Cardio.Oximetry;

public class LostOximeterTests
{
    [Fact]
    public void A_ring_taken_off_mid_run_shows_the_lost_sensor_panel_holds_the_run_and_the_run_resumes_once_it_reads_again()
    {
        using var rig = new OximetryRig().Phase(300, 1, 60, 120).Load();
        rig.Show();
        var page = rig.Page;
        var lost = rig.Find(LostSensorPanel.ObjectName)!;
        rig.Run(20);
        Assert.False(lost.activeSelf);

        rig.Worn = false;
        Assert.True(rig.Until(() => lost.activeSelf, 8), "the lost-sensor panel did not open");
        // Gives the page time to take up the pause before its clock is read.
        rig.Run(1);
        Assert.True(page.isPaused);
        float at = page.exerciseTime;
        var resume = lost.GetComponent<LostSensorPanel>()!.ContinueButton!;
        rig.Run(10);
        Assert.Equal(at, page.exerciseTime);
        Assert.False(resume.interactable);

        rig.Worn = true;
        Assert.True(rig.Until(() => resume.interactable, 8), "the panel did not see the ring again");
        lost.GetComponent<LostSensorPanel>()!.Resume();
        rig.Run(10);
        Assert.False(page.isPaused);
        // The 10 s after Resume count in full; the 10 s spent waiting do not.
        Assert.InRange(page.exerciseTime, at + 9, at + 11);
        Assert.False(lost.activeSelf);
    }

    [Fact]
    public void A_ring_that_drops_out_mid_run_opens_the_lost_sensor_panel()
    {
        using var rig = new OximetryRig().Phase(300, 1, 60, 120).Load();
        rig.Show();
        var lost = rig.Find(LostSensorPanel.ObjectName)!;
        rig.Run(10);
        rig.Ring.DropOut();
        Assert.True(rig.Until(() => lost.activeSelf, 10), "the lost-sensor panel did not open");
        rig.Run(1);
        Assert.True(rig.Page.isPaused);
        // A dropped ring is also released by the page, unlike one that is merely taken off.
        Assert.Null(rig.Page.Device);
    }
}
