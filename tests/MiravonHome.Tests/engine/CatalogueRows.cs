/*
 * Makes the catalogue and prescription rows from which exercises are built and passes them through
 * the real store, so that tests work on text values as read back. A test creates both rows with
 * the same code, changes a column where it needs to, and hands them to Store; Maximum adds a
 * patient's registered maximum. All writes go through DB.Instance, so the store must be open
 * first.
 */
using MiravonHome.Store;

namespace MiravonHome.Tests.Engine;

/// <summary>Prescription and catalogue rows written into the store as the sign-in and the plan download write them.</summary>
internal static class CatalogueRows
{
    /// <summary>
    /// The rest angle goes into the easy column and the work angle into the hard one; the opposite
    /// columns hold the fixed values 45 and 5. Medium is derived from easy: 45 seconds and 10
    /// repetitions become 60 and 12, while hard stays at 90 and 15. All eight movement phases share
    /// one duration, and only the initial rest is set apart.
    /// </summary>
    public static Dictionary<string, string> Catalogue(string id, string code, string typology, float rest, float work,
        string plane = "ANGLE_SAGITTAL", string workPos = "WORK_POS_STAND_FORWARD", string calib = "CALIB_STAND", string sensor = "SENSOR_THIGH",
        int reps = 10, int seconds = 45, float phase = 1, float restInit = 2) => new()
    {
        ["id"] = id, ["code"] = code, ["exercise_typology"] = typology, ["sign"] = "1", ["abs_value"] = "0", ["from_angle"] = "0",
        ["flip_left"] = "1", ["offset"] = "0", ["time_easy"] = seconds.ToString(), ["time_medium"] = (seconds + 15).ToString(), ["time_hard"] = "90",
        ["repetition_easy"] = reps.ToString(), ["repetition_medium"] = (reps + 2).ToString(), ["repetition_hard"] = "15",
        ["angle_rest_easy"] = Inv(rest), ["angle_work_easy"] = "45", ["angle_rest_hard"] = "5", ["angle_work_hard"] = Inv(work),
        ["sensor_position"] = sensor, ["work_sensor_position"] = workPos, ["calibration_position"] = calib, ["work_angle"] = plane,
        ["video"] = "vid_" + code.ToLowerInvariant(), ["audio_eng"] = "en_" + code, ["audio_ita"] = "it_" + code,
        ["audio_de"] = "de_" + code, ["audio_fr"] = "fr_" + code, ["audio_zh"] = "zh_" + code, ["audio_es"] = "es_" + code,
        ["audio_sl"] = "sl_" + code, ["audio_el"] = "el_" + code,
        ["rest_init"] = Inv(restInit), ["trans_up_1"] = Inv(phase), ["work_1"] = Inv(phase), ["trans_down_1"] = Inv(phase), ["rest_1"] = Inv(phase),
        ["trans_up_2"] = Inv(phase), ["work_2"] = Inv(phase), ["trans_down_2"] = Inv(phase), ["rest_2"] = Inv(phase),
        ["require_calibration"] = "1",
    };

    /// <summary>
    /// The code ties this row to its catalogue row, so both must be given the same one.
    /// </summary>
    public static Dictionary<string, string> Prescription(string code, string side = "right", string difficulty = "easy", int sorting = 3, int sets = 2) => new()
    {
        ["sequence_id"] = "77", ["session_id"] = "771", ["code"] = code, ["sorting"] = sorting.ToString(), ["side"] = side,
        ["sets"] = sets.ToString(), ["show_side"] = "1", ["division"] = "2", ["difficulty"] = difficulty,
    };

    /// <summary>
    /// Always writes a decimal point. Under a culture with decimal commas, 22.5 would otherwise be
    /// stored as "22,5" and could be misread as a number.
    /// </summary>
    private static string Inv(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Writes the rows and reads them back as the session builders do (every column as text).</summary>
    public static (Dictionary<string, string> exercise, Dictionary<string, string> catalogue) Store(
        Dictionary<string, string> catalogue, Dictionary<string, string> exercise, params string[] tools)
    {
        var db = DB.Instance;
        db.Insert("used_exercises", catalogue, false);
        db.Insert("exercises", exercise, false);
        // Tools hang on the catalogue id, not on the code.
        foreach (var t in tools) db.Insert("used_exercises_tools", new Dictionary<string, string> { ["exercise_id"] = catalogue["id"], ["tool_id"] = t }, false);
        // Looks up by code and takes the first match, so use a code only once per store, or an
        // earlier row may come back.
        var c = db.Get("used_exercises", catalogue.Keys.ToArray(), new Dictionary<string, string> { ["code"] = catalogue["code"] })[0];
        var e = db.Get("exercises", exercise.Keys.ToArray(), new Dictionary<string, string> { ["code"] = exercise["code"] })[0];
        return (e, c);
    }

    /// <summary>
    /// The patient must equal User.id for the maximum to count. The registered side is a word such
    /// as "left", "right" or "both", kept apart from the two values.
    /// </summary>
    public static void Maximum(string code, string patient, float left, float right, string registered) =>
        DB.Instance.Insert("exercises_maximals", new Dictionary<string, string>
        {
            ["patient_id"] = patient, ["code"] = code, ["left_maximal"] = Inv(left), ["right_maximal"] = Inv(right), ["registered_side"] = registered,
        }, false);
}
