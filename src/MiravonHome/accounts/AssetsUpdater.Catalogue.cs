/*
 * Turns the server's exercise catalogue into rows of three database tables and then decides how
 * the sign-in or refresh goes on. OnResponseUsedExercises parses the whole answer before it writes
 * anything, then hands over to AfterCatalogue. Depending on the scene and the login objects, that
 * either starts DownloadAssets or ends the step without media. DownloadAssets reads the media keys
 * back from the stored rows, so the column names written by CatalogueRow and those read there must
 * agree. Both routes set DownloadState to 2 before they may call EndLogin.
 */
using System.Collections;
using System.Globalization;
using System.Net.Http;

namespace MiravonHome.Accounts;

// The exercise catalogue and the media step that follows it.
public partial class AssetsUpdater
{
    /// <summary>
    /// Compared exactly, including case, with a record's typology code; a match gives the exercise
    /// an additional row in jump_exercises.
    /// </summary>
    public const string JumpTypology = "TYPE_ACTIVITY_JUMP";

    /// <summary>
    /// An error status or an unreadable body leaves through Finished before any insert, which is
    /// what keeps the stored catalogue as it was.
    /// </summary>
    public void OnResponseUsedExercises(HttpResponseMessage answer)
    {
        string body = Body(answer);
        Debug.Log(body);
        if (!answer.IsSuccessStatusCode)
        {
            Finished("The exercise catalogue was answered " + (int)answer.StatusCode + "; the stored catalogue stays");
            return;
        }
        UsedExercise[] records;
        // A single JSON object is accepted as a list of one, and null elements are dropped, so the
        // loop below never meets a null record.
        try { records = AccountJson.List<UsedExercise>(body); }
        catch (Exception e)
        {
            Finished("The exercise catalogue could not be read (" + e.Message + "); the stored catalogue stays");
            return;
        }
        // Rows are collected for all records first, so an exception while building one leaves the
        // tables untouched.
        var exercises = new List<IDictionary<string, string>>();
        var tools = new List<IDictionary<string, string>>();
        var jumps = new List<IDictionary<string, string>>();
        foreach (var r in records)
        {
            exercises.Add(CatalogueRow(r));
            // An exercise without a tools list adds no rows; a null tool or one without a code
            // still adds a row, with an empty tool_id.
            foreach (var t in r.tools ?? new List<UsedExerciseIdCode>())
                tools.Add(new Dictionary<string, string> { ["exercise_id"] = I(r.id), ["tool_id"] = t?.code ?? "" });
            // Jump rows are keyed by the exercise's code, whereas the tool rows above refer to its
            // numeric id.
            if (r.exercise_typology?.code == JumpTypology)
                jumps.Add(new Dictionary<string, string>
                {
                    ["code"] = r.code ?? "", ["input_type"] = r.jump_algo_sensor ?? "", ["input_component"] = r.jump_algo_component ?? "",
                    ["threshold_max"] = I(r.jump_tshold_max), ["local_count"] = I(r.jump_local_count), ["threshold_perc"] = I(r.jump_tshold_perc),
                });
        }
        DB.Instance.MultipleInsert("used_exercises_tools", tools, true);
        DB.Instance.MultipleInsert("used_exercises", exercises, true);
        DB.Instance.MultipleInsert("jump_exercises", jumps, true);
        AfterCatalogue();
    }

    /// <summary>The used_exercises row of a record: codes of its references, "mhc" exercises take their short and long repetitions.</summary>
    public static Dictionary<string, string> CatalogueRow(UsedExercise r)
    {
        // Matches "mhc" anywhere in the code, in any case. For such a record with repetition_short
        // 5 and repetition_easy 10, the repetition_easy column gets "5"; the hard column takes
        // repetition_long in the same way, and the medium one is unaffected.
        bool mhc = (r.code ?? "").ToLowerInvariant().Contains("mhc");
        // A record without a timer still fills the nine timer columns, from a newly constructed
        // ExerciseTimer.
        var timer = r.exercise_timer ?? new ExerciseTimer();
        // The keys are the column names. Null texts and references become empty strings, and flags
        // become "1" or "0", so every column has a value.
        return new Dictionary<string, string>
        {
            ["id"] = I(r.id), ["code"] = r.code ?? "", ["sign"] = I(r.sign), ["abs_value"] = I(r.abs_value),
            ["from_angle"] = I(r.from_angle), ["flip_left"] = I(r.flip_left), ["offset"] = I(r.offset), ["body_part_id"] = I(r.body_part_id),
            ["time_easy"] = I(r.time_easy), ["repetition_easy"] = I(mhc ? r.repetition_short : r.repetition_easy),
            ["angle_rest_easy"] = I(r.angle_rest_easy), ["angle_work_easy"] = I(r.angle_work_easy),
            ["time_medium"] = I(r.time_medium), ["repetition_medium"] = I(r.repetition_medium),
            ["angle_rest_medium"] = I(r.angle_rest_medium), ["angle_work_medium"] = I(r.angle_work_medium),
            ["time_hard"] = I(r.time_hard), ["repetition_hard"] = I(mhc ? r.repetition_long : r.repetition_hard),
            ["angle_rest_hard"] = I(r.angle_rest_hard), ["angle_work_hard"] = I(r.angle_work_hard),
            ["time_video"] = I(r.time_video), ["rest_time_video"] = F(r.rest_time_video), ["work_time_video"] = F(r.work_time_video),
            ["created_at"] = r.created_at ?? "", ["updated_at"] = r.updated_at ?? "", ["rest_initial_time_div"] = F(r.rest_initial_time_div),
            ["exercise_typology"] = r.exercise_typology?.code ?? "", ["family"] = r.exercise_family?.code ?? "",
            ["sensor_position"] = r.sensor_position?.code ?? "", ["work_sensor_position"] = r.work_sensor_position?.code ?? "",
            ["calibration_position"] = r.calibration_position?.code ?? "", ["work_angle"] = r.work_angle?.code ?? "",
            ["video"] = r.video ?? "", ["audio_ita"] = r.audio_ita ?? "", ["audio_eng"] = r.audio_eng ?? "", ["audio_de"] = r.audio_de ?? "",
            ["audio_fr"] = r.audio_fr ?? "", ["audio_zh"] = r.audio_zh ?? "", ["audio_es"] = r.audio_es ?? "", ["audio_sl"] = r.audio_sl ?? "",
            ["audio_el"] = r.audio_el ?? "", ["imag_small"] = r.imag_small ?? "",
            ["rest_init"] = F(timer.rest_init), ["trans_up_1"] = F(timer.trans_up_1), ["work_1"] = F(timer.work_1),
            ["trans_down_1"] = F(timer.trans_down_1), ["rest_1"] = F(timer.rest_1), ["trans_up_2"] = F(timer.trans_up_2),
            ["work_2"] = F(timer.work_2), ["trans_down_2"] = F(timer.trans_down_2), ["rest_2"] = F(timer.rest_2),
            ["intensity"] = I(r.intensity), ["signal"] = r.signal ?? "", ["threshold"] = F(r.threshold),
            ["axial_component"] = I(r.axial_component), ["repetition_duration"] = F(r.repetition_duration),
            ["toggle_sensor_position"] = r.toggle_sensor_position ? "1" : "0", ["require_calibration"] = r.require_calibration ? "1" : "0",
        };
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string F(float v) => v.ToString(CultureInfo.CurrentCulture);

    /// <summary>After the catalogue: the media step where media are wanted now, else the sign-in goes on without them.</summary>
    private void AfterCatalogue()
    {
        // The scene name decides the route: one containing "dashboard" in any case matches, but
        // "patient" must be the whole name, so "PatientHome" does not match by itself. A login
        // object marked professional leads to the media step in any scene.
        string scene = Runtime.Current.Scenes.ActiveScene.name;
        if (scene.Contains("dashboard", StringComparison.OrdinalIgnoreCase)
            || scene.Equals("patient", StringComparison.OrdinalIgnoreCase)
            || GameObject.FindObjectsOfType<IProcessLogin>(true).Any(p => p.professional))
        {
            // DownloadState is left alone here; DownloadAssets sets it once the queue has been
            // processed.
            StartRoutine(DownloadAssets());
            return;
        }
        // The refresh ends here: a patient signing in goes on, and the media follow on the patient home.
        DownloadState = 2;
        if (scene == "Login" && !ActiveObject("ConsentPanel") && ActiveObject("ProfessionalLogin"))
        {
            // At most one login is ended. The code button is considered only when LoginButton is
            // missing or inactive, not when it is active but lacks an IProcessLogin.
            if (LoginButton != null && LoginButton.activeInHierarchy) LoginButton.GetComponent<IProcessLogin>()?.EndLogin();
            else if (CodeLoginButton != null && CodeLoginButton.activeInHierarchy) CodeLoginButton.GetComponent<IProcessLogin>()?.EndLogin();
        }
    }

    /// <summary>
    /// An object that is not found counts as inactive, so a scene without a ConsentPanel passes the
    /// "no consent pending" tests.
    /// </summary>
    private static bool ActiveObject(string name) => Helper.Find(name)?.activeInHierarchy == true;

    /// <summary>
    /// Serves both as the list of columns DownloadAssets selects and as the log prefixes for empty
    /// ones. Each voice column that DownloadAssets can choose must be listed here, or it would be
    /// missing from the query. Adding a column gets it read and logged, but not queued.
    /// </summary>
    private static readonly (string column, string missing)[] MediaColumns =
    {
        ("video", "Videos are missing for "), ("audio_ita", "Italian audio tracks are missing for "),
        ("audio_eng", "English audio tracks are missing for "), ("audio_de", "German audio tracks are missing for "),
        ("audio_fr", "French audio tracks are missing for "), ("audio_zh", "Chines audio tracks are missing for "),
        ("audio_es", "Spanish audio tracks are missing for "), ("audio_sl", "Slovenian audio tracks are missing for "),
        ("audio_el", "Greek audio tracks are missing for "), ("imag_small", "Missing img small for "),
    };

    /// <summary>The media step: queues the exercise videos, small images and voice clips missing on the tablet, then runs the queue.</summary>
    public IEnumerator DownloadAssets()
    {
        var columns = new[] { "code" }.Concat(MediaColumns.Select(c => c.column)).ToArray();
        // The pair is used separately: field picks the database column, locale the folder the
        // clips go into. The language in configData comes before the one from Helper.Data().
        var (field, locale) = VoiceLanguage(configData?.language ?? Helper.Data()?.language, true);
        // Any field not listed, including English, uses the English column.
        string voiceColumn = field switch
        {
            "it" => "audio_ita", "de" => "audio_de", "fr" => "audio_fr", "zh" => "audio_zh", "es" => "audio_es",
            "sl" => "audio_sl", "el" => "audio_el", _ => "audio_eng",
        };
        foreach (var row in DB.Instance.Get("used_exercises", columns))
        {
            string code = row["code"];
            // Only logs. It reports gaps in every language, although just one voice column is
            // queued per run.
            foreach (var (column, missing) in MediaColumns)
                if (string.IsNullOrEmpty(row[column])) Debug.Log(missing + code);
            // Target may return null for a key, in which case nothing is queued for that medium
            // and the row's other media are still handled.
            if (row["video"].Length > 0 && MediaKey.Target("LocalAssets/ExercisesVideos", row["video"], ".mp4") is { } video)
                Queue(row["video"], video, true);
            if (row["imag_small"].Length > 0 && MediaKey.Target("LocalAssets/ExercisesImages", row["imag_small"], ".png") is { } image)
                Queue(row["imag_small"], image, false);
            string voice = row[voiceColumn];
            if (voice.Length == 0)
            {
                Debug.Log("No audio track found");
                // Skips just the voice clip, since the video and image are queued above; a further
                // medium added after this point would be skipped as well.
                continue;
            }
            if (MediaKey.Target("LocalAssets/ExercisesVoices/" + locale, voice, ".mp3") is { } clip) Queue(voice, clip, false);
        }
        // Waits for the queue's routine to end, so DownloadState and the login below change only
        // afterwards.
        yield return StartRoutine(DownloadManager.Process(this, text));
        Debug.Log("Downloaded assets");
        DownloadState = 2;
        // The scene is read again because it may have changed while the queue ran. Outside
        // "Login", or with the consent panel showing, no login is ended.
        if (Runtime.Current.Scenes.ActiveScene.name == "Login" && !ActiveObject("ConsentPanel"))
            LoginButton?.GetComponent<IProcessLogin>()?.EndLogin();
    }
}
