/*
 * Turns store rows into the JSON records that the calls of this server answer with. Login picks
 * its path by the account's kind and puts together a data block, a patient and a professional;
 * Programmes nests programmes, sessions and exercises. Each method that queries does so through
 * the caller's Unit and writes nothing, so a caller can use it within its own unit of work. The
 * JSON keys are the contract with the clients, and some differ from the column names they are read
 * from.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using MiravonHome.Server.Store;

namespace MiravonHome.Server.Endpoints;

/// <summary>The answer records that several calls share: the sign-in answer, a patient's programmes, a patient record.</summary>
internal static class Answers
{
    /// <summary>
    /// The caller has already found the account; no password or token is checked here. The answer
    /// has the same keys for both kinds of account, so a client can read it before it knows which
    /// kind signed in.
    /// </summary>
    public static JsonObject Login(Unit u, string origin, Row account)
    {
        var kind = account.S("kind");
        JsonObject patientNode, professionalNode;
        // These starting values are what a professional's answer carries: patient 0, no surgery
        // date, no survey, and consent counted as signed, since only the patient branch overwrites
        // them.
        long patientId = 0;
        string surgery = "", survey = "";
        bool signedConsent = true;
        if (kind == Auth.Account.Professional)
        {
            // The professional's row has to exist: the "!" only quiets the compiler and checks
            // nothing at run time.
            var pro = u.First("SELECT * FROM professionals WHERE id = $0", account.L("professional_id"))!;
            patientNode = new JsonObject { ["name"] = pro.S("name"), ["lastname"] = pro.S("lastname"), ["email"] = account.S("email") };
            professionalNode = Professional(pro, origin);
        }
        else
        {
            // As above, a non-professional account must point to an existing patient row.
            var p = u.First("SELECT * FROM patients WHERE id = $0", account.L("patient_id"))!;
            patientId = p.L("id");
            surgery = p.S("surgery_date");
            // A survey of the clinic's own ("/surveys/…") is named by its full address on this server.
            survey = p.S("survey");
            if (survey.StartsWith('/')) survey = origin + survey;
            signedConsent = p.B("signed_consent");
            patientNode = Patient(u, p);
            // Unlike the patient row, this one may be missing: the answer then carries a
            // professional with empty texts, so the keys are still there.
            var pro = u.First("SELECT * FROM professionals WHERE id = $0", p.L("professional_id"));
            professionalNode = pro == null ? new JsonObject { ["name"] = "", ["lastname"] = "", ["avatar"] = "" } : Professional(pro, origin);
        }
        // Two ids travel here: "id" is the account's and "patient_id" the patient's. They come
        // from different tables and must not be exchanged.
        return new JsonObject
        {
            ["data"] = new JsonObject
            {
                ["id"] = account.L("id"),
                ["email"] = account.S("email"),
                ["provider"] = "email",
                ["uid"] = account.S("email"),
                ["surgery_date"] = surgery,
                ["patient_id"] = patientId,
                ["version"] = ClinicServer.Version,
            },
            ["patient"] = patientNode,
            ["professional"] = professionalNode,
            ["password_to_set"] = account.B("password_to_set"),
            ["version_app"] = "",
            ["signed_consent"] = signedConsent,
            ["survey"] = survey,
        };
    }

    /// <summary>
    /// The origin is put before the avatar path only when a path is stored; otherwise the bare
    /// origin would look like a picture's address.
    /// </summary>
    private static JsonObject Professional(Row pro, string origin) => new()
    {
        ["name"] = pro.S("name"),
        ["lastname"] = pro.S("lastname"),
        ["avatar"] = pro.S("avatar_path").Length > 0 ? origin + pro.S("avatar_path") : "",
    };

    private static JsonObject Patient(Unit u, Row p)
    {
        // Ordering by rowid normally gives the badges in the order they were inserted.
        var badges = new JsonArray();
        foreach (var b in u.Rows("SELECT badge_code FROM patient_badges WHERE patient_id = $0 ORDER BY rowid", p.L("id")))
            badges.Add(new JsonObject { ["badge_code"] = b.S("badge_code") });
        // JsonNode.Parse throws on an empty text, so an empty "video_list" is read as "[]"; a
        // non-empty one must be valid JSON. The three heart rate keys come from the shorter
        // columns hr_min, hr_max and hr_alert.
        return new JsonObject
        {
            ["name"] = p.S("name"),
            ["lastname"] = p.S("lastname"),
            ["email"] = p.S("email"),
            ["birth_date"] = p.S("birth_date"),
            ["weight"] = p.L("weight"),
            ["height"] = p.L("height"),
            ["side"] = p.S("side"),
            ["gender"] = p.S("gender"),
            ["user_typology"] = TypologyId(p.S("user_typology")),
            ["professional_id"] = p.L("professional_id"),
            ["badges"] = badges,
            ["video_list"] = JsonNode.Parse(p.S("video_list").Length > 0 ? p.S("video_list") : "[]"),
            ["simplified"] = p.L("simplified"),
            ["polls_type"] = p.S("polls_type"),
            ["heartrate_threshold_min"] = p.L("hr_min"),
            ["heartrate_threshold_max"] = p.L("hr_max"),
            ["max_limit_heartrate"] = p.L("hr_alert"),
        };
    }

    /// <summary>The conditions a patient can have, in the registration form's order; the id is the position from 1.</summary>
    public static readonly string[] Typologies = { "thr", "tkr", "acl", "knee", "shoulder", "spine", "stroke", "parkinson", "other", "healthy" };

    /// <summary>
    /// IndexOf gives -1 for a code not in the list, so an unknown code becomes 0, while "acl" at
    /// index 2 becomes 3. Adding a code anywhere but at the end shifts the ids of those after it.
    /// </summary>
    public static int TypologyId(string code) => Array.IndexOf(Typologies, code) + 1;

    /// <summary>The patient as the clinician's patient list has it.</summary>
    public static JsonObject UserData(Row p, long homeUserId) => new()
    {
        ["id"] = p.L("id"),
        ["email"] = p.S("email"),
        ["home_user_id"] = homeUserId == 0 ? "" : homeUserId.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["user_typology"] = new JsonObject { ["id"] = TypologyId(p.S("user_typology")), ["code"] = p.S("user_typology") },
        ["surgery_date"] = p.S("surgery_date"),
        ["center_id"] = p.L("professional_id"),
        ["birth_date"] = p.S("birth_date"),
        ["weight"] = p.L("weight"),
        ["height"] = p.L("height"),
        ["bmi"] = p.D("bmi"),
        ["notes"] = p.S("notes"),
        ["side"] = p.S("side"),
        ["gender"] = p.S("gender"),
        ["identifier"] = p.S("name") + " " + p.S("lastname"),
        ["use_imperial"] = p.L("use_imperial"),
        ["active"] = p.B("active"),
        ["name_lastname"] = new JsonObject { ["name"] = p.S("name"), ["lastname"] = p.S("lastname") },
        ["xp"] = p.L("xp"),
        ["simplified"] = p.L("simplified"),
    };

    /// <summary>A patient's programmes as the home-sequence answer: an array, oldest first.</summary>
    public static JsonArray Programmes(Unit u, long patientId)
    {
        // Read once and repeated in each programme of the answer; a patient id without a row
        // counts as 0.
        var xp = u.Long("SELECT xp FROM patients WHERE id = $0", patientId) ?? 0;
        var list = new JsonArray();
        foreach (var prog in u.Rows("SELECT * FROM programmes WHERE patient_id = $0 ORDER BY date_from, id", patientId))
        {
            // A JsonNode can have only one parent, so each programme needs a sessions array of its
            // own, and each session an exercises array.
            var sessions = new JsonArray();
            // One query runs per programme here and one per session below: two programmes of three
            // sessions each cost 1 + 1 + 2 + 6 = 10 queries, the xp query included.
            foreach (var s in u.Rows("SELECT * FROM programme_sessions WHERE programme_id = $0 ORDER BY idx", prog.L("id")))
            {
                var exercises = new JsonArray();
                // The id settles the order of exercises that share the same "ord". Their "phases"
                // must hold valid JSON, as no empty text is replaced here.
                foreach (var e in u.Rows("SELECT * FROM programme_exercises WHERE session_id = $0 ORDER BY ord, id", s.L("id")))
                    exercises.Add(new JsonObject
                    {
                        ["code"] = e.S("code"),
                        ["difficulty"] = new JsonObject { ["id"] = e.L("difficulty_id"), ["code"] = e.S("difficulty_code") },
                        ["order"] = e.L("ord"),
                        ["side"] = e.S("side"),
                        ["group_id"] = e.L("group_id"),
                        ["show_side"] = e.L("show_side"),
                        ["sets"] = e.L("sets"),
                        ["phases"] = JsonNode.Parse(e.S("phases")),
                    });
                sessions.Add(new JsonObject
                {
                    ["sequence_type"] = s.S("sequence_type"),
                    ["session_number"] = s.L("session_number"),
                    ["trunk_only"] = s.B("trunk_only"),
                    ["duration"] = s.L("duration"),
                    ["code"] = s.S("code"),
                    ["warm_up_code"] = s.S("warm_up_code"),
                    ["cool_down_code"] = s.S("cool_down_code"),
                    ["warm_up_time"] = s.L("warm_up_time"),
                    ["cool_down_time"] = s.L("cool_down_time"),
                    ["personal_sequences_exercises"] = exercises,
                    ["message_before"] = s.S("message_before"),
                    ["message_after"] = s.S("message_after"),
                    ["side"] = s.S("side"),
                    ["sequence_exercises"] = s.S("sequence_exercises"),
                });
            }
            list.Add(new JsonObject
            {
                ["patient_xp"] = xp,
                ["date_from"] = prog.S("date_from"),
                ["date_to"] = prog.S("date_to"),
                ["session_done"] = prog.L("session_done"),
                ["last_session_date"] = prog.S("last_session_date"),
                ["sessions"] = sessions,
            });
        }
        // A patient without programmes gets an empty array, not null.
        return list;
    }
}
