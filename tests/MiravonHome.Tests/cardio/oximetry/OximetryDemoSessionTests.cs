/*
 * Checks when the demo data is written: seeding goes ahead with an empty user id and is refused
 * with a patient signed in. The first test seeds twice, then loads the scene and opens the
 * first-request panel, which picks the plan and sets the phase intensities.
 */
using MiravonHome.Cardio;
using MiravonHome.Store;

namespace MiravonHome.Tests.Cardio.Oximetry;

public class OximetryDemoSessionTests
{
    [Fact]
    public void Without_a_patient_the_demo_writes_a_session_due_today_that_the_first_request_panel_ranks()
    {
        using var rig = new PanelRig(PanelRig.Page);
        // Seed returns false while an id is set, so the id is emptied before each of the two
        // calls.
        User.id = "";
        Assert.True(OximetryDemoSession.Seed());
        // A second start writes the same rows again, not a second programme.
        User.id = "";
        Assert.True(OximetryDemoSession.Seed());
        Assert.Equal(OximetryDemoSession.PatientId, User.id);
        rig.Load();
        rig.Find(FirstRequestPanel.ObjectName).SetActive(true);
        rig.Rt.Step();

        Assert.Equal(OximetryDemoSession.Sequence + "0", User.currPlan);
        Assert.Equal(new Dictionary<string, string> { ["OXIDEMO-P1"] = "0", ["OXIDEMO-P2"] = "1", ["OXIDEMO-P3"] = "0" }, rig.Intensities(User.currPlan!));
        // One sequence row after two seedings shows that the second call added no programme.
        Assert.Single(rig.Db.Get("sequences", new[] { "sequence_id" }, new Dictionary<string, string> { ["patient_id"] = OximetryDemoSession.PatientId }));
        Assert.Equal("EXERCISE_BIKE", OximetryTool.OfSession());
    }

    [Fact]
    public void A_signed_in_patient_keeps_the_store_as_it_is()
    {
        using var rig = new PanelRig();
        Assert.False(OximetryDemoSession.Seed());
        Assert.Equal("57", User.id);
        Assert.Empty(rig.Db.Get("O2ring_phases", new[] { "code" }));
    }
}
