/*
 * Checks which session number the gate offers and when it reports a valid session, from rows
 * seeded around the fixture's fixed day. The constructor sets the static User fields to patient 1
 * with an email; a test then seeds its rows, calls Gate() to build the component on an inactive
 * object, and activates that object last. The validity flag is read straight after activation, so
 * the rows must be in the store by then.
 */
using MiravonHome.Home;
using MiravonHome.Store;
using Platform.Scenes;

namespace MiravonHome.Tests.Home;

public sealed class DateRangedGateTests : IDisposable
{
    private readonly HomeFixture h = new();
    private EnableSensorVelkos gate = null!;

    public DateRangedGateTests()
    {
        User.id = "1";
        User.email = "pat@example.com";
        User.from = "Patient";
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Takes day offsets from the fixed today, 2024-03-10. Window("1SEQ", 1, -3, 4, false) runs
    /// from 2024-03-07 to 2024-03-14 and gets the session id "12024-03-072024-03-141": patient,
    /// start, end, index.
    /// </summary>
    private void Window(string sequence, int index, int from, int to, bool done, string patient = "1")
    {
        string start = HomeFixture.Day(from), end = HomeFixture.Day(to);
        h.Seed("seq_sessions", HomeFixture.Row(("sequence_id", sequence), ("session_id", patient + start + end + index), ("start_date", start),
            ("end_date", end), ("done", done ? "true" : "false")));
    }

    /// <summary>
    /// The sequence id is the patient id plus "SEQ", so the first argument given to Window must be
    /// spelled the same way for the rows to join.
    /// </summary>
    private void Sequence(string done = "2", string patient = "1") =>
        h.Seed("sequences", HomeFixture.Row(("patient_id", patient), ("sequence_id", patient + "SEQ"), ("session_done", done), ("last_session_date", "")));

    private void Cardio(int day) => h.Seed("offlineSession", HomeFixture.Row(("patient_id", "1"), ("last_session_date", HomeFixture.Day(day))));

    private void Gate()
    {
        h.F.Load("Patient", () =>
        {
            var go = new GameObject("StartButton");
            // The object stays inactive so that adding the component does not yet set it off; each
            // test activates it once everything is in place. The seeded Random makes the draws
            // repeatable.
            go.SetActive(false);
            gate = go.AddComponent<EnableSensorVelkos>();
            gate.random = new Random(7);
        });
    }

    /// <summary>
    /// Sessions 0 and 1 are done and 2 is not. With the last cardio session yesterday (-1) the
    /// answer is 2; with it today (0) the answer stays at 1, the last one done.
    /// </summary>
    [Theory]
    [InlineData(-1, 2)]
    [InlineData(0, 1)]
    public void This_weeks_window_offers_its_first_session_not_done_unless_the_last_cardio_session_was_today(int cardioDay, int expected)
    {
        Sequence();
        // Patient 12's rows come first; their session ids also begin with "1".
        Sequence("0", "12");
        Window("12SEQ", 0, -3, 4, false, "12");
        Window("1SEQ", 0, -3, 4, true);
        Window("1SEQ", 1, -3, 4, true);
        Window("1SEQ", 2, -3, 4, false);
        Cardio(cardioDay);
        Gate();
        gate.gameObject.SetActive(true);

        Assert.Equal(expected, gate.GetSessionsNumber());
    }

    [Fact]
    public void Once_every_open_session_is_done_one_of_the_last_is_offered_again_from_k_minus_3()
    {
        Sequence();
        for (int i = 0; i < 5; i++) Window("1SEQ", i, -10, -3, true);
        Window("1SEQ", 5, -3, 4, true);
        // This window opens on 2024-03-14, four days ahead, so session 6 is not yet a candidate.
        // With 0 to 5 done, k is 6 and the draw covers 3, 4 and 5.
        Window("1SEQ", 6, 4, 11, false);
        Cardio(-1);
        Gate();
        gate.gameObject.SetActive(true);

        // Forty draws must stay inside the range and give more than one value, which shows a
        // random choice without relying on exact numbers.
        var seen = Enumerable.Range(0, 40).Select(_ => gate.GetSessionsNumber()).ToHashSet();
        Assert.Subset(new HashSet<int> { 3, 4, 5 }, seen);
        Assert.True(seen.Count > 1);
    }

    [Fact]
    public void In_clinic_mode_the_session_is_valid_at_once()
    {
        // An empty email is what selects clinic mode. No rows are seeded, so validity cannot come
        // from a stored session.
        User.email = "";
        Gate();
        gate.gameObject.SetActive(true);
        Assert.True(gate.sessionValid);
        Assert.Empty(gate.SensorAddresses);
    }

    [Fact]
    public void Without_sessions_or_a_recorded_one_the_gate_is_closed_and_silent()
    {
        Sequence("0");
        Gate();
        gate.gameObject.SetActive(true);
        // Twenty steps give a request time to go out before the empty request list is checked.
        h.Rt.Steps(20);
        Assert.Equal(-1, gate.GetSessionsNumber());
        Assert.False(gate.sessionValid);
        Assert.Empty(h.Server.Requests);
    }

    [Fact]
    public void The_due_session_is_looked_up_in_the_first_window_still_open_and_is_valid_with_its_exercises()
    {
        Sequence();
        Window("1SEQ", 0, -10, -3, true);
        Window("1SEQ", 1, -3, 4, false);
        // The session id must match the one Window builds for index 1, or the exercise would
        // belong to no session.
        h.Seed("exercises", HomeFixture.Row(("sequence_id", "1SEQ"), ("session_id", "1" + HomeFixture.Day(-3) + HomeFixture.Day(4) + "1"), ("code", "KNEE")));
        Cardio(-1);
        Gate();
        gate.gameObject.SetActive(true);
        Assert.True(gate.sessionValid);
        Assert.Empty(h.Server.Requests);
    }
}
