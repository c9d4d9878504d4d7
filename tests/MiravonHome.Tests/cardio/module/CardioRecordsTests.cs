/*
 * Checks the JSON text that CardioRecords builds for exercise results and session sequences, and
 * how those bodies are queued and rewritten in the buffered request table. The layout tests
 * compare whole strings or fragments at a fixed time, so field order, spacing and rounding are all
 * part of the contract. The constructor sets the culture, the server address and a session that
 * the tests then adjust; Dispose restores the culture and closes the store. The queue tests read
 * the table back through Queued, which unprotects the stored bodies.
 */
using System.Globalization;
using System.Text.Json;
using MiravonHome.Cardio;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Store;

namespace MiravonHome.Tests.Cardio;

public class CardioRecordsTests : IDisposable
{
    private static readonly DateTime Utc = new(2026, 3, 10, 13, 7, 9, DateTimeKind.Utc);
    private readonly CardioStore store = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture from before
    /// the change.
    /// </summary>
    private readonly CultureInfo prior = CultureInfo.CurrentCulture;
    private readonly CardioSession session;

    public CardioRecordsTests()
    {
        // Keeps culture-dependent number formatting the same on any machine, so that 33.5 is not
        // written as 33,5.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Helper.Data()!.server = "https://clinic.test/api/v1/app/";
        session = new CardioSession { Hash = "0123456789ABCDEF0123456789ABCDEF", Code = "CARDIO-A", IDNumber = "3", TotalDuration = 125.7f };
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = prior;
        store.Dispose();
    }

    /// <summary>
    /// Returns a new object per call, so a test can change it freely. The fractions show how each
    /// field is treated: 30.9 is cut to 30, but 4.6 seconds below the minimum round to 5. The empty
    /// middle segment must vanish from the samples.
    /// </summary>
    private static VELKOSExercise Exercise() => new()
    {
        Code = "SQUAT", Duration = 30.9f, Repetitions = 12, Score = 81, TotalTime = 40.5f, TotalTimeNoPauses = 36.4f,
        SecondsBelowMin = 4.6f, SecondsAboveThresholdMax = 2.4f, SecondsAboveThresholdAlert = 0,
        HeartRateSamples = new() { new() { 120, 125 }, new(), new() { 130 } },
    };

    /// <summary>
    /// No sort order is requested here, so callers should look for a body and not rely on its
    /// position.
    /// </summary>
    private List<(string resource, string json)> Queued() =>
        store.Db.Get(BufferedRequestsMgr.Table, new[] { "resource", "json" })
            .Select(r => (r["resource"], QueuedBody.Unprotect(r["json"]))).ToList();

    [Fact]
    public void A_result_without_pauses_pain_or_alert_has_its_fixed_layout()
    {
        // The count is both the order of the result and the divisor of the mean score: (90 + 81) /
        // 2 is 85.5, cut to 85.
        session.NoOfExercisesDone = 2;
        session._TotalScore = 90;
        var body = CardioRecords.ResultBody(session, Exercise(), "right", "completed", 11, 33.5f, Utc);

        // The duration comes from the time without pauses, 36.4 written as 36, while seconds_total
        // keeps the full 40.5 with its fraction.
        Assert.Equal(
            "{\"result\": {\"code\": \"SQUAT\",\"session_id\": \"0123456789ABCDEF0123456789ABCDEF\",\"patient_id\": \"57\"," +
            "\"duration\": \"36\",\"expected_duration\": \"30\",\"execution_date\": \"2026-03-10T13:07:09Z\",\"order\": \"2\"," +
            "\"score\": \"81\",\"sequence_code\": \"CARDIO-A\",\"side\": \"right\",\"state\": \"completed\",\"repetitions\": \"11\"," +
            "\"expected_repetitions\": \"12\",\"warmup_duration\": \"0\",\"pauses\": [ ],\"heart_rate\": {\"samples\": [[120,125],[130]]," +
            "\"seconds_total\": \"40.5\",\"seconds_below_min\": \"5\", \"seconds_in_range\": \"33.5\", \"seconds_above_max\": \"2\", " +
            "\"seconds_above_alert\": \"0\" },\"above_alert\": [ ],\"pain\": [ ]},\"patient_xp\": \"100\",\"sequence_duration\": \"125\"," +
            "\"sequence_total_score\": \"85\"}", body);
    }

    [Fact]
    public void Pauses_pain_and_the_alert_episode_are_written_inside_their_arrays()
    {
        session.NoOfExercisesDone = 1;
        var e = Exercise();
        // From, to and duration are rounded separately: 3.4 gives 3, 9.6 gives 10, and the
        // difference of 6.2 gives 6, not 7.
        e.PauseValues.Add(new PauseValues(3.4f, 9.6f));
        // Halves go to the even number: 22.5 becomes 22 and the duration of 2.5 becomes 2.
        e.PauseValues.Add(new PauseValues(20, 22.5f));
        e.PainValues.Add(new PainValues(6, 14));
        e.AlertTrack = new AboveAlert(165, 12.5f, 8);
        var body = CardioRecords.ResultBody(session, e, "left", "skipped", 3, 1, Utc);

        Assert.Contains("\"pauses\": [ {\"from\": \"3\",\"to\": \"10\",\"duration\": \"6\"},{\"from\": \"20\",\"to\": \"22\",\"duration\": \"2\"}],", body);
        Assert.Contains("\"above_alert\": [ {\"value\": \"165\", \"seconds_since_start\": \"12.5\", \"descent_time\": \"8\" }],", body);
        // Pain values are bare numbers, unlike the quoted numbers of the pauses and the alert.
        Assert.Contains("\"pain\": [ {\"value\": 6,\"seconds_since_start\": 14 }]},", body);
        // Parsing the whole body also catches a misplaced comma or bracket that the fragments
        // above would miss.
        using var doc = JsonDocument.Parse(body);
        Assert.Equal("skipped", doc.RootElement.GetProperty("result").GetProperty("state").GetString());
    }

    [Fact]
    public void Texts_that_need_escaping_still_make_valid_json()
    {
        session.NoOfExercisesDone = 1;
        // Covers a quote, a backslash and a line break; reading the parsed value back shows that
        // they were escaped exactly once.
        session.Code = "C\"1\\b\n";
        var e = Exercise();
        e.Code = "SQ\"UAT";
        var result = CardioRecords.ResultBody(session, e, "right", "completed", 1, 1, Utc);
        session.IDNumber = "3\"";
        var sequence = CardioRecords.SequenceBody(session, 50, false, Utc);

        using var r = JsonDocument.Parse(result);
        Assert.Equal("SQ\"UAT", r.RootElement.GetProperty("result").GetProperty("code").GetString());
        Assert.Equal("C\"1\\b\n", r.RootElement.GetProperty("result").GetProperty("sequence_code").GetString());
        using var s = JsonDocument.Parse(sequence);
        Assert.Equal("3\"", s.RootElement.GetProperty("sequence").GetProperty("session_number").GetString());
    }

    [Fact]
    public void The_sequence_record_and_its_stretching_form_have_their_fixed_layout()
    {
        session.NoOfExercisesDone = 2;
        session._TotalScore = 90;
        // The exercise's score is added to the session's before averaging, again 171 / 2 cut to
        // 85.
        Assert.Equal("{\"sequence\": {\"execution_date\": \"2026-03-10T13:07:09Z\",\"session_id\": \"0123456789ABCDEF0123456789ABCDEF\"," +
            "\"session_number\": \"3\",\"total_score\": \"85\",\"duration\": \"125\",\"has_pain\": \"1\",\"patient_xp\": \"0\" }}",
            CardioRecords.SequenceBody(session, 81, true, Utc));
        // The stretching form ignores the session's scores and duration: it writes 100 and its own
        // time, 64.8 cut to 64, and has_pain as a bare 0.
        Assert.Equal("{\"sequence\": {\"execution_date\": \"2026-03-10T13:07:09Z\",\"session_id\": \"0123456789ABCDEF0123456789ABCDEF\"," +
            "\"session_number\": \"3\",\"total_score\": \"100\",\"duration\": \"64\",\"has_pain\": 0,\"patient_xp\": \"0\" }}",
            CardioRecords.StretchingSequenceBody(session, 64.8f, Utc));
    }

    [Fact]
    public void Results_are_queued_once_and_the_last_cardio_day_is_noted()
    {
        session.NoOfExercisesDone = 1;
        var body = CardioRecords.ResultBody(session, Exercise(), "right", "completed", 11, 33.5f, Utc);
        CardioRecords.QueueResult(body);
        // Queuing the identical body again must not add a second row.
        CardioRecords.QueueResult(body);

        var queued = Assert.Single(Queued());
        // The resource is built from the server address with its last segment, app, replaced by
        // the cardio path.
        Assert.Equal(("https://clinic.test/api/v1/cardio/results", body), queued);
        // The two calls also leave a single row for the patient's last session day.
        var offline = Assert.Single(store.Db.Get("offlineSession", new[] { "patient_id", "last_session_date" }));
        Assert.Equal(("57", "2026-03-10"), (offline["patient_id"], offline["last_session_date"]));
    }

    [Fact]
    public void The_queued_sequence_record_is_rewritten_only_for_its_own_session()
    {
        session.NoOfExercisesDone = 1;
        // A different hash makes this a separate session, whose queued record must survive the
        // rewrite.
        var other = new CardioSession { Hash = "FFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFF", IDNumber = "9" };
        other.NoOfExercisesDone = 1;
        // nothing queued for the session yet: the rewrite changes nothing
        CardioRecords.UpdateSequence(CardioRecords.SequenceBody(session, 70, false, Utc), session);
        Assert.Empty(Queued());

        CardioRecords.QueueSequence(CardioRecords.StretchingSequenceBody(session, 60, Utc));
        var otherBody = CardioRecords.StretchingSequenceBody(other, 30, Utc);
        CardioRecords.QueueSequence(otherBody);
        var rewritten = CardioRecords.SequenceBody(session, 70, false, Utc);
        // Finds the record queued for this session and replaces its body in place: the count stays
        // at 2 and the resource is unchanged.
        CardioRecords.UpdateSequence(rewritten, session);

        var queued = Queued();
        Assert.Equal(2, queued.Count);
        Assert.All(queued, q => Assert.Equal("https://clinic.test/api/v1/cardio/sequences", q.resource));
        Assert.Contains(queued, q => q.json == rewritten);
        Assert.Contains(queued, q => q.json == otherBody);
    }
}
