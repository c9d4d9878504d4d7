/*
 * Fetches the patient's programme in one request and turns the nested answer into flat table rows.
 * DoUpdate sets the static User fields and posts; OnResponse then takes the answer through Read,
 * which checks it and has Build fill a Rows object in memory, and through Rewrite, which swaps the
 * stored rows inside one transaction. Build and Replace both take the patient from User.id when
 * the answer arrives, not when the request is sent, so that field must still name the same patient
 * by then.
 */
using System.Globalization;

namespace MiravonHome.Store;

/// <summary>
/// Downloads the signed-in patient's whole programme and rewrites the local copy from it ("sequences",
/// "seq_sessions", "exercises", "O2ring_phases", "exer_descs"). The stored programme is replaced only by a 200 or
/// 201 answer that reads as a programme list; otherwise it stays as it was. The callback runs in every case.
/// </summary>
public class UpdatePlans : Component
{
    /// <summary>
    /// A single slot: a further DoUpdate before the answer arrives replaces it, and OnResponse
    /// invokes whatever it holds at that moment.
    /// </summary>
    public Action? callback;

    public void DoUpdate(string email, string uid, string id, Action? callback)
    {
        this.callback = callback;
        // Set before the request starts, because the rows built from the answer and the filters
        // that delete the old ones are keyed by User.id.
        User.id = id;
        User.email = email;
        User.uid = uid;
        // The account id goes into the query as data: a "+" or "&" in an e-mail must reach the server as typed.
        var url = Helper.ActualUrl(Helper.UserPrefix() + "/home_personal_sequences?patient_id=" + Uri.EscapeDataString(uid ?? ""));
        StartRoutine(new Post(email).do_call(url, "{}", OnResponse, this, -1));
    }

    public void OnResponse(Response response)
    {
        BufferClass.buffer.Clear();
        try
        {
            // Null means Read has already logged why the answer was refused. Exceptions thrown
            // while the rows are built also end in the catch below, before the store is touched.
            var plan = Read(response);
            if (plan != null) Rewrite(plan);
        }
        catch (Exception e)
        {
            // The rows are built before anything is deleted, and the rewrite is one transaction: nothing changed.
            Debug.LogError("Plan update failed, the stored programme is kept: " + e.Message);
        }
        // Stands outside the try, so it runs after a refused answer or a failed write too, and an
        // exception from the callback itself is not logged as a failed plan update.
        callback?.Invoke();
    }

    /// <summary>The programme rows of the answer, or null (logged) when the answer is not a readable programme list.</summary>
    private static Rows? Read(Response response)
    {
        // Tested before the headers, so that a request that was held back is logged as such and
        // not as a silent server.
        if (response.suppressed)
        {
            Debug.LogWarning("Plan update: not sent, the same request was sent a moment ago; the stored programme is kept");
            return null;
        }
        if (response.headers == null)
        {
            Debug.LogWarning("Plan update: no answer from the server, the stored programme is kept");
            return null;
        }
        if (!response.IsSuccess)
        {
            Debug.LogWarning("Plan update: answer " + response.code + ", the stored programme is kept");
            return null;
        }
        PerformSequence.SequenceJson[]? programmes;
        try
        {
            // A null text throws inside this try as well, and so counts as an unreadable list.
            programmes = JsonHelper.FromJson<PerformSequence.SequenceJson>(response.text.Trim());
        }
        catch (Exception e)
        {
            Debug.LogWarning("Plan update: the answer is not a programme list (" + e.Message + "), the stored programme is kept");
            return null;
        }
        // A record with neither dates nor sessions is an error answer, not a programme; an open-ended programme
        // (no end date) is one.
        if (programmes == null || programmes.Any(p => p == null || (p.date_from == null && p.date_to == null && p.sessions == null)))
        {
            Debug.LogWarning("Plan update: the answer is not a programme list, the stored programme is kept");
            return null;
        }
        return Build(programmes);
    }

    /// <summary>
    /// One list per table, filled completely before the first delete. The codes list gets one entry
    /// per exercise, so it can hold duplicates.
    /// </summary>
    private sealed class Rows
    {
        public readonly List<Dictionary<string, string>> sequences = new(), sessions = new(), exercises = new(), phases = new();
        public readonly List<string> codes = new();
    }

    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    private static Rows Build(PerformSequence.SequenceJson[] programmes)
    {
        var rows = new Rows();
        foreach (var p in programmes)
        {
            // The key joins id and dates without separators, and a null date adds nothing: id "7"
            // with dates "A" and "B" gives "7AB", without an end date "7A".
            string sequenceId = User.id + p.date_from + p.date_to;
            rows.sequences.Add(new Dictionary<string, string>
            {
                ["patient_id"] = User.id,
                ["patient_xp"] = N(p.patient_xp),
                ["sequence_id"] = sequenceId,
                ["date_from"] = p.date_from ?? "",
                ["date_to"] = p.date_to ?? "",
                ["session_done"] = N(p.session_done),
                ["last_session_date"] = p.last_session_date ?? "",
            });
            // A programme without sessions still gets its "sequences" row.
            var sessions = p.sessions ?? new List<PerformSequence.SessionJson>();
            for (int k = 0; k < sessions.Count; k++)
            {
                var s = sessions[k];
                if (s == null) continue;
                // The suffix is the position in the answer, not session_number. A null entry is
                // skipped but uses up its position: with the second of three missing, programme
                // "7AB" gets sessions "7AB0" and "7AB2".
                string sessionId = sequenceId + N(k);
                rows.sessions.Add(new Dictionary<string, string>
                {
                    ["sequence_type"] = s.sequence_type ?? "",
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
                    ["message_before"] = s.message_before ?? "",
                    ["message_after"] = s.message_after ?? "",
                    ["sequence_exercises"] = s.sequence_exercises ?? "",
                });
                foreach (var e in s.personal_sequences_exercises ?? new List<PerformSequence.ExerciseJson>())
                {
                    if (e == null) continue;
                    string code = e.code ?? "";
                    rows.exercises.Add(new Dictionary<string, string>
                    {
                        ["sequence_id"] = sequenceId,
                        ["session_id"] = sessionId,
                        ["code"] = code,
                        ["sorting"] = N(e.order),
                        ["side"] = e.side ?? "",
                        ["sets"] = N(e.sets),
                        ["show_side"] = N(e.show_side),
                        ["division"] = N(e.group_id),
                        ["difficulty"] = e.difficulty?.code ?? "",
                    });
                    rows.codes.Add(code);
                    var phases = e.phases ?? new List<Phase>();
                    // As with sessions, phase_order is the position in the list, so a null phase
                    // leaves a gap in the numbering.
                    for (int i = 0; i < phases.Count; i++)
                    {
                        var ph = phases[i];
                        if (ph == null) continue;
                        // Unlike the exercise rows, these carry patient_id, which lets Replace
                        // delete them without going through the sessions.
                        rows.phases.Add(new Dictionary<string, string>
                        {
                            ["code"] = ph.code ?? "",
                            ["exerciseCode"] = code,
                            ["sessionID"] = sessionId,
                            ["phase_order"] = N(i),
                            ["patient_id"] = User.id,
                            ["duration"] = N(ph.duration),
                            ["heart_rate_min_perc"] = N(ph.heart_rate_min_perc),
                            ["heart_rate_max_perc"] = N(ph.heart_rate_max_perc),
                            ["heart_rate_min"] = N(ph.heart_rate_min),
                            ["heart_rate_max"] = N(ph.heart_rate_max),
                            ["effort_min"] = N(ph.effort_min),
                            ["effort_max"] = N(ph.effort_max),
                        });
                    }
                }
            }
        }
        return rows;
    }

    /// <summary>Replaces the patient's programme as a whole: a write that fails (a full disk) leaves the old one in place.</summary>
    private static void Rewrite(Rows rows)
    {
        var db = DB.Instance;
        db.RunInTransaction(() => Replace(db, rows));
    }

    private static void Replace(DB db, Rows rows)
    {
        var mine = new Dictionary<string, string> { ["patient_id"] = User.id };
        // Works from the children up: exercise rows hold no patient id and are reached only
        // through the patient's sequences and their sessions. Deleting "sequences" or
        // "seq_sessions" first would lose the ids needed to find them.
        foreach (var seq in db.Get("sequences", new[] { "sequence_id" }, mine, null, true))
        {
            var sequenceId = seq.GetValueOrDefault("sequence_id") ?? "";
            var byProgramme = new Dictionary<string, string> { ["sequence_id"] = sequenceId };
            foreach (var session in db.Get("seq_sessions", new[] { "session_id" }, byProgramme, null, true))
                db.Delete("exercises", new Dictionary<string, string> { ["session_id"] = session.GetValueOrDefault("session_id") ?? "" });
            db.Delete("seq_sessions", byProgramme);
        }
        db.Delete("sequences", mine);
        db.Delete("O2ring_phases", mine);

        db.MultipleInsert("O2ring_phases", rows.phases, false);
        // Exercises recurring across sessions need one description: codes A, B, A leave A and B.
        var codes = rows.codes.Distinct().ToList();
        if (codes.Count > 0)
        {
            var i18n = I18nMgr.instance;
            // Both lists come from the same codes in the same order, so the row and the filter at
            // one position name the same code. The deletes above do not touch this table, whose
            // rows belong to codes, not to a patient.
            db.MultipleEdit("exer_descs",
                codes.Select(c => new Dictionary<string, string> { ["code"] = c, ["description"] = i18n._(c) }).ToList(),
                codes.Select(c => new Dictionary<string, string> { ["code"] = c }).ToList());
        }
        db.MultipleInsert("exercises", rows.exercises, false);
        db.MultipleInsert("seq_sessions", rows.sessions, false);
        db.MultipleInsert("sequences", rows.sequences, false);
    }
}
