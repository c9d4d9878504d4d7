/*
 * Handles what passes between a patient and the clinic outside the exercises themselves. Handlers
 * that act for a patient get the id from Access.Patient and then work through the request's unit,
 * r.U. Both consent forms store choices with Choose and finish in ConsentState, which recomputes
 * the patient's signed flag. Answers, notifications and help requests share another pattern: build
 * a key with Received.Key, store with Received.Once, then answer with the id that Received.IdOf
 * finds for the key. A repeated call therefore gets the first call's id with status 200 instead of
 * 201.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using MiravonHome.Server.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace MiravonHome.Server.Endpoints;

/// <summary>
/// Clinician messages, consent, questionnaires and their answers, symptoms and notifications, help requests. Every patient path is served under both patient prefixes: the prefix does not limit whose
/// token it takes. Keys: notifications — patient, type, the session hash (or the day) and the body's digest;
/// questionnaire answers — patient, questionnaire, date and answers; help requests — account, day and digest.
/// </summary>
internal static class ContactEndpoints
{
    /// <summary>
    /// Handlers that only query are mapped with SignedRead, those that write through r.U with
    /// Signed. The HTTP verb does not decide it: home_personal_sentences is a POST that only reads.
    /// Keep to this when a handler starts to write.
    /// </summary>
    public static void Map(IEndpointRouteBuilder api, ApiPipeline p)
    {
        foreach (var prefix in ProgrammeEndpoints.PatientPrefixes)
        {
            api.MapPost(prefix + "/home_personal_sentences", p.SignedRead(Messages));
            api.MapGet(prefix + "/retrieve_privacy_consent.json", p.SignedRead(Consent));
            api.MapPost(prefix + "/accept_privacy_consent", p.Signed(AcceptConsent));
            api.MapPost(prefix + "/accept_consent", p.Signed(AcceptOlderConsent));
            api.MapGet(prefix + "/get_polls", p.SignedRead(Polls));
            api.MapPost(prefix + "/send_answers", p.Signed(Answers));
            api.MapGet(prefix + "/symptoms", p.SignedRead(Symptoms));
            api.MapPost(prefix + "/accept_notification", p.Signed(Notification));
            api.MapPost(prefix + "/create_request", p.Signed(HelpRequest));
        }
    }

    private static ApiResult Messages(ApiRequest r)
    {
        // Only this handler and Notification take a patient id from the body; the other callers of
        // Access.Patient pass null.
        var patient = Access.Patient(r, r.Body.Text("patient_id"));
        var list = new JsonArray();
        // The inner join leaves out a message whose professional has no row. The id settles the
        // order of messages with the same time.
        foreach (var m in r.U.Rows("SELECT m.*, pr.avatar_path FROM messages m JOIN professionals pr ON pr.id = m.professional_id WHERE m.patient_id = $0 ORDER BY m.created_at, m.id", patient))
        {
            // The stored path is sent as it is, without the origin, and the one picture stands for
            // all the sizes below.
            var avatar = m.S("avatar_path");
            var thumb = avatar.Length == 0 ? "" : avatar;
            // Both times come from created_at. The spelling "recieved_at" is part of the answer's
            // form, so correcting it would change what clients receive.
            list.Add(new JsonObject
            {
                ["id"] = m.L("id"),
                ["professional_id"] = m.L("professional_id"),
                ["patient_id"] = m.L("patient_id"),
                ["code"] = m.S("code"),
                ["recieved_at"] = m.S("created_at"),
                ["created_at"] = m.S("created_at"),
                ["professional"] = new JsonObject
                {
                    ["id"] = m.L("professional_id"),
                    ["avatar"] = new JsonObject
                    {
                        ["url"] = thumb,
                        ["thumb"] = new JsonObject { ["url"] = thumb },
                        ["tiny"] = new JsonObject { ["url"] = thumb },
                        ["large"] = new JsonObject { ["url"] = thumb },
                    },
                },
            });
        }
        return ApiResult.Json(list);
    }

    private static ApiResult Consent(ApiRequest r)
    {
        var patient = Access.Patient(r, null);
        // The consent with the highest id is the current one; ConsentState and AcceptOlderConsent
        // choose it by the same rule, and the three must agree.
        var consent = r.U.First("SELECT * FROM consents ORDER BY id DESC LIMIT 1");
        if (consent == null) return ApiResult.Error(404, "No privacy consent is set up");
        var actions = new JsonArray();
        // The patient's condition stands in the join, not in WHERE, so that actions this patient
        // has not chosen on are still listed, with a NULL value. Mind the numbering: $0 is the
        // consent, $1 the patient.
        foreach (var a in r.U.Rows("SELECT a.*, pc.value FROM consent_actions a LEFT JOIN patient_consent pc ON pc.action_id = a.id AND pc.patient_id = $1 " +
                                   "WHERE a.consent_id = $0 ORDER BY a.sorting", consent.L("id"), patient))
            actions.Add(new JsonObject { ["id"] = a.L("id"), ["mandatory"] = a.B("mandatory"), ["payload"] = a.S("payload"), ["action_value"] = a.B("value") });
        return ApiResult.Json(new JsonObject { ["id"] = consent.L("id"), ["name"] = consent.S("name"), ["payload"] = consent.S("payload"), ["actions"] = actions });
    }

    /// <summary>
    /// Only "true" in any letter case and "1" accept; null, "yes", "0" or an empty text all refuse,
    /// so a malformed value never counts as consent.
    /// </summary>
    private static bool Truth(string? value) => string.Equals(value, "true", StringComparison.OrdinalIgnoreCase) || value == "1";

    private static ApiResult AcceptConsent(ApiRequest r)
    {
        var patient = Access.Patient(r, null);
        // A body without the list stores nothing, but the call still answers with the recomputed
        // state.
        if (r.Body.ValueKind == JsonValueKind.Object && r.Body.TryGetProperty("privacy_consent_actions", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (var a in list.EnumerateArray())
            {
                if (a.Integer("action_id") is not { } id) return ApiResult.Error(422, "An action has no \"action_id\"");
                // An action the consent no longer has (it changed meanwhile) is passed over.
                if (r.U.Long("SELECT id FROM consent_actions WHERE id = $0", id) == null) continue;
                // Only the actions named in the list change; the patient's earlier choices on
                // others stay as stored.
                Choose(r, patient, id, Truth(a.Text("value")));
            }
        }
        return ConsentState(r, patient);
    }

    /// <summary>The older form: two choices numbered 1 and 2, meaning the consent's first and second action.</summary>
    private static ApiResult AcceptOlderConsent(ApiRequest r)
    {
        var patient = Access.Patient(r, null);
        // The order by "sorting" gives the numbers their meaning, so it has to match the order in
        // which Consent lists the actions.
        var ids = r.U.Rows("SELECT a.id FROM consent_actions a WHERE a.consent_id = (SELECT MAX(id) FROM consents) ORDER BY a.sorting").Select(x => x.L("id")).ToList();
        // With action ids 7 and 9, number 2 takes ids[1], which is 9. A missing number or one
        // outside 1 to 2 is passed over without an error, unlike in the newer form. The range is
        // checked on the long before the cast, so the cast cannot overflow.
        if (r.Body.ValueKind == JsonValueKind.Object && r.Body.TryGetProperty("actions", out var list) && list.ValueKind == JsonValueKind.Array)
            foreach (var a in list.EnumerateArray())
                if (a.Integer("id") is { } n && n >= 1 && n <= ids.Count) Choose(r, patient, ids[(int)n - 1], Truth(a.Text("value")));
        return ConsentState(r, patient);
    }

    /// <summary>
    /// Keeps one row per patient and action, the latest choice replacing the earlier one, so an
    /// acceptance can be withdrawn. ON CONFLICT needs a unique constraint on these two columns.
    /// </summary>
    private static void Choose(ApiRequest r, long patient, long actionId, bool value) =>
        r.U.Exec("INSERT INTO patient_consent (patient_id, action_id, value) VALUES ($0, $1, $2) ON CONFLICT (patient_id, action_id) DO UPDATE SET value = excluded.value",
            patient, actionId, value);

    /// <summary>The consent counts as signed once every mandatory action is accepted.</summary>
    private static ApiResult ConsentState(ApiRequest r, long patient)
    {
        // COALESCE makes an action never chosen count like a refused one; optional actions do not
        // count. With two mandatory actions and one accepted, the count is 1 and the consent is
        // not signed; with no mandatory action it is 0 and the consent is signed.
        var missing = r.U.Long("SELECT COUNT(*) FROM consent_actions a LEFT JOIN patient_consent pc ON pc.action_id = a.id AND pc.patient_id = $0 " +
                               "WHERE a.consent_id = (SELECT MAX(id) FROM consents) AND a.mandatory = 1 AND COALESCE(pc.value, 0) = 0", patient) ?? 0;
        // Written in both directions: refusing a mandatory action later sets the flag back to
        // false. Answers.Login sends this column to the tablet at sign-in.
        r.U.Exec("UPDATE patients SET signed_consent = $0 WHERE id = $1", missing == 0, patient);
        return ApiResult.Json(new JsonObject { ["signed_consent"] = missing == 0 });
    }

    private static ApiResult Polls(ApiRequest r)
    {
        var patient = Access.Patient(r, null);
        var list = new JsonArray();
        // Only assigned questionnaires are offered, and Answers removes the assignment. The
        // "questions" column must hold valid JSON.
        foreach (var q in r.U.Rows("SELECT q.* FROM questionnaires q JOIN questionnaire_assignments a ON a.questionnaire_id = q.id WHERE a.patient_id = $0 ORDER BY q.id", patient))
            list.Add(new JsonObject
            {
                ["questionnaire_id"] = q.L("id"),
                ["before_sequence"] = q.L("before_sequence"),
                ["skippable"] = q.B("skippable"),
                ["questions"] = JsonNode.Parse(q.S("questions")),
            });
        // The list is wrapped in an array of one object, also when no questionnaire is assigned.
        return ApiResult.Json(new JsonArray(new JsonObject { ["questionnaires"] = list }));
    }

    private static ApiResult Answers(ApiRequest r)
    {
        var patient = Access.Patient(r, null);
        var id = r.Body.Integer("questionnaire_id");
        var answers = r.Body.Text("answers") ?? "";
        // A missing date or answer text is kept as an empty text and still goes into the key, so
        // two identical sendings without a date count as one.
        var date = r.Body.Text("answers_date") ?? "";
        if (id == null) return ApiResult.Error(422, "The answers name no questionnaire");
        if (r.U.Long("SELECT id FROM questionnaires WHERE id = $0", id) == null) return ApiResult.Error(404, "No questionnaire " + id);
        // The same answers sent again with the same date give the same key; another date or a
        // changed answer gives a new record.
        var key = Received.Key(patient, id, date, answers);
        // True only when this call stored the record; the status and the "stored" text below
        // follow from it.
        bool added = Received.Once(r, "answers", key, patient, "");
        // Answered: the questionnaire is no longer offered to this patient.
        r.U.Exec("DELETE FROM questionnaire_assignments WHERE patient_id = $0 AND questionnaire_id = $1", patient, id);
        return ApiResult.Json(new JsonObject { ["id"] = Received.IdOf(r, "answers", key), ["stored"] = added ? "new" : "already stored" }, added ? 201 : 200);
    }

    private static ApiResult Symptoms(ApiRequest r)
    {
        var moment = r.Query("moment") ?? "before";
        // The lookup compares lower-case text, so the table's language codes must be lower-case to
        // be found: "IT" looks for "it", and "en-US" for "en-us".
        var language = (r.Query("locale") ?? "en").ToLowerInvariant();
        var rows = r.U.Rows("SELECT code, translation FROM symptoms WHERE moment = $0 AND language = $1 ORDER BY sorting", moment, language);
        // English stands in only when the language has no row at all for this moment; a partly
        // translated list is not filled up. An unknown moment gives an empty list.
        if (rows.Count == 0) rows = r.U.Rows("SELECT code, translation FROM symptoms WHERE moment = $0 AND language = 'en' ORDER BY sorting", moment);
        var list = new JsonArray();
        foreach (var s in rows) list.Add(new JsonObject { ["code"] = s.S("code"), ["translation"] = s.S("translation") });
        return ApiResult.Json(new JsonObject { ["symptoms"] = list });
    }

    private static ApiResult Notification(ApiRequest r)
    {
        var b = r.Body;
        var type = b.Text("notification_type") ?? "";
        if (type.Length == 0) return ApiResult.Error(422, "The notification has no \"notification_type\"");
        // A clinician's triage in the clinic names no patient: it is kept as the clinician's.
        long? patient = r.Me.IsProfessional && string.IsNullOrEmpty(b.Text("patient_id")) ? null : Access.Patient(r, b.Text("patient_id"));
        // Null means the notification is no triage; an empty text means a triage with nothing
        // ticked. The code below relies on this difference.
        string? ticked = null;
        if (type.StartsWith(TriagePrefix, StringComparison.Ordinal))
        {
            // Both triage checks come before anything is stored, so a refused triage leaves no
            // record behind.
            if (TriageMoment(type) == null) return ApiResult.Error(422, "Unknown triage notification \"" + type + "\"");
            ticked = TriageTicked(b);
            if (ticked == null) return ApiResult.Error(422, "The triage's \"notification_symptoms\" is not a list of codes with true or false");
        }
        // Without a session hash the server's local day is the scope, so the same body sent again
        // the next day is a new notification.
        var scope = b.Text("session_notification_hash") is { Length: > 0 } hash ? hash : DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        // A clinician's entry without a patient uses the negated account id: account 7 gives -7,
        // which cannot meet the positive id of a patient. The digest is over the raw body, so even
        // different spacing makes another key.
        var key = Received.Key(patient ?? -r.Me.Id, type, scope, Received.Digest(r.RawBody));
        // A triage is filed under the session it names, beside that session's results.
        bool added = Received.Once(r, "notification", key, patient, ticked != null ? b.Text("session_notification_hash") ?? "" : "");
        // Logged only for a new record, so a tablet that repeats its call does not raise the same
        // warning twice.
        if (added && ticked != null)
            r.Server.Log.LogWarning("Triage warning {Moment} the session from patient {Patient}, session {Session}: {Symptoms}",
                TriageMoment(type), patient, scope, ticked.Length == 0 ? "no symptoms" : ticked);
        return ApiResult.Json(new JsonObject { ["id"] = Received.IdOf(r, "notification", key), ["stored"] = added ? "new" : "already stored" }, added ? 201 : 200);
    }

    /// <summary>
    /// Any type starting with this must also be known to TriageMoment, or it is refused with 422; a
    /// new triage type has to be added there.
    /// </summary>
    private const string TriagePrefix = "triage_warning_";

    /// <summary>"before" or "after" for the two triage notifications, else null.</summary>
    private static string? TriageMoment(string type) => type switch
    {
        "triage_warning_before_session" => "before",
        "triage_warning_after_session" => "after",
        _ => null,
    };

    /// <summary>The codes ticked in a triage body, comma-separated; null when its symptom list is not a list of
    /// objects each with a text "code" and a true or false "value".</summary>
    private static string? TriageTicked(JsonElement b)
    {
        // A missing list gives null and so a refusal, while an empty array passes as a triage with
        // nothing ticked.
        if (!b.TryGetProperty("notification_symptoms", out var list) || list.ValueKind != JsonValueKind.Array) return null;
        var ticked = new List<string>();
        foreach (var s in list.EnumerateArray())
        {
            // One malformed entry rejects the whole list, so no symptom is dropped unnoticed. The
            // kind is tested first because TryGetProperty throws on an element that is not an
            // object.
            if (s.ValueKind != JsonValueKind.Object
                || !s.TryGetProperty("code", out var code) || code.ValueKind != JsonValueKind.String
                || !s.TryGetProperty("value", out var value) || value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                return null;
            if (value.ValueKind == JsonValueKind.True) ticked.Add(code.GetString()!);
        }
        // For "pain" true and "fever" false the result is "pain"; with none true it is an empty
        // text, not null.
        return string.Join(", ", ticked);
    }

    private static ApiResult HelpRequest(ApiRequest r)
    {
        // A request without text is accepted and stored too.
        var text = r.Body.Text("request") ?? "";
        // The same text from the same account on the same local day is one request; a different
        // text, or the same one the next day, is a new one.
        var key = Received.Key(r.Me.Id, DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), Received.Digest(text));
        // The patient comes from the signed-in account, never from the body.
        bool added = Received.Once(r, "help_request", key, r.Me.PatientId, "");
        if (added) r.Server.Log.LogWarning("Help request from patient {Patient}: {Text}", r.Me.PatientId, text);
        return ApiResult.Json(new JsonObject { ["id"] = Received.IdOf(r, "help_request", key), ["stored"] = added ? "new" : "already stored" }, added ? 201 : 200);
    }
}
