/*
 * Checks that the triage panel of a run starts hidden and can be shown, and which session
 * identifier its notification carries. Scene creates the objects by name, and their active states
 * steer the choice between the exercise session's id, the page's own hash and a random value.
 * PatientSession.session_id is static, so the test that fills it empties it again in a finally
 * block.
 */
using System.Text.Json;
using MiravonHome.Contact;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Store;
using MiravonHome.Tests.Cardio;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Contact;

public class TriageTests : IDisposable
{
    /// <summary>
    /// Gives the page an identifier of its own. It has the same length and characters as a random
    /// one, so only an exact comparison can tell the two apart.
    /// </summary>
    private sealed class OximetryPage : Component, ISessionNotificationHash
    {
        public string SessionHash => "OXIMETRYRUN000000001";
    }

    /// <summary>
    /// xUnit creates the class anew for each test case, so every case gets its own store, closed in
    /// Dispose.
    /// </summary>
    private readonly CardioStore store = new();

    public void Dispose() => store.Dispose();

    private List<(string resource, string json)> Queued() =>
        store.Db.Get(BufferedRequestsMgr.Table, new[] { "resource", "json" })
            .Select(r => (r["resource"], QueuedBody.Unprotect(r["json"]))).ToList();

    /// <summary>The scene's "Zuvo" and "Sanvorix" objects and the oximetry page with its triage panel.</summary>
    private Triage Scene(bool zuvo, bool pageActive)
    {
        new GameObject("Zuvo").SetActive(zuvo);
        new GameObject("Sanvorix").SetActive(false);
        var page = new GameObject("O2RingExercise");
        page.AddComponent<RectTransform>();
        page.AddComponent<OximetryPage>();
        var triage = Triage.BuildDuringExercise(page);
        // Comes after the panel is built, so that building happens on an active page and only the
        // finished scene is switched off.
        page.SetActive(pageActive);
        return triage;
    }

    [Fact]
    public void The_run_panel_starts_hidden_off_its_place_and_showing_it_places_it_and_counts_as_shown()
    {
        Scene(zuvo: false, pageActive: true);
        Assert.False(Triage.IsShownDuringExercise());
        Triage.ShowDuringExercise();
        var panel = Triage.DuringExercise()!;
        Assert.True(panel.activeSelf);
        Assert.Equal(System.Numerics.Vector3.Zero, panel.transform.localPosition);
        Assert.True(Triage.IsShownDuringExercise());
    }

    [Theory]
    // the oximetry run shown: its own identifier
    [InlineData(false, true, "OXIMETRYRUN000000001")]
    // the exercise interface: the running exercise session's id, the one its results carry
    [InlineData(true, true, "EXERCISE-SESSION-ID")]
    [InlineData(true, false, "EXERCISE-SESSION-ID")]
    public void The_notification_carries_the_identifier_of_the_session_it_belongs_to(bool zuvo, bool pageActive, string expected)
    {
        // Filled in all three cases: the first row shows that the page's hash wins while Zuvo is
        // inactive, the second that an active Zuvo wins even with the page active.
        PatientSession.session_id = "EXERCISE-SESSION-ID";
        try
        {
            var triage = Scene(zuvo, pageActive);
            Triage.ShowDuringExercise();
            using var doc = JsonDocument.Parse(triage.Body());
            Assert.Equal("triage_warning_after_session", doc.RootElement.GetProperty("notification_type").GetString());
            Assert.Equal(expected, doc.RootElement.GetProperty("session_notification_hash").GetString());
            // With no symptom chosen the array is still present, only empty.
            Assert.Equal(0, doc.RootElement.GetProperty("notification_symptoms").GetArrayLength());
        }
        finally { PatientSession.session_id = ""; }
    }

    [Fact]
    public void In_the_exercise_interface_outside_a_session_the_identifier_is_random()
    {
        PatientSession.session_id = "";
        Scene(zuvo: true, pageActive: false);
        Assert.Matches("^[A-Z0-9]{20}$", Triage.SessionNotificationHash());
    }

    [Fact]
    public void Outside_any_session_the_identifier_is_20_random_capitals_and_digits()
    {
        Scene(zuvo: false, pageActive: false);
        var a = Triage.SessionNotificationHash();
        Assert.Matches("^[A-Z0-9]{20}$", a);
        // Two calls in a row must differ, so the value is drawn anew on each call. With 36
        // possible characters in 20 places, a chance match can be ignored.
        Assert.NotEqual(a, Triage.SessionNotificationHash());
    }
}
