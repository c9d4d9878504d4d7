/*
 * Fills an empty store with a complete demo clinic and tells the media maker which files that
 * clinic refers to. SeedIfEmpty is the entry point for the data: it hashes the passwords, runs
 * Seed in one write, which calls Programme for each patient, and then moves a programme end that
 * is close. RegisterMedia is the separate entry point for the media. Rows and media are tied only
 * by keys built with the same helper methods, here and in DemoCatalogue, so a code or key format
 * has to stay the same on both sides.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using MiravonHome.Server.Auth;
using MiravonHome.Server.Media;
using MiravonHome.Server.Store;
using Microsoft.Extensions.Logging;

namespace MiravonHome.Server.Seed;

/// <summary>
/// The demo clinic written into an empty store: a clinician, a link-code patient with a programme due today, an
/// e-mail patient, the simulated sensors on the demo tablet, translations, catalogue, consent, a questionnaire,
/// symptoms, messages (its clinician writes in Italian), and the media the project makes. The demo credentials are public on purpose.
/// </summary>
public static class DemoClinic
{
    /// <summary>
    /// The link patient's e-mail and password are both derived from this code through the server's
    /// link-code settings, so it also decides which account SeedIfEmpty looks for when it extends
    /// the programme.
    /// </summary>
    public const string LinkCode = "DEMO42";
    public const string ClinicianEmail = "clinician@demo.miravonhome.app";
    public const string ClinicianPassword = "demo-clinician";
    public const string HomePatientEmail = "anna.verdi@demo.miravonhome.app";
    public const string HomePatientPassword = "demo-patient";

    /// <summary>The demo tablet: the identifier the application's configuration starts with.</summary>
    public const string TabletId = "MH_TEST_0001";

    /// <summary>
    /// The simulated peripherals of the desktop build, as the tablet registers them: the inertial sensor and the
    /// oximeter by address, the heart-rate strap by the identifier its advertised name carries.
    /// </summary>
    public static readonly (string address, string type)[] Sensors =
    {
        ("D4:22:CD:00:9A:01", "movella"), ("5B3302", "polar"), ("C8:4F:0E:11:22:03", "viatom"),
    };

    /// <summary>
    /// These codes are written into the plan, the sessions and the generic media rows, and the
    /// video keys are built from them, so all of these refer to the same clips.
    /// </summary>
    public const string WarmUpCode = "WARMUP_MARCH", CoolDownCode = "COOLDOWN_STRETCH";
    /// <summary>
    /// Stored with the clinician and compared as a whole by AvatarKey, so an address with another
    /// id or file name gives null.
    /// </summary>
    public const string AvatarPath = "/uploads/avatar/1/thumb_laura.png";

    /// <summary>Sessions of the demo programme (one a day).</summary>
    public const int Sessions = 30;

    /// <summary>
    /// Each code serves three times: as the code of a generic audio row, as the base of its media
    /// keys, and as the key of its spoken text in the "gen" translations.
    /// </summary>
    private static readonly string[] GenericClips =
    {
        "BAL_OK_LEV_1", "BAL_OK_LEV_2", "BAL_OK_LEV_3", "BAL_KO_LEV_1", "BAL_KO_LEV_2", "BAL_KO_LEV_3",
        "REP_OK_LEV_1", "REP_OK_LEV_2", "REP_OK_LEV_3", "REP_KO_LEV_1", "REP_KO_LEV_2", "REP_KO_LEV_3",
        "END_XP_0_30", "END_XP_30_60", "END_XP_60_85", "END_XP_85_100",
    };

    private static readonly (string code, string motion)[] GenericVideos = { (WarmUpCode, "warm_up"), (CoolDownCode, "cool_down") };
    /// <summary>
    /// The codes are the SensorPosition values of the catalogue entries, and each picture is a
    /// still of the motion of the exercise that uses that position.
    /// </summary>
    private static readonly (string code, string motion)[] GenericImages =
        { ("SENSOR_TIBIA", "knee_extension"), ("SENSOR_THIGH", "hip_abduction"), ("SENSOR_CHEST", "balance") };

    /// <summary>The warm-up and cool-down time of the demo programme's sessions and plan, in seconds.</summary>
    public const int GenericVideoSeconds = 120;

    /// <summary>
    /// BAL_OK_LEV_1 in it-IT gives gvoc_bal_ok_lev_1_it. Seed writes the same key into the audio
    /// record, which is how a stored clip finds its registered file.
    /// </summary>
    public static string ClipKey(string code, string locale) => "gvoc_" + code.ToLowerInvariant() + "_" + locale[..2];
    public static string GenericVideoKey(string code) => "gvid_" + code.ToLowerInvariant();
    public static string GenericImageKey(string code) => "gimg_" + code.ToLowerInvariant();

    /// <summary>The media key of an avatar address "/uploads/avatar/{id}/{file}", or null.</summary>
    public static string? AvatarKey(string id, string file) => "/uploads/avatar/" + id + "/" + file == AvatarPath ? "avatar_laura" : null;

    /// <summary>Tells the media maker every file the demo clinic offers (made on first download or in the background).</summary>
    public static void RegisterMedia(MediaMaker media)
    {
        // Each exercise gives one video, one still of the same motion, and one voice clip per
        // locale. The clip speaks the translated description; where there is no translation, the
        // exercise code is spoken instead, so the key still has a file behind it.
        foreach (var e in DemoCatalogue.Entries)
        {
            media.Add(new MediaItem(DemoCatalogue.VideoKey(e.Code), MediaKind.Video, e.Motion));
            media.Add(new MediaItem(DemoCatalogue.ImageKey(e.Code), MediaKind.Image, Figure.Still(e.Motion)));
            foreach (var locale in DemoTranslations.Locales)
                media.Add(new MediaItem(DemoCatalogue.VoiceKey(e.Code, locale), MediaKind.Audio,
                    DemoTranslations.Text("exe", e.Code + "_DESCRIPTION", locale) ?? e.Code, DemoTranslations.VoiceOf(locale)));
        }
        // The warm-up and cool-down clips last what the programme gives them (the home announces their minutes).
        foreach (var (code, motion) in GenericVideos) media.Add(new MediaItem(GenericVideoKey(code), MediaKind.Video, motion) { Seconds = GenericVideoSeconds });
        foreach (var (code, motion) in GenericImages) media.Add(new MediaItem(GenericImageKey(code), MediaKind.Image, Figure.Still(motion)));
        // One item per clip and locale, with the clip code as the spoken text when the translation
        // is missing.
        foreach (var clip in GenericClips)
            foreach (var locale in DemoTranslations.Locales)
                media.Add(new MediaItem(ClipKey(clip, locale), MediaKind.Audio, DemoTranslations.Text("gen", clip, locale) ?? clip, DemoTranslations.VoiceOf(locale)));
        // The key has to equal the one AvatarKey returns, since that is how the avatar address
        // leads to this image.
        media.Add(new MediaItem("avatar_laura", MediaKind.Image, Figure.Avatar()));
    }

    /// <summary>
    /// The local calendar day, not the UTC one. The invariant culture keeps Gregorian years and
    /// plain digits, and year-month-day text sorts in date order, which the date comparison in
    /// SeedIfEmpty depends on.
    /// </summary>
    public static string Today() => DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Seeds an empty store in one transaction (a kill leaves it empty, and the next start seeds again), and
    /// keeps the demo programme due: its end moves forward when it comes near.</summary>
    public static void SeedIfEmpty(ClinicServer server)
    {
        var store = server.Store;
        // Accounts alone decide whether the store is empty. Seed writes its accounts in the same
        // transaction as the rest, so finding them means that the whole seed was committed.
        bool empty = store.Read(u => u.Long("SELECT COUNT(*) FROM accounts")) == 0;
        if (empty)
        {
            // The hashes are made before the transaction: they are the slow part.
            var hashes = (clinician: Passwords.Hash(ClinicianPassword), link: Passwords.Hash(server.LinkCodes.PasswordOf(LinkCode)), home: Passwords.Hash(HomePatientPassword));
            store.Write(u => Seed(u, server.LinkCodes, hashes));
            server.Log.LogInformation("Demo clinic seeded: link code {Code}, clinician {Clinician}, home patient {Home}", LinkCode, ClinicianEmail, HomePatientEmail);
        }
        // The end date moves only when fewer than 7 days are left. A programme seeded on day 0
        // ends on day 30; on day 23 the horizon is day 30 and nothing changes, on day 24 it is day
        // 31 and the end becomes day 54.
        var horizon = DateTime.Now.AddDays(7).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var later = DateTime.Now.AddDays(Sessions).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        // Runs on each call, also right after seeding, when the end is still 30 days away and no
        // row matches. The subquery limits it to the patients of the two demo accounts, so
        // programmes of other patients keep their dates. Only date_to changes; the start and the
        // session rows stay as they are.
        store.Write(u => u.Exec("UPDATE programmes SET date_to = $0 WHERE date_to < $1 AND patient_id IN (SELECT patient_id FROM accounts WHERE email IN ($2, $3))",
            later, horizon, server.LinkCodes.EmailOf(LinkCode), HomePatientEmail));
    }

    /// <summary>
    /// Writes the rows with fixed ids, professional 1 and patients 1 and 2, which later statements
    /// repeat as literals. It therefore counts on the empty store that SeedIfEmpty has checked, and
    /// on each owner row being written before the rows that name it. The hashes come in ready made.
    /// </summary>
    private static void Seed(Unit u, LinkCodeSettings links, (string clinician, string link, string home) hashes)
    {
        u.Exec("INSERT INTO professionals (id, name, lastname, avatar_path) VALUES (1, 'Laura', 'Bianchi', $0)", AvatarPath);
        u.Exec("INSERT INTO accounts (kind, email, password_hash, professional_id) VALUES ('professional', $0, $1, 1)", ClinicianEmail, hashes.clinician);

        // The same derived address goes into the patient and the account, and SeedIfEmpty derives
        // it again to find this patient's programme.
        var linkEmail = links.EmailOf(LinkCode);
        // Patient 1 has signed the consent and has a survey; patient 2 below has neither, so the
        // demo shows both states. The bmi is stored, not computed, and has to follow weight and
        // height: 78 / 1.76² = 25.2, and 64 / 1.62² = 24.4 for patient 2.
        u.Exec("INSERT INTO patients (id, professional_id, email, name, lastname, birth_date, weight, height, bmi, side, gender, user_typology, " +
               "surgery_date, simplified, polls_type, hr_min, hr_max, hr_alert, signed_consent, survey) " +
               "VALUES (1, 1, $0, 'Marco', 'Rossi', '1961-04-12', 78, 176, 25.2, 'right', 'male', 'tkr', '2026-10-20', 0, '', 90, 125, 140, 1, $1)", linkEmail,
               Endpoints.SurveyEndpoints.DemoSurvey);
        u.Exec("INSERT INTO accounts (kind, email, password_hash, patient_id, link_code) VALUES ('link', $0, $1, 1, $2)", linkEmail, hashes.link, LinkCode);
        u.Exec("INSERT INTO patients (id, professional_id, email, name, lastname, birth_date, weight, height, bmi, side, gender, user_typology, " +
               "surgery_date, simplified, polls_type, hr_min, hr_max, hr_alert, signed_consent) " +
               "VALUES (2, 1, $0, 'Anna', 'Verdi', '1958-09-30', 64, 162, 24.4, 'left', 'female', 'thr', '2026-11-02', 0, 'pain', 85, 120, 135, 0)", HomePatientEmail);
        u.Exec("INSERT INTO accounts (kind, email, password_hash, patient_id) VALUES ('home', $0, $1, 2)", HomePatientEmail, hashes.home);
        u.Exec("INSERT INTO patient_badges (patient_id, badge_code) VALUES (1, 'FIRST_1')");

        // The tablet identifier fills both uuid and sn, as $0 appears twice.
        u.Exec("INSERT INTO tablets (uuid, md, sn, udi_di, reference, creation_date, creation_date_udi, manual_site, colored_stripes) " +
               "VALUES ($0, 'MiravonHome Desktop', $0, '08056789000017', 'MH-KIT-HOME', '2026-01-15', '2026-01-15', 'https://miravonhome.example/manual', 1)", TabletId);
        // The position in the Sensors array becomes the sorting value, starting at 0.
        for (int i = 0; i < Sensors.Length; i++)
            u.Exec("INSERT INTO tablet_sensors (uuid, sorting, bt_address, sensor_type, sensor_kit) VALUES ($0, $1, $2, $3, 'KIT_HOME')", TabletId, i, Sensors[i].address, Sensors[i].type);

        // Comes after both patients are inserted, because the programme rows carry their ids.
        foreach (var patient in new long[] { 1, 2 }) Programme(u, patient);

        u.Exec("INSERT INTO saved_plans (id, professional_id, name, duration, side, trunk_only, warm_up_code, cool_down_code, warm_up_time, cool_down_time) " +
               "VALUES (1, 1, 'Knee first week', 900, 'right', 0, $0, $1, $2, $2)", WarmUpCode, CoolDownCode, GenericVideoSeconds);
        // Counts from 1 and fills both ord and group_id, since $1 appears twice, so each exercise
        // forms a group of its own.
        int ord = 1;
        foreach (var e in DemoCatalogue.Entries)
        {
            // Here one row stands for the whole exercise and sets holds the number of sets, unlike
            // the programme rows, which hold one set each. Balance is done once, for both sides
            // and without showing a side; the other exercises get 2 sets on the right.
            u.Exec("INSERT INTO saved_plan_exercises (plan_id, code, difficulty_id, difficulty_code, ord, side, sets, show_side, group_id) VALUES (1, $0, 1, 'easy', $1, $2, $3, $4, $1)",
                e.Code, ord, e.Family == "FAMILY_BALANCE" ? "both" : "right", e.Family == "FAMILY_BALANCE" ? 1 : 2, e.Family == "FAMILY_BALANCE" ? 0 : 1);
            ord++;
        }

        int sorting = 0;
        // The sorting value starts at 0 and follows the order of DemoCatalogue.Entries; the whole
        // record is stored as JSON text beside its code.
        foreach (var e in DemoCatalogue.Entries) u.Exec("INSERT INTO catalogue (code, sorting, record) VALUES ($0, $1, $2)", e.Code, sorting++, DemoCatalogue.Record(e).ToJsonString());
        // The motion is left out here because only RegisterMedia needs it; the record carries the
        // key under which that method added the video.
        foreach (var (code, _) in GenericVideos)
            u.Exec("INSERT INTO generic_media (kind, code, record) VALUES ('video', $0, $1)", code, new JsonObject { ["code"] = code, ["video_file"] = GenericVideoKey(code) }.ToJsonString());
        foreach (var (code, _) in GenericImages)
            u.Exec("INSERT INTO generic_media (kind, code, record) VALUES ('image', $0, $1)", code, new JsonObject { ["code"] = code, ["image_file"] = GenericImageKey(code) }.ToJsonString());
        // Generic audio records use other field names than the catalogue's audio columns, so the
        // pairs are listed again. A new language needs an entry in both lists as well as in
        // DemoTranslations.Locales, or its clips are either not referred to or not registered.
        var audioFields = new[] { ("audio_file_eng", "en-US"), ("audio_file_ita", "it-IT"), ("audio_file_de", "de-DE"), ("audio_file_fr", "fr-FR"),
                                  ("audio_file_zh", "zh-CN"), ("audio_file_es", "es-ES"), ("audio_file_sl", "sl-SI"), ("audio_file_el", "el-GR") };
        foreach (var clip in GenericClips)
        {
            var o = new JsonObject { ["code"] = clip };
            foreach (var (field, locale) in audioFields) o[field] = ClipKey(clip, locale);
            u.Exec("INSERT INTO generic_media (kind, code, record) VALUES ('audio', $0, $1)", clip, o.ToJsonString());
        }
        foreach (var locale in DemoTranslations.Locales)
            foreach (var kind in new[] { "gen", "exe" })
            {
                // The stored hash is the first 16 characters of the hash of exactly this body, so
                // a change to the stored body needs a new hash with it.
                var body = DemoTranslations.File(kind, locale);
                u.Exec("INSERT INTO translations (locale, kind, hash, body) VALUES ($0, $1, $2, $3)", locale, kind, Secrets.HashOf(body)[..16], body);
            }

        u.Exec("INSERT INTO consents (id, name, payload) VALUES (1, 'Privacy', $0)",
            "Miravon Home keeps your exercise results so that your clinician can follow your recovery. You can change these choices at any time.");
        // The first action is mandatory and the second is optional, which gives the demo one of
        // each.
        u.Exec("INSERT INTO consent_actions (id, consent_id, sorting, mandatory, payload) VALUES (1, 1, 1, 1, 'I agree that my results are processed for my therapy.')");
        u.Exec("INSERT INTO consent_actions (id, consent_id, sorting, mandatory, payload) VALUES (2, 1, 2, 0, 'I agree that my anonymised results are used for research.')");
        // Patient 1 has an answer only for the mandatory action. The optional one has no row, and
        // neither has patient 2, whose signed_consent is 0.
        u.Exec("INSERT INTO patient_consent (patient_id, action_id, value) VALUES (1, 1, 1)");

        // Each answer names the question that follows it: the pain answers lead to question 2, and
        // the sleep answers carry -1, which is no question's id here. Answer ids are one above the
        // pain value, so 0 has id 1 and 10 has id 11; the second question starts at 20, which
        // keeps the ids apart across the questionnaire.
        var questions = new JsonArray(
            new JsonObject
            {
                ["id"] = 1, ["type"] = "number", ["text"] = "How much pain did you feel today?", ["min"] = "No pain", ["max"] = "Worst pain",
                ["answers"] = new JsonArray(Enumerable.Range(0, 11).Select(i => (JsonNode)new JsonObject
                    { ["id"] = i + 1, ["text"] = i.ToString(CultureInfo.InvariantCulture), ["after_go_to_question_id"] = 2 }).ToArray()),
            },
            new JsonObject
            {
                ["id"] = 2, ["type"] = "text", ["text"] = "Did you sleep well?", ["min"] = "", ["max"] = "",
                ["answers"] = new JsonArray(
                    new JsonObject { ["id"] = 20, ["text"] = "Yes", ["after_go_to_question_id"] = -1 },
                    new JsonObject { ["id"] = 21, ["text"] = "No", ["after_go_to_question_id"] = -1 }),
            });
        u.Exec("INSERT INTO questionnaires (id, before_sequence, skippable, questions) VALUES (1, 0, 1, $0)", questions.ToJsonString());
        // Both patients get the same questionnaire.
        u.Exec("INSERT INTO questionnaire_assignments (patient_id, questionnaire_id) VALUES (1, 1), (2, 1)");

        // The texts have no locale beside them and are matched by position with
        // DemoTranslations.Locales, so they have to stand in that order. A list shorter than the
        // locales makes texts[i] throw, and the seeding then fails.
        var symptoms = new[]
        {
            ("SWELLING", new[] { "Gonfiore", "Swelling", "Schwellung", "Gonflement", "肿胀", "Hinchazón", "Oteklina", "Πρήξιμο" }),
            ("DIZZINESS", new[] { "Capogiri", "Dizziness", "Schwindel", "Vertiges", "头晕", "Mareo", "Vrtoglavica", "Ζάλη" }),
            ("SHORT_BREATH", new[] { "Fiato corto", "Shortness of breath", "Atemnot", "Essoufflement", "气短", "Falta de aire", "Težko dihanje", "Δύσπνοια" }),
        };
        // The sorting value is raised once per symptom, so its rows in all languages and for both
        // moments share it.
        int n = 0;
        foreach (var (code, texts) in symptoms)
        {
            // Writes two rows per locale, one for "before" and one for "after", with the same
            // text. The language column holds two letters, such as "it", not the full locale.
            for (int i = 0; i < DemoTranslations.Locales.Length; i++)
                foreach (var moment in new[] { "before", "after" })
                    u.Exec("INSERT INTO symptoms (code, moment, language, translation, sorting) VALUES ($0, $1, $2, $3, $4)",
                        code, moment, DemoTranslations.Locales[i][..2], texts[i], n);
            n++;
        }

        // UTC is needed because the Z in the format below is copied as a plain letter and converts
        // nothing; local time would be stored under a wrong mark. The messages are dated 20 and 3
        // hours back, so they lie in the past when the clinic first opens.
        var now = DateTime.UtcNow;
        u.Exec("INSERT INTO messages (professional_id, patient_id, code, created_at) VALUES (1, 1, $0, $1)",
            "Benvenuto, Marco! Fai la seduta di oggi con calma e poi dimmi come va il ginocchio.", now.AddHours(-20).ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
        u.Exec("INSERT INTO messages (professional_id, patient_id, code, created_at) VALUES (1, 2, $0, $1)",
            "Ciao Anna, ricordati il riscaldamento prima di iniziare.", now.AddHours(-3).ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
    }

    /// <summary>A programme from today for <see cref="Sessions"/> days: each session a warm-up, the repetition, the
    /// adaptive and the balance exercise, and a cool-down.</summary>
    private static void Programme(Unit u, long patient)
    {
        // The start is the local day, so the programme is due at once. With one session a day from
        // today, the 30th falls on day 29, one day before date_to.
        var from = Today();
        var to = DateTime.Now.AddDays(Sessions).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        u.Exec("INSERT INTO programmes (patient_id, date_from, date_to, session_done, last_session_date) VALUES ($0, $1, $2, 0, '')", patient, from, to);
        // Read right after the insert, before another insert replaces the last id; the sessions
        // below need it.
        var programme = u.LastId();
        for (int i = 0; i < Sessions; i++)
        {
            // idx counts from 0, while session_number and the code count from 1, so the first row
            // has idx 0, number 1 and code DEMO_SESSION_1. $9 gives warm-up and cool-down the same
            // time. sequence_exercises names each exercise once, joined by commas, however many
            // sets it has.
            u.Exec("INSERT INTO programme_sessions (programme_id, idx, sequence_type, session_number, trunk_only, duration, code, warm_up_code, cool_down_code, " +
                   "warm_up_time, cool_down_time, message_before, message_after, side, sequence_exercises) " +
                   "VALUES ($0, $1, 'PersonalSequence', $2, 0, 900, $3, $4, $5, $9, $9, $6, $7, 'right', $8)",
                programme, i, i + 1, "DEMO_SESSION_" + (i + 1).ToString(CultureInfo.InvariantCulture), WarmUpCode, CoolDownCode,
                "Vai con calma: conta più la qualità della velocità.", "Ben fatto! Ora lascia riposare la gamba.",
                string.Join(",", DemoCatalogue.Entries.Select(e => e.Code)), GenericVideoSeconds);
            // Taken before the exercise rows are inserted, since those inserts change the last id.
            var session = u.LastId();
            int ord = 1;
            foreach (var e in DemoCatalogue.Entries)
            {
                bool balance = e.Family == "FAMILY_BALANCE";
                // With two exercises of 2 sets and one balance exercise of 1, a session gets 5
                // rows, and the 30 sessions of a programme 150.
                int sets = balance ? 1 : 2;
                // One row per set, all in the exercise's group: the tablet runs each row once, as one set, and a
                // row's "sets" is that set's number (the page's set counter and the recap's "SET n" read it; the
                // group's largest is the number of sets).
                for (int set = 0; set < sets; set++)
                    u.Exec("INSERT INTO programme_exercises (session_id, code, difficulty_id, difficulty_code, ord, side, group_id, show_side, sets, phases) " +
                           "VALUES ($0, $1, 1, 'easy', $2, $3, $2, $4, $5, '[]')", session, e.Code, ord, balance ? "both" : "right", balance ? 0 : 1, set + 1);
                // Raised after all sets of an exercise, so they share ord and group_id: the knee
                // exercise gives ord 1 with sets 1 and 2, the hip exercise ord 2 with sets 1 and
                // 2, and balance ord 3 with set 1.
                ord++;
            }
        }
    }
}
