namespace MiravonHome.Store;

public partial class DB
{
    /// <summary>The tables of the full wipe, in order; credentials, sensor, tabletInfo and offlineSession stay.</summary>
    public static readonly IReadOnlyList<string> FullWipeTables = new[]
    {
        "bonus_exercises", "exer_descs", "exercises", "exercises_maximals", "generic_audio", "generic_images",
        "generic_videos", "jump_exercises", "messages", "migration", "O2ring_phases", "patient_badges",
        "patient_session", "patient_settings", "patient_stats", "patients", "patients_messages", "patients_results",
        "plans", "plans_seq", "plans_seq_tools", "professional_data", "pt", "requests", "sensor_stats", "senthome",
        "seq_sessions", "sequences", "session", "session_timer_rec", "sessions", DBSchema.ObsoleteStartingVideo,
        "surveil_jsons", "toggles", "translations", "used_exercises", "used_exercises_tools", "triageSymptoms",
    };

    /// <summary>
    /// The tables of the logout wipe, in order; the media indexes, translations, migration, sensor, tabletInfo
    /// and offlineSession stay.
    /// </summary>
    public static readonly IReadOnlyList<string> LogoutWipeTables = new[]
    {
        "bonus_exercises", "exer_descs", "exercises", "exercises_maximals", "jump_exercises", "messages",
        "O2ring_phases", "patient_badges", "patient_session", "patient_settings", "patient_stats", "patients",
        "patients_messages", "patients_results", "plans", "plans_seq", "plans_seq_tools", "professional_data", "pt",
        "requests", "sensor_stats", "senthome", "seq_sessions", "sequences", "session", "session_timer_rec",
        "sessions", "surveil_jsons", "toggles", "used_exercises", "used_exercises_tools", "triageSymptoms",
        "credentials",
    };

    /// <summary>Full wipe, then the application ends (the code of this frame still runs to its end).</summary>
    public void DeleteAllTables()
    {
        DropFullWipeTables();
        Application.Quit();
    }

    /// <summary>The full wipe without the end request, for the action that still has files to remove and must not
    /// end the application when one of them cannot be removed.</summary>
    internal void DropFullWipeTables()
    {
        LogV("Deleted all tables except for credentials");
        RunBatch(FullWipeTables.Select(Drop).ToList());
    }

    /// <summary>
    /// Logout wipe; the application goes on. The dropped tables are created again at once, empty, so that the
    /// sign-in that follows finds them.
    /// </summary>
    public void DeleteTablesWithoutQuit()
    {
        LogV("Deleted all tables with credentials");
        var batch = LogoutWipeTables.Select(Drop).ToList();
        batch.AddRange(DBSchema.Tables.Select(t => new DBStatement(DBSchema.CreateStatement(t))));
        RunBatch(batch);
    }

    // The names are this class's own constants, never caller input.
    private static DBStatement Drop(string table) => new("DROP TABLE IF EXISTS " + table);
}
