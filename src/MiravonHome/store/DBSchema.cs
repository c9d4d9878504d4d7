/*
 * Describes the store's tables as static data and serves that data in two ways: as a lookup by
 * name and as the SQL that creates them. Type initialization builds the table list first and then
 * an index over it; nothing here opens a database. Find reads the index, HasColumn goes through
 * Find, and DBNames.Table depends on Find to refuse an unknown name before it is written into a
 * statement. CreationBatch walks the list itself, hands each table to CreateStatement and returns
 * text that a caller has to run. An edited entry therefore changes both the accepted names and the
 * generated SQL.
 */
namespace MiravonHome.Store;

/// <summary>
/// The tables of "Tessavo.db" in creation order, each column with its declared type (kept letter for letter:
/// SQLite derives the storage affinity from it) and its default. The one definition of the format.
/// </summary>
public static class DBSchema
{
    /// <summary>
    /// The type text decides how SQLite stores a value, so tidying it changes data. A type
    /// containing INT gets integer affinity and one containing TEXT gets text affinity, while
    /// STRING matches none of SQLite's patterns and falls to numeric, as do BOOLEAN and BIT. The
    /// text "0012" thus stays as it is in a TEXT column but becomes the number 12 in a STRING one.
    /// Letter case in a type makes no difference to this, so "int" and "INT" act alike. The third
    /// argument is SQL source, not a value: "''" means an empty text, and null means that no
    /// default is declared.
    /// </summary>
    public static readonly IReadOnlyList<DBTable> Tables = new DBTable[]
    {
        new("session", new DBColumn[]
        {
            new("token_type", "STRING", null),
            new("uid", "STRING", null),
            new("expiry", "STRING", null),
            new("access_token", "STRING", null),
            new("client", "STRING", null),
            new("LinkCode", "STRING", null),
            new("email", "STRING", null),
        }),
        new("credentials", new DBColumn[]
        {
            new("uid", "STRING", null),
            new("pwd", "STRING", null),
            new("code", "INT", null),
        }),
        new("patients", new DBColumn[]
        {
            new("id", "INTEGER", null),
            new("pwd", "string", null),
            new("email", "TEXT", null),
            new("home_user_id", "INTEGER", null),
            new("user_typology", "TEXT", null),
            new("surgery_date", "TEXT", null),
            new("center_id", "INTEGER", null),
            new("birth_date", "TEXT", null),
            new("weight", "INTEGER", null),
            new("height", "INTEGER", null),
            new("heartrate_threshold_min", "INTEGER", null),
            new("heartrate_threshold_max", "INTEGER", null),
            new("max_limit_heartrate", "INTEGER", null),
            new("bmi", "REAL", null),
            new("notes", "TEXT", null),
            new("side", "TEXT", null),
            new("gender", "TEXT", null),
            new("identifier", "TEXT", null),
            new("use_imperial", "INTEGER", null),
            new("active", "INTEGER", null),
            new("name", "TEXT", null),
            new("lastname", "TEXT", null),
            new("xp", "INTEGER", null),
            new("speech_tutorial", "int", "0"),
            new("firebase_token", "TEXT", null),
            new("simplified", "INTEGER", null),
            new("video_list", "STRING", null),
            new("videos_seen", "INT", "0"),
            new("polls_type", "STRING", null),
            new("survey", "STRING", null),
            new("adaptive_tutorial", "int", "0"),
        }),
        new("sequences", new DBColumn[]
        {
            new("patient_id", "INTEGER", null),
            new("patient_xp", "INTEGER", null),
            new("sequence_id", "TEXT", null),
            new("date_from", "TEXT", null),
            new("date_to", "TEXT", null),
            new("session_done", "INTEGER", null),
            new("last_session_date", "TEXT", null),
        }),
        new("exercises", new DBColumn[]
        {
            new("sequence_id", "TEXT", null),
            new("session_id", "TEXT", null),
            new("code", "TEXT", null),
            new("sorting", "INTEGER", null),
            new("side", "TEXT", null),
            new("sets", "INT", null),
            new("show_side", "int", null),
            new("division", "int", null),
            new("difficulty", "TEXT", null),
        }),
        new("exercises_maximals", new DBColumn[]
        {
            new("patient_id", "INTEGER", null),
            new("code", "TEXT", null),
            new("left_maximal", "float", "0"),
            new("right_maximal", "float", "0"),
            new("registered_side", "TEXT", "''"),
        }),
        new("patient_stats", new DBColumn[]
        {
            new("uid", "TEXT", null),
            new("duration", "float", null),
            new("date", "TEXT", null),
            new("score", "float", null),
            new("xp", "float", null),
            new("sequence_id", "TEXT", null),
            new("sequence_completed", "int", null),
            new("last_message", "TEXT", null),
        }),
        new("patient_badges", new DBColumn[]
        {
            new("code", "TEXT", null),
        }),
        new("messages", new DBColumn[]
        {
            new("patient_id", "int", null),
            new("code", "TEXT", null),
            new("created_at", "TEXT", null),
            new("end_shown", "int", null),
            new("url", "TEXT", null),
        }),
        new("patients_messages", new DBColumn[]
        {
            new("uid", "TEXT", null),
            new("last_message", "TEXT", null),
        }),
        new("patients_results", new DBColumn[]
        {
            new("uid", "TEXT", null),
            new("session_id", "TEXT", null),
            new("exercise_name", "TEXT", null),
            new("score", "float", null),
            new("side", "TEXT", null),
            new("currSet", "INT", null),
            new("max", "INT", null),
            new("actGroup", "INT", null),
        }),
        new("plans", new DBColumn[]
        {
            new("id", "int", null),
            new("name", "TEXT", null),
            new("trunk_only", "int", null),
            new("side", "TEXT", null),
            new("duration", "int", null),
            new("warm_up_code", "TEXT", null),
            new("warm_up_time", "INT", null),
            new("cool_down_code", "TEXT", null),
            new("cool_down_time", "INT", null),
        }),
        new("plans_seq", new DBColumn[]
        {
            new("plan_id", "int", null),
            new("code", "TEXT", null),
            new("sorting", "int", null),
            new("side", "TEXT", null),
            new("sets", "INT", null),
            new("show_side", "int", null),
            new("division", "int", null),
            new("difficulty", "string", null),
        }),
        new("plans_seq_tools", new DBColumn[]
        {
            new("seq_id", "TEXT", null),
            new("tool", "TEXT", null),
            new("sorting", "int", null),
        }),
        new("patient_settings", new DBColumn[]
        {
            new("uid", "TEXT", null),
            new("voice", "int", null),
        }),
        new("pt", new DBColumn[]
        {
            new("name", "STRING", null),
            new("email", "STRING", null),
        }),
        new("exer_descs", new DBColumn[]
        {
            new("code", "TEXT", null),
            new("description", "TEXT", null),
        }),
        new("sessions", new DBColumn[]
        {
            new("sequence_id", "STRING", null),
            new("home_user_id", "int", null),
            new("activity_index", "int", null),
            new("session_id_req", "STRING", null),
            new("duration", "float", null),
            new("score", "float", null),
        }),
        new("translations", new DBColumn[]
        {
            new("code_type", "STRING", null),
            new("hash", "STRING", null),
        }),
        new("senthome", new DBColumn[]
        {
            new("uid", "STRING", null),
        }),
        new("sensor_stats", new DBColumn[]
        {
            new("session", "int", null),
            new("scan_tries", "int", null),
            new("connection_tries", "int", null),
            new("disconnection", "int", null),
        }),
        new("requests", new DBColumn[]
        {
            new("sorting", "INT", null),
            new("resource", "STRING", null),
            new("json", "STRING", null),
            new("email", "STRING", null),
            new("sender_id", "STRING", null),
            new("session_id", "STRING", null),
            new("refused", "INT", "0"),
        }),
        new("seq_sessions", new DBColumn[]
        {
            new("sequence_type", "STRING", null),
            new("sequence_id", "TEXT", null),
            new("session_id", "TEXT", null),
            new("session_number", "INTEGER", null),
            new("code", "TEXT", null),
            new("duration", "INTEGER", null),
            new("trunk_only", "INTEGER", null),
            new("warm_up_code", "TEXT", null),
            new("warm_up_time", "INT", null),
            new("cool_down_code", "TEXT", null),
            new("cool_down_time", "INT", null),
            new("message_before", "TEXT", null),
            new("message_after", "TEXT", null),
            new("week", "INTEGER", null),
            new("start_date", "TEXT", null),
            new("end_date", "TEXT", null),
            new("sequence_exercises", "TEXT", null),
            new("done", "BOOLEAN", "false"),
        }),
        new("patient_session", new DBColumn[]
        {
            new("patient_id", "INTEGER", null),
            new("session_number", "INTEGER", null),
            new("session_date", "TEXT", null),
        }),
        new("migration", new DBColumn[]
        {
            new("lastquery", "INT", null),
        }),
        new("session_timer_rec", new DBColumn[]
        {
            new("user_id", "STRING", null),
            new("session_id", "STRING", null),
            new("timer", "FLOAT", "0"),
        }),
        new("bonus_exercises", new DBColumn[]
        {
            new("uid", "TEXT", null),
            new("exercise_name", "TEXT", null),
            new("score", "FLOAT", null),
            new("side", "TEXT", null),
        }),
        new("triageSymptoms", new DBColumn[]
        {
            new("symptom", "STRING", null),
            new("code", "STRING", null),
            new("moment", "STRING", null),
        }),
        new("used_exercises", new DBColumn[]
        {
            new("id", "INT", null),
            new("code", "STRING", null),
            new("sign", "INT", null),
            new("abs_value", "INT", null),
            new("from_angle", "INT", null),
            new("flip_left", "INT", null),
            new("offset", "INT", null),
            new("body_part_id", "INT", null),
            new("time_easy", "INT", null),
            new("repetition_easy", "INT", null),
            new("angle_rest_easy", "INT", null),
            new("angle_work_easy", "INT", null),
            new("time_medium", "INT", null),
            new("repetition_medium", "INT", null),
            new("angle_rest_medium", "INT", null),
            new("angle_work_medium", "INT", null),
            new("time_hard", "INT", null),
            new("repetition_hard", "INT", null),
            new("angle_rest_hard", "INT", null),
            new("angle_work_hard", "INT", null),
            new("time_video", "INT", null),
            new("rest_time_video", "float", null),
            new("work_time_video", "float", null),
            new("created_at", "STRING", null),
            new("updated_at", "STRING", null),
            new("rest_initial_time_div", "float", null),
            new("sensor_position", "STRING", null),
            new("work_sensor_position", "STRING", null),
            new("calibration_position", "STRING", null),
            new("work_angle", "STRING", null),
            new("exercise_typology", "STRING", null),
            new("family", "STRING", null),
            new("video", "STRING", null),
            new("audio_ita", "STRING", null),
            new("audio_eng", "STRING", null),
            new("audio_de", "STRING", null),
            new("audio_fr", "STRING", null),
            new("audio_zh", "STRING", null),
            new("audio_es", "STRING", null),
            new("audio_sl", "STRING", null),
            new("audio_el", "STRING", null),
            new("imag_small", "STRING", null),
            new("intensity", "INT", null),
            new("signal", "INT", null),
            new("threshold", "FLOAT", null),
            new("axial_component", "INT", null),
            new("repetition_duration", "FLOAT", null),
            new("toggle_sensor_position", "BOOLEAN", null),
            new("rest_init", "STRING", null),
            new("trans_up_1", "STRING", null),
            new("work_1", "STRING", null),
            new("trans_down_1", "STRING", null),
            new("rest_1", "STRING", null),
            new("trans_up_2", "STRING", null),
            new("work_2", "STRING", null),
            new("trans_down_2", "STRING", null),
            new("rest_2", "STRING", null),
            new("require_calibration", "INT", null),
        }),
        new("O2ring_phases", new DBColumn[]
        {
            new("code", "STRING", null),
            new("exerciseCode", "STRING", null),
            new("sessionID", "STRING", null),
            new("phase_order", "INT", null),
            new("patient_id", "INT", null),
            new("duration", "INT", null),
            new("heart_rate_min_perc", "INT", null),
            new("heart_rate_max_perc", "INT", null),
            new("heart_rate_min", "INT", null),
            new("heart_rate_max", "INT", null),
            new("effort_max", "INT", null),
            new("effort_min", "INT", null),
            new("intensity", "INT", "-1"),
        }),
        new("used_exercises_tools", new DBColumn[]
        {
            new("exercise_id", "INT", null),
            new("tool_id", "STRING", null),
        }),
        new("generic_audio", new DBColumn[]
        {
            new("code", "STRING", null),
            new("path_en", "STRING", null),
            new("path_de", "STRING", null),
            new("path_fr", "STRING", null),
            new("path_zh", "STRING", null),
            new("path_es", "STRING", null),
            new("path_sl", "STRING", null),
            new("path_el", "STRING", null),
            new("path_it", "STRING", null),
        }),
        new("generic_videos", new DBColumn[]
        {
            new("code", "STRING", null),
            new("path", "STRING", null),
        }),
        new("sensor", new DBColumn[]
        {
            new("sensor_address", "TEXT", null),
            new("sensor_type", "TEXT", null),
            new("sensor_kit", "TEXT", null),
            new("colored_stripes", "TEXT", null),
        }),
        new("generic_images", new DBColumn[]
        {
            new("code", "STRING", null),
            new("path", "STRING", null),
        }),
        new("surveil_jsons", new DBColumn[]
        {
            new("id", "INT", null),
            new("before_sequence", "INT", null),
            new("skippable", "INT", null),
            new("json", "STRING", null),
        }),
        new("jump_exercises", new DBColumn[]
        {
            new("code", "STRING", null),
            new("input_type", "STRING", null),
            new("input_component", "STRING", null),
            new("threshold_max", "FLOAT", "0"),
            new("threshold_perc", "INT", "0"),
            new("local_count", "INT", "0"),
        }),
        new("professional_data", new DBColumn[]
        {
            new("name", "TEXT", null),
            new("lastname", "TEXT", null),
            new("avatar", "TEXT", null),
        }),
        new("toggles", new DBColumn[]
        {
            new("patient_ID", "INT", null),
            new("code", "TEXT", null),
            new("isEnabled", "BIT", "0"),
        }),
        new("tabletInfo", new DBColumn[]
        {
            new("uuid", "TEXT", null),
            new("md", "TEXT", null),
            new("sn", "TEXT", null),
            new("udi_di", "TEXT", null),
            new("creation_date", "TEXT", null),
            new("ref", "TEXT", null),
            new("creation_date_udi", "TEXT", null),
            new("manual_site", "TEXT", null),
        }),
        new("offlineSession", new DBColumn[]
        {
            new("patient_id", "INT", null),
            new("last_session_date", "TEXT", null),
        }),
    };

    /// <summary>Dropped by the full wipe although nothing creates it any more: stores of earlier releases may hold it.</summary>
    public const string ObsoleteStartingVideo = "starting_video";

    /// <summary>
    /// Must stay below Tables: static field initializers run in the order they are written, so
    /// placed above it this one would read a null list, and the resulting exception would make the
    /// whole class unusable. ToDictionary also throws on a repeated key, and the comparer ignores
    /// case, so adding a table named "Session" beside "session" would fail at first use of the
    /// class, not later in SQLite. The index holds the same DBTable objects as the list and is
    /// filled once, so lookups need no scan of the tables.
    /// </summary>
    private static readonly Dictionary<string, DBTable> byName =
        Tables.ToDictionary(t => t.Name, StringComparer.OrdinalIgnoreCase);

    /// <summary>The table of that name; SQLite compares names without regard to case, and so does this.</summary>
    /// <summary>True when the store's format gives <paramref name="table"/> the column (rows written elsewhere may name
    /// columns this format has not got; those values are left out).</summary>
    public static bool HasColumn(string table, string column) => Find(table)?.Columns.Any(c => c.Name == column) == true;

    /// <summary>
    /// The null test comes first because TryGetValue throws on a null key; with it, a null name and
    /// an unknown name both give null, and neither raises an error here. Callers give that null its
    /// meaning: DBNames.Table turns it into an ArgumentException, while HasColumn answers false. A
    /// match returns the table with its name as declared, so "SESSION" yields the entry whose Name
    /// is "session". Only the table name is matched without regard to case; HasColumn then compares
    /// the column name exactly, so "Email" is not found where "email" is declared.
    /// </summary>
    public static DBTable? Find(string? table) =>
        table != null && byName.TryGetValue(table, out var t) ? t : null;

    /// <summary>"CREATE TABLE IF NOT EXISTS" of one table: its columns in order, declared types and defaults.</summary>
    public static string CreateStatement(DBTable table)
    {
        // A null default leaves the clause out altogether, while any other text is pasted after
        // DEFAULT as it stands: speech_tutorial becomes "speech_tutorial int DEFAULT 0", and
        // registered_side becomes "registered_side TEXT DEFAULT ''". Nothing is quoted or escaped,
        // so a column name must be one SQLite accepts bare, and a text default must carry its own
        // single quotes. That works because the parts come from the fixed list above; a DBTable
        // built from outside input must not be passed in. The query is lazy and runs when
        // string.Join reads it.
        var cols = table.Columns.Select(c => c.Default == null ? c.Name + " " + c.Type : c.Name + " " + c.Type + " DEFAULT " + c.Default);
        // For patient_badges this gives "CREATE TABLE IF NOT EXISTS patient_badges (code TEXT)".
        // SQLite skips the statement when a table of that name exists, whatever its columns are,
        // so the batch can be run again without losing rows. For the same reason, a column, type
        // or default changed in Tables does not reach a store that already has the table; that
        // takes a separate ALTER TABLE or a rebuild. The text has no closing semicolon, since
        // CreationBatch adds one after each statement. A table needs at least one column, because
        // SQLite rejects empty parentheses.
        return "CREATE TABLE IF NOT EXISTS " + table.Name + " (" + string.Join(", ", cols) + ")";
    }

    /// <summary>The creation batch: one text that makes every missing table in one transaction.</summary>
    public static string CreationBatch() =>
        "BEGIN TRANSACTION; " + string.Concat(Tables.Select(t => CreateStatement(t) + "; ")) + "COMMIT;";
}
