/*
 * Turns each result a tablet posts into a row of the "received" table, at most one per kind and
 * key. Map chooses a handler, which checks the body's shape, settles whose result it is, builds
 * the key and only then stores, so a refused body leaves no row. Most handlers insert once through
 * Received.Once and answer through Stored; the daily and cardio sequences may replace their kept
 * body. The daily sequence also updates the patient's xp and the programme's session count.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using MiravonHome.Server.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;

namespace MiravonHome.Server.Endpoints;

/// <summary>
/// Every result the tablets send. Idempotence keys (what a retried body repeats and a new result does not):
/// exercise results — patient, session, exercise code, sequence code, order, set, side and "msg_hash";
/// jump results — patient, session, code, order, set and "token" (its time stamp);
/// the daily sequence — patient and session, the body with the highest "msg_hash" kept;
/// oximetry results — patient, session and the result's "token";
/// cardio results — patient, session, code and order; cardio sequences — the session, the last one received kept;
/// sensor statistics — "uuid".
/// </summary>
internal static class ResultEndpoints
{
    public static void Map(IEndpointRouteBuilder api, IEndpointRouteBuilder root, ApiPipeline p)
    {
        api.MapPost("results/{name}", p.Signed(r =>
        {
            var name = r.Http.Request.RouteValues["name"]?.ToString() ?? "";
            bool home = name.StartsWith("home_", StringComparison.Ordinal);
            // The prefix is cut off before the kind is chosen, so "home_rep_result" and
            // "rep_result" share one handler and one stored kind; the same result sent under both
            // names is kept once.
            return (home ? name[5..] : name) switch
            {
                "rep_result" or "bal_result" => Exercise(r, home ? name[5..] : name),
                "activity_jump_result" => Jump(r),
                "daily_sequence" => DailySequence(r),
                "sanvorix_result" => Oximetry(r),
                _ => ApiResult.Error(404, "No result of this kind: " + name),
            };
        }));
        // The cardio module posts at the server address without "app/".
        root.MapPost("cardio/results", p.Signed(CardioResult));
        root.MapPost("cardio/sequences", p.Signed(CardioSequence));
        api.MapPost("statistics/create_statistic", p.Signed(r =>
        {
            if (string.IsNullOrWhiteSpace(r.RawBody)) throw new RefusedException(400, "The statistics row is empty");
            ResultShape.Check(r.Body, "statistics row", needsSession: false);
            // Without a uuid the digest of the raw text stands in, so only an identical body
            // counts as sent again. The account id in the key keeps equal uuids from two accounts
            // apart.
            var uuid = r.Body.Text("uuid") ?? Received.Digest(r.RawBody);
            bool added = Received.Once(r, "statistic", Received.Key(r.Me.Id, uuid), r.Me.PatientId, "");
            return Stored(r, "statistic", Received.Key(r.Me.Id, uuid), added);
        }));
    }

    /// <summary>
    /// Call it only after the row has been written, since IdOf gives 0 for a key that is not there.
    /// A new row answers 201 and a repeated one 200, both with the same id, so a retry learns which
    /// row it already has.
    /// </summary>
    private static ApiResult Stored(ApiRequest r, string kind, string key, bool added) =>
        ApiResult.Json(new JsonObject { ["id"] = Received.IdOf(r, kind, key), ["stored"] = added ? "new" : "already stored" }, added ? 201 : 200);

    private static ApiResult Exercise(ApiRequest r, string kind)
    {
        var b = ResultShape.Object(r, kind == "bal_result" ? "balance result" : "exercise result");
        var patient = Access.Patient(r, b.Text("patient_id"));
        var session = b.Text("session_id") ?? "";
        // Absent members become empty parts, so every part keeps its position. Patient 12 with
        // session "s1", code "A", order 1 and nothing else gives "12|s1|A||1|||". Changing the
        // parts or their order makes retries of rows already kept look new.
        var key = Received.Key(patient, session, b.Text("code"), b.Text("sequence_code"), b.Text("order"), b.Text("set_counter"), b.Text("side"), b.Text("msg_hash"));
        return Stored(r, kind, key, Received.Once(r, kind, key, patient, session));
    }

    private static ApiResult Jump(ApiRequest r)
    {
        var b = ResultShape.Object(r, "jump result");
        var patient = Access.Patient(r, b.Text("patient_id"));
        var session = b.Text("session_id") ?? "";
        // The set number comes from "set" here, where exercise results use "set_counter".
        var key = Received.Key(patient, session, b.Text("code"), b.Text("order"), b.Text("set"), b.Text("token"));
        return Stored(r, "activity_jump_result", key, Received.Once(r, "activity_jump_result", key, patient, session));
    }

    private static ApiResult DailySequence(ApiRequest r)
    {
        var b = ResultShape.Object(r, "daily sequence");
        var patient = Access.Patient(r, b.Text("patient_id"));
        var session = b.Text("session_id") ?? "";
        var key = Received.Key(patient, session);
        // A body without "msg_hash" counts as 0. With 50 kept, a body stamped 40 changes nothing,
        // while 50 or 60 replaces it.
        var stamp = b.Number("msg_hash") ?? 0;
        bool latest = Received.Latest(r, "daily_sequence", key, patient, session, stamp);
        // Only the body now kept may set the xp, so a late, older one cannot turn it back. A
        // missing or negative value leaves the xp alone.
        if (latest && b.Integer("patient_xp") is { } xp && xp >= 0)
            r.U.Exec("UPDATE patients SET xp = $0 WHERE id = $1", xp, patient);
        // The first body that reports an exercise done counts the session in the patient's programme.
        if (b.Number("total_score") != null && Received.Once(r, "session_done", key, patient, session))
        {
            // The server's local day. In this form text order is date order, which the comparisons
            // in the query need. Among programmes that cover today, the one that starts last is
            // counted, then the highest id; if none does, nothing is updated.
            var today = DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            r.U.Exec("UPDATE programmes SET session_done = session_done + 1, last_session_date = $0 WHERE id = " +
                     "(SELECT id FROM programmes WHERE patient_id = $1 AND date_from <= $0 AND date_to >= $0 ORDER BY date_from DESC, id DESC LIMIT 1)",
                today, patient);
        }
        // Read back because the kept body may be a newer one than the body just sent; the answer
        // then carries the newer figures. The row must exist by now, as Latest either inserted it
        // or found one.
        var kept = JsonDocument.Parse(LenientJson.ReplaceBareLiterals(r.U.Text("SELECT body FROM received WHERE kind = 'daily_sequence' AND idem_key = $0", key)!)).RootElement;
        return ApiResult.Json(new JsonObject
        {
            ["id"] = Received.IdOf(r, "daily_sequence", key),
            ["token"] = kept.Text("token") ?? "",
            ["session_id"] = session,
            ["execution_date"] = kept.Text("execution_date") ?? "",
            ["patient_id"] = patient,
            ["total_score"] = kept.Number("total_score") ?? 0,
            ["is_home"] = (kept.Number("is_home") ?? 0) != 0,
            ["duration"] = (long)Math.Round(kept.Number("duration") ?? 0),
            ["has_pain"] = (kept.Number("has_pain") ?? 0) != 0,
            ["patient"] = new JsonObject { ["xp"] = r.U.Long("SELECT xp FROM patients WHERE id = $0", patient) ?? 0 },
        }, 201);
    }

    private static ApiResult Oximetry(ApiRequest r)
    {
        if (string.IsNullOrWhiteSpace(r.RawBody)) throw new RefusedException(400, "The oximetry result is empty");
        // Two forms are accepted: the record inside "results_home", or the record as the body
        // itself. The outer object must name a session only in the second form; in the first,
        // Inner demands it of the record.
        var b = ResultShape.Check(r.Body, "oximetry result", needsSession: !r.Body.TryGetProperty("results_home", out _));
        var result = b.TryGetProperty("results_home", out _) ? ResultShape.Inner(b, "results_home", "oximetry result") : b;
        // The patient comes from the query string here, not from the record.
        var patient = Access.Patient(r, r.Query("patient_id"));
        var session = result.Text("session_id") ?? "";
        var key = Received.Key(patient, session, result.Text("token") ?? Received.Digest(r.RawBody));
        return Stored(r, "sanvorix_result", key, Received.Once(r, "sanvorix_result", key, patient, session));
    }

    private static ApiResult CardioResult(ApiRequest r)
    {
        if (string.IsNullOrWhiteSpace(r.RawBody)) throw new RefusedException(400, "The cardio result is empty");
        var b = ResultShape.Check(r.Body, "cardio result", needsSession: false);
        // The outer object is excused from naming a session, but Inner still requires "session_id"
        // inside "result".
        var result = ResultShape.Inner(b, "result", "cardio result");
        var patient = Access.Patient(r, result.Text("patient_id"));
        var session = result.Text("session_id") ?? "";
        var key = Received.Key(patient, session, result.Text("code"), result.Text("order"));
        return Stored(r, "cardio_result", key, Received.Once(r, "cardio_result", key, patient, session));
    }

    private static ApiResult CardioSequence(ApiRequest r)
    {
        if (string.IsNullOrWhiteSpace(r.RawBody)) throw new RefusedException(400, "The cardio sequence is empty");
        var b = ResultShape.Check(r.Body, "cardio sequence", needsSession: false);
        var seq = ResultShape.Inner(b, "sequence", "cardio sequence");
        var session = seq.Text("session_id") ?? "";
        var patient = r.Me.PatientId;
        // The patient is the signed-in account's own. An account without one uses its negated id:
        // account 7 gives -7, which cannot meet the key of patient 7.
        var key = Received.Key(patient ?? -r.Me.Id, session);
        // No build time in this body: the later arrival is the later rewrite (the queue sends one at a time, in order).
        var stamp = r.U.Long("SELECT COALESCE(MAX(stamp), 0) + 1 FROM received WHERE kind = 'cardio_sequence' AND idem_key = $0", key) ?? 1;
        // Compared before Latest overwrites the row. An identical body is a retry: it leaves the
        // row and its stamp alone and answers 200. A changed body gets the kept stamp plus one,
        // for example 2 after 1, so it always replaces, and answers 201.
        bool same = r.U.Text("SELECT body FROM received WHERE kind = 'cardio_sequence' AND idem_key = $0", key) == r.RawBody;
        if (!same) Received.Latest(r, "cardio_sequence", key, patient, session, stamp);
        return Stored(r, "cardio_sequence", key, !same);
    }
}
