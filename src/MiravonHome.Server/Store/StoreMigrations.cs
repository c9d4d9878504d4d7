/*
 * Brings a database file up to the schema the server expects, whether the file is new or was left
 * at an earlier step. The SQL steps sit in an array, and a one-row table in the database itself
 * counts those already run, so that count is also the index of the next step. The store's
 * constructor calls the runner on its own connection before it starts the writer thread, so no
 * queued write meets a half-built schema. A step that fails throws out of that constructor, with
 * the earlier steps kept.
 */
using Microsoft.Data.Sqlite;

namespace MiravonHome.Server.Store;

/// <summary>The server's schema as ordered migrations; "schema_version" holds how many have run. Each migration runs
/// in its own transaction together with the version bump, so a kill never leaves half a migration.</summary>
internal static class StoreMigrations
{
    /// <summary>
    /// The position in this array is a step's identity, so new steps go at the end: a database at
    /// version 8 never looks at the first eight again, and a change made to one of those would
    /// reach new databases only. Order matters too, as later steps reference tables of earlier
    /// ones. The statements are plain CREATE TABLE, which fails on a table that exists, so the
    /// version count alone keeps a step from running twice. The deletion rules differ: removing an
    /// account removes its tokens and password resets, clears it from push tokens, and is refused
    /// while a handover names it.
    /// </summary>
    public static readonly string[] Steps =
    {
        // 1: accounts, people and sign-in tokens
        """
        CREATE TABLE professionals (id INTEGER PRIMARY KEY, name TEXT NOT NULL, lastname TEXT NOT NULL, avatar_path TEXT NOT NULL DEFAULT '');
        CREATE TABLE patients (
            id INTEGER PRIMARY KEY, professional_id INTEGER REFERENCES professionals(id), email TEXT NOT NULL,
            name TEXT NOT NULL, lastname TEXT NOT NULL, birth_date TEXT NOT NULL DEFAULT '', weight INTEGER NOT NULL DEFAULT 0,
            height INTEGER NOT NULL DEFAULT 0, bmi REAL NOT NULL DEFAULT 0, side TEXT NOT NULL DEFAULT 'right',
            gender TEXT NOT NULL DEFAULT '', user_typology TEXT NOT NULL DEFAULT 'other', surgery_date TEXT NOT NULL DEFAULT '',
            notes TEXT NOT NULL DEFAULT '', use_imperial INTEGER NOT NULL DEFAULT 0, active INTEGER NOT NULL DEFAULT 1,
            simplified INTEGER NOT NULL DEFAULT 0, polls_type TEXT NOT NULL DEFAULT '', hr_min INTEGER NOT NULL DEFAULT 0,
            hr_max INTEGER NOT NULL DEFAULT 0, hr_alert INTEGER NOT NULL DEFAULT 0, xp INTEGER NOT NULL DEFAULT 0,
            signed_consent INTEGER NOT NULL DEFAULT 0, survey TEXT NOT NULL DEFAULT '', video_list TEXT NOT NULL DEFAULT '[]');
        CREATE TABLE patient_badges (patient_id INTEGER NOT NULL REFERENCES patients(id), badge_code TEXT NOT NULL, PRIMARY KEY (patient_id, badge_code));
        CREATE TABLE accounts (
            id INTEGER PRIMARY KEY, kind TEXT NOT NULL CHECK (kind IN ('professional','home','link')),
            email TEXT NOT NULL UNIQUE COLLATE NOCASE, password_hash TEXT NOT NULL,
            professional_id INTEGER REFERENCES professionals(id), patient_id INTEGER REFERENCES patients(id),
            link_code TEXT NOT NULL DEFAULT '', password_to_set INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE tokens (id INTEGER PRIMARY KEY, account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            token_hash TEXT NOT NULL UNIQUE, client TEXT NOT NULL, expiry INTEGER NOT NULL);
        CREATE TABLE handovers (uid_hash TEXT PRIMARY KEY, account_id INTEGER NOT NULL REFERENCES accounts(id), expires INTEGER NOT NULL);
        """,
        // 2: tablets and sensors
        """
        CREATE TABLE tablets (uuid TEXT PRIMARY KEY, md TEXT NOT NULL DEFAULT '', sn TEXT NOT NULL DEFAULT '', udi_di TEXT NOT NULL DEFAULT '',
            reference TEXT NOT NULL DEFAULT '', creation_date TEXT NOT NULL DEFAULT '', creation_date_udi TEXT NOT NULL DEFAULT '',
            manual_site TEXT NOT NULL DEFAULT '', colored_stripes INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE tablet_sensors (uuid TEXT NOT NULL REFERENCES tablets(uuid), sorting INTEGER NOT NULL, bt_address TEXT NOT NULL,
            sensor_type TEXT NOT NULL, sensor_kit TEXT NOT NULL, PRIMARY KEY (uuid, sorting));
        """,
        // 3: programmes and saved plans
        """
        CREATE TABLE programmes (id INTEGER PRIMARY KEY, patient_id INTEGER NOT NULL REFERENCES patients(id), date_from TEXT NOT NULL,
            date_to TEXT NOT NULL, session_done INTEGER NOT NULL DEFAULT 0, last_session_date TEXT NOT NULL DEFAULT '');
        CREATE TABLE programme_sessions (id INTEGER PRIMARY KEY, programme_id INTEGER NOT NULL REFERENCES programmes(id), idx INTEGER NOT NULL,
            sequence_type TEXT NOT NULL DEFAULT '', session_number INTEGER NOT NULL, trunk_only INTEGER NOT NULL DEFAULT 0,
            duration INTEGER NOT NULL DEFAULT 0, code TEXT NOT NULL DEFAULT '', warm_up_code TEXT NOT NULL DEFAULT '',
            cool_down_code TEXT NOT NULL DEFAULT '', warm_up_time INTEGER NOT NULL DEFAULT 0, cool_down_time INTEGER NOT NULL DEFAULT 0,
            message_before TEXT NOT NULL DEFAULT '', message_after TEXT NOT NULL DEFAULT '', side TEXT NOT NULL DEFAULT '',
            sequence_exercises TEXT NOT NULL DEFAULT '');
        CREATE TABLE programme_exercises (id INTEGER PRIMARY KEY, session_id INTEGER NOT NULL REFERENCES programme_sessions(id),
            code TEXT NOT NULL, difficulty_id INTEGER NOT NULL, difficulty_code TEXT NOT NULL, ord INTEGER NOT NULL, side TEXT NOT NULL,
            group_id INTEGER NOT NULL, show_side INTEGER NOT NULL, sets INTEGER NOT NULL, phases TEXT NOT NULL DEFAULT '[]');
        CREATE TABLE saved_plans (id INTEGER PRIMARY KEY, professional_id INTEGER NOT NULL REFERENCES professionals(id), name TEXT NOT NULL,
            duration INTEGER NOT NULL, side TEXT NOT NULL, trunk_only INTEGER NOT NULL DEFAULT 0, warm_up_code TEXT NOT NULL DEFAULT '',
            cool_down_code TEXT NOT NULL DEFAULT '', warm_up_time INTEGER NOT NULL DEFAULT 0, cool_down_time INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE saved_plan_exercises (plan_id INTEGER NOT NULL REFERENCES saved_plans(id), code TEXT NOT NULL, difficulty_id INTEGER NOT NULL,
            difficulty_code TEXT NOT NULL, ord INTEGER NOT NULL, side TEXT NOT NULL, sets INTEGER NOT NULL, show_side INTEGER NOT NULL, group_id INTEGER NOT NULL);
        """,
        // 4: content
        """
        CREATE TABLE catalogue (code TEXT PRIMARY KEY, sorting INTEGER NOT NULL, record TEXT NOT NULL);
        CREATE TABLE generic_media (kind TEXT NOT NULL, code TEXT NOT NULL, record TEXT NOT NULL, PRIMARY KEY (kind, code));
        CREATE TABLE translations (locale TEXT NOT NULL, kind TEXT NOT NULL, hash TEXT NOT NULL, body TEXT NOT NULL, PRIMARY KEY (locale, kind));
        CREATE TABLE app_updates (channel TEXT NOT NULL, version TEXT NOT NULL, url TEXT NOT NULL, sha256 TEXT NOT NULL, PRIMARY KEY (channel, version));
        """,
        // 5: contact
        """
        CREATE TABLE messages (id INTEGER PRIMARY KEY, professional_id INTEGER NOT NULL REFERENCES professionals(id),
            patient_id INTEGER NOT NULL REFERENCES patients(id), code TEXT NOT NULL, created_at TEXT NOT NULL);
        CREATE TABLE consents (id INTEGER PRIMARY KEY, name TEXT NOT NULL, payload TEXT NOT NULL);
        CREATE TABLE consent_actions (id INTEGER PRIMARY KEY, consent_id INTEGER NOT NULL REFERENCES consents(id), sorting INTEGER NOT NULL,
            mandatory INTEGER NOT NULL, payload TEXT NOT NULL);
        CREATE TABLE patient_consent (patient_id INTEGER NOT NULL REFERENCES patients(id), action_id INTEGER NOT NULL, value INTEGER NOT NULL,
            PRIMARY KEY (patient_id, action_id));
        CREATE TABLE questionnaires (id INTEGER PRIMARY KEY, before_sequence INTEGER NOT NULL, skippable INTEGER NOT NULL, questions TEXT NOT NULL);
        CREATE TABLE questionnaire_assignments (patient_id INTEGER NOT NULL REFERENCES patients(id), questionnaire_id INTEGER NOT NULL REFERENCES questionnaires(id),
            PRIMARY KEY (patient_id, questionnaire_id));
        CREATE TABLE symptoms (code TEXT NOT NULL, moment TEXT NOT NULL, language TEXT NOT NULL, translation TEXT NOT NULL, sorting INTEGER NOT NULL,
            PRIMARY KEY (code, moment, language));
        """,
        // 6: what the tablets send
        """
        CREATE TABLE received (id INTEGER PRIMARY KEY, kind TEXT NOT NULL, idem_key TEXT NOT NULL, account_id INTEGER NOT NULL,
            patient_id INTEGER, session_id TEXT NOT NULL DEFAULT '', stamp REAL NOT NULL DEFAULT 0, body TEXT NOT NULL,
            received_at TEXT NOT NULL, UNIQUE (kind, idem_key));
        CREATE INDEX received_patient ON received(patient_id, kind);
        """,
        // 7: push channel
        """
        CREATE TABLE push_tokens (token_hash TEXT PRIMARY KEY, device TEXT NOT NULL, account_id INTEGER REFERENCES accounts(id) ON DELETE SET NULL,
            created_at TEXT NOT NULL);
        CREATE INDEX push_tokens_account ON push_tokens(account_id);
        """,
        // 8: one-time links that set a new password (only the link's hash is kept)
        """
        CREATE TABLE password_resets (token_hash TEXT PRIMARY KEY, account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            expires INTEGER NOT NULL);
        """,
    };

    public static void Apply(SqliteConnection c)
    {
        // Runs at every opening, hence IF NOT EXISTS; it has to come before the query below, which
        // would fail on a new file without the table.
        ClinicStore.Exec(c, null, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        long version;
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT version FROM schema_version";
            // ExecuteScalar gives null when there is no row. The column is NOT NULL, so null can
            // only mean an empty table: a new file, or one where an earlier start ended between
            // creating the table and filling it.
            var v = cmd.ExecuteScalar();
            if (v == null)
            {
                // The row must exist before the first step, because the steps record their
                // progress with an UPDATE. Without a row that would change nothing, and the next
                // opening would run step 1 again and fail on its existing tables.
                ClinicStore.Exec(c, null, "INSERT INTO schema_version (version) VALUES (0)");
                version = 0;
            }
            else version = Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture);
        }
        // Version and index line up because versions count from 1 and the array from 0: at version
        // 6 the loop starts with Steps[6], the seventh step, and runs on to Steps[7]. At version 8
        // the condition is false at once.
        for (long i = version; i < Steps.Length; i++)
        {
            // Disposing the transaction without a commit rolls it back, so an exception in either
            // command below undoes the step's tables as well; SQLite covers CREATE TABLE with
            // transactions like any other write.
            using var t = c.BeginTransaction();
            // One call runs the several statements of the step in turn. The transaction is handed
            // over because Microsoft.Data.Sqlite refuses a command that doesn't carry its
            // connection's open transaction.
            ClinicStore.Exec(c, t, Steps[i]);
            // No WHERE is needed, as the table holds a single row. After Steps[0] it stores 1, the
            // number of steps done and the index to resume from.
            ClinicStore.Exec(c, t, "UPDATE schema_version SET version = " + (i + 1));
            // Commits before the next step begins, so a failure in step 7 leaves the database at
            // version 6 and the next start resumes there.
            t.Commit();
        }
    }
}
