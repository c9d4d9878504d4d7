/*
 * A click leads through three stages: OnClick posts the request, OnResponse tests the answer, and
 * Store rewrites the database rows. Each test in OnResponse returns early, so the deletes in Store
 * run only on a list that has already been parsed and checked. User.id links the stages: it goes
 * out with the request and is read again in Store as the owner of the rows, so the code relies on
 * it staying the same while the request runs. The nested classes carry the parsed answer from
 * OnResponse to Store.
 */
using System.Globalization;
using System.Text.Json.Serialization;

namespace MiravonHome.Home;

/// <summary>
/// The dashboard's button that downloads the personal sequences of the selected patient, replaces that patient's
/// stored programme with them and starts the exercise scene with the origin "Dashboard"; also the home-sequence
/// answer records, read from JSON by member name. Only a 200 or 201 answer that reads as a programme replaces the
/// stored one, in one transaction; anything else is logged and changes nothing.
/// </summary>
public class PerformSequence : Component
{
    public const string Path = "home_users/personal_sequences";

    /// <summary>
    /// Null until Start has run; OnResponse then falls back to DB.Instance.
    /// </summary>
    public DB? database;

    protected override void Start() => database = DB.Instance;

    public void OnClick()
    {
        // Offline, the click ends here: no request, no change to the rows and no change of scene.
        if (!Helper.IsOnline()) return;
        var body = SignInProtocol.Body(("patient_id", User.id));
        StartRoutine(new Post("").do_call(Helper.ActualUrl(Path), body, OnResponse, this, -1));
    }

    public void OnResponse(Response response)
    {
        if (!response.IsSuccess)
        {
            Debug.LogError("Personal sequences: answer " + response.code + ", the stored programme is kept: " + Config.Excerpt(response.text));
            return;
        }
        SequenceJson[] programmes;
        // Covers Trim as well as the parsing, so a null text ends in the same catch as malformed
        // JSON.
        try
        {
            programmes = JsonHelper.FromJson<SequenceJson>(response.text.Trim());
        }
        catch (Exception e)
        {
            Debug.LogError("Personal sequences: the answer is not a programme list (" + e.Message + "), the stored programme is kept");
            return;
        }
        // A record with neither dates nor sessions is an error answer, not a programme.
        if (programmes == null || programmes.Any(p => p == null || (p.date_from == null && p.date_to == null && p.sessions == null)))
        {
            // One bad record rejects the whole list, so a programme is never stored in part. A
            // record with just one of the three members passes, and so does an empty list, for
            // which Store removes the old rows and inserts none.
            Debug.LogError("Personal sequences: the answer is not a programme list, the stored programme is kept");
            return;
        }
        try
        {
            Store(database ?? DB.Instance, programmes);
        }
        catch (Exception e)
        {
            Debug.LogError("Personal sequences could not be stored, the stored programme is kept: " + e.Message);
            return;
        }
        // Reached only after Store has returned without an exception. The origin is set before the
        // scene is loaded so that it is in place when the scene starts.
        User.from = "Dashboard";
        Runtime.Current.Scenes.LoadScene("main");
    }

    /// <summary>
    /// The database values are passed as strings, and the invariant culture keeps their form
    /// independent of the device's language, for example the minus sign of a negative number.
    /// </summary>
    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Replaces the stored sequences, sessions and exercises of <see cref="User.id"/> with the answer's, and
    /// the description of each exercise code; a failure half-way leaves the old programme. These are the dashboard's
    /// own rows: the sign-in's plan update (<see cref="UpdatePlans"/>) reads the same answer into more columns (the
    /// points, the session type, the messages, the division, the phases), and the two writers stay apart.</summary>
    public static void Store(DB db, SequenceJson[] programmes)
    {
        var i18n = I18nMgr.instance;
        db.RunInTransaction(() =>
        {
            var mine = new Dictionary<string, string> { ["patient_id"] = User.id };
            // Session rows are inserted without a patient id, so the old ones are found step by
            // step: patient to sequence ids, then sequence id to session ids.
            foreach (var seq in db.Get("sequences", new[] { "patient_id", "sequence_id" }, mine))
            {
                var bySequence = new Dictionary<string, string> { ["sequence_id"] = seq.GetValueOrDefault("sequence_id") ?? "" };
                foreach (var session in db.Get("seq_sessions", new[] { "sequence_id", "session_id" }, bySequence))
                {
                    // The filter is the sequence alone, so the first pass covers all session rows
                    // of this sequence. The loop is still needed for the exercises, which are
                    // deleted by session id.
                    db.Delete("seq_sessions", new Dictionary<string, string> { ["sequence_id"] = session.GetValueOrDefault("sequence_id") ?? "" });
                    db.Delete("exercises", new Dictionary<string, string> { ["session_id"] = session.GetValueOrDefault("session_id") ?? "" });
                }
            }
            // Comes after the loop, because these rows are what leads from the patient to the old
            // sessions and exercises.
            db.Delete("sequences", mine);
            foreach (var p in programmes)
            {
                // The key is plain concatenation, and a null date adds nothing. Patient "7" with
                // date_from "D1" and date_to "D2" gives "7D1D2".
                string sequenceId = User.id + p.date_from + p.date_to;
                db.Insert("sequences", new Dictionary<string, string>
                {
                    ["patient_id"] = User.id,
                    ["sequence_id"] = sequenceId,
                    ["date_from"] = p.date_from ?? "",
                    ["date_to"] = p.date_to ?? "",
                    ["session_done"] = N(p.session_done),
                    ["last_session_date"] = p.last_session_date ?? "",
                }, false);
                // A programme without sessions still gets its row in sequences.
                var sessions = p.sessions ?? new List<SessionJson>();
                for (int i = 0; i < sessions.Count; i++)
                {
                    var s = sessions[i];
                    if (s == null) continue;
                    // Uses the position in the answer, not session_number. A null entry is skipped
                    // but keeps its position: with the second of three entries null, sequence
                    // "7D1D2" gets the sessions "7D1D20" and "7D1D22".
                    string sessionId = sequenceId + N(i);
                    db.Insert("seq_sessions", new Dictionary<string, string>
                    {
                        ["sequence_id"] = sequenceId,
                        ["session_id"] = sessionId,
                        ["session_number"] = N(s.session_number),
                        ["code"] = s.code ?? "",
                        ["duration"] = N(s.duration),
                        ["trunk_only"] = s.trunk_only ? "1" : "0",
                        ["warm_up_code"] = s.warm_up_code ?? "",
                        ["cool_down_code"] = s.cool_down_code ?? "",
                        ["warm_up_time"] = N(s.warm_up_time),
                        ["cool_down_time"] = N(s.cool_down_time),
                    }, false);
                    foreach (var e in s.personal_sequences_exercises ?? new List<ExerciseJson>())
                    {
                        if (e == null) continue;
                        // The same value goes into the exercise row and the description's key, so
                        // the two can be matched by code.
                        string code = e.code ?? "";
                        db.Insert("exercises", new Dictionary<string, string>
                        {
                            ["sequence_id"] = sequenceId,
                            ["session_id"] = sessionId,
                            ["code"] = code,
                            ["sorting"] = N(e.order),
                            ["show_side"] = N(e.show_side),
                            ["side"] = e.side ?? "",
                            ["sets"] = N(e.sets),
                            ["difficulty"] = e.difficulty?.code ?? "",
                        }, false);
                        // Descriptions are keyed by exercise code alone, not by patient, which is
                        // why the deletes above leave them out. The text is looked up at the
                        // moment of storing, and a code that occurs in several sessions just
                        // writes the same text again.
                        db.Edit("exer_descs", new Dictionary<string, string> { ["code"] = code, ["description"] = i18n._(code) },
                            new Dictionary<string, string> { ["code"] = code });
                    }
                }
            }
        });
    }

    /// <summary>One programme.</summary>
    public class SequenceJson
    {
        /// <summary>
        /// System.Text.Json throws on a JSON null for a plain int or bool, and in OnResponse that
        /// would reject the whole answer; hence the converter on the number and bool members. A
        /// member missing from the JSON simply keeps 0 or false.
        /// </summary>
        [JsonConverter(typeof(NullAsDefault<int>))]
        public int patient_xp { get; set; }
        /// <summary>
        /// Kept as text and never parsed here. Both dates are part of the sequence id, so a
        /// different spelling of the same day gives a different id.
        /// </summary>
        public string? date_from { get; set; }
        public string? date_to { get; set; }
        [JsonConverter(typeof(NullAsDefault<int>))]
        public int session_done { get; set; }
        public string? last_session_date { get; set; }
        public List<SessionJson>? sessions { get; set; }
    }

    /// <summary>One session of a programme.</summary>
    public class SessionJson
    {
        public string? sequence_type { get; set; }
        [JsonConverter(typeof(NullAsDefault<int>))]
        public int session_number { get; set; }
        [JsonConverter(typeof(NullAsDefault<bool>))]
        public bool trunk_only { get; set; }
        [JsonConverter(typeof(NullAsDefault<int>))]
        public int duration { get; set; }
        public string? code { get; set; }
        public string? warm_up_code { get; set; }
        public string? cool_down_code { get; set; }
        [JsonConverter(typeof(NullAsDefault<int>))]
        public int warm_up_time { get; set; }
        [JsonConverter(typeof(NullAsDefault<int>))]
        public int cool_down_time { get; set; }
        /// <summary>
        /// The name must match the JSON member. If it did not, the list would stay null and Store
        /// would write the session without exercises, with no error.
        /// </summary>
        public List<ExerciseJson>? personal_sequences_exercises { get; set; }
        public string? message_before { get; set; }
        public string? message_after { get; set; }
        public string? sequence_exercises { get; set; }
    }

    /// <summary>One exercise of a session.</summary>
    public class ExerciseJson
    {
        public string? code { get; set; }
        /// <summary>
        /// Store keeps only the code of this pair; a null object or a null code becomes an empty
        /// string.
        /// </summary>
        public IdCodeJson? difficulty { get; set; }
        /// <summary>
        /// Stored in the column named sorting.
        /// </summary>
        [JsonConverter(typeof(NullAsDefault<int>))]
        public int order { get; set; }
        public string? side { get; set; }
        [JsonConverter(typeof(NullAsDefault<int>))]
        public int group_id { get; set; }
        [JsonConverter(typeof(NullAsDefault<int>))]
        public int show_side { get; set; }
        [JsonConverter(typeof(NullAsDefault<int>))]
        public int sets { get; set; }
        public List<Phase>? phases { get; set; }
    }

    public class IdCodeJson
    {
        [JsonConverter(typeof(NullAsDefault<int>))]
        public int id { get; set; }
        public string? code { get; set; }
    }
}
