/*
 * Serves a patient's programmes and lets a clinician list saved plans and patients, register or
 * edit a patient, and hand over a tablet. Map binds the routes to handlers: the lists read through
 * the request's own unit, r.U, while Register and Handover look up and write inside a single
 * Store.WriteAsync unit, so that what they checked still holds when they write. Accounts hang on
 * patients by patient_id, and the e-mail that Register derives from a link code is stored on both
 * rows, where Handover can later find the patient by it.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using MiravonHome.Server.Auth;
using MiravonHome.Server.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;

namespace MiravonHome.Server.Endpoints;

/// <summary>Personal sequences (both forms), saved plans, the clinician's patient list and registration, and the tablet hand-over.</summary>
internal static class ProgrammeEndpoints
{
    public static readonly string[] PatientPrefixes = { "home_users", "link_users" };

    public static void Map(IEndpointRouteBuilder api, ApiPipeline p, ClinicServer s)
    {
        // This form names the patient in the body; the home form below takes "patient_id" from the
        // query string and is mapped for professionals as well.
        foreach (var prefix in PatientPrefixes)
            api.MapPost(prefix + "/personal_sequences", p.SignedRead(r => ApiResult.Json(Answers.Programmes(r.U, Access.Patient(r, r.Body.Text("patient_id"))))));
        foreach (var prefix in new[] { "home_users", "link_users", "professionals" })
            api.MapPost(prefix + "/home_personal_sequences", p.SignedRead(r => ApiResult.Json(Answers.Programmes(r.U, Access.Patient(r, r.Query("patient_id"))))));

        api.MapGet("professionals/get_saved_sequences", p.SignedRead(SavedPlans));
        api.MapGet("professionals/patients", p.SignedRead(Patients));
        api.MapPost("professionals/patients", p.SignedAsync(r => Register(r, null)));
        // POST and PUT with an id both edit; only the POST without an id registers a new patient.
        api.MapPost("professionals/patients/{id:long}", p.SignedAsync(r => Register(r, RouteId(r))));
        api.MapPut("professionals/patients/{id:long}", p.SignedAsync(r => Register(r, RouteId(r))));
        // The other routes here go through a signed wrapper. This one does not, because Handover
        // checks the e-mail and password carried in the body itself.
        api.MapPost("professionals/set_patient_home", p.OpenAsync(Handover));
    }

    /// <summary>
    /// Relies on the "{id:long}" constraint of its routes: a path whose id is not a whole number
    /// never matches, so the value is present and parses.
    /// </summary>
    private static long RouteId(ApiRequest r) =>
        long.Parse(r.Http.Request.RouteValues["id"]!.ToString()!, CultureInfo.InvariantCulture);

    private static ApiResult SavedPlans(ApiRequest r)
    {
        // The result is not used, so a refusal can only arrive as an exception; keep this call
        // ahead of the queries.
        Access.Professional(r);
        var list = new JsonArray();
        foreach (var plan in r.U.Rows("SELECT * FROM saved_plans WHERE professional_id = $0 ORDER BY id", r.Me.ProfessionalId))
        {
            var exercises = new JsonArray();
            // One query per plan, in "ord" order; a plan without exercises still gets an empty
            // array rather than a missing member.
            foreach (var e in r.U.Rows("SELECT * FROM saved_plan_exercises WHERE plan_id = $0 ORDER BY ord", plan.L("id")))
                exercises.Add(new JsonObject
                {
                    ["code"] = e.S("code"),
                    ["difficulty"] = new JsonObject { ["id"] = e.L("difficulty_id"), ["code"] = e.S("difficulty_code") },
                    ["order"] = e.L("ord"),
                    ["side"] = e.S("side"),
                    ["sets"] = e.L("sets"),
                    ["show_side"] = e.L("show_side"),
                    ["group_id"] = e.L("group_id"),
                });
            list.Add(new JsonObject
            {
                ["id"] = plan.L("id"),
                ["name"] = plan.S("name"),
                ["duration"] = plan.L("duration"),
                ["side"] = plan.S("side"),
                ["trunk_only"] = plan.B("trunk_only"),
                ["warm_up_code"] = plan.S("warm_up_code"),
                ["cool_down_code"] = plan.S("cool_down_code"),
                ["warm_up_time"] = plan.L("warm_up_time"),
                ["cool_down_time"] = plan.L("cool_down_time"),
                ["saved_sequences_exercises"] = exercises,
            });
        }
        return ApiResult.Json(list);
    }

    private static ApiResult Patients(ApiRequest r)
    {
        Access.Professional(r);
        var list = new JsonArray();
        foreach (var p in r.U.Rows("SELECT * FROM patients WHERE professional_id = $0 ORDER BY id", r.Me.ProfessionalId))
        {
            // The comparison yields 1 or 0, so descending order puts a home account first and the
            // lowest id decides among equals: with accounts 4 (link) and 9 (home) the answer is 9.
            // A patient without an account gets 0.
            var home = r.U.Long("SELECT id FROM accounts WHERE patient_id = $0 ORDER BY kind = 'home' DESC, id LIMIT 1", p.L("id")) ?? 0;
            list.Add(Answers.UserData(p, home));
        }
        return ApiResult.Json(list);
    }

    /// <summary>A new patient gets a link-code account at once, so that the clinician can hand the code over; an edit
    /// changes the profile of one of the clinician's own patients. The code's password is hashed before the write, so
    /// that registrations at once never hold the store's writer for a hash.</summary>
    private static async Task<ApiResult> Register(ApiRequest r, long? id)
    {
        Access.Professional(r);
        var b = r.Body;
        var name = (b.Text("name") ?? "").Trim();
        var lastname = (b.Text("lastname") ?? "").Trim();
        // Both names are trimmed first, so blanks alone count as missing. New patients and edits
        // are refused alike, before any hashing or writing.
        if (name.Length == 0 || lastname.Length == 0) return ApiResult.Error(422, "Give the patient's name and last name");
        // The order is a contract: these twelve values fill $0 to $11 in both the UPDATE and the
        // INSERT below, and what each statement appends starts at $12. An edit writes all twelve
        // columns, so a field left out of the body is stored as its default, for example weight 0.
        var values = new object?[]
        {
            name, lastname, b.Text("user_typology") ?? "other", b.Text("surgery_date") ?? "", b.Text("birth_date") ?? "",
            b.Integer("weight") ?? 0, b.Integer("height") ?? 0, b.Number("bmi") ?? 0, b.Text("notes") ?? "",
            b.Text("side") ?? "right", b.Text("gender") ?? "", b.Integer("use_imperial") ?? 0,
        };
        if (id is { } existing)
            return await r.Server.Store.WriteAsync(u =>
            {
                // The id is resolved through r.In(u), on the unit that also runs the UPDATE, so
                // the check and the change see the same data.
                var patientId = Access.Patient(r.In(u), existing.ToString(CultureInfo.InvariantCulture));
                u.Exec("UPDATE patients SET name=$0, lastname=$1, user_typology=$2, surgery_date=$3, birth_date=$4, weight=$5, height=$6, " +
                       "bmi=$7, notes=$8, side=$9, gender=$10, use_imperial=$11 WHERE id=$12", [.. values, patientId]);
                return Registered(u, patientId, 200);
            });
        // Each round picks a code, hashes its password and tries the write. A null answer means
        // that nothing was inserted and another code is needed; any other answer ends the loop.
        while (true)
        {
            var code = r.Server.NewLinkCode();
            var hash = await Passwords.InTurn(() => Passwords.Hash(r.Server.LinkCodes.PasswordOf(code)));
            var answer = await r.Server.Store.WriteAsync(u =>
            {
                // Taken between the choice and the write (another registration): choose again.
                if (r.Server.LinkCodeTaken(u, code)) return null;
                var email = r.Server.LinkCodes.EmailOf(code);
                u.Exec("INSERT INTO patients (name, lastname, user_typology, surgery_date, birth_date, weight, height, bmi, notes, side, gender, " +
                       "use_imperial, professional_id, email, signed_consent) VALUES ($0,$1,$2,$3,$4,$5,$6,$7,$8,$9,$10,$11,$12,$13,0)",
                    [.. values, r.Me.ProfessionalId, email]);
                // Must be read before the next INSERT, which would make the account's row the last
                // one. The account needs this id to point at its patient.
                var patientId = u.LastId();
                u.Exec("INSERT INTO accounts (kind, email, password_hash, patient_id, link_code) VALUES ('link', $0, $1, $2, $3)",
                    email, hash, patientId, code);
                return Registered(u, patientId, 201);
            });
            if (answer != null) return answer;
        }
    }

    /// <summary>
    /// Reads the row back on the unit that wrote it, so the answer shows the stored values,
    /// defaults included, and not the body as sent. The caller picks the status: 200 for an edit,
    /// 201 for a new patient.
    /// </summary>
    private static ApiResult Registered(Store.Unit u, long patientId, int status)
    {
        var row = u.First("SELECT * FROM patients WHERE id = $0", patientId)!;
        var home = u.Long("SELECT id FROM accounts WHERE patient_id = $0 ORDER BY id LIMIT 1", patientId) ?? 0;
        return ApiResult.Json(Answers.UserData(row, home), status);
    }

    /// <summary>
    /// The clinician hands a tablet over to a patient: with the clinician's own credentials it gets a one-time sign-in
    /// name (valid ten minutes) with which the tablet signs in as the patient's account.
    /// </summary>
    private static async Task<ApiResult> Handover(ApiRequest r)
    {
        var s = r.Server;
        var proEmail = (r.Body.Text("professional_email") ?? "").Trim();
        var proPassword = r.Body.Text("professional_password") ?? "";
        var userEmail = (r.Body.Text("user_email") ?? "").Trim();
        Store.Row? pro = null;
        // The callback leaves the row it found in pro, for use after the check. Guarded gives null
        // when the hand-over may go on; anything else is the finished answer.
        var refusal = await AccountEndpoints.Guarded(r, () =>
        {
            pro = s.Store.Read(u => u.First("SELECT professional_id, password_hash FROM accounts WHERE email = $0 AND kind = 'professional'", proEmail));
            // Without a professional account under this address there is no hash to compare with,
            // so VerifyNone takes the password instead.
            return pro == null ? Passwords.VerifyNone(proPassword) : Passwords.Verify(proPassword, pro.S("password_hash"));
        });
        if (refusal != null) return refusal;
        return await s.Store.WriteAsync(u =>
        {
            var patient = u.First("SELECT id, surgery_date, professional_id FROM patients WHERE email = $0 COLLATE NOCASE", userEmail);
            // An unknown e-mail and another clinician's patient get the same answer, so the caller
            // cannot tell which it was. Reading pro here relies on Guarded having refused when no
            // row was found.
            if (patient == null || patient.L("professional_id") != pro!.L("professional_id")) return ApiResult.Error(404, "This patient is not yours");
            // Same preference as in the patient list: a home account before a link account, then
            // the lowest id.
            var account = u.First("SELECT id, email FROM accounts WHERE patient_id = $0 ORDER BY kind = 'home' DESC, id LIMIT 1", patient.L("id"));
            if (account == null) return ApiResult.Error(404, "The patient has no account");
            var uid = Secrets.New(24);
            // Only the hash is stored, so the plain uid exists nowhere but in the answer below and
            // cannot be looked up again later. The expiry is an absolute time, 600 seconds from
            // now.
            u.Exec("INSERT INTO handovers (uid_hash, account_id, expires) VALUES ($0, $1, $2)", Secrets.HashOf(uid), account.L("id"), TokenService.Now() + 600);
            return ApiResult.Json(new JsonObject
            {
                ["id"] = account.L("id"),
                ["email"] = account.S("email"),
                ["surgery_date"] = patient.S("surgery_date"),
                ["patient_id"] = patient.L("id"),
                ["version"] = ClinicServer.Version,
                ["provider"] = "email",
                ["uid"] = uid,
            });
        });
    }
}
